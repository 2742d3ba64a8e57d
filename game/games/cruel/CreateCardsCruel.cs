using System.Collections;
using System.Numerics;
using Pelloran.Engine.Core;
using Pelloran.Game.Games.Common;
using Pelloran.Game.Shell;

namespace Pelloran.Game.Games.Cruel;

/// <summary>
/// The Cruel dealer: a redeal slot and four foundations, the aces dealt straight up and the other 48
/// cards in twelve piles of four. The redeal gathers the piles in their order and deals them again in
/// fours, as often as the player likes; undo takes back moves and redeals alike.
/// </summary>
public sealed class CreateCardsCruel : FoundationRowDealer<CreateCardsCruel, ControlCardCruel>
{
    public const string Word = "Cruel";

    public const int CardCount = 52;
    public const int RedealSlot = 0;

    public const int PileRows = 3;
    public const int PileColumns = 4;
    public const int PileSize = 4;

    /// <summary>A pile flies out from the deck at this height and turns over there.</summary>
    public const float DealHeight = 1.5f;

    /// <summary>While a pile flies its cards hang this far left of and below each other; the turn puts them right and above.</summary>
    public const float DealFanStep = 0.4f;

    public const float DealFanDrop = 0.05f;

    /// <summary>A dealt pile comes to rest with its bottom card at this height.</summary>
    public const float PileRestHeight = 0.2f;

    public const float AceHeight = 0.05f;

    /// <summary>How much higher each card of the deck lies than the one on top of it.</summary>
    public const float DeckStep = 0.025f;

    /// <summary>The cards waiting to be dealt; entry 0 is dealt first and lies on top.</summary>
    public new static List<CardClass> DeckArray = new();

    /// <summary>The pile list: every card dealt into a pile, in deal order (piles row by row, each bottom to top).</summary>
    public new static List<CardClass> HelperArray = new();

    /// <summary>The pile list as each undo step found it: its cards, last first, and its length.</summary>
    public static Stack<CardClass> HelpingArray = new();

    public static Stack<int> QuantArray = new();

    /// <summary>How far the rows lie toward the player.</summary>
    public static float offy;

    private static SavedGameForm<CreateCardsCruel, ControlCardCruel>? form;

    static CreateCardsCruel()
    {
        ResetClassWide();
        ClassWideState.Register(ResetClassWide);
    }

    private static void ResetClassWide()
    {
        DeckArray = new List<CardClass>();
        HelperArray = new List<CardClass>();
        HelpingArray = new Stack<CardClass>();
        QuantArray = new Stack<int>();
        offy = 0.7f;
    }

    public override string VariantWord => Word;

    protected override bool RemovesStaleCards => true;

    // Nothing is taken from the table while the piles are gathered or dealt.
    public override bool BlocksCardInput => dealing;

    // ------------------------------------------------------------------ layout

    public static float TopRowZ => 20f - offy;

    /// <summary>The piles lie two columns apart, in three rows below the slots.</summary>
    public static float PileX(int column) => 19.8f - 3 * spacing + 2 * spacing * column;

    public static float PileZ(int row) => 16.5f - offy - 3.5f * row;

    /// <summary>The place of deck card <paramref name="j"/> of <paramref name="n"/>: the first one dealt lies on top.</summary>
    public static Vector3 DeckPlace(int j, int n) => new(ColumnX(0), (n - 1 - j) * DeckStep, TopRowZ);

    // ------------------------------------------------------------------ set-up

    protected override void BuildTable()
    {
        // The redeal slot and the foundations are all the slots there are.
        MakeTopRow(5, TopRowZ);
        MakeDeck(i => new Vector3(ColumnX(0), (i + 1) * DeckStep, TopRowZ), BaseRotation);
        NewPiles();
    }

    private static void NewPiles()
    {
        DeckArray = new List<CardClass>();
        HelperArray = new List<CardClass>();
        HelpingArray = new Stack<CardClass>();
        QuantArray = new Stack<int>();
        Ledger.Clear();
    }

