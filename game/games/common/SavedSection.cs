using System.Text;

namespace Pelloran.Game.Games.Common;

/// <summary>
/// A section of a saved game after the card records. Writing appends its items; reading starts at an
/// item, claims every card index it names (each card once, and only cards off the piles) and returns
/// the item after it.
/// </summary>
public abstract class SavedSection
{
    /// <summary>The table's cards; the index is the card index of the saved game.</summary>
    protected readonly Func<List<CardClass>> Cards;

    protected SavedSection(Func<List<CardClass>> cards)
    {
        Cards = cards;
    }

    public abstract void Write(StringBuilder sb);

    public abstract int Read(SavedGameItems items, int at, CardIndexClaims claims);

    protected int IndexOf(CardClass? record) => record == null ? -1 : Cards().IndexOf(record);

    protected static void AppendItem(StringBuilder sb, int value) =>
        sb.Append(SavedGameText.FormatInt(value)).Append(SavedGameText.ItemEnd);

    protected CardClass ReadCard(SavedGameItems items, int at, CardIndexClaims claims, string section, bool onPiles = false)
    {
        string where = $"item {at} ({section})";
        int index = SavedGameText.ParseIndex(items.Item(at), Cards().Count, where);
        claims.Claim(index, where, onPiles);
        return Cards()[index];
    }

    /// <summary>Card indices up to the word at the end, each handed on in order; "−1" and empty items are skipped.</summary>
    protected int ReadBareCards(SavedGameItems items, int at, CardIndexClaims claims, string section, bool onPiles, Action<CardClass> add)
    {
        for (; at < items.Count - 1; at++)
        {
            string item = items.Item(at);
            if (item.Length == 0 || item == "-1") continue;
            add(ReadCard(items, at, claims, section, onPiles));
        }
        return at;
    }
}

/// <summary>A fixed number of card places, one item each: a card index, or −1 where there is none (the visible waste).</summary>
public sealed class CardPlacesSection : SavedSection
{
    private readonly CardClass?[] places;
    private readonly string name;

    public CardPlacesSection(string name, Func<List<CardClass>> cards, CardClass?[] places) : base(cards)
    {
        this.name = name;
        this.places = places;
    }

    public override void Write(StringBuilder sb)
    {
        foreach (var record in places) AppendItem(sb, IndexOf(record));
    }

    public override int Read(SavedGameItems items, int at, CardIndexClaims claims)
    {
        for (int i = 0; i < places.Length; i++, at++)
        {
            int index = SavedGameText.ParseInt(items.Item(at), $"item {at}");
            places[i] = index == -1 ? null : ReadCard(items, at, claims, name);
        }
        return at;
    }
}

/// <summary>A stack after its letter and count ("D24"), then its card indices bottom first.</summary>
public sealed class CountedStackSection : SavedSection
{
    private readonly char letter;
    private readonly string name;
    private readonly Func<Stack<CardClass>> stack;

    public CountedStackSection(char letter, string name, Func<List<CardClass>> cards, Func<Stack<CardClass>> stack) : base(cards)
    {
        this.letter = letter;
        this.name = name;
        this.stack = stack;
    }

    public override void Write(StringBuilder sb)
    {
        var s = stack();
        sb.Append(letter).Append(SavedGameText.FormatInt(s.Count)).Append(SavedGameText.ItemEnd);
        foreach (var record in s.Reverse()) AppendItem(sb, IndexOf(record));
    }

    public override int Read(SavedGameItems items, int at, CardIndexClaims claims)
    {
        int n = items.SectionCount(at);
        var s = stack();
        for (int k = 1; k <= n; k++) s.Push(ReadCard(items, at + k, claims, name));
        return at + n + 1;
    }
}

/// <summary>A stack as bare card indices, bottom first, up to the word at the end; "−1" and empty items are skipped.</summary>
public sealed class BareStackSection : SavedSection
{
    private readonly string name;
    private readonly Func<Stack<CardClass>> stack;

    public BareStackSection(string name, Func<List<CardClass>> cards, Func<Stack<CardClass>> stack) : base(cards)
    {
        this.name = name;
        this.stack = stack;
    }

    public override void Write(StringBuilder sb)
    {
        foreach (var record in stack().Reverse()) AppendItem(sb, IndexOf(record));
    }

    public override int Read(SavedGameItems items, int at, CardIndexClaims claims)
    {
        var s = stack();
        return ReadBareCards(items, at, claims, name, onPiles: false, s.Push);
    }
}

/// <summary>
/// A list as bare card indices, in list order, up to the word at the end; "−1" and empty items are skipped.
/// A list that names cards lying in the piles (<paramref name="onPiles"/>) is exempt from the rule that
/// section cards lie off the piles; each card may still be named once only.
/// </summary>
public sealed class BareListSection(string name, Func<List<CardClass>> cards, Func<List<CardClass>> list, bool onPiles = false)
    : SavedSection(cards)
{
    public override void Write(StringBuilder sb)
    {
        foreach (var record in list()) AppendItem(sb, IndexOf(record));
    }

    public override int Read(SavedGameItems items, int at, CardIndexClaims claims)
    {
        var l = list();
        return ReadBareCards(items, at, claims, name, onPiles, l.Add);
    }
}

/// <summary>One whole number of the game in an item of its own (a base rank, say), within a range.</summary>
public sealed class NumberSection : SavedSection
{
    private readonly string name;
    private readonly Func<int> get;
    private readonly Action<int> set;
    private readonly int min;
    private readonly int max;

    public NumberSection(string name, Func<int> get, Action<int> set, int min, int max) : base(() => new List<CardClass>())
    {
        this.name = name;
        this.get = get;
        this.set = set;
        this.min = min;
        this.max = max;
    }

    public override void Write(StringBuilder sb) => AppendItem(sb, get());

    public override int Read(SavedGameItems items, int at, CardIndexClaims claims)
    {
        int v = SavedGameText.ParseInt(items.Item(at), $"item {at} ({name})");
        if (v < min || v > max) throw new SavedGameException($"item {at} ({name}): {v} is outside {min}..{max}");
        set(v);
        return at + 1;
    }
}
