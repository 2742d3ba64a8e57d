using System.Text;
using Pelloran.Engine.Core;
using Pelloran.Game.Games.Common;
using Pelloran.Game.Table;

namespace Pelloran.Game.Games.Klondike;

/// <summary>
/// The Klondike form of the saved game: 52 card records of 16 fields, the three visible waste cards,
/// the stock after "D" and its count, the waste stack after "H" and its count, then "Klondike".
/// </summary>
public static class KlondikeSavedGame
{
    public const int RecordFields = 16;

    private static List<CardClass> Cards => CreateCardsKlondike.CardsArray;

    /// <summary>The text of the table as it lies.</summary>
    public static string Write()
    {
        var sb = new StringBuilder(4096);
        foreach (var record in Cards) AppendRecord(sb, record);
        AppendIndexOf(sb, CreateCardsKlondike.card1);
        AppendIndexOf(sb, CreateCardsKlondike.card2);
        AppendIndexOf(sb, CreateCardsKlondike.card3);
        AppendStack(sb, 'D', CreateCardsKlondike.DeckArray);
        AppendStack(sb, 'H', CreateCardsKlondike.HelperArray);
        sb.Append(CreateCardsKlondike.Word);
        return sb.ToString();
    }

    private static void AppendRecord(StringBuilder sb, CardClass record)
    {
        const char f = SavedGameText.FieldSeparator;
        var card = record.card!;
        var c = card.GetComponent<ControlCardKlondike>()!;
        sb.Append(SavedGameText.FormatInt(c.mynumber)).Append(f)
            .Append(SavedGameText.FormatInt(c.mysuite)).Append(f)
            .Append(SavedGameText.FormatInt(c.mycolor)).Append(f)
            .Append(SavedGameText.BoolChar(c.thelast)).Append(f)
            .Append(SavedGameText.BoolChar(c.flipable)).Append(f)
            .Append(SavedGameText.BoolChar(c.thebase)).Append(f)
            .Append(SavedGameText.BoolChar(c.playing)).Append(f)
            .Append(SavedGameText.BoolChar(c.helper)).Append(f)
            .Append(SavedGameText.FormatInt(card.Layer)).Append(f);
        SavedGameText.AppendVector(sb, card.Transform.Position);
        sb.Append(f);
        SavedGameText.AppendAngles(sb, card.Transform.Rotation);
        sb.Append(f).Append(ParentToken(card.Transform.Parent)).Append(SavedGameText.ItemEnd);
    }

    /// <summary>"B" and a slot index, else "C" and a card index, else "N"; the last match counts.</summary>
    private static string ParentToken(Transform? parent)
    {
        if (parent == null) return "N";
        var bases = CreateCardsKlondike.BasesArray;
        int slot = -1;
        for (int i = 0; i < bases.Count; i++)
            if (bases[i] != null && bases[i]!.Transform == parent) slot = i;
        if (slot >= 0) return "B" + SavedGameText.FormatInt(slot);
        int index = -1;
        for (int j = 0; j < Cards.Count; j++)
            if (Cards[j].card?.Transform == parent) index = j;
        return index >= 0 ? "C" + SavedGameText.FormatInt(index) : "N";
    }

    private static int IndexOf(CardClass? record)
    {
        if (record == null) return -1;
        return Cards.IndexOf(record);
    }

    private static void AppendIndexOf(StringBuilder sb, CardClass? record) =>
        sb.Append(SavedGameText.FormatInt(IndexOf(record))).Append(SavedGameText.ItemEnd);

    /// <summary>A stack, bottom first, after its letter and count.</summary>
    private static void AppendStack(StringBuilder sb, char letter, Stack<CardClass> stack)
    {
        sb.Append(letter).Append(SavedGameText.FormatInt(stack.Count)).Append(SavedGameText.ItemEnd);
        foreach (var record in stack.Reverse())
            sb.Append(SavedGameText.FormatInt(IndexOf(record))).Append(SavedGameText.ItemEnd);
    }

    // ------------------------------------------------------------------ reading

    /// <summary>
    /// Rebuilds the table from a text. The cards stand as the set-up made them; the seven tableau slots and
    /// empty stacks are made first, so there is no undo into the time before the restore.
    /// </summary>
    public static void Read(CreateCardsKlondike dealer, string text)
    {
        for (int c = 0; c < CreateCardsKlondike.Columns; c++) dealer.MakeTableauSlot(c);
        CreateCardsKlondike.Ledger.Clear();
        var stock = CreateCardsKlondike.Stock!;
        stock.Clear();
        CreateCardsKlondike.DeckArray = new Stack<CardClass>();
        CreateCardsKlondike.HelperArray = new Stack<CardClass>();

        var items = new SavedGameItems(text);
        int count = Cards.Count;

        for (int i = 0; i < count; i++) ReadRecord(dealer, items, i);
        for (int i = 0; i < count; i++) ReadParent(dealer, items, i);

        var claims = new CardIndexClaims(count);
        int at = count;
        for (int i = 0; i < DrawStock.VisibleCount; i++) stock.Visible[i] = ReadVisible(items, at++, claims);
        at = ReadStack(items, at, CreateCardsKlondike.DeckArray, claims, "the stock");
        ReadStack(items, at, CreateCardsKlondike.HelperArray, claims, "the waste");
        claims.RequireOffPiles(Cards.Select(r => r.card).ToList(), CreateCardsKlondike.BasesArray);
    }

