using System.Globalization;
using System.Numerics;
using System.Text;
using Pelloran.Engine.Core;

namespace Pelloran.Game.Tests.Freecell;

/// <summary>
/// Writes a Freecell saved game by hand for a table laid out the way a test needs it: columns of face-up
/// cards, cards in free cells and foundations built from the ace. The cards named nowhere lie aside in one
/// pile to the right of the table, well out of reach of every column, so the run limit and the free cells
/// are exactly what the test lays. Restoring the text lays the table.
/// </summary>
public sealed class FreecellLayout
{
    public readonly record struct C(int Number, int Suite)
    {
        public int Color => Suite % 2 + 1;

        public override string ToString() => $"{Number}/{Suite}";
    }

    public const int FirstFoundation = 0;
    public const int FirstFreeCell = 4;
    public const int FirstTableauSlot = 8;

    private readonly List<C>[] columns = Enumerable.Range(0, 8).Select(_ => new List<C>()).ToArray();
    private readonly C?[] cells = new C?[4];
    private readonly int[] foundationTop = new int[5];

    public static C Of(int number, int suite) => new(number, suite);

    /// <summary>A column, bottom first.</summary>
    public FreecellLayout Column(int column, params C[] cards)
    {
        columns[column].AddRange(cards);
        return this;
    }

    /// <summary>A card in free cell 0..3.</summary>
    public FreecellLayout Cell(int cell, C card)
    {
        cells[cell] = card;
        return this;
    }

    /// <summary>A foundation holding its suit from the ace up to <paramref name="upTo"/>.</summary>
    public FreecellLayout Foundation(int suite, int upTo)
    {
        foundationTop[suite] = upTo;
        return this;
    }

    public static float X(int column) => 12.75f + 2.2f * column;

    /// <summary>Where the cards named nowhere lie: right of the last column, beside the top row.</summary>
    public static readonly Vector3 AsidePlace = new(34f, 0f, 19f);

    private static readonly Vector3 FaceUpAngles =
        Euler.FromQuaternion(Euler.ToQuaternion(new Vector3(90, 0, 0)) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));

    private sealed record Entry(bool Last, bool Base, bool Helper, Vector3 At, string Parent);

    /// <summary>The fixed order of the deck in the text: suit by suit, ace to king.</summary>
    public static readonly IReadOnlyList<C> Deck =
        Enumerable.Range(1, 4).SelectMany(s => Enumerable.Range(1, 13).Select(n => new C(n, s))).ToList();

    public static int Index(C c) => ((List<C>)Deck).IndexOf(c);

    public string Text()
    {
        var entries = new Dictionary<C, Entry>();
        void Add(C card, Entry e)
        {
            if (!entries.TryAdd(card, e)) throw new InvalidOperationException($"{card} is laid twice");
        }

        for (int col = 0; col < 8; col++)
        {
            var cards = columns[col];
            for (int i = 0; i < cards.Count; i++)
            {
                string parent = i == 0 ? $"B{FirstTableauSlot + col}" : $"C{Index(cards[i - 1])}";
                Add(cards[i], new Entry(HeadsRun(cards, i), false, false,
                    new Vector3(X(col), 0.05f * (i + 1), 15.5f - i), parent));
            }
        }
        for (int k = 0; k < 4; k++)
            if (cells[k] is { } card)
                Add(card, new Entry(true, false, true, new Vector3(X(k), 0.05f, 19f), $"B{FirstFreeCell + k}"));
        for (int s = 1; s <= 4; s++)
            for (int n = 1; n <= foundationTop[s]; n++)
                Add(new C(n, s), new Entry(n == foundationTop[s], true, false,
                    new Vector3(X(3 + s), 0.02f * n, 19f), n == 1 ? $"B{FirstFoundation + s - 1}" : $"C{Index(new C(n - 1, s))}"));

        // The rest in one pile: only its top card is free to be lifted.
        var aside = Deck.Where(c => !entries.ContainsKey(c)).ToList();
        for (int k = 0; k < aside.Count; k++)
            Add(aside[k], new Entry(k == aside.Count - 1, false, false,
                AsidePlace + new Vector3(0, 0.025f * (k + 1), 0), k == 0 ? "N" : $"C{Index(aside[k - 1])}"));

        var sb = new StringBuilder();
        foreach (var c in Deck)
        {
            var e = entries[c];
            sb.Append(string.Join(",", c.Number, c.Suite, c.Color, B(e.Last), B(e.Base), B(e.Helper), 9,
                F(e.At.X), F(e.At.Y), F(e.At.Z), F(FaceUpAngles.X), F(FaceUpAngles.Y), F(FaceUpAngles.Z), e.Parent)).Append('|');
        }
        sb.Append("Freecell");
        return sb.ToString();
    }

    /// <summary>A card heads a run when every card above it is one rank lower and of the other colour.</summary>
    private static bool HeadsRun(List<C> cards, int i)
    {
        for (int j = i + 1; j < cards.Count; j++)
            if (cards[j].Number != cards[j - 1].Number - 1 || cards[j].Color == cards[j - 1].Color) return false;
        return true;
    }

    private static string B(bool b) => b ? "T" : "F";

    private static string F(float f) => MathF.Round(f, 2).ToString(CultureInfo.InvariantCulture);
}
