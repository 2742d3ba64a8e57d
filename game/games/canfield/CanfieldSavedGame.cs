using Pelloran.Game.Games.Common;

namespace Pelloran.Game.Games.Canfield;

/// <summary>
/// The Canfield form of the saved game: 52 card records of the standard fields with the reserve flag
/// after the waste flag, the base rank, the three visible waste cards, the stock after "D" and its
/// count, the waste stack after "H" and its count, then "Canfield".
/// </summary>
public static class CanfieldSavedGame
{
    private static SavedGameForm<CreateCardsCanfield, ControlCardCanfield> Form(DrawStock stock) =>
        CreateCardsCanfield.SavedForm(stock, () => new SavedGameForm<CreateCardsCanfield, ControlCardCanfield>(CreateCardsCanfield.Word)
            .InsertAfter("helper", RecordField<ControlCardCanfield>.Bool("reserve", c => c.reserve, (c, v) => c.reserve = v))
            // The base rank picks the foundations' first card and their mark: it must be a rank.
            .Then(new NumberSection("the base rank", () => CreateCardsCanfield.firstnumber, v => CreateCardsCanfield.firstnumber = v, 1, 13)));

    /// <summary>The text of the table as it lies.</summary>
    public static string Write() => Form(CreateCardsCanfield.Stock!).Write();

    /// <summary>
    /// Rebuilds the table from a text onto the cards the set-up made: the four tableau slots and empty
    /// stacks come first, so there is no undo into the time before the restore.
    /// </summary>
    public static void Read(CreateCardsCanfield dealer, string text)
    {
        for (int c = 0; c < CreateCardsCanfield.Columns; c++) dealer.MakeTableauSlot(c);
        CreateCardsCanfield.ClearStockAndUndo();
        Form(CreateCardsCanfield.Stock!).Read(text, dealer.Reskin);
    }
}
