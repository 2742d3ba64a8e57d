using System.Numerics;
using Pelloran.Game.Tests.Tables;

namespace Pelloran.Game.Tests.Klondike;

/// <summary>
/// Writes a Klondike saved game by hand for a table laid out the way a test needs it: columns of cards
/// (face down below, face up from a given depth), foundations, the stock, the visible waste and the
/// waste stack. Cards named nowhere go to the bottom of the stock. Restoring the text lays the table.
/// </summary>
public sealed class KlondikeLayout : StockLayout<KlondikeLayout>
{
    // Again here, so that "using static" of this layout brings it along.
    public new static C Of(int number, int suite) => new(number, suite);

    private readonly List<C>[] columns = Enumerable.Range(0, 7).Select(_ => new List<C>()).ToArray();
    private readonly int[] faceDown = new int[7];
    private readonly List<C>[] foundations = Enumerable.Range(0, 5).Select(_ => new List<C>()).ToArray();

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

    protected override string Word => "Klondike";

    /// <summary>The stock lies restacked: the card drawn next lowest.</summary>
    protected override float StockHeight(int k, int count) => (k + 1) * 0.025f;

    protected override void LayPiles(Action<Entry> add)
    {
        for (int col = 0; col < 7; col++)
        {
            var cards = columns[col];
            for (int i = 0; i < cards.Count; i++)
            {
                bool down = i < faceDown[col];
                string parent = i == 0 ? $"B{5 + col}" : $"C{Index(cards[i - 1])}";
                add(new Entry(cards[i], i == cards.Count - 1, down, false, true, false, false, 9,
                    new Vector3(X(col), 0.1f + 0.02f * i, 15.5f - i), !down, parent));
            }
        }
        for (int s = 1; s <= 4; s++)
        {
            var pile = foundations[s];
            for (int j = 0; j < pile.Count; j++)
            {
                string parent = j == 0 ? $"B{s}" : $"C{Index(pile[j - 1])}";
                add(new Entry(pile[j], j == pile.Count - 1, false, true, true, false, false, 9,
                    new Vector3(X(2 + s), 0.02f * (j + 1), 19f), true, parent));
            }
        }
    }
}
