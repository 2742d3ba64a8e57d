using System.Text;
using Pelloran.Engine.Core;
using Pelloran.Game.Games.Common;
using Pelloran.Game.Table;

namespace Pelloran.Game.Games.Tripeak;

/// <summary>
/// The Tripeak form of the saved game: 52 card records of the family's fields with Tripeak's parent
/// ("B1" for the waste slot) and the two covering links after it, every field followed by ","; then the
/// stock, bottom first, one card index an item, with no count; then "Tripeak".
/// </summary>
public static class TripeakSavedGame
{
    /// <summary>The parent token of a card lying on the waste slot; any "B" token reads as the waste slot.</summary>
    public const string WasteSlotToken = "B1";

    public static readonly SavedGameForm<CreateCardsTripeak, ControlCardTripeak> Form = MakeForm();

    private static List<CardClass> Cards => CreateCardsTripeak.CardsArray;

    private static SavedGameForm<CreateCardsTripeak, ControlCardTripeak> MakeForm()
    {
        var form = new SavedGameForm<CreateCardsTripeak, ControlCardTripeak>(CreateCardsTripeak.Word);
        int parent = form.Fields.FindIndex(f => f.Name == "parent");
        form.Fields[parent] = Parent();
        form.InsertAfter("parent", Link("leftson", 'L', c => c.leftson, (c, o) => c.leftson = o))
            .InsertAfter("leftson", Link("rightson", 'R', c => c.rightson, (c, o) => c.rightson = o))
            // Every field is followed by a comma, the last one too.
            .InsertAfter("rightson", new RecordField<ControlCardTripeak>("end", 0, false, (_, _) => { }, (_, _, _, _) => { }));
        form.Then(new BareStackSection("the stock", () => Cards, () => CreateCardsTripeak.DeckArray));
        return form;
    }

    private static RecordField<ControlCardTripeak> Parent() => new("parent", 1, true,
        (sb, c) => sb.Append(ParentToken(c.Transform.Parent)),
        (c, f, at, where) =>
        {
            string token = f[at];
            if (token.Length == 0) throw new SavedGameException($"{where}: the parent is empty");
            if (token[0] == 'B')
            {
                c.Transform.SetParent(CreateCardsTripeak.base1!.Transform, keepWorldPose: true);
                return;
            }
            var parent = SavedGameForm<CreateCardsTripeak, ControlCardTripeak>.ReadObjectToken(token, c, where + " parent");
            if (parent != null) c.Transform.SetParent(parent, keepWorldPose: true);
        });

    private static string ParentToken(Transform? parent)
    {
        var slot = CreateCardsTripeak.base1;
        if (parent != null && slot != null && parent == slot.Transform) return WasteSlotToken;
        int index = parent == null ? -1 : Cards.FindIndex(r => r.card?.Transform == parent);
        return index >= 0 ? "C" + SavedGameText.FormatInt(index) : "N";
    }

    /// <summary>A covering link: its letter and the covering card's index, or "N" when nothing covers there.</summary>
    private static RecordField<ControlCardTripeak> Link(string name, char letter, Func<ControlCardTripeak, GameObject?> get,
        Action<ControlCardTripeak, GameObject?> set) => new(name, 1, true,
        (sb, c) =>
        {
            var son = get(c);
            int index = son == null ? -1 : Cards.FindIndex(r => r.card == son);
            sb.Append(index >= 0 ? letter + SavedGameText.FormatInt(index) : "N");
        },
        (c, f, at, where) =>
        {
            string token = f[at];
            set(c, token.Length > 0 && token[0] == letter
                ? Cards[SavedGameText.ParseIndex(token[1..], Cards.Count, $"{where} {name}")].card
                : null);
        });

    /// <summary>
    /// Rebuilds the table from a text on the cards the set-up has just made. The undo steps and the
    /// dealt-card stack start empty: there is no undo into the time before the restore.
    /// </summary>
    public static void Read(CreateCardsTripeak dealer, string text)
    {
        CreateCardsTripeak.DeckArray = new Stack<CardClass>();
        CreateCardsTripeak.HelperArray = new Stack<CardClass>();
        CreateCardsTripeak.Ledger = new UndoLedger();
        Form.Read(text, dealer.Reskin);
        // A deal lays the stock's top on the waste whatever it is: a card in play there would be in two places.
        foreach (var record in CreateCardsTripeak.DeckArray)
            if (CreateCardsTripeak.Behaviour(record)?.playing == true)
                throw new SavedGameException($"the stock: card {Cards.IndexOf(record)} is in play");
    }
}