    private static void ReadRecord(CreateCardsKlondike dealer, SavedGameItems items, int i)
    {
        var fields = items.Record(i, RecordFields);
        string where = $"card record {i}";
        var record = Cards[i];
        var card = record.card!;
        var c = card.GetComponent<ControlCardKlondike>()!;

        int number = SavedGameText.ParseInt(fields[0], where);
        int suite = SavedGameText.ParseInt(fields[1], where);
        int color = SavedGameText.ParseInt(fields[2], where);
        if (color < 1 || color > 2) throw new SavedGameException($"{where}: colour {color} is neither 1 nor 2");
        // The face is looked up by rank and suit: anything outside the deck has no face to show.
        if (number < 1 || number > 13) throw new SavedGameException($"{where}: rank {number} is outside 1..13");
        if (suite < 1 || suite > 4) throw new SavedGameException($"{where}: suit {suite} is outside 1..4");
        int layer = SavedGameText.ParseInt(fields[8], where);
        if (layer < 0 || layer > GameObject.MaxLayer)
            throw new SavedGameException($"{where}: layer {layer} is outside 0..{GameObject.MaxLayer}");
        var position = new System.Numerics.Vector3(
            SavedGameText.ParseFloat(fields[9], where), SavedGameText.ParseFloat(fields[10], where),
            SavedGameText.ParseFloat(fields[11], where));
        var angles = new System.Numerics.Vector3(
            SavedGameText.ParseFloat(fields[12], where), SavedGameText.ParseFloat(fields[13], where),
            SavedGameText.ParseFloat(fields[14], where));

        c.mynumber = record.number = number;
        c.mysuite = record.suite = suite;
        c.mycolor = record.color = color;
        c.thelast = SavedGameText.ParseBool(fields[3]);
        c.flipable = SavedGameText.ParseBool(fields[4]);
        c.thebase = SavedGameText.ParseBool(fields[5]);
        c.playing = SavedGameText.ParseBool(fields[6]);
        c.helper = SavedGameText.ParseBool(fields[7]);
        card.Layer = layer;
        card.Transform.Position = position;
        card.Transform.EulerAngles = angles;
        dealer.Reskin(record);
    }

    private static void ReadParent(CreateCardsKlondike dealer, SavedGameItems items, int i)
    {
        var fields = items.Record(i, RecordFields);
        string token = fields[15];
        string where = $"card record {i}";
        if (token.Length == 0) throw new SavedGameException($"{where}: the parent is empty");
        var card = Cards[i].card!.Transform;
        Transform? parent = null;
        switch (token[0])
        {
            case 'B':
                int slot = SavedGameText.ParseIndex(token[1..], CreateCardsKlondike.BasesArray.Count, where + " parent");
                parent = CreateCardsKlondike.BasesArray[slot]?.Transform
                         ?? throw new SavedGameException($"{where}: slot {slot} does not exist");
                break;
            case 'C':
                int index = SavedGameText.ParseIndex(token[1..], Cards.Count, where + " parent");
                if (index == i) throw new SavedGameException($"{where}: a card cannot lie on itself");
                parent = Cards[index].card!.Transform;
                if (parent.IsChildOf(card))
                    throw new SavedGameException($"{where}: card {index} lies on this card and cannot carry it");
                break;
        }
        card.SetParent(parent ?? dealer.Transform, keepWorldPose: true);
    }

    private static CardClass? ReadVisible(SavedGameItems items, int at, CardIndexClaims claims)
    {
        int index = SavedGameText.ParseInt(items.Item(at), $"item {at}");
        if (index == -1) return null;
        claims.Claim(index, $"item {at} (the visible waste)");
        return Cards[index];
    }

    /// <summary>Reads a section: its count, then that many card indices, bottom first. Returns the next item.</summary>
    private static int ReadStack(SavedGameItems items, int at, Stack<CardClass> stack, CardIndexClaims claims, string section)
    {
        int n = items.SectionCount(at);
        for (int k = 1; k <= n; k++)
        {
            string where = $"item {at + k} ({section})";
            int index = SavedGameText.ParseIndex(items.Item(at + k), Cards.Count, where);
            claims.Claim(index, where);
            stack.Push(Cards[index]);
        }
        return at + n + 1;
    }
}
