using System.Collections;
using System.Numerics;
using Pelloran.Engine.Core;
using Pelloran.Game.Games.Common;
using Pelloran.Game.Shell;
using Pelloran.Game.Table;

namespace Pelloran.Game.Games.Tripeak;

/// <summary>
/// The Tripeak dealer: it lays the waste slot and the 52 cards, restores the game in progress, fetches a
/// finishable deal or shuffles and deals the three peaks, and then runs the table each frame: the save,
/// the win test, the undo, and the deal of one stock card onto the waste. There is no auto-play.
/// </summary>
public sealed class CreateCardsTripeak : CardDealerBase<CreateCardsTripeak, ControlCardTripeak>
{
    public const string Word = "Tripeak";

    public const int CardCount = 52;

    /// <summary>The card of the deal that goes to the waste; the ones below it form the stock.</summary>
    public const int FirstWasteCard = 23;

    /// <summary>A dealt card is lifted to this height, then flies to this height above the waste top while it turns.</summary>
    public const float DealLift = 2f;
    public const float DealFlightHeight = 1.5f;

    /// <summary>From this far above the waste top the dealt card comes down onto it.</summary>
    public const float DealDropHeight = 0.2f;

    /// <summary>The waste slot, the table's only slot.</summary>
    public static GameObject? base1;

    // The card a deal has taken off the stock and not yet laid below the waste top.
    private static CardClass? carried;

    // A deal has started and its card does not hang on the waste top yet.
    private static bool laying;

    static CreateCardsTripeak()
    {
        ResetClassWide();
        ClassWideState.Register(ResetClassWide);
    }

    private static void ResetClassWide()
    {
        base1 = null;
        carried = null;
        laying = false;
    }

    public override string VariantWord => Word;

    /// <summary>A deal is asked for, or has not yet laid its card on the waste top.</summary>
    public static bool DealPending => dealRequested || laying;

    /// <summary>
    /// From a stock click until the dealt card hangs on the waste top no card may be lifted: a card dropped
    /// meanwhile would come down on the top the deal is heading for, and two cards would share it.
    /// </summary>
    public override bool BlocksCardInput => DealPending;

    protected override bool AutoPlaysAfterSetUp => false;

    protected internal override bool AutoPlaysAfterFetchedDeal => false;

    /// <summary>The win's blast comes from below the near side of the table.</summary>
    protected override Vector3 BlastCentre => new(25, -8, 5);

    /// <summary>The waste slot shows the plain slot, also when the table is skinned again.</summary>
    protected override int SlotMaterial(int slot) => 0;

    // ------------------------------------------------------------------ set-up

    /// <summary>The waste slot and the 52 cards, stacked face down on the stock; nothing of an old table's requests survives.</summary>
    protected override void BuildTable()
    {
        saveGame = false;
        carried = null;
        laying = false;

        base1 = MakeSlot(TripeakPeaks.WasteSlotPlace, 0, 1, -1);
        BasesArray = new List<GameObject?> { base1 };

        CardsArray = new List<CardClass>(CardCount);
        for (int i = 0; i < CardCount; i++)
        {
            var record = new CardClass { number = (i + 1) % 13 + 1, suite = i / 13 + 1 };
            record.color = CardClass.ColorOf(record.suite);
            CardsArray.Add(record);
            var card = MakeStockCard(record, TripeakPeaks.StockPlace(i));
            // The cards keep the template's body: they lie in the stock and the peaks under gravity.
            CardBody.SetKinematic(card, false);
        }
    }

    protected override void ShuffleAndDeal()
    {
        ShuffleByMovingCards();
        Deal();
    }

