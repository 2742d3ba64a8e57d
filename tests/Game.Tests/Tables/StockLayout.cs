using System.Globalization;
using System.Numerics;
using System.Text;
using Pelloran.Engine.Core;

namespace Pelloran.Game.Tests.Tables;

/// <summary>
/// Writes the saved game of a draw-stock table by hand, laid out the way a test needs it. The game's
/// layout lays its own piles; this part holds the stock, the visible waste and the waste stack, writes
/// the card records in the fresh deck order and the stock's sections. Cards named nowhere go to the
/// bottom of the stock. Restoring the text lays the table.
/// </summary>
public abstract class StockLayout<TSelf> where TSelf : StockLayout<TSelf>
{
    public readonly record struct C(int Number, int Suite)
    {
        public int Color => Suite % 2 + 1;

        public override string ToString() => $"{Number}/{Suite}";
    }

    /// <summary>One card as its record writes it.</summary>
    protected sealed record Entry(C Card, bool Last, bool Flipable, bool Base, bool Playing, bool Helper, bool Reserve, int Layer,
        Vector3 At, bool FaceUp, string Parent);

    private readonly List<C> stockTopFirst = new();
    private readonly List<C> visibleWaste = new();
    private readonly List<C> wasteStack = new();
    private bool restInWaste;

    public static C Of(int number, int suite) => new(number, suite);

    /// <summary>A card's index: its place in the fresh deck, suit by suit from the ace.</summary>
    public static int Index(C c) => (c.Suite - 1) * 13 + c.Number - 1;

    private static IEnumerable<C> Deck() =>
        Enumerable.Range(1, 4).SelectMany(s => Enumerable.Range(1, 13).Select(n => new C(n, s)));

    private TSelf Self => (TSelf)this;

    /// <summary>Stock cards, the one drawn next first; the unnamed cards lie below them.</summary>
    public TSelf Stock(params C[] topFirst)
    {
        stockTopFirst.AddRange(topFirst);
        return Self;
    }

    /// <summary>The visible waste cards, left to right.</summary>
    public TSelf Waste(params C[] leftToRight)
    {
        visibleWaste.AddRange(leftToRight);
        return Self;
    }

    /// <summary>The waste stack below the visible cards, bottom first.</summary>
    public TSelf WasteStack(params C[] bottomFirst)
    {
        wasteStack.AddRange(bottomFirst);
        return Self;
    }

    /// <summary>The cards named nowhere go to the waste stack, leaving the stock empty.</summary>
    public TSelf AllElseInWaste()
    {
        restInWaste = true;
        return Self;
    }

    /// <summary>The cards this part names: the stock, the visible waste and the waste stack.</summary>
    protected IEnumerable<C> NamedOffThePiles => stockTopFirst.Concat(visibleWaste).Concat(wasteStack);

    protected static float X(float column) => 20.45f + (column - 3) * 2.2f;

    private static readonly Vector3 FaceDownAngles = new(90, 0, 0);

    private static readonly Vector3 FaceUpAngles =
        Euler.FromQuaternion(Euler.ToQuaternion(FaceDownAngles) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));

    // ------------------------------------------------------------------ the game's part

    protected abstract string Word { get; }

    /// <summary>Whether a record holds the reserve flag after the waste flag.</summary>
    protected virtual bool WritesReserve => false;

    /// <summary>Lays the game's piles: each of their cards through <paramref name="add"/>.</summary>
    protected abstract void LayPiles(Action<Entry> add);

    /// <summary>The items between the card records and the visible waste.</summary>
    protected virtual void AppendBeforeWaste(StringBuilder sb)
    {
    }

    /// <summary>How high the k-th stock card from the top lies, of <paramref name="count"/>.</summary>
    protected abstract float StockHeight(int k, int count);

    // ------------------------------------------------------------------ the text

    public string Text()
    {
        var entries = new Dictionary<C, Entry>();
        void Add(Entry e)
        {
            if (!entries.TryAdd(e.Card, e)) throw new InvalidOperationException($"{e.Card} is laid twice");
        }

        LayPiles(Add);
        for (int v = 0; v < visibleWaste.Count; v++)
        {
            string parent = v == 0 ? "N" : $"C{Index(visibleWaste[v - 1])}";
            Add(new Entry(visibleWaste[v], v == visibleWaste.Count - 1, false, false, true, true, false, 11,
                new Vector3(X(1 + v * 0.5f), 0.02f * (v + 1), 19f), true, parent));
        }
        var waste = new List<C>(wasteStack);
        if (restInWaste) waste.AddRange(Deck().Where(c => !entries.ContainsKey(c) && !waste.Contains(c) && !stockTopFirst.Contains(c)));
        foreach (var w in waste)
            Add(new Entry(w, false, false, false, true, true, false, 11, new Vector3(X(1), -3.98f, 19f), true, "N"));

        var stock = new List<C>(stockTopFirst);
        stock.AddRange(Deck().Where(c => !entries.ContainsKey(c) && !stockTopFirst.Contains(c)));
        for (int k = 0; k < stock.Count; k++)
            Add(new Entry(stock[k], false, false, false, false, false, false, 11, new Vector3(X(0), StockHeight(k, stock.Count), 19f), false, "N"));

        var sb = new StringBuilder();
        foreach (var c in Deck())
        {
            var e = entries[c];
            var angles = e.FaceUp ? FaceUpAngles : FaceDownAngles;
            var fields = new List<object> { c.Number, c.Suite, c.Color, B(e.Last), B(e.Flipable), B(e.Base), B(e.Playing), B(e.Helper) };
            if (WritesReserve) fields.Add(B(e.Reserve));
            fields.AddRange(new object[] { e.Layer, F(e.At.X), F(e.At.Y), F(e.At.Z), F(angles.X), F(angles.Y), F(angles.Z), e.Parent });
            sb.Append(string.Join(",", fields)).Append('|');
        }
        AppendBeforeWaste(sb);
        for (int v = 0; v < 3; v++) sb.Append(v < visibleWaste.Count ? Index(visibleWaste[v]) : -1).Append('|');
        sb.Append('D').Append(stock.Count).Append('|');
        for (int k = stock.Count - 1; k >= 0; k--) sb.Append(Index(stock[k])).Append('|');
        sb.Append('H').Append(waste.Count).Append('|');
        foreach (var w in waste) sb.Append(Index(w)).Append('|');
        sb.Append(Word);
        return sb.ToString();
    }

    private static string B(bool b) => b ? "T" : "F";

    private static string F(float f) => MathF.Round(f, 2).ToString(CultureInfo.InvariantCulture);
}
