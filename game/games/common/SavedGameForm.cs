using System.Numerics;
using System.Text;
using Pelloran.Engine.Core;

namespace Pelloran.Game.Games.Common;

/// <summary>
/// The saved-game text of a game, written and read from two lists: the fields of each card record and
/// the sections that follow the records, then the game's word. Every record is its fields split by ","
/// and ended by "|"; the standard fields are rank, suit, colour, the five role flags, the layer, the
/// position, the angles and the parent ("B" and a slot index, "C" and a card index, or "N"). A game
/// inserts its own fields into <see cref="Fields"/> and lists its <see cref="Sections"/>.
/// <para>
/// Reading is the family's one reader, with its checks: every number must parse and be finite, a rank
/// lies in 1..13, a suit in 1..4, a card's colour is 1 or 2, a layer is one the engine has, no card
/// (rank and suit) is held more often than the game's deck holds it, a parent names a slot or another
/// card that does not lie on this one, and the sections name each card once at most and only cards that
/// lie off the piles. Any failure throws <see cref="SavedGameException"/>, which
/// the dealer turns into the error path.
/// </para>
/// </summary>
public sealed class SavedGameForm<TDealer, TCard>
    where TDealer : CardDealerBase<TDealer, TCard>
    where TCard : CardBehaviourBase<TCard, TDealer>
{
    private readonly string word;

    public SavedGameForm(string word)
    {
        this.word = word;
        Fields = StandardFields();
    }

    /// <summary>The fields of a card record, in order. The first pass reads all but the pile links.</summary>
    public List<RecordField<TCard>> Fields { get; }

    /// <summary>The sections after the records, in order.</summary>
    public List<SavedSection> Sections { get; } = new();

    /// <summary>
    /// How many times the game's deck holds each card (rank and suit), given the records as read: once for
    /// a deck of 52. A game of several decks, or one whose deck depends on the cards read, says so here.
    /// </summary>
    public Func<IReadOnlyList<CardClass>, int> CopiesOfEachCard { get; init; } = _ => 1;

    private static List<CardClass> Cards => CardDealerBase<TDealer, TCard>.CardsArray;

    private static List<GameObject?> Slots => CardDealerBase<TDealer, TCard>.BasesArray;

    /// <summary>How many fields a record must hold.</summary>
    public int RecordWidth => Fields.Sum(f => f.Width);

    /// <summary>The index a named field starts at in a record.</summary>
    public int FieldAt(string name)
    {
        int at = 0;
        foreach (var field in Fields)
        {
            if (field.Name == name) return at;
            at += field.Width;
        }
        throw new ArgumentException($"no field {name}", nameof(name));
    }

    /// <summary>Puts a game's field into the list right after the named one.</summary>
    public SavedGameForm<TDealer, TCard> InsertAfter(string name, RecordField<TCard> field)
    {
        int i = Fields.FindIndex(f => f.Name == name);
        if (i < 0) throw new ArgumentException($"no field {name}", nameof(name));
        Fields.Insert(i + 1, field);
        return this;
    }

    public SavedGameForm<TDealer, TCard> Then(SavedSection section)
    {
        Sections.Add(section);
        return this;
    }

    // ------------------------------------------------------------------ writing

    /// <summary>The text of the table as it lies.</summary>
    public string Write()
    {
        var sb = new StringBuilder(4096);
        foreach (var record in Cards)
        {
            var card = record.card!.GetComponent<TCard>()!;
            for (int i = 0; i < Fields.Count; i++)
            {
                if (i > 0) sb.Append(SavedGameText.FieldSeparator);
                Fields[i].Write(sb, card);
            }
            sb.Append(SavedGameText.ItemEnd);
        }
        foreach (var section in Sections) section.Write(sb);
        sb.Append(word);
        return sb.ToString();
    }

    /// <summary>"B" and a slot index, else "C" and a card index, else "N"; the last match counts.</summary>
    public static string ObjectToken(Transform? parent, char cardLetter = 'C')
    {
        if (parent == null) return "N";
        int slot = -1;
        for (int i = 0; i < Slots.Count; i++)
            if (Slots[i] != null && Slots[i]!.Transform == parent) slot = i;
        if (slot >= 0) return "B" + SavedGameText.FormatInt(slot);
        int index = CardIndexOf(parent);
        return index >= 0 ? cardLetter + SavedGameText.FormatInt(index) : "N";
    }

    private static int CardIndexOf(Transform t)
    {
        int index = -1;
        for (int j = 0; j < Cards.Count; j++)
            if (Cards[j].card?.Transform == t) index = j;
        return index;
    }

    /// <summary>A record's index in the table, −1 for none.</summary>
    public static int IndexOf(CardClass? record) => record == null ? -1 : Cards.IndexOf(record);

    // ------------------------------------------------------------------ reading

    /// <summary>
    /// Reads a text onto the table the set-up built (its cards made, the game's empty piles laid): every
    /// record's fields, then the links between the cards in a second pass, then the sections.
    /// </summary>
    public void Read(string text, Action<CardClass> reskin)
    {
        var items = new SavedGameItems(text);
        int count = Cards.Count;
        int width = RecordWidth;

        for (int i = 0; i < count; i++)
        {
            var fields = items.Record(i, width);
            var card = Cards[i].card!.GetComponent<TCard>()!;
            int at = 0;
            foreach (var field in Fields)
            {
                if (!field.Links) field.Read(card, fields, at, $"card record {i}");
                at += field.Width;
            }
            var record = Cards[i];
            record.number = card.mynumber;
            record.suite = card.mysuite;
            record.color = card.mycolor;
            reskin(record);
        }
        RequireDeckCopies();
        for (int i = 0; i < count; i++)
        {
            var fields = items.Record(i, width);
            var card = Cards[i].card!.GetComponent<TCard>()!;
            int at = 0;
            foreach (var field in Fields)
            {
                if (field.Links) field.Read(card, fields, at, $"card record {i}");
                at += field.Width;
            }
        }

        var claims = new CardIndexClaims(count);
        int next = count;
        foreach (var section in Sections) next = section.Read(items, next, claims);
        claims.RequireOffPiles(Cards.Select(r => r.card).ToList(), Slots);
    }

    /// <summary>
    /// No card may be held more often than the deck holds it: a text naming one card twice (and so
    /// leaving out another) gives a game that can never be won.
    /// </summary>
    private void RequireDeckCopies()
    {
        int copies = CopiesOfEachCard(Cards);
        var seen = new Dictionary<(int Suit, int Rank), (int First, int Count)>();
        for (int i = 0; i < Cards.Count; i++)
        {
            var (suit, rank) = (Cards[i].suite, Cards[i].number);
            var (first, held) = seen.GetValueOrDefault((suit, rank), (i, 0));
            if (held == copies)
                throw new SavedGameException(copies == 1
                    ? $"card record {i}: rank {rank} of suit {suit} is card record {first} already"
                    : $"card record {i}: rank {rank} of suit {suit} is held {copies} times already, first by card record {first}");
            seen[(suit, rank)] = (first, held + 1);
        }
    }

    /// <summary>
    /// The object a token names: "B" and a slot index, "C" (or another letter) and a card index, or
    /// "N" for none. A card may not name itself, nor a card lying on it.
    /// </summary>
    public static Transform? ReadObjectToken(string token, TCard card, string where, char cardLetter = 'C')
    {
        if (token.Length == 0) throw new SavedGameException($"{where}: the token is empty");
        int self = CardIndexOf(card.Transform);
        if (token[0] == 'B')
        {
            int slot = SavedGameText.ParseIndex(token[1..], Slots.Count, where);
            return Slots[slot]?.Transform ?? throw new SavedGameException($"{where}: slot {slot} does not exist");
        }
        if (token[0] == cardLetter)
        {
            int index = SavedGameText.ParseIndex(token[1..], Cards.Count, where);
            if (index == self) throw new SavedGameException($"{where}: a card cannot name itself");
            var other = Cards[index].card!.Transform;
            if (other.IsChildOf(card.Transform))
                throw new SavedGameException($"{where}: card {index} lies on this card and cannot carry it");
            return other;
        }
        return null;
    }

    // ------------------------------------------------------------------ the standard fields

    private static List<RecordField<TCard>> StandardFields() => new()
    {
        RecordField<TCard>.Int("number", c => c.mynumber, (c, v) => c.mynumber = v, 1, 13, "rank"),
        RecordField<TCard>.Int("suite", c => c.mysuite, (c, v) => c.mysuite = v, 1, 4, "suit"),
        RecordField<TCard>.Int("color", c => c.mycolor, (c, v) => c.mycolor = v, 1, 2, "colour"),
        RecordField<TCard>.Bool("thelast", c => c.thelast, (c, v) => c.thelast = v),
        RecordField<TCard>.Bool("flipable", c => c.flipable, (c, v) => c.flipable = v),
        RecordField<TCard>.Bool("thebase", c => c.thebase, (c, v) => c.thebase = v),
        RecordField<TCard>.Bool("playing", c => c.playing, (c, v) => c.playing = v),
        RecordField<TCard>.Bool("helper", c => c.helper, (c, v) => c.helper = v),
        RecordField<TCard>.Int("layer", c => c.RestingLayer, (c, v) => c.GameObject.Layer = v, 0, GameObject.MaxLayer, "layer"),
        new("position", 3, false,
            (sb, c) => SavedGameText.AppendVector(sb, c.RestingPosition),
            (c, f, at, where) => c.Transform.Position = ReadVector(f, at, where)),
        new("angles", 3, false,
            (sb, c) => SavedGameText.AppendAngles(sb, c.Transform.Rotation),
            (c, f, at, where) => c.Transform.EulerAngles = ReadVector(f, at, where)),
        new("parent", 1, true,
            (sb, c) => sb.Append(ObjectToken(c.Transform.Parent)),
            (c, f, at, where) =>
            {
                if (f[at].Length == 0) throw new SavedGameException($"{where}: the parent is empty");
                var parent = ReadObjectToken(f[at], c, where + " parent");
                c.Transform.SetParent(parent ?? CardDealerBase<TDealer, TCard>.Instance?.Transform, keepWorldPose: true);
            }),
    };

    private static Vector3 ReadVector(string[] f, int at, string where) => new(
        SavedGameText.ParseFloat(f[at], where), SavedGameText.ParseFloat(f[at + 1], where),
        SavedGameText.ParseFloat(f[at + 2], where));
}