    /// <summary>
    /// The peaks from the end of the card list, row by row and slot by slot, each new card covering the
    /// cards of the row above in its own slot and the slot before it; then one card face up on the waste
    /// and the rest as the stock, the last of them on top.
    /// </summary>
    private void Deal()
    {
        dealnum = CardCount - 1;
        var placed = new Dictionary<(int Row, int Slot), GameObject>();
        for (int row = 0; row < TripeakPeaks.RowCount; row++)
        {
            foreach (int slot in TripeakPeaks.RowSlots[row])
            {
                var card = CardsArray[dealnum].card!;
                card.Transform.Position = TripeakPeaks.SlotPlace(row, slot);
                if (TripeakPeaks.FaceUpRow(row))
                {
                    card.Transform.Rotate(Vector3.UnitY, 180f, Space.Self);
                    card.SendMessage("MakeFlipable", false);
                    card.SendMessage("MakeLast", true);
                }
                else
                {
                    card.SendMessage("MakeFlipable", true);
                }
                card.SendMessage("MakePlaying", true);
                card.Layer = CardLayers.Table;
                if (placed.TryGetValue((row - 1, slot), out var under)) under.SendMessage("AssignLeft", card);
                if (placed.TryGetValue((row - 1, slot - 1), out var underLeft)) underLeft.SendMessage("AssignRight", card);
                placed[(row, slot)] = card;
                dealnum--;
            }
        }

        var waste = CardsArray[dealnum].card!;
        waste.Transform.Position = TripeakPeaks.FirstWastePlace;
        waste.Transform.Rotate(Vector3.UnitY, 180f, Space.Self);
        waste.SendMessage("MakeFlipable", false);
        waste.SendMessage("MakeLast", true);
        waste.SendMessage("MakePlaying", true);
        waste.Layer = CardLayers.Table;
        waste.Transform.SetParent(base1!.Transform, keepWorldPose: true);
        waste.SendMessage("MakeBase", true);
        CardBody.FreezeRotation(waste);
        dealnum--;

        DeckArray = new Stack<CardClass>();
        HelperArray = new Stack<CardClass>();
        Ledger = new UndoLedger();
        // The stock is not restacked: each card lies where it was made, and a deal takes the stack's top.
        for (int i = 0; i <= dealnum; i++) DeckArray.Push(CardsArray[i]);

        PlaySound(intro, DealPitch());
        UISettings.startNewGame = false;
        initDone = true;
        initialGame = GetGameState();
    }

    // ------------------------------------------------------------------ the stock

    /// <summary>A stock click or a deal key: a deal asked for, and an undo step when the stock has a card to give.</summary>
    public override void StockClick()
    {
        dealRequested = true;
        if (DeckArray.Count > 0) OpenUndoStep(true);
    }

    /// <summary>
    /// Deals the stock's top card onto the waste top: up from the stock, over to the waste while it turns
    /// face up, then down onto the top card, below which it hangs. An empty stock deals nothing.
    /// </summary>
    protected override IEnumerator StockDeal()
    {
        laying = true;
        yield return null;
        if (DeckArray.Count > 0)
        {
            var top = WasteTop();
            var p = top.Transform.Position;
            var record = DeckArray.Pop();
            HelperArray.Push(record);
            carried = record;
            var card = record.card!;
            var at = card.Transform.Position;
            card.Transform.Position = new Vector3(at.X, DealLift, at.Z);
            card.SendMessage("MoveCard", new Vector3(p.X, DealFlightHeight, p.Z));
            card.SendMessage("FlipCard");
            card.SendMessage("MakePlaying", true);
            while (GameController.animating) yield return null;
            card.SendMessage("MoveCard", new Vector3(p.X, p.Y + DealDropHeight, p.Z));
            card.Transform.SetParent(top.Transform, keepWorldPose: true);
            card.SendMessage("MakeBase", true);
            CardBody.FreezeRotation(card);
            carried = null;
        }
        laying = false;
        yield return Wait.Seconds(1f);
        dealing = false;
    }

    /// <summary>The waste top: the last object without children in the waste slot's pile, the slot itself while empty.</summary>
    public static GameObject WasteTop()
    {
        var last = base1!.Transform;
        foreach (var t in base1.Transform.PreOrder())
            if (t.ChildCount == 0) last = t;
        return last.GameObject;
    }

    // ------------------------------------------------------------------ the win

    /// <summary>
    /// Won once every peak card has gone to the waste: the stock and the waste hold them all, cards left in
    /// the stock or not. A card a deal is carrying from the one to the other still counts.
    /// </summary>
    protected override bool IsWon()
    {
        if (base1 == null || !GameObject.IsAlive(base1)) return false;
        int count = DeckArray.Count + CardBody.CountInHierarchy(base1) + (carried != null ? 1 : 0);
        return count > CardCount;
    }

    // ------------------------------------------------------------------ undo

    /// <summary>A deal's card goes back onto the stock; a press changed nothing of the dealer's.</summary>
    protected override void UndoStep(bool stockStep, int length)
    {
        if (stockStep && HelperArray.Count > 0) DeckArray.Push(HelperArray.Pop());
    }

    /// <summary>Tripeak plays nothing by itself.</summary>
    public override void AutoPlay() => autoPlayRunning = false;

    // ------------------------------------------------------------------ saved game

    public override string GetGameState() => TripeakSavedGame.Form.Write();

    protected override void ReadSavedGame(string text)
    {
        TripeakSavedGame.Read(this, text);
        UISettings.savedGame = "";
        PlaySound(intro, DealPitch());
        initDone = true;
        UISettings.startNewGame = false;
    }

    internal void Reskin(CardClass record) => SkinCard(record);
}
