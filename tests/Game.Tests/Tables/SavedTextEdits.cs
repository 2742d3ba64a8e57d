namespace Pelloran.Game.Tests.Tables;

/// <summary>A saved-game text spoiled on purpose, named for the test's case list.</summary>
public sealed record BadText(string Name, Func<string, string> Spoil)
{
    public override string ToString() => Name;
}

/// <summary>Edits of a saved-game text by item and field, for the reader's tests of spoiled texts.</summary>
public static class SavedTextEdits
{
    /// <summary>The text with one card record's fields changed.</summary>
    public static string Record(string text, int index, Func<string[], string[]> change)
    {
        var items = text.Split('|');
        items[index] = string.Join(",", change(items[index].Split(',')));
        return string.Join("|", items);
    }

    /// <summary>The text with one field of one card record set.</summary>
    public static string Field(string text, int index, int field, string value) =>
        Record(text, index, f => f.Select((v, i) => i == field ? value : v).ToArray());

    /// <summary>The text with one card record made the same card (rank, suit and colour) as another.</summary>
    public static string SameCard(string text, int index, int asIndex)
    {
        var other = text.Split('|')[asIndex].Split(',');
        return Record(text, index, f => f.Select((v, i) => i < 3 ? other[i] : v).ToArray());
    }

    /// <summary>The text with one item set.</summary>
    public static string Item(string text, int index, string value)
    {
        var items = text.Split('|');
        items[index] = value;
        return string.Join("|", items);
    }
}
