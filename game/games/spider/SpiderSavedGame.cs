using Pelloran.Game.Games.Common;

namespace Pelloran.Game.Games.Spider;

/// <summary>
/// The Spider form of the saved game: 104 card records of the 16 standard fields, then the stock bottom
/// first as bare card indices, then "Spider". There is no count before the stock and no waste. The deck
/// holds each card four times in two suits and twice in four, as the cards read say.
/// </summary>
public static class SpiderSavedGame
{
    private static readonly SavedGameForm<CreateCardsSpider, ControlCardSpider> Form =
        new SavedGameForm<CreateCardsSpider, ControlCardSpider>(CreateCardsSpider.Word)
            { CopiesOfEachCard = CreateCardsSpider.CopiesOfEachCard }
            .Then(new BareStackSection("the stock", () => CreateCardsSpider.CardsArray, () => CreateCardsSpider.DeckArray));

    public static string Write() => Form.Write();

    /// <summary>
    /// Rebuilds the table from a text. The cards stand as the set-up made them; the ten column slots and the
    /// empty stacks are made first, so there is no undo into the time before the restore. The foundations
    /// then take the suits of the cards read.
    /// </summary>
    public static void Read(CreateCardsSpider dealer, string text)
    {
        for (int c = 0; c < CreateCardsSpider.Columns; c++) dealer.MakeTableauSlot(c);
        CreateCardsSpider.Ledger.Clear();
        CreateCardsSpider.DeckArray = new Stack<CardClass>();
        CreateCardsSpider.HelperArray = new Stack<CardClass>();
        Form.Read(text, dealer.Reskin);
        dealer.LayFoundationsFor(CreateCardsSpider.CardsArray);
    }
}
