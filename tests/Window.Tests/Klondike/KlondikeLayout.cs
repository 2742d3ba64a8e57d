using System.Globalization;
using System.Numerics;
using System.Text;
using Pelloran.Engine.Core;

namespace Pelloran.Window.Tests.Klondike;

/// <summary>
/// Writes a Klondike saved game by hand for a table laid out the way a test needs it: columns of cards
/// (face down below, face up from a given depth), foundations, the stock, the visible waste and the
/// waste stack. Cards named nowhere go to the bottom of the stock. Restoring the text lays the table.
/// </summary>
public sealed class KlondikeLayout
{
    public readonly record struct C(int Number, int Suite)
    {
        public int Color => Suite % 2 + 1;

        public override string ToString() => $"{Number}/{Suite}";
    }

    private readonly List<C>[] columns = Enumerable.Range(0, 7).Select(_ => new List<C>()).ToArray();
    private readonly int[] faceDown = new int[7];
    private readonly List<C>[] foundations = Enumerable.Range(0, 5).Select(_ => new List<C>()).ToArray();
    private readonly List<C> stockTopFirst = new();
    private readonly List<C> visibleWaste = new();
    private readonly List<C> wasteStack = new();
    private bool restInWaste;

    public static C Of(int number, int suite) => new(number, suite);

    /// <summary>A column, bottom first; the first <paramref name="down"/> cards lie face down.</summary>
    public KlondikeLayout Column(int column, int down, params C[] cards)
    {
        columns[column].AddRange(cards);
        faceDown[column] = down;
        return this;
    }

    /// <summary>A foundation holding its suit from the ace up to <paramref name="upTo"/>.</summary>
    public KlondikeLayout Foundation(int suite, int upTo)
    {
        for (int n = 1; n <= upTo; n++) foundations[suite].Add(new C(n, suite));
        return this;
    }

    /// <summary>Stock cards, the one drawn next first; the unnamed cards lie below them.</summary>
    public KlondikeLayout Stock(params C[] topFirst)
    {
        stockTopFirst.AddRange(topFirst);
        return this;
    }

    /// <summary>The visible waste cards, left to right.</summary>
    public KlondikeLayout Waste(params C[] leftToRight)
    {
        visibleWaste.AddRange(leftToRight);
        return this;
    }

    /// <summary>The waste stack below the visible cards, bottom first.</summary>
    public KlondikeLayout WasteStack(params C[] bottomFirst)
    {
        wasteStack.AddRange(bottomFirst);
        return this;
    }

    /// <summary>The cards named nowhere go to the waste stack, leaving the stock empty.</summary>
    public KlondikeLayout AllElseInWaste()
    {
        restInWaste = true;
        return this;
    }

    private static float X(float column) => 20.45f + (column - 3) * 2.2f;

    private static readonly Vector3 FaceDownAngles = new(90, 0, 0);

    private static readonly Vector3 FaceUpAngles =
        Euler.FromQuaternion(Euler.ToQuaternion(FaceDownAngles) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));

    private sealed record Entry(C Card, bool Last, bool Down, bool Base, bool Playing, bool Helper, int Layer, Vector3 At,
        bool Up, string Parent);

    public string Text()
    {
        // Card index = place in a fixed order of the deck; every card gets its record.
        var deck = new List<C>();
        for (int s = 1; s <= 4; s++)
        for (int n = 1; n <= 13; n++)
            deck.Add(new C(n, s));
        int Index(C c) => deck.IndexOf(c);

        var entries = new Dictionary<C, Entry>();
        var named = new HashSet<C>();
        void Add(Entry e)
        {
            if (!named.Add(e.Card)) throw new InvalidOperationException($"{e.Card} is laid twice");
            entries[e.Card] = e;
        }

        for (int col = 0; col < 7; col++)
        {
            var cards = columns[col];
            for (int i = 0; i < cards.Count; i++)
            {
                bool down = i < faceDown[col];
                bool top = i == cards.Count - 1;
                string parent = i == 0 ? $"B{5 + col}" : $"C{Index(cards[i - 1])}";
                Add(new Entry(cards[i], top, down, false, true, false, 9,
                    new Vector3(X(col), 0.1f + 0.02f * i, 15.5f - i), !down, parent));
            }
        }
        for (int s = 1; s <= 4; s++)
        {
            var pile = foundations[s];
            for (int j = 0; j < pile.Count; j++)
            {
                string parent = j == 0 ? $"B{s}" : $"C{Index(pile[j - 1])}";
                Add(new Entry(pile[j], j == pile.Count - 1, false, true, true, false, 9,
                    new Vector3(X(2 + s), 0.02f * (j + 1), 19f), true, parent));
            }
        }
        for (int v = 0; v < visibleWaste.Count; v++)
        {
            string parent = v == 0 ? "N" : $"C{Index(visibleWaste[v - 1])}";
            Add(new Entry(visibleWaste[v], v == visibleWaste.Count - 1, false, false, true, true, 11,
                new Vector3(X(1 + v * 0.5f), 0.02f * (v + 1), 19f), true, parent));
        }
        if (restInWaste)
        {
            var named0 = new HashSet<C>(columns.SelectMany(x => x).Concat(foundations.SelectMany(x => x)).Concat(visibleWaste)
                .Concat(wasteStack).Concat(stockTopFirst));
            wasteStack.AddRange(deck.Where(c => !named0.Contains(c)));
            restInWaste = false;
        }
        foreach (var w in wasteStack)
            Add(new Entry(w, false, false, false, true, true, 11, new Vector3(X(1), -3.98f, 19f), true, "N"));

        var stock = new List<C>(stockTopFirst);
        stock.AddRange(deck.Where(c => !named.Contains(c) && !stockTopFirst.Contains(c)));
        for (int k = 0; k < stock.Count; k++)
            Add(new Entry(stock[k], false, false, false, false, false, 11, new Vector3(X(0), (k + 1) * 0.025f, 19f), false, "N"));

        var sb = new StringBuilder();
        foreach (var c in deck)
        {
            var e = entries[c];
            var angles = e.Up ? FaceUpAngles : FaceDownAngles;
            sb.Append(string.Join(",", c.Number, c.Suite, c.Color, B(e.Last), B(e.Down), B(e.Base), B(e.Playing), B(e.Helper),
                e.Layer, F(e.At.X), F(e.At.Y), F(e.At.Z), F(angles.X), F(angles.Y), F(angles.Z), e.Parent)).Append('|');
        }
        for (int v = 0; v < 3; v++) sb.Append(v < visibleWaste.Count ? Index(visibleWaste[v]) : -1).Append('|');
        sb.Append('D').Append(stock.Count).Append('|');
        for (int k = stock.Count - 1; k >= 0; k--) sb.Append(Index(stock[k])).Append('|');
        sb.Append('H').Append(wasteStack.Count).Append('|');
        foreach (var w in wasteStack) sb.Append(Index(w)).Append('|');
        sb.Append("Klondike");
        return sb.ToString();
    }

    private static string B(bool b) => b ? "T" : "F";

    private static string F(float f) => MathF.Round(f, 2).ToString(CultureInfo.InvariantCulture);
}
