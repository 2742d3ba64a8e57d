using System.Collections;
using System.Numerics;
using Pelloran.Engine.Core;
using Pelloran.Game.Games.Common;
using Pelloran.Game.Shell;

namespace Pelloran.Game.Games.Spider;

/// <summary>
/// The Spider dealer: two decks of 104 cards in two or four suits, eight foundations over the back row,
/// ten columns and a stock of 50 that deals one card onto each column. It restores the game in progress,
/// fetches a finishable deal or shuffles and deals, and then runs the table each frame: the save, the win
/// test and auto-play of complete runs, the undo and the ten-card deal.
/// </summary>
public sealed class CreateCardsSpider : CardDealerBase<CreateCardsSpider, ControlCardSpider>
{
    public const string Word = "Spider";

    public const int CardCount = 104;
    public const int SlotCount = 18;
    public const int Foundations = 8;
    public const int FirstTableauSlot = 8;
    public const int Columns = 10;

    /// <summary>How many cards a stock click deals: one onto each column.</summary>
    public const int DealSize = 10;

    public const float CentreX = 20.45f;

    // The eight foundations, left to right.
    public static GameObject? base1, base2, base3, base4, base5, base6, base7, base8;

    /// <summary>Distance between columns.</summary>
    public static float spacing;

    /// <summary>How far the rows lie toward the player; negative here, so the ten columns start a little farther back.</summary>
    public static float offy;

    static CreateCardsSpider()
    {
        ResetClassWide();
        ClassWideState.Register(ResetClassWide);
    }

    private static void ResetClassWide()
    {
        base1 = base2 = base3 = base4 = base5 = base6 = base7 = base8 = null;
        spacing = 2.2f;
        offy = -0.4f;
    }

    public override string VariantWord => Word;

    // Complete runs go home only after a drop or a deal, never on their own after a set-up.
    protected override bool AutoPlaysAfterSetUp => false;

    protected internal override bool AutoPlaysAfterFetchedDeal => false;

    /// <summary>No card answers the pointer while the stock deals its ten.</summary>
    public override bool BlocksCardInput => dealing;

    // An undo is not held back by a running chain of auto-play.
    protected override bool UndoAllowed =>
        !finished && !DealUnderWay && InGame && !ControlCardSpider.grabbing && !TableState.animating &&
        !ControlCardSpider.UndoInFlight;

    // ------------------------------------------------------------------ layout

    public static float ColumnX(int column) => CentreX + (column - 4.5f) * spacing;

    public static float FoundationX(int k) => CentreX + (k - 2.5f) * spacing;

    public static float TopRowZ => 20f - offy;

    public static float TableauZ => 16.5f - offy;

    /// <summary>The stock lies in the back row, between the first two columns.</summary>
    public static float StockX => CentreX - 4 * spacing;

    /// <summary>The suit foundation k takes: 1, 2, 3, 4 twice over, or 1, 2 four times over with two suits.</summary>
    public static int FoundationSuit(int k, bool twoSuits) => twoSuits ? k % 2 + 1 : k % 4 + 1;

    public static GameObject? Foundation(int k) => k >= 0 && k < Foundations && k < BasesArray.Count ? BasesArray[k] : null;

    // ------------------------------------------------------------------ set-up

    protected override int SlotMaterial(int slot) => slot < Foundations ? Behaviour(BasesArray[slot])?.mysuite ?? 0 : 0;

    protected override void BuildTable()
    {
        BasesArray = Enumerable.Repeat<GameObject?>(null, SlotCount).ToList();
        for (int k = 0; k < Foundations; k++)
        {
            int suite = FoundationSuit(k, UISettings.twoSuits);
            BasesArray[k] = MakeSlot(new Vector3(FoundationX(k), 0, TopRowZ), suite, suite, -1);
        }
        base1 = BasesArray[0];
        base2 = BasesArray[1];
        base3 = BasesArray[2];
        base4 = BasesArray[3];
        base5 = BasesArray[4];
        base6 = BasesArray[5];
        base7 = BasesArray[6];
        base8 = BasesArray[7];

        int suits = UISettings.twoSuits ? 2 : 4;
        CardsArray = new List<CardClass>(CardCount);
        for (int i = 0; i < CardCount; i++)
        {
            var record = new CardClass { number = (i + 1) % 13 + 1, suite = i / 13 % suits + 1 };
            record.color = CardClass.ColorOf(record.suite);
            CardsArray.Add(record);
            MakeStockCard(record, new Vector3(StockX, (i + 1) * 0.025f, TopRowZ));
        }
    }

