using System.Globalization;
using System.Numerics;
using System.Text;
using Pelloran.Engine.Core;

namespace Pelloran.Game.Tests.Canfield;

/// <summary>
/// Writes a Canfield saved game by hand for a table laid out the way a test needs it: a base rank, the
/// four columns, the foundations (each from the base rank up), the reserve, the stock, the visible waste
/// and the waste stack. Cards named nowhere go to the bottom of the stock. Restoring the text lays the table.
/// </summary>
public sealed class CanfieldLayout
{
    public readonly record struct C(int Number, int Suite)
    {
        public int Color => Suite % 2 + 1;

        public override string ToString() => $"{Number}/{Suite}";
    }

    private readonly int baseRank;
    private readonly List<C>[] columns = Enumerable.Range(0, 4).Select(_ => new List<C>()).ToArray();
    private readonly int[] foundationCounts = new int[5];
    private readonly List<C> reserve = new();
    private readonly List<C> stockTopFirst = new();
    private readonly List<C> visibleWaste = new();
    private readonly List<C> wasteStack = new();
    private bool restInWaste;

    public CanfieldLayout(int baseRank) => this.baseRank = baseRank;

    public static C Of(int number, int suite) => new(number, suite);

    /// <summary>The rank <paramref name="steps"/> above <paramref name="rank"/>, round from king to ace.</summary>
    public static int Above(int rank, int steps) => (rank - 1 + steps) % 13 + 1;

    /// <summary>A column, bottom first.</summary>
    public CanfieldLayout Column(int column, params C[] cards)
    {
        columns[column].AddRange(cards);
        return this;
    }

    /// <summary>
    /// Puts a ten in each column left empty but those named: an empty column takes any card, so a card
    /// carried across one would drop there.
    /// </summary>
    public CanfieldLayout Filled(params int[] keepEmpty)
    {
        var named = columns.SelectMany(c => c).Concat(reserve).Concat(stockTopFirst).Concat(visibleWaste).Concat(wasteStack)
            .Concat(Enumerable.Range(1, 4).SelectMany(s => Enumerable.Range(0, foundationCounts[s]).Select(j => new C(Above(baseRank, j), s))))
            .ToHashSet();
        var tens = Enumerable.Range(1, 4).Select(s => new C(10, s)).Where(c => !named.Contains(c)).GetEnumerator();
        for (int col = 0; col < 4; col++)
        {
            if (columns[col].Count > 0 || keepEmpty.Contains(col)) continue;
            if (!tens.MoveNext()) throw new InvalidOperationException("no ten is left to fill a column");
            columns[col].Add(tens.Current);
        }
        return this;
    }

    /// <summary>A foundation holding <paramref name="count"/> cards of its suit from the base rank up.</summary>
    public CanfieldLayout Foundation(int suite, int count)
    {
        foundationCounts[suite] = count;
        return this;
    }

    /// <summary>The reserve, bottom first; the last card is its top.</summary>
    public CanfieldLayout Reserve(params C[] bottomFirst)
    {
        reserve.AddRange(bottomFirst);
        return this;
    }

    public CanfieldLayout Stock(params C[] topFirst)
    {
        stockTopFirst.AddRange(topFirst);
        return this;
    }

    public CanfieldLayout Waste(params C[] leftToRight)
    {
        visibleWaste.AddRange(leftToRight);
        return this;
    }

    public CanfieldLayout WasteStack(params C[] bottomFirst)
    {
        wasteStack.AddRange(bottomFirst);
        return this;
    }

    /// <summary>The cards named nowhere go to the waste stack, leaving the stock empty.</summary>
    public CanfieldLayout AllElseInWaste()
    {
        restInWaste = true;
        return this;
    }

    private static float X(float column) => 20.45f + (column - 3) * 2.2f;

    private static readonly Vector3 FaceDownAngles = new(90, 0, 0);

