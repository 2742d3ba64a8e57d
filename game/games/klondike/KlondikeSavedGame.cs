using Pelloran.Game.Games.Common;

namespace Pelloran.Game.Games.Klondike;

/// <summary>
/// The Klondike form of the saved game: 52 card records of the 16 standard fields, the three visible
/// waste cards, the stock after "D" and its count, the waste stack after "H" and its count, then "Klondike".
/// </summary>
public static class KlondikeSavedGame
{
    // The form of the table's stock, made again only for a new stock: a save is written after every action.
    private static (DrawStock? Stock, SavedGameForm<CreateCardsKlondike, ControlCardKlondike>? Form) cached;

    private static SavedGameForm<CreateCardsKlondike, ControlCardKlondike> Form(DrawStock stock)
    {
        if (cached.Stock != stock || cached.Form == null) cached = (stock, NewForm(stock));
        return cached.Form;
    }

    private static SavedGameForm<CreateCardsKlondike, ControlCardKlondike> NewForm(DrawStock stock) =>
        new SavedGameForm<CreateCardsKlondike, ControlCardKlondike>(CreateCardsKlondike.Word)
            .Then(new CardPlacesSection("the visible waste", () => CreateCardsKlondike.CardsArray, stock.Visible))
            .Then(new CountedStackSection('D', "the stock", () => CreateCardsKlondike.CardsArray, () => CreateCardsKlondike.DeckArray))
            .Then(new CountedStackSection('H', "the waste", () => CreateCardsKlondike.CardsArray, () => CreateCardsKlondike.HelperArray));

    /// <summary>How many fields a card record holds.</summary>
    public static int RecordFields => new SavedGameForm<CreateCardsKlondike, ControlCardKlondike>(CreateCardsKlondike.Word).RecordWidth;

    /// <summary>The text of the table as it lies.</summary>
    public static string Write() => Form(CreateCardsKlondike.Stock!).Write();

    /// <summary>
    /// Rebuilds the table from a text. The cards stand as the set-up made them; the seven tableau slots and
    /// empty stacks are made first, so there is no undo into the time before the restore.
    /// </summary>
    public static void Read(CreateCardsKlondike dealer, string text)
    {
        for (int c = 0; c < CreateCardsKlondike.Columns; c++) dealer.MakeTableauSlot(c);
        CreateCardsKlondike.Ledger.Clear();
        var stock = CreateCardsKlondike.Stock!;
        stock.Clear();
        CreateCardsKlondike.DeckArray = new Stack<CardClass>();
        CreateCardsKlondike.HelperArray = new Stack<CardClass>();
        Form(stock).Read(text, dealer.Reskin);
    }
}