    /// <summary>The empty slot of a column, as a deal and a restore make it.</summary>
    internal GameObject MakeTableauSlot(int column)
    {
        var slot = MakeSlot(new Vector3(ColumnX(column), 0, TableauZ), 0, -1, SlotKinds.TableauCode);
        BasesArray[FirstTableauSlot + column] = slot;
        return slot;
    }

    /// <summary>
    /// The foundations take the suits of the cards on the table: two-suit foundations when no card bears a
    /// third or fourth suit, four-suit ones otherwise, so a restored or fetched deal can always be won.
    /// </summary>
    internal void LayFoundationsFor(IReadOnlyList<CardClass> records)
    {
        bool twoSuits = HoldsTwoSuits(records);
        for (int k = 0; k < Foundations; k++)
        {
            var behaviour = Behaviour(BasesArray[k]);
            if (behaviour == null) continue;
            behaviour.mysuite = FoundationSuit(k, twoSuits);
            SkinBase(BasesArray[k], behaviour.mysuite);
        }
    }

    internal void Reskin(CardClass record) => SkinCard(record);

    /// <summary>A deck is a two-suit one when no card bears a third or fourth suit.</summary>
    internal static bool HoldsTwoSuits(IReadOnlyList<CardClass> records) => records.All(r => r.suite <= 2);

    /// <summary>How many times the deck holds each card: four times in two suits, twice in four.</summary>
    internal static int CopiesOfEachCard(IReadOnlyList<CardClass> records) =>
        CardCount / (ControlCardSpider.RunLength * (HoldsTwoSuits(records) ? 2 : 4));

    // ------------------------------------------------------------------ shuffle and deal

    protected override void ShuffleAndDeal()
    {
        ShuffleUniformly();
        Deal();
    }

    /// <summary>Rows of ten from the end of the list: six cards in columns 0..3, five in the rest, the last face up.</summary>
    private void Deal()
    {
        dealnum = CardCount - 1;
        var below = new Transform[Columns];
        for (int c = 0; c < Columns; c++) below[c] = MakeTableauSlot(c).Transform;
        for (int r = 0; r < 6; r++)
        {
            for (int c = 0; c < Columns; c++)
            {
                if (r == 5 && c >= 4) break;
                var card = CardsArray[dealnum].card!;
                card.Transform.Position = new Vector3(ColumnX(c), (r + 1) * 0.05f, TableauZ - r);
                card.SendMessage("MakeFlipable", true);
                if (r == 5 || r == 4 && c >= 4)
                {
                    card.Transform.Rotate(Vector3.UnitY, 180f, Space.Self);
                    card.SendMessage("MakeFlipable", false);
                    card.SendMessage("MakeLast", true);
                }
                card.SendMessage("MakePlaying", true);
                card.Transform.SetParent(below[c], keepWorldPose: true);
                card.Layer = CardLayers.Table;
                below[c] = card.Transform;
                dealnum--;
            }
        }

        DeckArray = new Stack<CardClass>();
        HelperArray = new Stack<CardClass>();
        Ledger.Clear();
        for (int i = 0; i <= dealnum; i++) DeckArray.Push(CardsArray[i]);

        PlaySound(intro, DealPitch());
        UISettings.startNewGame = false;
        RestackStock();
        initDone = true;
        initialGame = GetGameState();
    }

    /// <summary>The stock lies with the card dealt next lowest, on the cloth.</summary>
    private static void RestackStock()
    {
        int k = 0;
        foreach (var record in DeckArray)
        {
            var t = record.card!.Transform;
            var p = t.Position;
            t.Position = new Vector3(p.X, k * 0.025f, p.Z);
            k++;
        }
    }

    // ------------------------------------------------------------------ the frame step

    /// <summary>
    /// A table that lies won with no release left to ask for the test (restored so, or completed just
    /// before the player left "Game") is won all the same once it lies still in "Game".
    /// </summary>
    protected override void BeforeInput()
    {
        if (!finished && TableStill && IsWon()) Win();
    }

    private bool TableStill =>
        InGame && !TableState.animating && !dealing && !ControlCardSpider.AnyCardHeld && !ControlCardSpider.checklenght &&
        !checkgame && !ControlCardSpider.UndoInFlight;

    /// <summary>
    /// A stock click or deal key: a deal is asked for, and while the stock holds cards an undo step opens
    /// that knows how many the deal gives out, so its undo takes back exactly those.
    /// </summary>
    public override void StockClick()
    {
        if (finished) return;
        if (DeckArray.Count > 0)
        {
            OpenUndoStep(true);
            Ledger.SetLength(Math.Min(DealSize, DeckArray.Count));
        }
        dealRequested = true;
    }

