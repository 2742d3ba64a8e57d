namespace Pelloran.Game.Tests.Tables;

/// <summary>Changes to a saved-game text by item and field, for the reader's tests of damaged texts.</summary>
public static class SavedTextEdits
{
    /// <summary>The text with the fields of item <paramref name="index"/> changed.</summary>
    public static string Record(string text, int index, Func<string[], string[]> change)
    {
        var items = text.Split('|');
        items[index] = string.Join(",", change(items[index].Split(',')));
        return string.Join("|", items);
    }

    /// <summary>The text with field <paramref name="field"/> of item <paramref name="index"/> set to a value.</summary>
    public static string Field(string text, int index, int field, string value) =>
        Record(text, index, f => f.Select((v, i) => i == field ? value : v).ToArray());

    /// <summary>The text with item <paramref name="index"/> set to a value.</summary>
    public static string Item(string text, int index, string value)
    {
        var items = text.Split('|');
        items[index] = value;
        return string.Join("|", items);
    }
}
