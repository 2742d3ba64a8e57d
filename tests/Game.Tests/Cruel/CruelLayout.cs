using System.Globalization;
using System.Numerics;
using System.Text;
using Pelloran.Engine.Core;

namespace Pelloran.Game.Tests.Cruel;

/// <summary>
/// Writes a Cruel saved game by hand for a table laid out the way a test needs it: piles in their deal
/// places (bottom first), foundations up from the ace, and every card named nowhere spread over the
/// remaining piles. The records follow the pile list, then the foundations, as after a real deal.
/// </summary>
public sealed class CruelLayout
{
    public readonly record struct C(int Number, int Suite)
    {
        public int Color => Suite % 2 + 1;

        public override string ToString() => $"{Number}/{Suite}";
    }

    public const int Piles = 12;

    private readonly List<List<C>> piles = new();
    private readonly int[] foundationTop = { 0, 1, 1, 1, 1 };
    private bool restInPiles = true;
    private List<C>? pileListOverride;

    public static C Of(int number, int suite) => new(number, suite);

    /// <summary>The next pile place (row by row, left to right), bottom first; an empty one stays empty.</summary>
    public CruelLayout Pile(params C[] bottomFirst)
    {
        if (piles.Count == Piles) throw new InvalidOperationException("the table has twelve pile places");
        piles.Add(bottomFirst.ToList());
        return this;
    }

    /// <summary>A foundation holding its suit from the ace up to <paramref name="upTo"/> (the ace is always there).</summary>
    public CruelLayout Foundation(int suite, int upTo)
    {
        foundationTop[suite] = Math.Max(1, upTo);
        return this;
    }

    /// <summary>Every card not named lies on its foundation instead of in a pile: for tables near the win.</summary>
    public CruelLayout RestOnFoundations()
    {
        restInPiles = false;
        return this;
    }

    /// <summary>A pile section of the test's own making instead of the piles in order.</summary>
    public CruelLayout PileList(params C[] order)
    {
        pileListOverride = order.ToList();
        return this;
    }

    public static float PileX(int column) => 13.2f + 4.4f * column;

    public static float PileZ(int row) => 15.8f - 3.5f * row;

    public static float FoundationX(int suite) => 20.45f + (suite - 1) * 2.2f;

    public const float TopRowZ = 19.3f;

    private static readonly Vector3 FaceUpAngles =
        Euler.FromQuaternion(Euler.ToQuaternion(new Vector3(90, 0, 0)) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));

    private sealed record Entry(C Card, bool Last, bool Base, Vector3 At, string Parent);

    public string Text()
    {
        var deck = new List<C>();
        for (int s = 1; s <= 4; s++)
        for (int n = 1; n <= 13; n++)
            deck.Add(new C(n, s));

        var named = new HashSet<C>();
        foreach (var c in piles.SelectMany(p => p))
            if (!named.Add(c)) throw new InvalidOperationException($"{c} is laid twice");
        var onFoundations = new List<C>();
        for (int s = 1; s <= 4; s++)
        for (int n = 1; n <= foundationTop[s]; n++)
        {
            var c = new C(n, s);
            if (!named.Add(c)) throw new InvalidOperationException($"{c} lies in a pile and on its foundation");
            onFoundations.Add(c);
        }

        var rest = deck.Where(c => !named.Contains(c)).ToList();
        var laid = piles.Select(p => p.ToList()).ToList();
        if (restInPiles && rest.Count > 0)
        {
            int free = Piles - laid.Count;
            if (free == 0) throw new InvalidOperationException($"no pile place left for {rest.Count} cards");
            int each = (rest.Count + free - 1) / free;
            for (int k = 0; k < rest.Count; k += each) laid.Add(rest.Skip(k).Take(each).ToList());
        }
        else
        {
            foreach (var c in rest) foundationTop[c.Suite] = Math.Max(foundationTop[c.Suite], c.Number);
            onFoundations = new List<C>();
            for (int s = 1; s <= 4; s++)
            for (int n = 1; n <= foundationTop[s]; n++)
                onFoundations.Add(new C(n, s));
        }

        var pileList = laid.SelectMany(p => p).ToList();
        var order = pileList.Concat(onFoundations).ToList();
        if (order.Count != 52 || order.Distinct().Count() != 52) throw new InvalidOperationException("the layout does not hold the 52 cards once each");
        int Index(C c) => order.IndexOf(c);

        var entries = new Dictionary<C, Entry>();
        for (int p = 0; p < laid.Count; p++)
        {
            var cards = laid[p];
            float x = PileX(p % 4), z = PileZ(p / 4);
            for (int i = 0; i < cards.Count; i++)
            {
                string parent = i == 0 ? "N" : $"C{Index(cards[i - 1])}";
                entries[cards[i]] = new Entry(cards[i], i == cards.Count - 1, false,
                    new Vector3(x + 0.3338f * i, 0.2f + 0.02f * i, z), parent);
            }
        }
        foreach (var group in onFoundations.GroupBy(c => c.Suite))
        {
            var pile = group.OrderBy(c => c.Number).ToList();
            for (int j = 0; j < pile.Count; j++)
            {
                string parent = j == 0 ? $"B{group.Key}" : $"C{Index(pile[j - 1])}";
                entries[pile[j]] = new Entry(pile[j], j == pile.Count - 1, true,
                    new Vector3(FoundationX(group.Key), 0.05f + 0.02f * j, TopRowZ), parent);
            }
        }

        var sb = new StringBuilder();
        foreach (var c in order)
        {
            var e = entries[c];
            sb.Append(string.Join(",", c.Number, c.Suite, c.Color, B(e.Last), "F", B(e.Base), "T", "F", 9,
                F(e.At.X), F(e.At.Y), F(e.At.Z), F(FaceUpAngles.X), F(FaceUpAngles.Y), F(FaceUpAngles.Z), e.Parent)).Append('|');
        }
        foreach (var c in pileListOverride ?? pileList) sb.Append(Index(c)).Append('|');
        sb.Append("Cruel");
        return sb.ToString();
    }

    private static string B(bool b) => b ? "T" : "F";

    private static string F(float f) => MathF.Round(f, 2).ToString(CultureInfo.InvariantCulture);
}
