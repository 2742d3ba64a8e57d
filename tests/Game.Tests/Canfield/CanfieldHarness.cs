using Pelloran.Engine.Core;
using Pelloran.Engine.Platform;
using Pelloran.Game.Games.Canfield;
using Pelloran.Game.Table;
using Pelloran.Game.Tests.Tables;

namespace Pelloran.Game.Tests.Canfield;

/// <summary>A Canfield table and a player's hands on it, with Canfield's slots and stock named.</summary>
public sealed class CanfieldHarness : TableHarness<CreateCardsCanfield, ControlCardCanfield>
{
    public const int Variant = 4;

    public CanfieldHarness(int seed = 1, int? shuffleSeed = null, PreferenceStore? preferences = null, Action? settings = null)
        : base(Variant, seed, shuffleSeed, preferences, settings)
    {
    }

    public new CanfieldHarness Enter() => (CanfieldHarness)base.Enter();

    public new CanfieldHarness Restore(string text) => (CanfieldHarness)base.Restore(text);

    public static GameObject TableauSlot(int column) => Slot(CreateCardsCanfield.FirstTableauSlot + column);

    public static GameObject FoundationSlot(int suite) => Slot(suite);

    public static ControlCardCanfield Behaviour(int number, int suite) => Behaviour(Card(number, suite));

    /// <summary>What the pointer finds on the stock: the card lying highest, or the empty slot.</summary>
    public GameObject StockTarget()
    {
        var deck = CreateCardsCanfield.DeckArray;
        return deck.Count > 0 ? deck.MaxBy(c => c.card!.Transform.Position.Y)!.card! : Slot(CreateCardsCanfield.StockSlot);
    }

    public void ClickStock() => Click(StockTarget());
}
