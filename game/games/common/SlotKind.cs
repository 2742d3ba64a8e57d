namespace Pelloran.Game.Games.Common;

/// <summary>The kind of a pile slot. The saved game stores it as the slot's colour code.</summary>
public enum SlotKind
{
    /// <summary>Not a slot: a card, whose colour code is its suit colour (1 or 2).</summary>
    None,
    Foundation,
    Tableau,
    Stock,
}

/// <summary>The one place the slot kinds meet their stored colour codes: 0 foundation, 3 tableau, 4 stock.</summary>
public static class SlotKinds
{
    public const int FoundationCode = 0;
    public const int TableauCode = 3;
    public const int StockCode = 4;

    public static int ToStoredColor(SlotKind kind) => kind switch
    {
        SlotKind.Foundation => FoundationCode,
        SlotKind.Tableau => TableauCode,
        SlotKind.Stock => StockCode,
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "a card has no slot colour code"),
    };

    /// <summary>The kind a slot's colour code names; any other code on a slot reads as no kind.</summary>
    public static SlotKind FromStoredColor(int color) => color switch
    {
        FoundationCode => SlotKind.Foundation,
        TableauCode => SlotKind.Tableau,
        StockCode => SlotKind.Stock,
        _ => SlotKind.None,
    };
}

/// <summary>How a tableau column draws its fan together when it grows too long for the table.</summary>
public enum FanCompaction
{
    /// <summary>The column is never drawn together.</summary>
    None,

    /// <summary>The column fans toward the player and its offsets shrink or grow with its lowest card.</summary>
    TowardPlayer,
}
