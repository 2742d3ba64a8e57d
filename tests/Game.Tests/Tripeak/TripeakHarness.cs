using Pelloran.Engine.Core;
using Pelloran.Engine.Platform;
using Pelloran.Game.Games.Common;
using Pelloran.Game.Games.Tripeak;
using Pelloran.Game.Table;
using Pelloran.Game.Tests.Tables;

namespace Pelloran.Game.Tests.Tripeak;

/// <summary>A Tripeak table and a player's hands on it, with the waste, the peaks and the stock named.</summary>
public sealed class TripeakHarness : TableHarness<CreateCardsTripeak, ControlCardTripeak>
{
    public const int Variant = 5;

    public TripeakHarness(int seed = 1, int? shuffleSeed = null, PreferenceStore? preferences = null, Action? settings = null)
        : base(Variant, seed, shuffleSeed, preferences, settings)
    {
    }

    public new TripeakHarness Enter() => (TripeakHarness)base.Enter();

    public new TripeakHarness Restore(string text) => (TripeakHarness)base.Restore(text);

    // ------------------------------------------------------------------ the table

    public new static List<CardClass> Records => CreateCardsTripeak.CardsArray;

    public static GameObject WasteSlot => CreateCardsTripeak.base1!;

    public static GameObject WasteTop => CreateCardsTripeak.WasteTop();

    public new static GameObject Card(int number, int suite) =>
        Records.Single(c => c.number == number && c.suite == suite).card!;

    public new static ControlCardTripeak Behaviour(GameObject obj) => obj.GetComponent<ControlCardTripeak>()!;

    public new static bool FaceUp(GameObject obj) => TableHarness<CreateCardsTripeak, ControlCardTripeak>.FaceUp(obj);

    /// <summary>The card lying in a peak slot, found by where it lies.</summary>
    public static GameObject PeakCard(int row, int slot)
    {
        var at = TripeakPeaks.SlotPlace(row, slot);
        return Records.Select(r => r.card!).Where(c => Behaviour(c).playing && !Behaviour(c).thebase)
            .Single(c => MathF.Abs(c.Transform.Position.X - at.X) < 0.3f && MathF.Abs(c.Transform.Position.Z - at.Z) < 0.3f);
    }

    /// <summary>
    /// What the pointer finds on the stock: the card lying highest. The stock is not restacked, so that is
    /// the card made last, not the one dealt next.
    /// </summary>
    public GameObject StockTarget() =>
        CreateCardsTripeak.DeckArray.Select(r => r.card!).OrderByDescending(c => c.Transform.Position.Y).First();

    public void ClickStock() => Click(StockTarget());

    /// <summary>
    /// The saved text without positions and angles: who lies where, face, flags, layer, links and stock,
    /// what an undo must give back exactly while the bodies come to rest a hair apart.
    /// </summary>
    public string Skeleton => SkeletonOf(SavedText);

    public static string SkeletonOf(string text) =>
        string.Join("|", text.Split('|').Select(item =>
        {
            var fields = item.Split(',');
            return fields.Length >= 18 ? string.Join(",", fields[..9].Concat(fields[15..])) : item;
        }));
}
