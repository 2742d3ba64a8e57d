/*
 * Fits the generic table harness to Klondike. Enter and Restore cast the base result so that calls
 * chain on this type, and the static helpers are declared again because "using static" brings in
 * only members declared in the named class, not inherited ones. They read CreateCardsKlondike's
 * static arrays, so they describe the table that is there now, whichever harness laid it.
 */
using Pelloran.Engine.Core;
using Pelloran.Engine.Platform;
using Pelloran.Game.Games.Klondike;
using Pelloran.Game.Table;
using Pelloran.Game.Tests.Tables;
using Pelloran.Game.Games.Common;

namespace Pelloran.Game.Tests.Klondike;

/// <summary>A Klondike table and a player's hands on it, with Klondike's slots and stock named.</summary>
public sealed class KlondikeHarness : TableHarness<CreateCardsKlondike, ControlCardKlondike>
{
    public const int Variant = 0;

    public new const string StubScene = TableHarness<CreateCardsKlondike, ControlCardKlondike>.StubScene;

    public KlondikeHarness(int seed = 1, int? shuffleSeed = null, PreferenceStore? preferences = null, Action? settings = null)
        : base(Variant, seed, shuffleSeed, preferences, settings)
    {
    }

    public new KlondikeHarness Enter() => (KlondikeHarness)base.Enter();

    public new KlondikeHarness Restore(string text) => (KlondikeHarness)base.Restore(text);

    // ------------------------------------------------------------------ the table

    public new static List<CardClass> Records => CreateCardsKlondike.CardsArray;

    public new static GameObject Slot(int index) => CreateCardsKlondike.BasesArray[index]!;

    /// <summary>
    /// Columns count from 0 and follow the stock and foundation slots, so column 3 is slot 8.
    /// </summary>
    public static GameObject TableauSlot(int column) => Slot(CreateCardsKlondike.FirstTableauSlot + column);

    /// <summary>
    /// The suit, 1 to 4, is itself the slot index; 0 would give the stock slot.
    /// </summary>
    public static GameObject FoundationSlot(int suite) => Slot(suite);

    /// <summary>
    /// Single throws if the card is missing or doubled, so a faulty table fails here at once.
    /// </summary>
    public new static GameObject Card(int number, int suite) =>
        Records.Single(c => c.number == number && c.suite == suite).card!;

    public new static ControlCardKlondike Behaviour(GameObject obj) => obj.GetComponent<ControlCardKlondike>()!;

    public static ControlCardKlondike Behaviour(int number, int suite) => Behaviour(Card(number, suite));

    /// <summary>
    /// Gives -1 for an object that is not a card on the table.
    /// </summary>
    public new static int IndexOf(GameObject card) => Records.FindIndex(c => c.card == card);

    public new static bool FaceUp(GameObject obj) => TableHarness<CreateCardsKlondike, ControlCardKlondike>.FaceUp(obj);

    /// <summary>What the pointer finds on the stock: the card lying highest (the one drawn last), or the empty slot.</summary>
    public GameObject StockTarget()
    {
        var deck = CreateCardsKlondike.DeckArray;
        // The stock enumerates from the next card drawn to the last, so Last is the highest one,
        // not the one a click will deal.
        return deck.Count > 0 ? deck.Last().card! : Slot(CreateCardsKlondike.StockSlot);
    }

    public void ClickStock() => Click(StockTarget());
}
