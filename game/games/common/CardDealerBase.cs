using System.Collections;
using System.Numerics;
using Pelloran.Engine.Audio;
using Pelloran.Engine.Core;
using Pelloran.Engine.Platform;
using Pelloran.Engine.Rendering;
using Pelloran.Game.Shell;

namespace Pelloran.Game.Games.Common;

/// <summary>
/// The dealer of a card table, shared by all six games: it lives across scene changes with its cards
/// and slots below it, keeps the class-wide table state, opens and rolls back undo steps, takes the undo
/// gesture for both halves at once, writes and reads the saved game with the family's error path,
/// hides and re-shows the table when the player leaves and comes back, runs auto-play's timing and
/// blows the cards away at a win. A game derives from it with its layout, deal and rules.
/// <para>
/// Class-wide fields are per game: each closed type of this generic class has its own set.
/// </para>
/// </summary>
public abstract class CardDealerBase<TDealer, TCard> : Component, IFinishableTable
    where TDealer : CardDealerBase<TDealer, TCard>
    where TCard : CardBehaviourBase<TCard, TDealer>
{
    public const string GameSceneName = "Game";
    public const string SavedGameKey = "SavedGame";
    public const string ReadErrorLine = "Error reading saved game. Restarting a new game.\n";

    /// <summary>Every card of the table; the index is the card index of the saved game.</summary>
    public static List<CardClass> CardsArray = new();

    /// <summary>The stock: its top is drawn next.</summary>
    public static Stack<CardClass> DeckArray = new();

    /// <summary>The waste stack (Klondike), or whatever second pile the game keeps.</summary>
    public static Stack<CardClass> HelperArray = new();

    /// <summary>The pile slots of the table.</summary>
    public static List<GameObject?> BasesArray = new();

    /// <summary>The undo steps of the game in progress.</summary>
    public static UndoLedger Ledger = new();

    /// <summary>Undo step kinds: false a card press, true a stock click or deal key.</summary>
    public static Stack<bool> MovesArray => Ledger.Kinds;

    /// <summary>A stock click or deal key asks the next frame step for a stock deal.</summary>
    public static bool dealRequested;

    /// <summary>A win test was asked for by a delayed check.</summary>
    public static bool checkgame;

    /// <summary>A set-up or a deal is under way.</summary>
    public static bool dealing;

    public static int dealnum;

    /// <summary>The game is won.</summary>
    public static bool finished;

    /// <summary>A save is due at the start of the next frame step.</summary>
    public static bool saveGame;

    static CardDealerBase()
    {
        ResetClassWide();
        ClassWideState.Register(ResetClassWide);
    }

    private static void ResetClassWide()
    {
        CardsArray = new List<CardClass>();
        DeckArray = new Stack<CardClass>();
        HelperArray = new Stack<CardClass>();
        BasesArray = new List<GameObject?>();
        Ledger = new UndoLedger();
        dealRequested = false;
        checkgame = false;
        dealing = false;
        dealnum = 0;
        finished = false;
        saveGame = false;
        Instance = null;
    }

    /// <summary>The live dealer of this game, if one exists.</summary>
    public static TDealer? Instance { get; private set; }

    public Template? CardSample;
    public Template? BaseSample;
    public AudioClip? intro;
    public AudioClip? finish;
    public AudioClip? undosound;

    /// <summary>The scene the last frame step saw.</summary>
    public string prevlevel = "";

    /// <summary>The saved game taken right after a deal of our own; empty otherwise.</summary>
    public string initialGame = "";

    /// <summary>Card set + 1.</summary>
    public int matnumber = 1;

    /// <summary>The material bank in use.</summary>
    public GameObject? cards;

    /// <summary>The table is dealt or restored.</summary>
    public bool initDone;

    /// <summary>An auto-play chain is under way.</summary>
    public bool autoPlayRunning;

    // Auto-play rests for a moment after an undo, so the undone card is not played straight back.
    private double autoPlayRestsUntil = double.NegativeInfinity;

    private AudioSource? speaker;

    // ------------------------------------------------------------------ the game's part

    /// <summary>The game's word: the end of its saved game, the dealer's name and its cards' names.</summary>
    public abstract string VariantWord { get; }

    /// <summary>A new table's slots and cards, every card stacked on the stock, before the restore, fetch or deal.</summary>
    protected abstract void BuildTable();

    /// <summary>Shuffles and deals a new game on the table just built.</summary>
    protected abstract void ShuffleAndDeal();

    /// <summary>The saved-game text of the table as it lies.</summary>
    public abstract string GetGameState();

    /// <summary>Rebuilds the table from <see cref="UISettings.savedGame"/>; the reader of the game's form.</summary>
    protected abstract void ReadSavedGame(string text);

    /// <summary>The dealer's half of an undo: the step taken off the ledger, with its kind and length.</summary>
    protected abstract void UndoStep(bool stockStep, int length);

    /// <summary>One auto-play step.</summary>
    public abstract void AutoPlay();

    /// <summary>The deal a stock click or deal key asked for; <see cref="dealing"/> is up while it runs and it lowers it.</summary>
    protected abstract IEnumerator StockDeal();

    /// <summary>Whether the game is won; asked after each release's delayed check.</summary>
    protected abstract bool IsWon();

    /// <summary>A deal runs or has been asked for: stock clicks, deal keys and undo wait.</summary>
    public virtual bool DealUnderWay => dealing || dealRequested;

    /// <summary>Whether auto-play starts after a set-up (a deal, a restore or the return to "Game").</summary>
    protected virtual bool AutoPlaysAfterSetUp => true;

    /// <summary>At the start of every set-up, new game or return alike.</summary>
    protected virtual void BeginSetUp()
    {
    }

    /// <summary>The material of each slot when the table is skinned again: its own index by default.</summary>
    protected virtual int SlotMaterial(int slot) => slot;

    /// <summary>Each dealt frame step first, before the scene switch.</summary>
    protected virtual void BeforeSceneSwitch()
    {
    }

    /// <summary>Each dealt frame step after the win test, before the undo gesture and the deal keys.</summary>
    protected virtual void BeforeInput()
    {
    }

    /// <summary>Whether a win uploads the opening deal to the deal server.</summary>
    protected virtual bool UploadsWin => initialGame.Length > 500 && !UISettings.finishable;

    /// <summary>Where the win's blast comes from.</summary>
    protected virtual Vector3 BlastCentre => new(25, -8, 25);

    public const float BlastForce = 500f;
    public const float BlastRadius = 50f;
    public const float BlastUpwards = 3f;

    /// <summary>Whether card presses, drags, releases and auto-play's grab wait beyond the shared lock (a game may block them while it deals).</summary>
    public virtual bool BlocksCardInput => false;

    /// <summary>Whether set-up removes stray cards of an old table left at the top level by an undo.</summary>
    protected virtual bool RemovesStaleCards => false;

    /// <summary>What a game adds to each undo step (Klondike: its visible waste cards).</summary>
    protected virtual void PushUndoSnapshots()
    {
    }

    protected virtual void PopUndoSnapshots()
    {
    }

    // ------------------------------------------------------------------ names

    public string CardObjectName => "Card " + VariantWord + "(Clone)";

    public string BaseObjectName => "Base " + VariantWord + "(Clone)";

    // ------------------------------------------------------------------ life

    protected override void OnCreate()
    {
        Instance = (TDealer)this;
        Runtime.KeepAcrossScenes(GameObject);
        CardLayers.Apply(Runtime.Physics);
        if (RemovesStaleCards) RemoveStaleCards();
    }

    protected override void OnStart() => SetUp();

    /// <summary>
    /// The dealer goes with every card of its table, also one that hangs elsewhere for the moment (an undo
    /// takes the cards out of their piles for a frame): no card of an old table is left behind.
    /// </summary>
    protected override void OnDestroyed()
    {
        if (Instance != this) return;
        foreach (var record in CardsArray)
            if (record.card != null && GameObject.IsAlive(record.card) && !record.card.Transform.IsChildOf(Transform))
                Runtime.DestroyImmediate(record.card);
        Instance = null;
    }

    /// <summary>Cards an undo had taken out of their pile when their dealer went; they belong to no table now.</summary>
    private void RemoveStaleCards()
    {
        string pattern = "Card " + VariantWord;
        foreach (var root in Runtime.Roots.ToArray())
            if (root != GameObject && root.SurvivesSceneChanges && root.Name.Contains(pattern, StringComparison.Ordinal))
                Runtime.DestroyImmediate(root);
    }

    /// <summary>
    /// At quit the game in progress is stored, unless it is in motion or not yet dealt: a held or flying
    /// card, a deal, or an undo between its two frames would be written half done.
    /// </summary>
    protected override void OnQuit()
    {
        if (CardBehaviourBase<TCard, TDealer>.grabbing || TableState.animating || dealing || !initDone) return;
        if (CardBehaviourBase<TCard, TDealer>.UndoInFlight) return;
        SaveGame();
    }

    // ------------------------------------------------------------------ helpers for the games

    protected string ActiveScene => Runtime.ActiveSceneName;

    protected bool InGame => ActiveScene == GameSceneName;

    protected Cards? Bank => cards != null && GameObject.IsAlive(cards) ? cards.GetComponent<Cards>() : null;

    public static TCard? Behaviour(CardClass record) =>
        record.card != null && GameObject.IsAlive(record.card) ? record.card.GetComponent<TCard>() : null;

    public static TCard? Behaviour(GameObject? obj) => obj != null && GameObject.IsAlive(obj) ? obj.GetComponent<TCard>() : null;

    /// <summary>Takes the material bank the settings ask for and the card set's number.</summary>
    protected void TakeMaterialBank()
    {
        cards = Runtime.Find(UISettings.mobileCardset ? Cards.MobileBankName : Cards.NormalBankName);
        matnumber = UISettings.selectionSet + 1;
    }

    /// <summary>The back and the face of a card in the current card set.</summary>
    protected void SkinCard(CardClass record)
    {
        var bank = Bank;
        var renderer = record.card?.GetComponent<MeshRenderer>();
        if (bank == null || renderer == null) return;
        renderer.SetMaterial(0, bank.Backs[matnumber - 1]);
        renderer.SetMaterial(1, bank.FacesOf(matnumber)[Cards.FaceIndex(record.suite, record.number)]);
    }

    /// <summary>A slot shows one base material in both of its material slots.</summary>
    protected void SkinBase(GameObject? slot, int materialIndex)
    {
        var bank = Bank;
        var renderer = slot?.GetComponent<MeshRenderer>();
        if (bank == null || renderer == null) return;
        var material = bank.BasesOf(matnumber)[materialIndex];
        renderer.SetMaterial(0, material);
        renderer.SetMaterial(1, material);
    }

    /// <summary>A pile slot at a point of the table, lying face up below the dealer.</summary>
    protected GameObject MakeBase(Vector3 position, Quaternion rotation, int materialIndex)
    {
        if (BaseSample == null) throw new InvalidOperationException($"{VariantWord} dealer has no slot template");
        var slot = Runtime.Instantiate(BaseSample, position, rotation);
        SkinBase(slot, materialIndex);
        slot.Transform.SetParent(Transform, keepWorldPose: true);
        slot.SetActive(true);
        return slot;
    }

    /// <summary>Every slot and card is made lying flat, its forward axis straight down: a card so shows its back.</summary>
    public static readonly Quaternion BaseRotation = Euler.ToQuaternion(new Vector3(90, 0, 0));

    /// <summary>A rotation turned over about its own long axis: a face-up card, or a slot.</summary>
    public static Quaternion FaceUp(Quaternion rotation) =>
        Quaternion.Normalize(rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));

    /// <summary>A slot of the table lying face up, told its suit and kind (its colour code); −1 in a field stands for none.</summary>
    protected GameObject MakeSlot(Vector3 position, int materialIndex, int suite, int color) =>
        MakeSlot(position, FaceUp(BaseRotation), materialIndex, suite, color);

    /// <summary>A new card for a record, face down in the stock at a point: told its identity, on the stock layer, still.</summary>
    protected GameObject MakeStockCard(CardClass record, Vector3 position) => MakeStockCard(record, position, BaseRotation);

    private GameObject MakeStockCard(CardClass record, Vector3 position, Quaternion rotation)
    {
        var card = MakeCard(record, position, rotation);
        card.SendMessage("ApplyNumber", record.number);
        card.SendMessage("ApplySuite", record.suite);
        card.SendMessage("ApplyColor", record.color);
        card.Layer = CardLayers.Stock;
        CardBody.SetKinematic(card, true);
        return card;
    }

    /// <summary>A card object for a record, face down at a point, below the dealer.</summary>
    protected GameObject MakeCard(CardClass record, Vector3 position, Quaternion rotation)
    {
        if (CardSample == null) throw new InvalidOperationException($"{VariantWord} dealer has no card template");
        var card = Runtime.Instantiate(CardSample, position, rotation);
        record.card = card;
        record.trans = card.Transform;
        SkinCard(record);
        card.Transform.SetParent(Transform, keepWorldPose: true);
        card.SetActive(true);
        return card;
    }

    /// <summary>A slot of the table below the dealer, told what it is by its messages; −1 in a field stands for none.</summary>
    protected GameObject MakeSlot(Vector3 position, Quaternion rotation, int materialIndex, int suite, int color)
    {
        var slot = MakeBase(position, rotation, materialIndex);
        slot.SendMessage("MakeBase", true);
        slot.SendMessage("ApplyNumber", -1);
        slot.SendMessage("ApplySuite", suite);
        slot.SendMessage("ApplyColor", color);
        return slot;
    }

    /// <summary>
    /// A new deck of 52 in <see cref="CardsArray"/>: each suit's block runs from the two up to the king and
    /// then the ace, every card face down at its place, on the stock layer and still until a deal moves it.
    /// </summary>
    protected void MakeDeck(Func<int, Vector3> place, Quaternion rotation)
    {
        const int deck = 52;
        CardsArray = new List<CardClass>(deck);
        for (int i = 0; i < deck; i++)
        {
            var record = new CardClass { number = (i + 1) % 13 + 1, suite = i / 13 + 1 };
            record.color = CardClass.ColorOf(record.suite);
            CardsArray.Add(record);
            MakeStockCard(record, place(i), rotation);
        }
    }

    protected void PlaySound(AudioClip? clip, float pitch)
    {
        speaker ??= GameObject.GetComponent<AudioSource>();
        if (speaker == null || clip == null) return;
        speaker.Clip = clip;
        speaker.Pitch = pitch;
        speaker.Volume = UISettings.volumeFX;
        speaker.Play();
    }

    /// <summary>The pitch of the deal, restore, recycle and win sounds.</summary>
    protected float DealPitch() => Runtime.PitchRandom.Range(0.9f, 1.2f);

    /// <summary>Sends a message to every card of the table.</summary>
    protected static void SendToCards(string message)
    {
        foreach (var record in CardsArray) record.card?.SendMessage(message);
    }

    /// <summary>Every card and slot object of the table that exists.</summary>
    protected IEnumerable<GameObject> TableObjects()
    {
        foreach (var record in CardsArray)
            if (record.card != null && GameObject.IsAlive(record.card)) yield return record.card;
        foreach (var slot in BasesArray)
            if (slot != null && GameObject.IsAlive(slot)) yield return slot;
    }

    // ------------------------------------------------------------------ undo steps

    /// <summary>
    /// Opens an undo step before an action: every card pushes its frame, a save is asked for, the kind is
    /// pushed, and the game adds its own snapshots.
    /// </summary>
    public void OpenUndoStep(bool stockStep)
    {
        SendToCards("SavePosition");
        saveGame = true;
        Ledger.Open(stockStep);
        PushUndoSnapshots();
    }

    /// <summary>Takes back the step a drag without a drop opened.</summary>
    public void RollBackUndoStep()
    {
        SendToCards("PopAllPiles");
        Ledger.RollBack();
        PopUndoSnapshots();
    }

    /// <summary>The dealer's half of an undo: the newest step comes off the ledger, auto-play rests, the sound plays.</summary>
    public void UndoAtUpdate()
    {
        if (!Ledger.TryTake(out bool stockStep, out int length)) return;
        if (UISettings.autoPlay) HaltAutoPlay();
        UndoStep(stockStep, length);
        PlaySound(undosound, UndoPitch(Ledger.Count));
    }

    /// <summary>The undo sound's pitch, from the number of steps left after this one: a little higher the more there are.</summary>
    protected virtual float UndoPitch(int stepsLeft) => 1f + 0.01f * stepsLeft;

    /// <summary>The undo gesture of this frame: "u", Command-Z or Control-Z going down, or a double tap.</summary>
    protected bool UndoGesture()
    {
        var input = Runtime.Input;
        if (TableState.doubleTap) return true;
        if (input.GetKeyDown("u")) return true;
        if (!input.GetKeyDown("z")) return false;
        return input.GetKey("left cmd") || input.GetKey("right cmd") || input.GetKey("left ctrl") || input.GetKey("right ctrl");
    }

    /// <summary>Whether an undo may run now; tested once for both halves.</summary>
    protected virtual bool UndoAllowed =>
        !finished && !DealUnderWay && InGame && !CardBehaviourBase<TCard, TDealer>.grabbing &&
        !TableState.animating && !autoPlayRunning && !CardBehaviourBase<TCard, TDealer>.UndoInFlight;

    /// <summary>
    /// Takes the undo gesture for both halves in the same frame under the same gates, so the dealer's
    /// steps and the cards' frames can never fall out of step.
    /// </summary>
    protected void TakeUndoGesture()
    {
        if (!UndoGesture() || !UndoAllowed || Ledger.Count == 0) return;
        UndoAtUpdate();
        foreach (var obj in TableObjects().ToList())
        {
            var behaviour = obj.GetComponent<TCard>();
            behaviour?.StartTask(behaviour.UndoMove());
        }
    }

    /// <summary>For two seconds after an undo auto-play makes no step; the setting itself stays as the player left it.</summary>
    protected void HaltAutoPlay()
    {
        autoPlayRestsUntil = Runtime.Clock.Time + 2.0;
        Runtime.WakeAt(autoPlayRestsUntil);
    }

    protected bool AutoPlayResting => Runtime.Clock.Time < autoPlayRestsUntil - 1e-6;

    /// <summary>Whether an auto-play step may start now.</summary>
    protected bool AutoPlayWanted => UISettings.autoPlay && !AutoPlayResting;

    /// <summary>Waits two seconds, then makes one auto-play step, unless a chain is already under way.</summary>
    public IEnumerator StartAutoPlay()
    {
        yield return Wait.Seconds(2f);
        StartAutoPlayChain();
    }

    /// <summary>
    /// Starts a chain of auto-play steps. While one runs it will find any card that is playable, so a second
    /// chain would only press the same cards again: chains never run side by side.
    /// </summary>
    protected void StartAutoPlayChain()
    {
        if (!autoPlayRunning) AutoPlay();
    }

    /// <summary>Whether each of the foundations holds its slot and thirteen cards.</summary>
    protected static bool FoundationsFull(Func<int, GameObject?> foundationOf)
    {
        for (int suite = 1; suite <= 4; suite++)
        {
            var foundation = foundationOf(suite);
            if (foundation == null || !GameObject.IsAlive(foundation) || CardBody.CountInHierarchy(foundation) <= 13) return false;
        }
        return true;
    }

    /// <summary>
    /// One auto-play step onto the four suit foundations: the first card in card order that is the next
    /// rank of its suit's foundation and lies free on top (and that the game lets go, <paramref name="mayGo"/>)
    /// is picked up and dropped there by auto-play's grab, and the next step follows a frame later. A step
    /// that finds none, or comes while auto-play rests after an undo, ends the chain. The rank a foundation
    /// takes next comes from its count of bodies (the slot and its cards): the count itself unless the
    /// game says otherwise (<paramref name="nextRank"/>). A game that plays one card per delayed check
    /// (<paramref name="chains"/> false) runs no chain: its next step comes from that card's own check.
    /// </summary>
    protected void AutoPlayToFoundations(Func<int, GameObject?> foundationOf, Func<CardClass, TCard, bool>? mayGo = null,
        Func<int, int>? nextRank = null, bool chains = true) =>
        AutoPlayStep(() => NextForFoundations(foundationOf, mayGo, nextRank), chains);

    private CardClass? NextForFoundations(Func<int, GameObject?> foundationOf, Func<CardClass, TCard, bool>? mayGo,
        Func<int, int>? nextRank)
    {
        var next = new int[5];
        for (int suite = 1; suite <= 4; suite++)
        {
            var foundation = foundationOf(suite);
            // The slot and its cards: one more than the rank lying on top, the rank it takes next.
            int bodies = foundation != null && GameObject.IsAlive(foundation) ? CardBody.CountInHierarchy(foundation) : 0;
            next[suite] = bodies == 0 ? 0 : nextRank?.Invoke(bodies) ?? bodies;
        }

        foreach (var record in CardsArray)
        {
            if (record.suite < 1 || record.suite > 4 || record.number != next[record.suite]) continue;
            var behaviour = Behaviour(record);
            if (behaviour == null || !behaviour.thelast || record.card!.Transform.ChildCount > 0) continue;
            if (mayGo == null || mayGo(record, behaviour)) return record;
        }
        return null;
    }

    /// <summary>
    /// One auto-play step: the card <paramref name="find"/> picks is picked up and dropped home by
    /// auto-play's grab, and the next step follows a frame later. A step that finds none, or comes while
    /// auto-play rests after an undo, ends the chain. A game that plays one card per delayed check
    /// (<paramref name="chains"/> false) runs no chain.
    /// </summary>
    protected void AutoPlayStep(Func<CardClass?> find, bool chains = true)
    {
        autoPlayRunning = chains;
        var playable = AutoPlayResting ? null : find();
        if (playable == null)
        {
            autoPlayRunning = false;
            return;
        }
        if (InGame) playable.card!.SendMessage("TryAutoPlay");
        if (chains) StartTask(DelayedAutoPlay());
    }

    /// <summary>The next link of an auto-play chain, one frame later.</summary>
    public IEnumerator DelayedAutoPlay()
    {
        yield return null;
        AutoPlay();
    }

    // ------------------------------------------------------------------ set-up

    /// <summary>
    /// The table's first set-up and every re-run of it when the player comes back to "Game". Coming back
    /// to a table in play re-skins it; a new game builds the table, then restores the saved game, fetches
    /// a finishable deal (the table waits undealt meanwhile) or shuffles and deals.
    /// </summary>
    protected void SetUp()
    {
        autoPlayRunning = false;
        initialGame = "";
        dealing = true;
        dealRequested = false;
        prevlevel = GameSceneName;
        finished = false;
        BeginSetUp();

        TakeMaterialBank();

        if (!UISettings.startNewGame)
        {
            Reskin();
            FinishSetUp();
            return;
        }

        CardBehaviourBase<TCard, TDealer>.ForgetUndoInFlight();
        initDone = false;
        checkgame = false;
        BuildTable();

        if (UISettings.savedGame.Contains(VariantWord, StringComparison.Ordinal))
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

    /// <summary>The end of a set-up, a restore or a deal after a failed fetch.</summary>
    protected void FinishSetUp()
    {
        if (AutoPlaysAfterSetUp && UISettings.autoPlay) StartTask(StartAutoPlay());
        dealing = DealRunsOnAfterSetUp;
    }

    /// <summary>Whether a deal the set-up started runs on (an animated deal): it lowers <see cref="dealing"/> when it ends.</summary>
    protected virtual bool DealRunsOnAfterSetUp => false;

    /// <summary>The player came back: the table shows the card set chosen meanwhile.</summary>
    protected virtual void Reskin()
    {
        foreach (var record in CardsArray) SkinCard(record);
        for (int i = 0; i < BasesArray.Count; i++) SkinBase(BasesArray[i], SlotMaterial(i));
        initDone = true;
    }

    /// <summary>
    /// The shuffle of the dealers that deal from the end of the card list: a thousand times a card from a
    /// random place goes to the end of the list.
    /// </summary>
    protected void ShuffleByMovingCards()
    {
        var random = Runtime.GameRandom;
        for (int n = 0; n < 1000; n++)
        {
            int k = random.Range(0, CardsArray.Count);
            CardsArray.Add(CardsArray[k]);
            CardsArray.RemoveAt(k);
        }
    }

    /// <summary>A uniform shuffle of the cards of the table on the game's random source.</summary>
    protected void ShuffleUniformly() => Shuffle(CardsArray, Runtime.GameRandom);

    /// <summary>Every order of the cards equally likely.</summary>
    public static void Shuffle(List<CardClass> cards, RandomSource random)
    {
        for (int i = cards.Count - 1; i > 0; i--)
        {
            int k = random.Range(0, i + 1);
            (cards[i], cards[k]) = (cards[k], cards[i]);
        }
    }

    // ------------------------------------------------------------------ the frame step

    /// <summary>
    /// The save asked for by the last action; a table not dealt yet only hides off "Game"; the scene
    /// switch; the win test a delayed check asked for (else an auto-play chain); the game's own step; the
    /// undo gesture; the deal keys; and the stock deal asked for.
    /// </summary>
    protected override void OnUpdate()
    {
        WriteRequestedSave();
        if (!initDone)
        {
            HideUndealtTableOffGame();
            return;
        }
        BeforeSceneSwitch();
        SceneSwitch();

        if (checkgame && !finished)
        {
            if (IsWon()) Win();
            else if (AutoPlayWanted) StartAutoPlayChain();
        }
        checkgame = false;

        BeforeInput();
        TakeUndoGesture();
        TakeDealKeys();

        if (dealRequested)
        {
            dealing = true;
            StartTask(StockDeal());
            dealRequested = false;
        }
    }

    /// <summary>Space or return let go asks for a stock deal, as a stock click does, when nothing else runs.</summary>
    protected virtual void TakeDealKeys()
    {
        var input = Runtime.Input;
        if (!input.GetKeyUp("space") && !input.GetKeyUp("return")) return;
        if (TableState.animating || DealUnderWay || finished || !InGame) return;
        if (CardBehaviourBase<TCard, TDealer>.grabbing || CardBehaviourBase<TCard, TDealer>.UndoInFlight) return;
        StockClick();
    }

    /// <summary>A click on the stock (or the deal key): an undo step of the stock kind, and a deal asked for.</summary>
    public virtual void StockClick()
    {
        dealRequested = true;
        OpenUndoStep(true);
    }

    // ------------------------------------------------------------------ the win

    /// <summary>The game is won: the upload, the fanfare, the game-over screen, the empty save and the blast.</summary>
    protected void Win()
    {
        finished = true;
        if (UploadsWin) StartTask(UploadFinnishableGame());
        PlaySound(finish, DealPitch());
        UISettings.startNewGame = true;
        TableState.showGameOver = true;
        SaveGame();
        BlowCardsAway(BlastCentre, BlastForce, BlastRadius, BlastUpwards);
    }

    // ------------------------------------------------------------------ saving

    /// <summary>Writes the game in progress, or the empty text once it is won; it is on disk when this returns.</summary>
    public void SaveGame()
    {
        UISettings.savedGame = "";
        var prefs = Runtime.Preferences;
        if (finished)
        {
            prefs.SetString(SavedGameKey, "");
            prefs.Save();
            return;
        }
        UISettings.savedGame = GetGameState();
        prefs.SetString(SavedGameKey, UISettings.savedGame);
        prefs.Save();
    }

    /// <summary>
    /// The first duty of each frame step: a save asked for by the last action. It waits while an undo is
    /// between its frames, and nothing is written for a table that is not dealt, whoever raised the flag.
    /// </summary>
    protected void WriteRequestedSave()
    {
        if (!saveGame) return;
        if (CardBehaviourBase<TCard, TDealer>.UndoInFlight) return;
        saveGame = false;
        if (initDone) SaveGame();
    }

    /// <summary>Reads <see cref="UISettings.savedGame"/>; a text that cannot be read starts a new game instead.</summary>
    public void CreateSavedGame()
    {
        // A restored game has nothing to undo, whatever the cards went through before it arrived (a table
        // that waited for its finishable deal, say).
        Ledger.Clear();
        foreach (var record in CardsArray) Behaviour(record)?.undoFrames.Clear();
        try
        {
            ReadSavedGame(UISettings.savedGame);
        }
        catch (Exception e)
        {
            RestartAfterUnreadableGame(e.Message);
        }
        finally
        {
            dealing = false;
        }
    }

    /// <summary>A restore has laid the table: the saved text is used up, the deal sound plays and play can start.</summary>
    protected void FinishRestore()
    {
        UISettings.savedGame = "";
        PlaySound(intro, DealPitch());
        initDone = true;
        UISettings.startNewGame = false;
    }

    /// <summary>
    /// A saved game that cannot be read, or a deal server's answer that is not a game of ours, gives way
    /// to a new shuffled game: "Game" is loaded again and the new dealer deals.
    /// </summary>
    public void RestartAfterUnreadableGame(string reason)
    {
        Log.Error(ReadErrorLine + reason);
        UISettings.savedGame = "";
        UISettings.finishable = false;
        UISettings.startNewGame = true;
        if (Runtime.HasScene(GameSceneName)) Runtime.LoadScene(GameSceneName);
        dealing = false;
    }

    // ------------------------------------------------------------------ finishable deals

    /// <summary>Fetches a winnable deal for the new game from the deal server: a frame task on the dealer.</summary>
    public IEnumerator GetFinnishableGame() => FinishableDealLink.FetchFor(this);

    /// <summary>Sends the opening deal of the game just won to the deal server: a frame task on the dealer.</summary>
    public IEnumerator UploadFinnishableGame() => FinishableDealLink.UploadOf(VariantWord, initialGame);

    bool IFinishableTable.Dealing => dealing;

    bool IFinishableTable.AutoPlaysAfterFetchedDeal => AutoPlaysAfterFetchedDeal;

    void IFinishableTable.DealAfterFailedFetch() => DealAfterFailedFetch();

    void IFinishableTable.StartAutoPlaySoon() => StartTask(StartAutoPlay());

    /// <summary>Whether auto-play starts once a fetched deal lies on the table.</summary>
    protected internal virtual bool AutoPlaysAfterFetchedDeal => true;

    /// <summary>
    /// The fetch failed. Unless the game deals one of its own instead, its table stays undealt with the
    /// new-game request still raised, so the next entry into "Game" makes a new dealer that fetches again.
    /// </summary>
    protected internal virtual void DealAfterFailedFetch()
    {
    }

    // ------------------------------------------------------------------ leaving and coming back

    /// <summary>
    /// The frame step of a table not dealt yet (waiting for its finishable deal, or left undealt after the
    /// fetch failed): it takes part in nothing, but its stacked cards must not show on another screen. A
    /// table dealt or restored while the player is away is shown again by the scene switch on the way
    /// back; one still undealt then goes with its dealer, which the next entry into "Game" replaces.
    /// </summary>
    protected void HideUndealtTableOffGame()
    {
        if (InGame) return;
        foreach (var obj in TableObjects().ToList())
            if (obj.ActiveSelf) obj.SetActive(false);
    }

    /// <summary>
    /// Hides the table when the player goes to another screen and shows it again, re-skinned, on the way
    /// back. An undo caught between its frames is finished first, so no card is left out of its pile.
    /// </summary>
    protected void SceneSwitch()
    {
        string scene = ActiveScene;
        if (scene != prevlevel && scene != GameSceneName)
        {
            foreach (var obj in TableObjects().ToList())
            {
                obj.GetComponent<TCard>()?.FinishUndo();
            }
            foreach (var obj in TableObjects().ToList()) obj.SetActive(false);
        }
        if (scene != prevlevel && scene == GameSceneName)
        {
            foreach (var obj in TableObjects().ToList()) obj.SetActive(true);
            SetUp();
        }
        prevlevel = scene;
    }

    // ------------------------------------------------------------------ the win

    /// <summary>Takes the piles apart and blows every card off the table.</summary>
    protected void BlowCardsAway(Vector3 centre, float force, float radius, float upwards)
    {
        foreach (var record in CardsArray)
            if (record.card != null && GameObject.IsAlive(record.card)) record.card.Transform.SetParent(Transform, keepWorldPose: true);
        foreach (var record in CardsArray)
            if (record.card != null && GameObject.IsAlive(record.card)) CardBody.Blast(record.card, force, centre, radius, upwards);
    }
}
