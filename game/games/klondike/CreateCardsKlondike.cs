using System.Collections;
using System.Numerics;
using Pelloran.Engine.Core;
using Pelloran.Game.Games.Common;
using Pelloran.Game.Shell;
using Pelloran.Game.Table;

namespace Pelloran.Game.Games.Klondike;

/// <summary>
/// The Klondike dealer: it lays out the twelve slots and the 52 cards, restores the game in progress,
/// fetches a finishable deal or shuffles and deals, and then runs the table each frame: the save, the
/// win test and auto-play, the undo, the stock and its deal of one or three cards to the waste.
/// </summary>
public sealed class CreateCardsKlondike : CardDealerBase<CreateCardsKlondike, ControlCardKlondike>
{
    public const string Word = "Klondike";

    public const int CardCount = 52;
    public const int SlotCount = 12;
    public const int StockSlot = 0;
    public const int FirstFoundation = 1;
    public const int FirstTableauSlot = 5;
    public const int Columns = 7;

    /// <summary>Base colour codes of the slots.</summary>
    public const int StockSlotColor = 4;
    public const int TableauSlotColor = 3;

    /// <summary>The middle column of the table lies at this x.</summary>
    public const float CentreX = 20.45f;

    /// <summary>How far the stock slot and waste lie below the table once put away.</summary>
    public const float WasteStackDepth = 4f;

    /// <summary>The win blows the cards off from below the far right of the table.</summary>
    public static readonly Vector3 BlastCentre = new(25, -8, 25);

    public const float BlastForce = 500f;
    public const float BlastRadius = 50f;
    public const float BlastUpwards = 3f;

    /// <summary>Every slot and card is made lying flat, its forward axis straight down: a card so shows its back.</summary>
    public static readonly Quaternion BaseRotation = Euler.ToQuaternion(new Vector3(90, 0, 0));

    // The foundations of suits 1..4.
    public static GameObject? base1;
    public static GameObject? base2;
    public static GameObject? base3;
    public static GameObject? base4;

    // The visible waste cards, left to right; only the rightmost one that exists is on top.
    public static CardClass? card1;
    public static CardClass? card2;
    public static CardClass? card3;

    // card1..card3 as each undo step found them.
    public static Stack<CardClass?> Card1Array = new();
    public static Stack<CardClass?> Card2Array = new();
    public static Stack<CardClass?> Card3Array = new();

    /// <summary>A stock click or deal key asks the next frame step for a stock deal.</summary>
    public static bool deal3;

    /// <summary>Distance between columns.</summary>
    public static float spacing;

    /// <summary>How far the rows lie toward the player.</summary>
    public static int offy;

    /// <summary>The single-card option was on at some moment of this game.</summary>
    public bool singleCardSwitched;

    static CreateCardsKlondike()
    {
        ResetClassWide();
        ClassWideState.Register(ResetClassWide);
    }

    private static void ResetClassWide()
    {
        base1 = base2 = base3 = base4 = null;
        card1 = card2 = card3 = null;
        Card1Array = new Stack<CardClass?>();
        Card2Array = new Stack<CardClass?>();
        Card3Array = new Stack<CardClass?>();
        deal3 = false;
        spacing = 2.2f;
        offy = 1;
    }

    public override string VariantWord => Word;

    public override bool DealUnderWay => dealing || deal3;

    protected override bool RemovesStaleCards => true;

    // ------------------------------------------------------------------ layout

    public static float ColumnX(float column) => CentreX + (column - 3) * spacing;

    public static float TopRowZ => 20f - offy;

    public static float TableauZ => 16.5f - offy;

    /// <summary>The places of the visible waste cards: column 1, half a column on, column 2.</summary>
    public static Vector3 WastePlace(int index, float height) => new(ColumnX(1 + index * 0.5f), height, TopRowZ);

