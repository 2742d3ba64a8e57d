using System.Globalization;
using System.Numerics;
using System.Text;
using Pelloran.Engine.Core;

namespace Pelloran.Game.Tests.Spider;

/// <summary>
/// Writes a Spider saved game by hand for a table laid out the way a test needs it: columns of cards (face
/// down below, face up from a given depth), complete runs on foundations and the stock. The cards of the two
/// decks are told apart by their copy number (0 or 1 with four suits, 0..3 with two); cards named nowhere go
/// to the bottom of the stock, unless the layout leaves them out of it. A column the layout does not name
/// holds one face-down card, the lowest unnamed one (aces first) while any is left, so that a card carried across the table
/// meets no empty column on its way; a column named with no cards is empty.
/// </summary>
public sealed class SpiderLayout
{
    public readonly record struct C(int Number, int Suite, int Copy = 0)
    {
        public int Color => Suite % 2 + 1;

        public override string ToString() => $"{Number}/{Suite}#{Copy}";
    }

    private readonly bool twoSuits;
    private readonly List<C>[] columns = Enumerable.Range(0, 10).Select(_ => new List<C>()).ToArray();
    private readonly int[] faceDown = new int[10];
    private readonly bool[] declared = new bool[10];
    private readonly List<C>[] foundations = Enumerable.Range(0, 8).Select(_ => new List<C>()).ToArray();
    private readonly List<C> stockTopFirst = new();
    private bool restInColumnNine;

    public SpiderLayout(bool twoSuits = false)
    {
        this.twoSuits = twoSuits;
    }

    public static C Of(int number, int suite, int copy = 0) => new(number, suite, copy);

    /// <summary>A run of one suit from <paramref name="high"/> down to <paramref name="low"/>.</summary>
    public static C[] Run(int suite, int high, int low, int copy = 0) =>
        Enumerable.Range(0, high - low + 1).Select(i => new C(high - i, suite, copy)).ToArray();

    /// <summary>The card indices of the text: blocks of 13 (ace to king) of suits 1, 2, 3, 4, 1, 2, 3, 4 (or 1, 2 four times).</summary>
    public IReadOnlyList<C> Deck
    {
        get
        {
            int suits = twoSuits ? 2 : 4;
            return Enumerable.Range(0, 104).Select(i => new C(i % 13 + 1, i / 13 % suits + 1, i / (13 * suits))).ToList();
        }
    }

    public int SuitOfFoundation(int k) => twoSuits ? k % 2 + 1 : k % 4 + 1;

    /// <summary>A column, bottom first; the first <paramref name="down"/> cards lie face down.</summary>
    public SpiderLayout Column(int column, int down, params C[] cards)
    {
        columns[column].AddRange(cards);
        faceDown[column] = down;
        declared[column] = true;
        return this;
    }

    /// <summary>A complete run on foundation k, of that foundation's suit.</summary>
    public SpiderLayout Foundation(int k, int copy)
    {
        foundations[k].AddRange(Run(SuitOfFoundation(k), 13, 1, copy));
        return this;
    }

    /// <summary>Stock cards, the one dealt next first; unnamed cards lie below them.</summary>
    public SpiderLayout Stock(params C[] topFirst)
    {
        stockTopFirst.AddRange(topFirst);
        return this;
    }

    /// <summary>The cards named nowhere lie face down in column 9 instead of in the stock.</summary>
    public SpiderLayout RestInColumnNine()
    {
        restInColumnNine = true;
        return this;
    }

    /// <summary>Seven runs home; the last one complete in column 5, its king to be carried to foundation 7.</summary>
    public static string OneMoveFromTheWin(bool twoSuits = false)
    {
        var layout = new SpiderLayout(twoSuits);
        int[] copies = new int[5];
        for (int k = 0; k < 7; k++)
        {
            int suite = layout.SuitOfFoundation(k);
            layout.Foundation(k, copies[suite]++);
        }
        int last = layout.SuitOfFoundation(7);
        return layout.Column(5, 0, Run(last, 13, 1, copies[last])).Text();
    }