    /// <summary>
    /// One card from the stock onto each column, left to right: it rises, flies over its column turning face
    /// up, then drops onto the column's top card (or into the empty column) while the next one sets off.
    /// </summary>
    protected override IEnumerator StockDeal()
    {
        yield return null;

        for (int c = 0; c < Columns; c++)
        {
            if (DeckArray.Count == 0) continue;
            var slot = BasesArray[FirstTableauSlot + c];
            if (slot == null || !GameObject.IsAlive(slot)) continue;
            var target = TopOf(slot.Transform);
            var point = target.Position;
            var parent = target.Parent;
            if (target != slot.Transform && parent != null)
            {
                // One step on from the card below, or one row nearer the player than a lone card's slot.
                if (parent.GameObject.Name == CardObjectName) point.Z += point.Z - parent.Position.Z;
                else if (parent.GameObject.Name == BaseObjectName) point.Z -= 1f;
            }

            var record = DeckArray.Pop();
            HelperArray.Push(record);
            var card = record.card!;
            var p = card.Transform.Position;
            card.Transform.Position = new Vector3(p.X, 2f, p.Z);
            card.SendMessage("MoveCard", new Vector3(point.X, 1.5f, point.Z));
            card.SendMessage("FlipCard");
            card.SendMessage("MakePlaying", true);
            while (TableState.animating) yield return null;

            card.SendMessage("MoveCard", new Vector3(point.X, point.Y + 0.2f, point.Z));
            card.Transform.SetParent(target, keepWorldPose: true);
            // Our layers keep the stock apart from the columns; a dealt card lies in its column.
            card.Layer = CardLayers.Table;
        }

        if (UISettings.autoPlay) StartTask(StartAutoPlay());
        while (TableState.animating) yield return null;
        dealing = false;
    }

    private static Transform TopOf(Transform slot)
    {
        var t = slot;
        while (t.ChildCount > 0) t = t.GetChild(0);
        return t;
    }

    // ------------------------------------------------------------------ the win

    /// <summary>Won when every foundation holds its slot and a complete run.</summary>
    protected override bool IsWon()
    {
        for (int k = 0; k < Foundations; k++)
        {
            var foundation = Foundation(k);
            if (foundation == null || !GameObject.IsAlive(foundation) || CardBody.CountInHierarchy(foundation) <= ControlCardSpider.RunLength)
                return false;
        }
        return true;
    }

    /// <summary>Only an own deal of four suits goes to the deal server.</summary>
    protected override bool UploadsWin => base.UploadsWin && !UISettings.twoSuits && CardsArray.Any(r => r.suite > 2);

    // ------------------------------------------------------------------ undo

    /// <summary>A deal's undo puts the cards it gave out back on the stock, the last one dealt first.</summary>
    protected override void UndoStep(bool stockStep, int length)
    {
        if (!stockStep) return;
        for (int n = 0; n < length && HelperArray.Count > 0; n++) DeckArray.Push(HelperArray.Pop());
    }

    // ------------------------------------------------------------------ auto-play

    /// <summary>Sends the first king that heads a complete run, and has a free foundation of its suit, home.</summary>
    public override void AutoPlay() => AutoPlayStep(KingOfACompleteRun);

    private static CardClass? KingOfACompleteRun()
    {
        foreach (var record in CardsArray)
        {
            if (record.number != 13) continue;
            var behaviour = Behaviour(record);
            if (behaviour == null || !behaviour.thelast || !behaviour.playing) continue;
            if (CardBody.CountInHierarchy(record.card!) != ControlCardSpider.RunLength || !behaviour.HeadsRun()) continue;
            if (HasFreeFoundation(record.suite)) return record;
        }
        return null;
    }

    private static bool HasFreeFoundation(int suite)
    {
        for (int k = 0; k < Foundations; k++)
        {
            var slot = Foundation(k);
            var behaviour = Behaviour(slot);
            if (slot != null && behaviour != null && behaviour.mysuite == suite && slot.Transform.ChildCount == 0) return true;
        }
        return false;
    }

    // ------------------------------------------------------------------ saved game

    public override string GetGameState() => SpiderSavedGame.Write();

    protected override void ReadSavedGame(string text)
    {
        SpiderSavedGame.Read(this, text);
        UISettings.savedGame = "";
        PlaySound(intro, DealPitch());
        initDone = true;
        UISettings.startNewGame = false;
    }
}