    /// <summary>The base rotation turned over: a face-up card, or a slot.</summary>
    public static Quaternion FaceUp(Quaternion rotation) =>
        Quaternion.Normalize(rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));

    public static GameObject? Foundation(int suite) => suite switch
    {
        1 => base1,
        2 => base2,
        3 => base3,
        4 => base4,
        _ => null,
    };

    // ------------------------------------------------------------------ set-up

    protected override void SetUp()
    {
        autoPlayRunning = false;
        singleCardSwitched = false;
        initialGame = "";
        dealing = true;
        deal3 = false;
        prevlevel = GameSceneName;
        finished = false;

        TakeMaterialBank();

        if (!UISettings.startNewGame)
        {
            Reskin();
            FinishSetUp();
            return;
        }

        ControlCardKlondike.ForgetUndoInFlight();
        initDone = false;
        card1 = card2 = card3 = null;
        checkgame = false;
        BasesArray = Enumerable.Repeat<GameObject?>(null, SlotCount).ToList();

        var slotRotation = FaceUp(BaseRotation);
        BasesArray[StockSlot] = MakeSlot(new Vector3(ColumnX(0), 0, TopRowZ), slotRotation, 0, -1, StockSlotColor);
        for (int suite = 1; suite <= 4; suite++)
            BasesArray[FirstFoundation + suite - 1] = MakeSlot(new Vector3(ColumnX(2 + suite), 0, TopRowZ), slotRotation, suite, suite, -1);
        base1 = BasesArray[1];
        base2 = BasesArray[2];
        base3 = BasesArray[3];
        base4 = BasesArray[4];

        CardsArray = new List<CardClass>(CardCount);
        for (int i = 0; i < CardCount; i++)
        {
            var record = new CardClass { number = (i + 1) % 13 + 1, suite = i / 13 + 1 };
            record.color = CardClass.ColorOf(record.suite);
            CardsArray.Add(record);
            var card = MakeCard(record, new Vector3(ColumnX(0), (i + 1) * 0.025f, TopRowZ), BaseRotation);
            card.SendMessage("ApplyNumber", record.number);
            card.SendMessage("ApplySuite", record.suite);
            card.SendMessage("ApplyColor", record.color);
            card.Layer = CardLayers.Stock;
            CardBody.SetKinematic(card, true);
        }

        if (UISettings.savedGame.Contains(Word, StringComparison.Ordinal))
        {
            CreateSavedGame();
        }
        else if (UISettings.finishable)
        {
            // The table waits, undealt, for the deal server; the fetch deals on its own when it fails.
            StartTask(GetFinnishableGame());
            return;
        }
        else
        {
            ShuffleAndDeal();
        }
        FinishSetUp();
    }

    private void FinishSetUp()
    {
        if (UISettings.autoPlay) StartTask(StartAutoPlay());
        dealing = false;
    }

    /// <summary>A slot of the table; −1 in a field stands for none.</summary>
    private GameObject MakeSlot(Vector3 position, Quaternion rotation, int materialIndex, int suite, int color)
    {
        var slot = MakeBase(position, rotation, materialIndex);
        slot.SendMessage("MakeBase", true);
        slot.SendMessage("ApplyNumber", -1);
        slot.SendMessage("ApplySuite", suite);
        slot.SendMessage("ApplyColor", color);
        return slot;
    }

    /// <summary>The seven empty tableau slots, as a deal and a restore make them.</summary>
    internal GameObject MakeTableauSlot(int column)
    {
        var slot = MakeSlot(new Vector3(ColumnX(column), 0, TableauZ), FaceUp(BaseRotation), 0, -1, TableauSlotColor);
        BasesArray[FirstTableauSlot + column] = slot;
        return slot;
    }

    /// <summary>The player came back: the table shows the card set chosen meanwhile.</summary>
    private void Reskin()
    {
        foreach (var record in CardsArray) SkinCard(record);
        for (int i = 0; i < BasesArray.Count; i++) SkinBase(BasesArray[i], i <= 4 ? i : 0);
        initDone = true;
    }

    internal void Reskin(CardClass record) => SkinCard(record);

    // ------------------------------------------------------------------ shuffle and deal

    private void ShuffleAndDeal()
    {
        Shuffle();
        Deal();
    }

    private void Shuffle()
    {
        var random = Runtime.GameRandom;
        for (int n = 0; n < 1000; n++)
        {
            int k = random.Range(0, CardsArray.Count);
            CardsArray.Add(CardsArray[k]);
            CardsArray.RemoveAt(k);
        }
    }

    private void Deal()
    {
        dealnum = CardCount - 1;
        for (int c = 0; c < Columns; c++)
        {
            Transform below = MakeTableauSlot(c).Transform;
            for (int i = 0; i <= c; i++)
            {
                if (c >= 2 && i < c - 1) KeepLowCardsUp();
                var record = CardsArray[dealnum];
                var card = record.card!;
                card.Transform.Position = new Vector3(ColumnX(c), (i + 2) * 0.05f, TableauZ - i);
                card.SendMessage("MakeFlipable", true);
                card.SendMessage("MakePlaying", true);
                card.Transform.SetParent(below, keepWorldPose: true);
                if (i == c)
                {
                    card.Transform.Rotate(Vector3.UnitY, 180f, Space.Self);
                    card.SendMessage("MakeLast", true);
                    card.SendMessage("MakeFlipable", false);
                }
                card.Layer = CardLayers.Table;
                below = card.Transform;
                dealnum--;
            }
        }

        DeckArray = new Stack<CardClass>();
        HelperArray = new Stack<CardClass>();
        MovesArray = new Stack<bool>();
        Card1Array = new Stack<CardClass?>();
        Card2Array = new Stack<CardClass?>();
        Card3Array = new Stack<CardClass?>();
        for (int i = 0; i <= dealnum; i++) DeckArray.Push(CardsArray[i]);

        PlaySound(intro, DealPitch());
        UISettings.startNewGame = false;
        RestackStock();
        initDone = true;
        initialGame = GetGameState();
    }

    /// <summary>
    /// No ace or two lies buried face down deep in a column: when one comes up for such a place it is
    /// swapped with a higher card from the part of the deck not dealt yet.
    /// </summary>
    private void KeepLowCardsUp()
    {
        if (CardsArray[dealnum].number > 2) return;
        var random = Runtime.GameRandom;
        int k;
        do k = random.Range(0, dealnum);
        while (CardsArray[k].number < 3);
        (CardsArray[k], CardsArray[dealnum]) = (CardsArray[dealnum], CardsArray[k]);
    }

    /// <summary>The stock lies on its slot with the card drawn next lowest.</summary>
    private static void RestackStock()
    {
        int k = 0;
        foreach (var record in DeckArray)
        {
            var t = record.card!.Transform;
            var p = t.Position;
            t.Position = new Vector3(p.X, (k + 1) * 0.025f, p.Z);
            k++;
        }
    }

    /// <summary>A finishable deal could not be fetched: deal a shuffled game on the table already built.</summary>
    protected internal override void DealAfterFailedFetch()
    {
        UISettings.finishable = false;
        ShuffleAndDeal();
        FinishSetUp();
    }

    // ------------------------------------------------------------------ the frame step

    protected override void OnUpdate()
    {
        WriteRequestedSave();
        if (!initDone)
        {
            HideUndealtTableOffGame();
            return;
        }
        if (UISettings.singleCard) singleCardSwitched = true;
        SceneSwitch();

        if (checkgame && !finished)
        {
            if (IsWon()) Win();
            else if (AutoPlayWanted) StartAutoPlayChain();
        }
        checkgame = false;

        if (card1 != null && !OnStockLayer(card1)) card1 = null;
        if (card2 != null && !OnStockLayer(card2)) card2 = null;
        if (card3 != null && !OnStockLayer(card3)) card3 = null;

        TakeUndoGesture();
        TakeDealKeys();

        if (deal3)
        {
            dealing = true;
            StartTask(DealThree());
            deal3 = false;
        }
    }

    private static bool OnStockLayer(CardClass record) =>
        record.card != null && GameObject.IsAlive(record.card) && record.card.Layer == CardLayers.Stock;

    private void TakeDealKeys()
    {
        var input = Runtime.Input;
        if (!input.GetKeyUp("space") && !input.GetKeyUp("return")) return;
        if (GameController.animating || DealUnderWay || finished || !InGame) return;
        if (ControlCardKlondike.grabbing || ControlCardKlondike.UndoInFlight) return;
        StockClick();
    }

    public override void StockClick()
    {
        deal3 = true;
        OpenUndoStep(true);
    }

    protected override void PushUndoSnapshots()
    {
        Card1Array.Push(card1);
        Card2Array.Push(card2);
        Card3Array.Push(card3);
    }

    protected override void PopUndoSnapshots()
    {
        Card1Array.TryPop(out _);
        Card2Array.TryPop(out _);
        Card3Array.TryPop(out _);
    }

    // ------------------------------------------------------------------ the stock deal

    /// <summary>
    /// Puts the visible waste away and deals one card (draw one) or up to three (draw three) from the
    /// stock, one after another; an empty stock takes the whole waste back, face down, in its old order.
    /// </summary>
    public IEnumerator DealThree()
    {
        yield return null;

        PutAway(ref card1, releaseCardsOnIt: true);
        PutAway(ref card2, releaseCardsOnIt: true);
        PutAway(ref card3, releaseCardsOnIt: false);

        if (DeckArray.Count > 0)
        {
            card1 = DeckArray.Pop();
            var first = card1.card!;
            Lift(first, 1.5f);
            first.SendMessage("MoveCard", WastePlace(0, 1.5f));
            first.SendMessage("FlipCard");
            first.SendMessage("MakeHelper", true);
            first.SendMessage("MakePlaying", true);
            while (GameController.animating) yield return null;
            first.SendMessage("MoveCard", WastePlace(0, 0.2f));

            if (!UISettings.singleCard && DeckArray.Count > 0)
            {
                card2 = DeckArray.Pop();
                var second = card2.card!;
                Lift(second, 2f);
                second.SendMessage("MoveCard", WastePlace(1, 2f));
                second.SendMessage("FlipCard");
                second.SendMessage("MakeHelper", true);
                second.SendMessage("MakePlaying", true);
                while (GameController.animating) yield return null;
                LayOn(second, card1);
            }

            if (!UISettings.singleCard && DeckArray.Count > 0 && card2 != null)
            {
                card3 = DeckArray.Pop();
                var third = card3.card!;
                Lift(third, 2.5f);
                third.SendMessage("MoveCard", WastePlace(2, 2.5f));
                third.SendMessage("FlipCard");
                third.SendMessage("MakeHelper", true);
                third.SendMessage("MakePlaying", true);
                third.SendMessage("MakeLast", true);
                while (GameController.animating) yield return null;
                LayOn(third, card2);
            }
        }
        else
        {
            Recycle();
        }

        if (AutoPlayWanted) StartTask(StartAutoPlay());
        dealing = false;
    }

    private void PutAway(ref CardClass? visible, bool releaseCardsOnIt)
    {
        if (visible == null || !OnStockLayer(visible)) return;
        HelperArray.Push(visible);
        var t = visible.card!.Transform;
        t.SetParent(Transform, keepWorldPose: true);
        if (releaseCardsOnIt) t.DetachChildren();
        var p = t.Position;
        t.Position = new Vector3(p.X, p.Y - WasteStackDepth, p.Z);
        visible = null;
    }

    private static void Lift(GameObject card, float height)
    {
        var p = card.Transform.Position;
        card.Transform.Position = new Vector3(p.X, height, p.Z);
    }

    /// <summary>
    /// A waste card comes to rest on the one dealt before it. The covered card is no longer the top of
    /// anything: it must not be lifted with the card on it as if they were a run.
    /// </summary>
    private static void LayOn(GameObject card, CardClass? below)
    {
        if (below?.card != null && GameObject.IsAlive(below.card))
        {
            card.Transform.SetParent(below.card.Transform, keepWorldPose: true);
            below.card.SendMessage("MakeLast", false);
        }
        var p = card.Transform.Position;
        card.SendMessage("MoveCardFalling", new Vector3(p.X, p.Y - 0.1f, p.Z));
    }

    /// <summary>The stock is empty: the waste goes back, face down, the first card ever drawn on top.</summary>
    private void Recycle()
    {
        while (HelperArray.Count > 0) DeckArray.Push(HelperArray.Pop());
        PlaySound(intro, DealPitch());
        int k = 0;
        foreach (var record in DeckArray)
        {
            var card = record.card!;
            var t = card.Transform;
            t.SetParent(Transform, keepWorldPose: true);
            t.DetachChildren();
            t.Position = new Vector3(ColumnX(0), (k + 1) * 0.025f, TopRowZ);
            var e = t.EulerAngles;
            t.EulerAngles = new Vector3(90, e.Y, e.Z);
            e = t.EulerAngles;
            t.EulerAngles = new Vector3(e.X, 0, e.Z);
            card.SendMessage("MakeHelper", false);
            card.SendMessage("MakePlaying", false);
            card.SendMessage("MakeLast", false);
            k++;
        }
    }

    // ------------------------------------------------------------------ the win

    /// <summary>Won when every foundation holds its slot and thirteen cards.</summary>
    public static bool IsWon()
    {
        for (int suite = 1; suite <= 4; suite++)
        {
            var foundation = Foundation(suite);
            if (foundation == null || !GameObject.IsAlive(foundation) || CardBody.CountInHierarchy(foundation) <= 13) return false;
        }
        return true;
    }

    private void Win()
    {
        finished = true;
        if (initialGame.Length > 500 && !UISettings.finishable && !singleCardSwitched) StartTask(UploadFinnishableGame());
        PlaySound(finish, DealPitch());
        UISettings.startNewGame = true;
        GameOver.showGameOver = true;
        SaveGame();
        BlowCardsAway(BlastCentre, BlastForce, BlastRadius, BlastUpwards);
    }

    // ------------------------------------------------------------------ undo

    public override void UndoAtUpdate()
    {
        if (MovesArray.Count == 0) return;
        if (UISettings.autoPlay) HaltAutoPlay();
        bool stockStep = MovesArray.Pop();
        if (stockStep)
        {
            if (HelperArray.Count > 0 || card1 != null || card2 != null || card3 != null)
            {
                // The step dealt cards: they go back onto the stock, the last one dealt first.
                BackToStock(ref card3, clearLast: true);
                BackToStock(ref card2, clearLast: false);
                BackToStock(ref card1, clearLast: false);
            }
            else
            {
                // The step recycled the waste: it comes back in its old order.
                while (DeckArray.Count > 0) HelperArray.Push(DeckArray.Pop());
            }
            card1 = card2 = card3 = null;
            if (Card1Array.Count > 0) card1 = Card1Array.Pop();
            if (Card2Array.Count > 0) card2 = Card2Array.Pop();
            if (Card3Array.Count > 0) card3 = Card3Array.Pop();
            // The cards the deal had put away are visible waste cards again.
            if (card3 != null && HelperArray.Count > 0) HelperArray.Pop();
            if (card2 != null && HelperArray.Count > 0) HelperArray.Pop();
            if (card1 != null && HelperArray.Count > 0) HelperArray.Pop();
        }
        else
        {
            card1 = Card1Array.Count > 0 ? Card1Array.Pop() : null;
            card2 = Card2Array.Count > 0 ? Card2Array.Pop() : null;
            card3 = Card3Array.Count > 0 ? Card3Array.Pop() : null;
            // Back on the stock layer at once, so this frame step does not forget them before the cards' half runs.
            foreach (var record in new[] { card1, card2, card3 })
                if (record?.card != null && GameObject.IsAlive(record.card)) record.card.Layer = CardLayers.Stock;
        }
        PlaySound(undosound, 1f + 0.01f * MovesArray.Count);
    }

    private static void BackToStock(ref CardClass? visible, bool clearLast)
    {
        if (visible == null) return;
        DeckArray.Push(visible);
        var card = visible.card;
        if (card != null && GameObject.IsAlive(card))
        {
            card.SendMessage("MakeHelper", false);
            card.SendMessage("MakePlaying", false);
            if (clearLast) card.SendMessage("MakeLast", false);
        }
        visible = null;
    }

    // ------------------------------------------------------------------ auto-play

    public override void AutoPlay()
    {
        autoPlayRunning = true;
        if (AutoPlayResting)
        {
            autoPlayRunning = false;
            return;
        }
        var next = new int[5];
        for (int suite = 1; suite <= 4; suite++)
        {
            var foundation = Foundation(suite);
            next[suite] = foundation != null && GameObject.IsAlive(foundation) ? CardBody.CountInHierarchy(foundation) : 0;
        }

        CardClass? playable = null;
        foreach (var record in CardsArray)
        {
            if (record.suite < 1 || record.suite > 4 || record.number != next[record.suite]) continue;
            var behaviour = Behaviour(record);
            if (behaviour == null || !behaviour.thelast || record.card!.Transform.ChildCount > 0) continue;
            if (behaviour.helper && !IsVisibleWaste(record)) continue;
            playable = record;
            break;
        }

        if (playable == null)
        {
            autoPlayRunning = false;
            return;
        }
        if (InGame) playable.card!.SendMessage("TryAutoPlay");
        StartTask(DelayedAutoPlay());
    }

    private static bool IsVisibleWaste(CardClass record)
    {
        foreach (var visible in new[] { card1, card2, card3 })
            if (visible != null && visible.number == record.number && visible.suite == record.suite) return true;
        return false;
    }

    // ------------------------------------------------------------------ saved game

    public override string GetGameState() => KlondikeSavedGame.Write();

    protected override void ReadSavedGame(string text)
    {
        KlondikeSavedGame.Read(this, text);
        UISettings.savedGame = "";
        PlaySound(intro, DealPitch());
        initDone = true;
        UISettings.startNewGame = false;
    }
}
