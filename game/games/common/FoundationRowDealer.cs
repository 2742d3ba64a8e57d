using System.Numerics;
using Pelloran.Engine.Core;

namespace Pelloran.Game.Games.Common;

/// <summary>
/// A dealer whose top row holds one slot in column 0 (a stock or a redeal slot) and the four foundations
/// of suits 1..4 in columns 3 to 6, seven columns about the middle of the table. It builds that row, finds
/// a suit's foundation and finds the win there. The draw-stock games and Cruel deal on it.
/// </summary>
public abstract class FoundationRowDealer<TDealer, TCard> : CardDealerBase<TDealer, TCard>
    where TDealer : FoundationRowDealer<TDealer, TCard>
    where TCard : CardBehaviourBase<TCard, TDealer>
{
    /// <summary>The middle column of the table lies at this x.</summary>
    public const float CentreX = 20.45f;

    // The foundations of suits 1..4.
    public static GameObject? base1;
    public static GameObject? base2;
    public static GameObject? base3;
    public static GameObject? base4;

    /// <summary>Distance between columns.</summary>
    public static float spacing;

    static FoundationRowDealer()
    {
        ResetClassWide();
        ClassWideState.Register(ResetClassWide);
    }

    private static void ResetClassWide()
    {
        base1 = base2 = base3 = base4 = null;
        spacing = 2.2f;
    }

    public static float ColumnX(float column) => CentreX + (column - 3) * spacing;

    public static GameObject? Foundation(int suite) => suite switch
    {
        1 => base1,
        2 => base2,
        3 => base3,
        4 => base4,
        _ => null,
    };

    /// <summary>
    /// A fresh slot list of <paramref name="slotCount"/> places with the top row at depth <paramref name="z"/>
    /// in its first five: the slot of column 0, then the foundations. The game's own slots follow.
    /// </summary>
    protected void MakeTopRow(int slotCount, float z)
    {
        BasesArray = Enumerable.Repeat<GameObject?>(null, slotCount).ToList();
        BasesArray[0] = MakeSlot(new Vector3(ColumnX(0), 0, z), 0, -1, SlotKinds.StockCode);
        for (int suite = 1; suite <= 4; suite++)
            BasesArray[suite] = MakeSlot(new Vector3(ColumnX(2 + suite), 0, z), suite, suite, -1);
        base1 = BasesArray[1];
        base2 = BasesArray[2];
        base3 = BasesArray[3];
        base4 = BasesArray[4];
    }

    /// <summary>Won when every foundation holds its slot and thirteen cards.</summary>
    protected override bool IsWon() => FoundationsFull(Foundation);
}