    /// <summary>A fair shuffle, court cards brought to the first pile, the aces put up and the rest dealt in fours.</summary>
    protected override void ShuffleAndDeal()
    {
        ShuffleUniformly();
        CruelDeckOrder.BringCourtsToFront(CardsArray, Runtime.GameRandom);
        foreach (var ace in CruelDeckOrder.TakeAcesOut(CardsArray)) PutUp(ace);

        // The aces lie at the end of the list now; the 48 before them are dealt.
        DeckArray = CardsArray.Take(CardCount - 4).ToList();
        for (int j = 0; j < DeckArray.Count; j++) DeckArray[j].card!.Transform.Position = DeckPlace(j, DeckArray.Count);
        dealRunning = true;
        StartTask(DealCards());
        UISettings.startNewGame = false;
        StartTask(SetInitialGame());
    }

    /// <summary>An ace goes straight onto its foundation, face up.</summary>
    private static void PutUp(CardClass ace)
    {
        var foundation = Foundation(ace.suite)!;
        var t = ace.card!.Transform;
        var f = foundation.Transform.Position;
        t.Position = new Vector3(f.X, AceHeight, f.Z);
        t.Rotate(Vector3.UnitY, 180f, Space.Self);
        ace.card.SendMessage("MakePlaying", true);
        ace.card.SendMessage("MakeBase", true);
        t.SetParent(foundation.Transform, keepWorldPose: true);
        ace.card.Layer = CardLayers.Table;
    }

    // The piles of a deal are still flying: the set-up ends with the deal under way.
    private bool dealRunning;

    protected override bool DealRunsOnAfterSetUp => dealRunning;

    /// <summary>
    /// Deals the deck into the pile places in order, four cards a pile: each pile flies out from the deck
    /// and turns face up in one move, then sinks onto the table while the next one starts.
    /// </summary>
    public IEnumerator DealCards()
    {
        dealRunning = true;
        TableState.animating = true;
        PlaySound(intro, DealPitch());
        yield return Wait.Seconds(1f);
        foreach (var record in CardsArray)
            if (record.card != null) CardBody.SetKinematic(record.card, true);

        bool dealtAny = false;
        for (int row = 0; row < PileRows; row++)
        for (int column = 0; column < PileColumns; column++)
        {
            var bottom = LayOutPile();
            if (bottom == null) continue;
            dealtAny = true;
            bottom.SendMessage("MoveCard", new Vector3(PileX(column), DealHeight, PileZ(row)));
            bottom.SendMessage("FlipCard");
            while (TableState.animating) yield return null;
            bottom.SendMessage("MoveCard", new Vector3(PileX(column), PileRestHeight, PileZ(row)));
        }

        dealRunning = false;
        dealing = false;
        if (!dealtAny) TableState.animating = false;
        SendToCards("DelayedCheck");
        initDone = true;
    }

    /// <summary>
    /// Takes the next four cards off the deck and hangs them on each other, each a little left of and
    /// below the last, so that the pile's turn lays them out to the right. Returns the bottom card.
    /// </summary>
    private static GameObject? LayOutPile()
    {
        GameObject? bottom = null;
        Transform? below = null;
        for (int i = 0; i < PileSize && DeckArray.Count > 0; i++)
        {
            var record = DeckArray[0];
            DeckArray.RemoveAt(0);
            var card = record.card!;
            var t = card.Transform;
            var p = t.Position;
            t.Position = new Vector3(p.X - DealFanStep * i, DealHeight - DealFanDrop * i, p.Z);
            card.SendMessage("MakePlaying", true);
            if (below != null) t.SetParent(below, keepWorldPose: true);
            HelperArray.Add(record);
            if (i == PileSize - 1) card.SendMessage("MakeLast", true);
            card.Layer = CardLayers.Table;
            bottom ??= card;
            below = t;
        }
        return bottom;
    }

    /// <summary>Keeps the opening deal once it has settled, for the deal server should the game be won.</summary>
    public IEnumerator SetInitialGame()
    {
        while (!initDone) yield return null;
        while (TableState.animating) yield return null;
        initialGame = GetGameState();
    }

    // ------------------------------------------------------------------ the frame step

