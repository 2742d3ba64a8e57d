using System.Numerics;

namespace Pelloran.Game.Games.Tripeak;

/// <summary>
/// Where the Tripeak table lies: the stock and the waste at the near edge, and the three peaks as four
/// rows of 3, 6, 9 and 10 cards. A row lays its cards on a line of slots; the rows above the last leave
/// slots empty, which splits them into three peaks. A card is covered by the two cards of the next row
/// in its own slot and the slot after it.
/// </summary>
public static class TripeakPeaks
{
    public const float CentreX = 20.45f;

    /// <summary>Distance between neighbouring slots of a row.</summary>
    public const float Spacing = 2.2f;

    public const float NearZ = 9f;

    /// <summary>How far the rows lie toward the player; the layout never moves.</summary>
    public const int Offy = 0;

    public const int RowCount = 4;

    /// <summary>The slots each row uses, first row (the peak tops) first.</summary>
    public static readonly int[][] RowSlots =
    {
        new[] { 0, 3, 6 },
        new[] { 0, 1, 3, 4, 6, 7 },
        Enumerable.Range(0, 9).ToArray(),
        Enumerable.Range(0, 10).ToArray(),
    };

    /// <summary>Cards in the peaks: 3 + 6 + 9 + 10.</summary>
    public const int PeakCards = 28;

    // Each row lies half a slot further left than the one above it, so a card sits between the two covering it.
    private static readonly float[] RowShift = { 3f, 3.5f, 4f, 4.5f };
    private static readonly float[] RowHeight = { 0.05f, 0.1f, 0.15f, 0.2f };
    private static readonly float[] RowZ = { 18.5f, 16.5f, 14.5f, 12.5f };

    public static Vector3 SlotPlace(int row, int slot) =>
        new(CentreX + Spacing * (slot - RowShift[row]), RowHeight[row], RowZ[row] - Offy);

    public static Vector3 StockPlace(int createdIndex) => new(CentreX - 0.5f * Spacing, (createdIndex + 1) * 0.025f, NearZ - Offy);

    public static Vector3 WasteSlotPlace => new(CentreX + 0.5f * Spacing, 0f, NearZ - Offy);

    public static Vector3 FirstWastePlace => new(CentreX + 0.5f * Spacing, 0.05f, NearZ - Offy);

    /// <summary>The last row lies face up; the others face down until uncovered and clicked.</summary>
    public static bool FaceUpRow(int row) => row == RowCount - 1;

    public static bool HasSlot(int row, int slot) => row is >= 0 and < RowCount && Array.IndexOf(RowSlots[row], slot) >= 0;
}
