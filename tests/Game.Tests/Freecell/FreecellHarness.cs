using System.Numerics;
using Pelloran.Engine.Core;
using Pelloran.Engine.Platform;
using Pelloran.Game.Games.Common;
using Pelloran.Game.Games.Freecell;
using Pelloran.Game.Tests.Tables;

namespace Pelloran.Game.Tests.Freecell;

/// <summary>A Freecell table and a player's hands on it, with its foundations, free cells and columns named.</summary>
public sealed class FreecellHarness : TableHarness<CreateCardsFreecell, ControlCardFreecell>
{
    public const int Variant = 1;

    public FreecellHarness(int seed = 1, int? shuffleSeed = null, PreferenceStore? preferences = null, Action? settings = null)
        : base(Variant, seed, shuffleSeed, preferences, settings)
    {
    }

    public new FreecellHarness Enter() => (FreecellHarness)base.Enter();

    public new FreecellHarness Restore(string text) => (FreecellHarness)base.Restore(text);

    // ------------------------------------------------------------------ the table

    // Named again here, so that a test's "using static FreecellHarness" sees them.
    public new static List<CardClass> Records => CreateCardsFreecell.CardsArray;

    public new static GameObject Slot(int index) => CreateCardsFreecell.BasesArray[index]!;

    public new static GameObject Card(int number, int suite) =>
        Records.Single(c => c.number == number && c.suite == suite).card!;

    public new static ControlCardFreecell Behaviour(GameObject obj) => obj.GetComponent<ControlCardFreecell>()!;

    public new static int IndexOf(GameObject card) => Records.FindIndex(c => c.card == card);

    public new static bool FaceUp(GameObject obj) => TableHarness<CreateCardsFreecell, ControlCardFreecell>.FaceUp(obj);

    public static GameObject FoundationSlot(int suite) => CreateCardsFreecell.Foundation(suite)!;

    public static GameObject FreeCell(int cell) => CreateCardsFreecell.FreeCell(cell)!;

    public static GameObject TableauSlot(int column) => CreateCardsFreecell.TableauSlot(column)!;

    public static ControlCardFreecell Behaviour(int number, int suite) => Behaviour(Card(number, suite));

    /// <summary>The cards of a column, bottom first.</summary>
    public static List<GameObject> Column(int column)
    {
        var cards = new List<GameObject>();
        var t = TableauSlot(column).Transform;
        while (t.ChildCount > 0)
        {
            t = t.Children.First();
            cards.Add(t.GameObject);
        }
        return cards;
    }


    /// <summary>A saved text without its positions and angles: which card lies where, with its flags.</summary>
    public static string Skeleton(string text) =>
        string.Join("|", text.Split('|').Select(item =>
        {
            var fields = item.Split(',');
            return fields.Length == 14 ? string.Join(",", fields[..7].Append(fields[13])) : item;
        }));
}
