using Pelloran.Game.Games.Common;

namespace Pelloran.Game.Games.Freecell;

/// <summary>
/// The Freecell form of the saved game: 52 card records of 14 fields (the standard ones but the face-down
/// and in-play flags, which no card of this game ever changes) and the word "Freecell". Every pile is a
/// chain below a slot, so the parent of each card rebuilds the whole table; no section follows.
/// </summary>
public static class FreecellSavedGame
{
    private static SavedGameForm<CreateCardsFreecell, ControlCardFreecell> Form()
    {
        var form = new SavedGameForm<CreateCardsFreecell, ControlCardFreecell>(CreateCardsFreecell.Word);
        form.Fields.RemoveAll(f => f.Name is "flipable" or "playing");
        return form;
    }

    /// <summary>How many fields a card record holds.</summary>
    public static int RecordFields => Form().RecordWidth;

    /// <summary>The text of the table as it lies.</summary>
    public static string Write() => Form().Write();

    /// <summary>Rebuilds the table from a text on the slots and cards the set-up made: the eight column slots are laid first.</summary>
    public static void Read(CreateCardsFreecell dealer, string text)
    {
        for (int c = 0; c < CreateCardsFreecell.Columns; c++) dealer.MakeTableauSlot(c);
        Form().Read(text, dealer.Reskin);
    }
}