    private static readonly Vector3 FaceUpAngles =
        Euler.FromQuaternion(Euler.ToQuaternion(FaceDownAngles) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));

    private sealed record Entry(C Card, bool Last, bool Base, bool Playing, bool Helper, bool Reserve, int Layer, Vector3 At,
        bool Up, string Parent);

    /// <summary>The card index of a card: its place in a fixed order of the deck.</summary>
    public static int Index(C c) => (c.Suite - 1) * 13 + c.Number - 1;

    public string Text()
    {
        var deck = new List<C>();
        for (int s = 1; s <= 4; s++)
        for (int n = 1; n <= 13; n++)
            deck.Add(new C(n, s));

        var entries = new Dictionary<C, Entry>();
        void Add(Entry e)
        {
            if (!entries.TryAdd(e.Card, e)) throw new InvalidOperationException($"{e.Card} is laid twice");
        }

        for (int col = 0; col < 4; col++)
        {
            var cards = columns[col];
            for (int i = 0; i < cards.Count; i++)
            {
                string parent = i == 0 ? $"B{5 + col}" : $"C{Index(cards[i - 1])}";
                Add(new Entry(cards[i], i == cards.Count - 1, false, true, false, false, 9,
                    new Vector3(X(3 + col), 0.02f + 0.02f * i, 15.5f - 0.83f * i), true, parent));
            }
        }
        for (int s = 1; s <= 4; s++)
        {
            for (int j = 0; j < foundationCounts[s]; j++)
            {
                var card = new C(Above(baseRank, j), s);
                string parent = j == 0 ? $"B{s}" : $"C{Index(new C(Above(baseRank, j - 1), s))}";
                Add(new Entry(card, j == foundationCounts[s] - 1, true, true, false, false, 9,
                    new Vector3(X(2 + s), 0.02f * (j + 1), 19f), true, parent));
            }
        }
        for (int i = 0; i < reserve.Count; i++)
        {
            string parent = i == 0 ? "N" : $"C{Index(reserve[i - 1])}";
            Add(new Entry(reserve[i], i == reserve.Count - 1, false, true, false, true, 9,
                new Vector3(X(0) + 0.1f * i, 0.01f + 0.02f * i, 14.5f), true, parent));
        }
        for (int v = 0; v < visibleWaste.Count; v++)
        {
            string parent = v == 0 ? "N" : $"C{Index(visibleWaste[v - 1])}";
            Add(new Entry(visibleWaste[v], v == visibleWaste.Count - 1, false, true, true, false, 11,
                new Vector3(X(1 + v * 0.5f), 0.02f * (v + 1), 19f), true, parent));
        }
        if (restInWaste)
        {
            wasteStack.AddRange(deck.Where(c => !entries.ContainsKey(c) && !wasteStack.Contains(c) && !stockTopFirst.Contains(c)));
            restInWaste = false;
        }
        foreach (var w in wasteStack)
            Add(new Entry(w, false, false, true, true, false, 11, new Vector3(X(1), -3.98f, 19f), true, "N"));

        var stock = new List<C>(stockTopFirst);
        stock.AddRange(deck.Where(c => !entries.ContainsKey(c) && !stockTopFirst.Contains(c)));
        for (int k = 0; k < stock.Count; k++)
            Add(new Entry(stock[k], false, false, false, false, false, 11, new Vector3(X(0), (stock.Count - k) * 0.025f, 19f), false, "N"));

        var sb = new StringBuilder();
        foreach (var c in deck)
        {
            var e = entries[c];
            var angles = e.Up ? FaceUpAngles : FaceDownAngles;
            sb.Append(string.Join(",", c.Number, c.Suite, c.Color, B(e.Last), "F", B(e.Base), B(e.Playing), B(e.Helper), B(e.Reserve),
                e.Layer, F(e.At.X), F(e.At.Y), F(e.At.Z), F(angles.X), F(angles.Y), F(angles.Z), e.Parent)).Append('|');
        }
        sb.Append(baseRank).Append('|');
        for (int v = 0; v < 3; v++) sb.Append(v < visibleWaste.Count ? Index(visibleWaste[v]) : -1).Append('|');
        sb.Append('D').Append(stock.Count).Append('|');
        for (int k = stock.Count - 1; k >= 0; k--) sb.Append(Index(stock[k])).Append('|');
        sb.Append('H').Append(wasteStack.Count).Append('|');
        foreach (var w in wasteStack) sb.Append(Index(w)).Append('|');
        sb.Append("Canfield");
        return sb.ToString();
    }

    private static string B(bool b) => b ? "T" : "F";

    private static string F(float f) => MathF.Round(f, 2).ToString(CultureInfo.InvariantCulture);
}