    // A chain of auto-play does not hold an undo back: the undo rests auto-play instead.
    protected override bool UndoAllowed =>
        !finished && !DealUnderWay && InGame && !ControlCardCruel.grabbing &&
        !TableState.animating && !ControlCardCruel.UndoInFlight;

    protected override void PushUndoSnapshots()
    {
        QuantArray.Push(HelperArray.Count);
        for (int i = HelperArray.Count - 1; i >= 0; i--) HelpingArray.Push(HelperArray[i]);
    }

    protected override void PopUndoSnapshots() => PopPileList();

    /// <summary>The pile list as the newest undo step found it, taken off the snapshot stacks.</summary>
    private static List<CardClass> PopPileList()
    {
        int n = QuantArray.Count > 0 ? QuantArray.Pop() : 0;
        var cards = new List<CardClass>(n);
        for (int k = 0; k < n && HelpingArray.Count > 0; k++) cards.Add(HelpingArray.Pop());
        return cards;
    }

    // ------------------------------------------------------------------ the redeal

    /// <summary>
    /// The redeal a click on the redeal slot or a deal key asked for: the piles are gathered in the order
    /// of their bottom cards in the pile list, each bottom to top, stacked face down over the redeal slot
    /// and dealt again in fours. Nothing is shuffled.
    /// </summary>
    protected override IEnumerator StockDeal()
    {
        yield return null;
        DeckArray = GatherPiles();
        HelperArray = new List<CardClass>();
        int n = DeckArray.Count;
        for (int j = 0; j < n; j++)
        {
            var t = DeckArray[j].card!.Transform;
            t.SetParent(Transform, keepWorldPose: true);
            t.DetachChildren();
            t.Position = DeckPlace(j, n);
            t.Rotate(Vector3.UnitY, 180f, Space.Self);
        }
        StartTask(DealCards());
        if (AutoPlayWanted) StartTask(StartAutoPlay());
    }

    /// <summary>The cards of the piles, pile by pile in the order of the pile list, each from its bottom card up.</summary>
    private List<CardClass> GatherPiles()
    {
        var byObject = new Dictionary<GameObject, CardClass>();
        foreach (var record in CardsArray)
            if (record.card != null) byObject[record.card] = record;

        var deck = new List<CardClass>();
        var taken = new HashSet<CardClass>();
        foreach (var record in HelperArray)
        {
            var t = record.card?.Transform;
            // A pile starts at a card lying on the table itself; the foundations stay as they are.
            if (t == null || t.Parent != Transform) continue;
            for (var cur = t; cur != null; cur = cur.ChildCount > 0 ? cur.GetChild(0) : null)
            {
                if (!byObject.TryGetValue(cur.GameObject, out var onPile) || !taken.Add(onPile)) break;
                deck.Add(onPile);
            }
        }
        return deck;
    }

    // ------------------------------------------------------------------ undo

    /// <summary>An undone redeal brings the pile list back as it was; a move never changed it.</summary>
    protected override void UndoStep(bool stockStep, int length)
    {
        var pileList = PopPileList();
        if (stockStep) HelperArray = pileList;
    }

    // ------------------------------------------------------------------ auto-play

    // Any card that lies free and is next on its foundation goes up, whatever the other foundations hold.
    public override void AutoPlay() => AutoPlayToFoundations(Foundation);

    // ------------------------------------------------------------------ saved game

    /// <summary>The 52 records, then the pile list as card indices, then "Cruel".</summary>
    private static SavedGameForm<CreateCardsCruel, ControlCardCruel> Form => form ??=
        new SavedGameForm<CreateCardsCruel, ControlCardCruel>(Word)
            .Then(new BareListSection("pile list", () => CardsArray, () => HelperArray, onPiles: true));

    public override string GetGameState() => Form.Write();

    protected override void ReadSavedGame(string text)
    {
        NewPiles();
        Form.Read(text, SkinCard);
        PlaySound(intro, DealPitch());
        // A game saved with no pile left deals its empty deck: the table then runs its checks as after any deal.
        if (HelperArray.Count == 0) StartTask(DealCards());
        initDone = true;
        UISettings.startNewGame = false;
    }
}