    public static float X(int column) => 20.45f + (column - 4.5f) * 2.2f;

    public static float FoundationX(int k) => 20.45f + (k - 2.5f) * 2.2f;

    private static readonly Vector3 FaceDownAngles = new(90, 0, 0);

    private static readonly Vector3 FaceUpAngles =
        Euler.FromQuaternion(Euler.ToQuaternion(FaceDownAngles) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));

    private sealed record Entry(bool Last, bool Down, bool Playing, int Layer, Vector3 At, bool Up, string Parent);

    public string Text() => Build(out _);

    /// <summary>The text, and the stock's card indices bottom first.</summary>
    public string Build(out List<int> stockBottomFirst)
    {
        var deck = Deck;
        int Index(C c)
        {
            int i = deck.ToList().IndexOf(c);
            if (i < 0) throw new InvalidOperationException($"{c} is not in the deck");
            return i;
        }

        var entries = new Dictionary<C, Entry>();
        void Add(C c, Entry e)
        {
            if (!entries.TryAdd(c, e)) throw new InvalidOperationException($"{c} is laid twice");
        }

        var named = new HashSet<C>(columns.SelectMany(x => x).Concat(foundations.SelectMany(x => x)).Concat(stockTopFirst));
        var fillers = deck.Where(c => !named.Contains(c)).OrderBy(c => c.Number).ToList();
        for (int col = 0, next = 0; col < 10; col++)
        {
            if (declared[col] || columns[col].Count > 0 || next >= fillers.Count) continue;
            columns[col].Add(fillers[next]);
            named.Add(fillers[next++]);
            faceDown[col] = 1;
        }
        if (restInColumnNine)
        {
            var rest = deck.Where(c => !named.Contains(c)).ToList();
            columns[9].InsertRange(0, rest);
            faceDown[9] += rest.Count;
            restInColumnNine = false;
        }

        for (int col = 0; col < 10; col++)
        {
            var cards = columns[col];
            for (int i = 0; i < cards.Count; i++)
            {
                bool down = i < faceDown[col];
                bool top = i == cards.Count - 1;
                string parent = i == 0 ? $"B{8 + col}" : $"C{Index(cards[i - 1])}";
                Add(cards[i], new Entry(top, down, true, 9, new Vector3(X(col), 0.1f + 0.02f * i, 16.9f - 0.5f * i), !down, parent));
            }
        }
        for (int k = 0; k < 8; k++)
        {
            var pile = foundations[k];
            for (int j = 0; j < pile.Count; j++)
            {
                string parent = j == 0 ? $"B{k}" : $"C{Index(pile[j - 1])}";
                Add(pile[j], new Entry(j == 0, false, false, 9, new Vector3(FoundationX(k), 0.05f + 0.022f * j, 20.4f), true, parent));
            }
        }

        var stock = new List<C>(stockTopFirst);
        stock.AddRange(deck.Where(c => !entries.ContainsKey(c) && !stockTopFirst.Contains(c)));
        for (int k = 0; k < stock.Count; k++)
            Add(stock[k], new Entry(false, false, false, 11, new Vector3(11.65f, k * 0.025f, 20.4f), false, "N"));

        var sb = new StringBuilder();
        foreach (var c in deck)
        {
            var e = entries[c];
            var angles = e.Up ? FaceUpAngles : FaceDownAngles;
            sb.Append(string.Join(",", c.Number, c.Suite, c.Color, B(e.Last), B(e.Down), "F", B(e.Playing), "F",
                e.Layer, F(e.At.X), F(e.At.Y), F(e.At.Z), F(angles.X), F(angles.Y), F(angles.Z), e.Parent)).Append('|');
        }
        stockBottomFirst = new List<int>();
        for (int k = stock.Count - 1; k >= 0; k--) stockBottomFirst.Add(Index(stock[k]));
        foreach (int i in stockBottomFirst) sb.Append(i).Append('|');
        sb.Append("Spider");
        return sb.ToString();
    }

    private static string B(bool b) => b ? "T" : "F";

    private static string F(float f) => MathF.Round(f, 2).ToString(CultureInfo.InvariantCulture);
}
