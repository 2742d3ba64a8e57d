using System.Collections;
using System.Numerics;
using Pelloran.Engine.Core;
using Pelloran.Game.Shell;

namespace Pelloran.Game.Games.Common;

/// <summary>
/// A dealer whose table has the draw-stock row: the stock in column 0, its visible waste in columns 1 and
/// 2, the four foundations of suits 1..4 in columns 3 to 6, and the columns one row nearer the player. It
/// builds that row and the 52 cards stacked on the stock, deals one card or three from the stock (unless
/// the single-card option was used, a win uploads its opening deal), undoes deals and recycles, finds the
/// win on the foundations and the next card auto-play sends up. Klondike and Canfield deal on it.
/// </summary>
public abstract class DrawStockDealer<TDealer, TCard> : FoundationRowDealer<TDealer, TCard>
    where TDealer : DrawStockDealer<TDealer, TCard>
    where TCard : CardBehaviourBase<TCard, TDealer>
{
    public const int CardCount = 52;
    public const int StockSlot = 0;
    public const int FirstFoundation = 1;
    public const int FirstTableauSlot = 5;

    /// <summary>The stock with its waste.</summary>
    public static DrawStock? Stock;

    // The visible waste cards, left to right; only the rightmost one that exists is on top.
    public static CardClass? card1 => Stock?.Visible[0];
    public static CardClass? card2 => Stock?.Visible[1];
    public static CardClass? card3 => Stock?.Visible[2];

    /// <summary>How far the rows lie toward the player.</summary>
    public static int offy;

    /// <summary>The single-card option was on at some moment of this game.</summary>
    public bool singleCardSwitched;

    static DrawStockDealer()
    {
        ResetClassWide();
        ClassWideState.Register(ResetClassWide);
    }

    private static void ResetClassWide()
    {
        Stock = null;
        savedForm = default;
        offy = 1;
    }

    /// <summary>How many slots the table has: the stock, the four foundations, then the game's own.</summary>
    protected abstract int SlotCount { get; }

    // ------------------------------------------------------------------ layout

    public static float TopRowZ => 20f - offy;

    public static float TableauZ => 16.5f - offy;

    /// <summary>The places of the visible waste cards: column 1, half a column on, column 2.</summary>
    public static Vector3 WastePlace(int index, float height) => new(ColumnX(1 + index * 0.5f), height, TopRowZ);

    /// <summary>The place of the k-th stock card from the bottom.</summary>
    public static Vector3 StockPlace(int k) => new(ColumnX(0), (k + 1) * 0.025f, TopRowZ);

    // ------------------------------------------------------------------ the table

    protected override void BeginSetUp()
    {
        singleCardSwitched = false;
    }

    protected override int SlotMaterial(int slot) => slot <= 4 ? slot : 0;

    /// <summary>The stock slot, the foundations and the 52 cards in the fresh order, stacked face down on the stock.</summary>
    protected override void BuildTable()
    {
        Stock = new DrawStock(() => DeckArray, () => HelperArray, Transform, WastePlace, StockPlace);
        MakeTopRow(SlotCount, TopRowZ);
        MakeDeck(StockPlace, BaseRotation);
    }

    /// <summary>An empty tableau slot in a column of the row nearer the player, stored at its index.</summary>
    protected GameObject MakeTableauSlot(int index, float column)
    {
        var slot = MakeSlot(new Vector3(ColumnX(column), 0, TableauZ), 0, -1, SlotKinds.TableauCode);
        BasesArray[index] = slot;
        return slot;
    }

    /// <summary>A deal or a restore starts on an empty stock and waste, with no undo into the past.</summary>
    public static void ClearStockAndUndo()
    {
        DeckArray = new Stack<CardClass>();
        HelperArray = new Stack<CardClass>();
        Ledger.Clear();
        Stock!.Clear();
    }

    internal void Reskin(CardClass record) => SkinCard(record);

    // The saved game's form for the table's stock, made again only for a new stock: a save follows every action.
    private static (DrawStock? Stock, SavedGameForm<TDealer, TCard>? Form) savedForm;

    /// <summary>
    /// The form of the saved game: the records and the game's own items that <paramref name="make"/> gives,
    /// then the stock's sections: the visible waste, the stock after "D", the waste after "H".
    /// </summary>
    public static SavedGameForm<TDealer, TCard> SavedForm(DrawStock stock, Func<SavedGameForm<TDealer, TCard>> make)
    {
        if (savedForm.Stock == stock && savedForm.Form != null) return savedForm.Form;
        var form = make()
            .Then(new CardPlacesSection("the visible waste", () => CardsArray, stock.Visible))
            .Then(new CountedStackSection('D', "the stock", () => CardsArray, () => DeckArray))
            .Then(new CountedStackSection('H', "the waste", () => CardsArray, () => HelperArray));
        savedForm = (stock, form);
        return form;
    }

    // ------------------------------------------------------------------ the frame step and the stock

    protected override void BeforeSceneSwitch()
    {
        if (UISettings.singleCard) singleCardSwitched = true;
    }

    protected override void BeforeInput() => Stock?.ForgetPlayedCards();

    protected override void PushUndoSnapshots() => Stock?.PushSnapshot();

    protected override void PopUndoSnapshots() => Stock?.PopSnapshot();

    /// <summary>One card (draw one) or three to the waste, or the waste recycled onto the empty stock.</summary>
    protected override IEnumerator StockDeal()
    {
        yield return Stock!.Deal(UISettings.singleCard, () => PlaySound(intro, DealPitch()));
        if (AutoPlayWanted) StartTask(StartAutoPlay());
        dealing = false;
    }

    protected override void UndoStep(bool stockStep, int length) => Stock?.Undo(stockStep);

    // ------------------------------------------------------------------ the win and auto-play

    /// <summary>Only a game played with three cards a deal throughout uploads its opening deal.</summary>
    protected override bool UploadsWin => base.UploadsWin && !singleCardSwitched;

    /// <summary>A waste card goes up to its foundation only while it lies in view.</summary>
    protected static bool MayGoUp(CardClass record, TCard card) => !card.helper || (Stock?.IsVisible(record) ?? false);
}
