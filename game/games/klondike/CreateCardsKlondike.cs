using System.Collections;
using System.Numerics;
using Pelloran.Engine.Core;
using Pelloran.Game.Games.Common;
using Pelloran.Game.Shell;

namespace Pelloran.Game.Games.Klondike;

/// <summary>
/// The Klondike dealer: it lays out the twelve slots and the 52 cards, deals seven columns with the
/// rest on the draw stock, keeps low cards from lying buried, and plays the foundations for auto-play.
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

    /// <summary>The middle column of the table lies at this x.</summary>
    public const float CentreX = 20.45f;

    // The foundations of suits 1..4.
    public static GameObject? base1;
    public static GameObject? base2;
    public static GameObject? base3;
    public static GameObject? base4;

    /// <summary>The stock with its waste.</summary>
    public static DrawStock? Stock;

    // The visible waste cards, left to right; only the rightmost one that exists is on top.
    public static CardClass? card1 => Stock?.Visible[0];
    public static CardClass? card2 => Stock?.Visible[1];
    public static CardClass? card3 => Stock?.Visible[2];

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
        Stock = null;
        spacing = 2.2f;
        offy = 1;
    }

    public override string VariantWord => Word;

    protected override bool RemovesStaleCards => true;

    // ------------------------------------------------------------------ layout

    public static float ColumnX(float column) => CentreX + (column - 3) * spacing;

    public static float TopRowZ => 20f - offy;

    public static float TableauZ => 16.5f - offy;

    /// <summary>The places of the visible waste cards: column 1, half a column on, column 2.</summary>
    public static Vector3 WastePlace(int index, float height) => new(ColumnX(1 + index * 0.5f), height, TopRowZ);

    /// <summary>The place of the k-th stock card from the bottom.</summary>
    public static Vector3 StockPlace(int k) => new(ColumnX(0), (k + 1) * 0.025f, TopRowZ);

    public static GameObject? Foundation(int suite) => suite switch
    {
        1 => base1,
        2 => base2,
        3 => base3,
        4 => base4,
        _ => null,
    };

    // ------------------------------------------------------------------ set-up

    protected override void BeginSetUp()
    {
        singleCardSwitched = false;
    }

    protected override int SlotMaterial(int slot) => slot <= 4 ? slot : 0;

    protected override void BuildTable()
    {
        Stock = new DrawStock(() => DeckArray, () => HelperArray, Transform, WastePlace, StockPlace);
        BasesArray = Enumerable.Repeat<GameObject?>(null, SlotCount).ToList();

        BasesArray[StockSlot] = MakeSlot(new Vector3(ColumnX(0), 0, TopRowZ), 0, -1, SlotKinds.StockCode);
        for (int suite = 1; suite <= 4; suite++)
            BasesArray[FirstFoundation + suite - 1] = MakeSlot(new Vector3(ColumnX(2 + suite), 0, TopRowZ), suite, suite, -1);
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
            MakeStockCard(record, StockPlace(i));
        }
    }

    /// <summary>The seven empty tableau slots, as a deal and a restore make them.</summary>
    internal GameObject MakeTableauSlot(int column)
    {
        var slot = MakeSlot(new Vector3(ColumnX(column), 0, TableauZ), 0, -1, SlotKinds.TableauCode);
        BasesArray[FirstTableauSlot + column] = slot;
        return slot;
    }

    internal void Reskin(CardClass record) => SkinCard(record);

    // ------------------------------------------------------------------ shuffle and deal

    protected override void ShuffleAndDeal()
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
        Ledger.Clear();
        Stock!.Clear();
        for (int i = 0; i <= dealnum; i++) DeckArray.Push(CardsArray[i]);

        PlaySound(intro, DealPitch());
        UISettings.startNewGame = false;
        Stock.Restack();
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

    /// <summary>A finishable deal could not be fetched: deal a shuffled game on the table already built.</summary>
    protected internal override void DealAfterFailedFetch()
    {
        UISettings.finishable = false;
        ShuffleAndDeal();
        FinishSetUp();
    }

    // ------------------------------------------------------------------ the frame step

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

    // ------------------------------------------------------------------ the win

    protected override bool UploadsWin => base.UploadsWin && !singleCardSwitched;

    /// <summary>Won when every foundation holds its slot and thirteen cards.</summary>
    protected override bool IsWon()
    {
        for (int suite = 1; suite <= 4; suite++)
        {
            var foundation = Foundation(suite);
            if (foundation == null || !GameObject.IsAlive(foundation) || CardBody.CountInHierarchy(foundation) <= 13) return false;
        }
        return true;
    }

    // ------------------------------------------------------------------ undo

    protected override void UndoStep(bool stockStep, int length) => Stock?.Undo(stockStep);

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
            if (behaviour.helper && !(Stock?.IsVisible(record) ?? false)) continue;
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
