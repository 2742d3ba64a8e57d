using System.Globalization;
using System.Numerics;
using System.Text;
using Pelloran.Engine.Core;
using Pelloran.Game.Games.Tripeak;

namespace Pelloran.Game.Tests.Tripeak;

/// <summary>
/// Writes a Tripeak saved game by hand for a table laid out the way a test needs it: named cards in
/// peak slots (the last row face up, the others face down unless said otherwise), slots whose card has
/// already gone, the waste (bottom first) and the stock (the card dealt next first). Cards named nowhere
/// fill the remaining peak slots in row order, then the bottom of the stock. Restoring the text lays the table.
/// </summary>
public sealed class TripeakLayout
{
    public readonly record struct C(int Number, int Suite)
    {
        public int Color => Suite % 2 + 1;

        public override string ToString() => $"{Number}/{Suite}";
    }

    public static C Of(int number, int suite) => new(number, suite);

    private readonly Dictionary<(int Row, int Slot), (C Card, bool? Up)> named = new();
    private readonly HashSet<(int Row, int Slot)> gone = new();
    private readonly List<C> waste = new();
    private readonly List<C> stockTopFirst = new();
    private bool restOnWaste;

    public TripeakLayout Peak(int row, int slot, C card, bool? faceUp = null)
    {
        if (!TripeakPeaks.HasSlot(row, slot)) throw new ArgumentException($"row {row} has no slot {slot}");
        named[(row, slot)] = (card, faceUp);
        return this;
    }

    /// <summary>The card of these slots has been played: the slots are empty.</summary>
    public TripeakLayout Gone(int row, params int[] slots)
    {
        foreach (int s in slots) gone.Add((row, s));
        return this;
    }

    /// <summary>Every peak slot empty but the ones named.</summary>
    public TripeakLayout OnlyNamedPeaks()
    {
        for (int r = 0; r < TripeakPeaks.RowCount; r++)
        foreach (int s in TripeakPeaks.RowSlots[r])
            if (!named.ContainsKey((r, s))) gone.Add((r, s));
        return this;
    }

    public TripeakLayout Waste(params C[] bottomFirst)
    {
        waste.AddRange(bottomFirst);
        return this;
    }

    public TripeakLayout Stock(params C[] topFirst)
    {
        stockTopFirst.AddRange(topFirst);
        return this;
    }

    /// <summary>The cards named nowhere go to the bottom of the waste, leaving the stock as named.</summary>
    public TripeakLayout RestOnWaste()
    {
        restOnWaste = true;
        return this;
    }

    private static readonly Vector3 FaceDownAngles = new(90, 0, 0);

    private static readonly Vector3 FaceUpAngles =
        Euler.FromQuaternion(Euler.ToQuaternion(FaceDownAngles) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));

    /// <summary>The card index a card gets in the text: suit by suit, ace to king.</summary>
    public static int Index(C c) => (c.Suite - 1) * 13 + c.Number - 1;

    public string Text()
    {
        var deck = new List<C>();
        for (int s = 1; s <= 4; s++)
        for (int n = 1; n <= 13; n++)
            deck.Add(new C(n, s));

        var used = new HashSet<C>();
        void Use(C c)
        {
            if (!used.Add(c)) throw new InvalidOperationException($"{c} is laid twice");
        }
        foreach (var (c, _) in named.Values) Use(c);
        foreach (var c in waste) Use(c);
        foreach (var c in stockTopFirst) Use(c);
        var spare = new Queue<C>(deck.Where(c => !used.Contains(c)));

        // The peaks, slot by slot; a slot named nowhere takes a spare card.
        var peak = new Dictionary<(int, int), (C Card, bool Up)>();
        for (int r = 0; r < TripeakPeaks.RowCount; r++)
        foreach (int s in TripeakPeaks.RowSlots[r])
        {
            if (gone.Contains((r, s))) continue;
            if (named.TryGetValue((r, s), out var n)) peak[(r, s)] = (n.Card, n.Up ?? TripeakPeaks.FaceUpRow(r));
            else if (!restOnWaste && spare.Count > 0) peak[(r, s)] = (spare.Dequeue(), TripeakPeaks.FaceUpRow(r));
        }
        var wasteAll = new List<C>();
        if (restOnWaste) wasteAll.AddRange(spare);
        wasteAll.AddRange(waste);
        var stock = new List<C>(stockTopFirst);
        if (!restOnWaste) stock.AddRange(spare);
        if (wasteAll.Count == 0) throw new InvalidOperationException("the waste needs a card");

        var records = new Dictionary<C, string>();
        string Rec(C c, bool last, bool down, bool onBase, bool playing, int layer, Vector3 at, string parent, string left, string right)
        {
            var a = down ? FaceDownAngles : FaceUpAngles;
            // A stock card lies face down but is no face-down card of the peaks: it has no role flag.
            return string.Join(",", c.Number, c.Suite, c.Color, B(last), B(down && playing), B(onBase), B(playing), "F", layer,
                F(at.X), F(at.Y), F(at.Z), F(a.X), F(a.Y), F(a.Z), parent, left, right) + ",|";
        }

        foreach (var ((r, s), (card, up)) in peak)
        {
            string left = "N", right = "N";
            if (peak.TryGetValue((r + 1, s), out var l)) left = "L" + Index(l.Card);
            if (peak.TryGetValue((r + 1, s + 1), out var rr)) right = "R" + Index(rr.Card);
            records[card] = Rec(card, true, !up, false, true, 9, TripeakPeaks.SlotPlace(r, s), "N", left, right);
        }
        var basePlace = TripeakPeaks.WasteSlotPlace;
        for (int k = 0; k < wasteAll.Count; k++)
        {
            var c = wasteAll[k];
            string parent = k == 0 ? "B1" : "C" + Index(wasteAll[k - 1]);
            records[c] = Rec(c, k == wasteAll.Count - 1, false, true, true, 9,
                basePlace + new Vector3(0, 0.0238f * (k + 1), 0), parent, "N", "N");
        }
        // Bottom first: the card dealt next lies highest.
        for (int k = 0; k < stock.Count; k++)
        {
            var c = stock[stock.Count - 1 - k];
            records[c] = Rec(c, false, true, false, false, 11, TripeakPeaks.StockPlace(k), "N", "N", "N");
        }

        var sb = new StringBuilder();
        foreach (var c in deck) sb.Append(records[c]);
        for (int k = stock.Count - 1; k >= 0; k--) sb.Append(Index(stock[k])).Append('|');
        sb.Append("Tripeak");
        return sb.ToString();
    }

    private static string B(bool b) => b ? "T" : "F";

    private static string F(float f) => MathF.Round(f, 2).ToString(CultureInfo.InvariantCulture);
}
