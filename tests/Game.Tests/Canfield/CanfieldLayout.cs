using System.Numerics;
using System.Text;
using Pelloran.Game.Tests.Tables;

namespace Pelloran.Game.Tests.Canfield;

/// <summary>
/// Writes a Canfield saved game by hand for a table laid out the way a test needs it: a base rank, the
/// four columns, the foundations (each from the base rank up), the reserve, the stock, the visible waste
/// and the waste stack. Cards named nowhere go to the bottom of the stock. Restoring the text lays the table.
/// </summary>
public sealed class CanfieldLayout : StockLayout<CanfieldLayout>
{
    private readonly int baseRank;
    // Again here, so that "using static" of this layout brings it along.
    public new static C Of(int number, int suite) => new(number, suite);

    private readonly List<C>[] columns = Enumerable.Range(0, 4).Select(_ => new List<C>()).ToArray();
    private readonly int[] foundationCounts = new int[5];
    private readonly List<C> reserve = new();

    public CanfieldLayout(int baseRank) => this.baseRank = baseRank;

    /// <summary>The rank <paramref name="steps"/> above <paramref name="rank"/>, round from king to ace.</summary>
    public static int Above(int rank, int steps) => (rank - 1 + steps) % 13 + 1;

    /// <summary>A column, bottom first.</summary>
    public CanfieldLayout Column(int column, params C[] cards)
    {
        columns[column].AddRange(cards);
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

    /// <summary>
    /// Puts a ten in each column left empty but those named: an empty column takes any card, so a card
    /// carried across one would drop there.
    /// </summary>
    public CanfieldLayout Filled(params int[] keepEmpty)
    {
        var named = columns.SelectMany(c => c).Concat(reserve).Concat(NamedOffThePiles).Concat(FoundationCards()).ToHashSet();
        using var tens = Enumerable.Range(1, 4).Select(s => new C(10, s)).Where(c => !named.Contains(c)).GetEnumerator();
        for (int col = 0; col < 4; col++)
        {
            if (columns[col].Count > 0 || keepEmpty.Contains(col)) continue;
            if (!tens.MoveNext()) throw new InvalidOperationException("no ten is left to fill a column");
            columns[col].Add(tens.Current);
        }
        return this;
    }

    private IEnumerable<C> FoundationCards() =>
        Enumerable.Range(1, 4).SelectMany(s => Enumerable.Range(0, foundationCounts[s]).Select(j => new C(Above(baseRank, j), s)));

    protected override string Word => "Canfield";

    protected override bool WritesReserve => true;

    /// <summary>The stock lies as dealt: the card drawn next highest.</summary>
    protected override float StockHeight(int k, int count) => (count - k) * 0.025f;

    protected override void AppendBeforeWaste(StringBuilder sb) => sb.Append(baseRank).Append('|');

    protected override void LayPiles(Action<Entry> add)
    {
        for (int col = 0; col < 4; col++)
        {
            var cards = columns[col];
            for (int i = 0; i < cards.Count; i++)
            {
                string parent = i == 0 ? $"B{5 + col}" : $"C{Index(cards[i - 1])}";
                add(new Entry(cards[i], i == cards.Count - 1, false, false, true, false, false, 9,
                    new Vector3(X(3 + col), 0.02f + 0.02f * i, 15.5f - 0.83f * i), true, parent));
            }
        }
        for (int s = 1; s <= 4; s++)
        {
            for (int j = 0; j < foundationCounts[s]; j++)
            {
                var card = new C(Above(baseRank, j), s);
                string parent = j == 0 ? $"B{s}" : $"C{Index(new C(Above(baseRank, j - 1), s))}";
                add(new Entry(card, j == foundationCounts[s] - 1, false, true, true, false, false, 9,
                    new Vector3(X(2 + s), 0.02f * (j + 1), 19f), true, parent));
            }
        }
        for (int i = 0; i < reserve.Count; i++)
        {
            string parent = i == 0 ? "N" : $"C{Index(reserve[i - 1])}";
            add(new Entry(reserve[i], i == reserve.Count - 1, false, false, true, false, true, 9,
                new Vector3(X(0) + 0.1f * i, 0.01f + 0.02f * i, 14.5f), true, parent));
        }
    }
}