/// <summary>
/// One field (or a fixed group of fields, like a position) of a card record: how it is written and
/// read. A field that names other cards (<see cref="Links"/>) is read in the second pass, once every
/// card stands where its record puts it.
/// </summary>
public sealed class RecordField<TCard>
{
    private readonly Action<StringBuilder, TCard> write;
    private readonly Action<TCard, string[], int, string> read;

    public RecordField(string name, int width, bool links, Action<StringBuilder, TCard> write, Action<TCard, string[], int, string> read)
    {
        Name = name;
        Width = width;
        Links = links;
        this.write = write;
        this.read = read;
    }

    public string Name { get; }

    public int Width { get; }

    public bool Links { get; }

    public void Write(StringBuilder sb, TCard card) => write(sb, card);

    public void Read(TCard card, string[] fields, int at, string where) => read(card, fields, at, where);

    /// <summary>A whole number that must lie in <paramref name="min"/>..<paramref name="max"/>.</summary>
    public static RecordField<TCard> Int(string name, Func<TCard, int> get, Action<TCard, int> set, int min, int max, string what) =>
        new(name, 1, false,
            (sb, c) => sb.Append(SavedGameText.FormatInt(get(c))),
            (c, f, at, where) =>
            {
                int v = SavedGameText.ParseInt(f[at], where);
                if (v < min || v > max) throw new SavedGameException($"{where}: {what} {v} is outside {min}..{max}");
                set(c, v);
            });

    /// <summary>A flag written "T" or "F"; only an exact "T" reads true.</summary>
    public static RecordField<TCard> Bool(string name, Func<TCard, bool> get, Action<TCard, bool> set) =>
        new(name, 1, false,
            (sb, c) => sb.Append(SavedGameText.BoolChar(get(c))),
            (c, f, at, _) => set(c, SavedGameText.ParseBool(f[at])));
}
