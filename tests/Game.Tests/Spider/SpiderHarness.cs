using Pelloran.Engine.Core;
using Pelloran.Engine.Platform;
using Pelloran.Game.Games.Common;
using Pelloran.Game.Games.Spider;
using Pelloran.Game.Shell;
using Pelloran.Game.Table;
using Pelloran.Game.Tests.Tables;

namespace Pelloran.Game.Tests.Spider;

/// <summary>A Spider table and a player's hands on it, with Spider's slots and stock named.</summary>
public sealed class SpiderHarness : TableHarness<CreateCardsSpider, ControlCardSpider>
{
    public const int Variant = 2;

    public SpiderHarness(int seed = 1, int? shuffleSeed = null, PreferenceStore? preferences = null, Action? settings = null)
        : base(Variant, seed, shuffleSeed, preferences, () =>
        {
            UISettings.twoSuits = false;
            settings?.Invoke();
        })
    {
    }

    public new SpiderHarness Enter() => (SpiderHarness)base.Enter();

    public new SpiderHarness Restore(string text) => (SpiderHarness)base.Restore(text);

    // ------------------------------------------------------------------ the table

    public new static List<CardClass> Records => CreateCardsSpider.CardsArray;

    public new static GameObject Slot(int index) => CreateCardsSpider.BasesArray[index]!;

    public new static int IndexOf(GameObject card) => Records.FindIndex(c => c.card == card);

    public new static bool FaceUp(GameObject obj) => TableHarness<CreateCardsSpider, ControlCardSpider>.FaceUp(obj);

    public static GameObject TableauSlot(int column) => Slot(CreateCardsSpider.FirstTableauSlot + column);

    public static GameObject FoundationSlot(int k) => Slot(k);

    /// <summary>One of the two (or four) cards of that rank and suit: copy 0 has the lowest card index.</summary>
    public static GameObject Card(int number, int suite, int copy = 0) =>
        Records.Where(c => c.number == number && c.suite == suite).ElementAt(copy).card!;

    public new static ControlCardSpider Behaviour(GameObject obj) => obj.GetComponent<ControlCardSpider>()!;

    /// <summary>What the pointer finds on the stock: the card lying highest (the one dealt last).</summary>
    public GameObject StockTarget()
    {
        var deck = CreateCardsSpider.DeckArray;
        return deck.Count > 0 ? deck.Last().card! : throw new Xunit.Sdk.XunitException("the stock is empty");
    }

    public void ClickStock() => Click(StockTarget());
}
