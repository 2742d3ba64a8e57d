namespace Pelloran.Game.Games.Common;

/// <summary>
/// A saved-game text split into its items, read by position. A missing item or field is an error that
/// says which one; items and fields beyond those read are ignored, so later additions stay readable.
/// </summary>
public sealed class SavedGameItems
{
    private readonly string[] items;

    public SavedGameItems(string text)
    {
        items = SavedGameText.SplitItems(text);
    }

    public int Count => items.Length;

    public string Item(int index)
    {
        // The part after the last "|" is the trailer, not an item.
        if (index < 0 || index >= items.Length - 1)
            throw new SavedGameException($"the text ends before item {index}");
        return items[index];
    }

    /// <summary>The fields of a record item; it must hold at least <paramref name="fieldCount"/>.</summary>
    public string[] Record(int index, int fieldCount)
    {
        var fields = Item(index).Split(SavedGameText.FieldSeparator);
        if (fields.Length < fieldCount)
            throw new SavedGameException($"item {index} has {fields.Length} fields, {fieldCount} needed");
        return fields;
    }

    /// <summary>The count after a section letter ("D24" gives 24); it may not be negative.</summary>
    public int SectionCount(int index)
    {
        var item = Item(index);
        if (item.Length < 1) throw new SavedGameException($"item {index} is empty, a section count was expected");
        int n = SavedGameText.ParseInt(item[1..], $"item {index}");
        if (n < 0) throw new SavedGameException($"item {index}: a section cannot hold {n} entries");
        return n;
    }
}
