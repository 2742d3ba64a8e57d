using System.Collections;
using System.Numerics;
using Pelloran.Engine.Audio;
using Pelloran.Engine.Core;
using Pelloran.Engine.Rendering;
using Pelloran.Game.Shell;

namespace Pelloran.Game.Games.Common;

/// <summary>
/// The behaviour on every card and every pile slot of a card table, shared by all six games: the
/// card's identity and role flags with their setter messages, the drag (press, drag, release), the
/// per-frame drop-target test with its highlight and sticky target, the pile flags, the move and flip
/// animations, the landing, the delayed check, the double-click move, the fan compaction, the per-card
/// undo frames and the synthetic grab of auto-play. A game derives from it and states its rules.
/// <para>
/// Class-wide fields here are per game: a generic class has one set of static fields for each closed
/// type, so the Klondike cards and, say, the Spider cards never share a drag state.
/// </para>
/// </summary>
public abstract class CardBehaviourBase<TCard, TDealer> : Component
    where TCard : CardBehaviourBase<TCard, TDealer>
    where TDealer : CardDealerBase<TDealer, TCard>
{
    // ------------------------------------------------------------------ identity and role flags

    /// <summary>Rank 1..13 of a card; 0 on a slot.</summary>
    public int mynumber;

    /// <summary>Suit 1..4 of a card or of a foundation; 0 on the other slots.</summary>
    public int mysuite;

    /// <summary>Colour 1 or 2 of a card; on a slot its kind: 4 stock, 3 tableau, 0 foundation.</summary>
    public int mycolor;

    /// <summary>A card that can be lifted and takes drops; on a slot, the slot is empty.</summary>
    public bool thelast;

    /// <summary>The card lies face down.</summary>
    public bool flipable;

    /// <summary>A slot, or a card lying on a foundation.</summary>
    public bool thebase;

    /// <summary>The card is in play: tableau, foundations or the visible waste.</summary>
    public bool playing;

    /// <summary>The card came off the stock to the waste and has not been dropped since.</summary>
    public bool helper;

    // ------------------------------------------------------------------ template data

    public AudioClip? flip;
    public AudioClip? fly;

    /// <summary>Landing sounds, one per card set.</summary>
    public AudioClip?[] drops = new AudioClip?[UISettings.CardSetCount];

    /// <summary>The tint of a drop target.</summary>
    public Color gris = new(0.6f, 0.6f, 0.6f);

    // ------------------------------------------------------------------ this object's drag state

    public bool grabbed;
    public Vector3 screenSpace;
    public Vector3 offset;
    public Vector3 originalyposition;
    public Quaternion originalrotation = Quaternion.Identity;
    public float doubleclickTime = 0.5f;
    public float clickTime = -999f;
    public bool doubleclicked;

    // ------------------------------------------------------------------ undo frames

    /// <summary>This card's state at each undo step, newest on top.</summary>
    public Stack<CardUndoFrame> undoFrames = new();

    // The frame the first half of an undo took off the stack, for its second half.
    private CardUndoFrame pendingFrame;

    /// <summary>Between the two frames of this card's half of an undo: the pile flags leave it alone.</summary>
    public bool bypasslast;

    /// <summary>Falling after an animation or a return, not landed yet.</summary>
    public bool droping;

    // ------------------------------------------------------------------ class-wide drag state

    /// <summary>A card of this game is held.</summary>
    public static bool grabbing;

    /// <summary>The held card's rank, suit and colour while one is held.</summary>
    public static int thenumber;
    public static int thesuite;
    public static int thecolor;
    public static Transform? thecard;

    /// <summary>A drop target is named.</summary>
    public static bool placeable;

    public static Transform? theplace;

    /// <summary>What the named target makes of the held card.</summary>
    public static DropTarget dropTarget;

    /// <summary>A card was picked up and is not let go yet (whatever its rank: it is no test of the rank).</summary>
    public static bool cardHeld;

    /// <summary>How far a foundation reaches for the held card; far during a double-click or auto-play.</summary>
    public static float placerange;

    /// <summary>A delayed check runs; the columns compact meanwhile.</summary>
    public static bool checklenght;

    public const float DropRange = 2f;
    public const float DoubleClickRange = 200f;

    // Several targets may qualify in one frame; the nearest is named, so the outcome never depends on
    // the order in which the objects take their frame steps.
    private static int targetFrame;
    private static float targetDistance;
    private static int targetSerial;

    private static int heldRunFrame;
    private static HeldRun heldRun;

    private static int cardsMidUndo;
    private static int checksRunning;
    private static int serials;

    private MeshRenderer? meshRenderer;
    private AudioSource? speaker;
    private int serial;
    private bool pressOpenedStep;

    // The release of auto-play's grab is running its first step.
    private bool autoPlayRelease;
    private int myChecks;
    private bool undoPending;

    static CardBehaviourBase()
    {
        ResetClassWide();
        ClassWideState.Register(ResetClassWide);
    }

    private static void ResetClassWide()
    {
        ResetDragState();
        thecard = null;
        placeable = false;
        theplace = null;
        targetFrame = -1;
        targetDistance = 0;
        targetSerial = 0;
        heldRunFrame = -1;
        heldRun = default;
        cardsMidUndo = 0;
        checksRunning = 0;
        checklenght = false;
        serials = 0;
    }

    /// <summary>
    /// A card starting takes the drag state back to rest. A delayed check that is running stays open:
    /// the dealer may start the checks of a new table before its cards have started.
    /// </summary>
    private static void ResetDragState()
    {
        grabbing = false;
        ForgetHeldCard();
        dropTarget = default;
        placerange = DropRange;
        checklenght = checksRunning > 0;
    }

    /// <summary>Some card is between the two frames of its half of an undo; input and saves wait.</summary>
    public static bool UndoInFlight => cardsMidUndo > 0;

    /// <summary>Card input waits while an animation runs or an undo is rebuilding the piles.</summary>
    public static bool InputLocked => TableState.animating || UndoInFlight;

    public static bool AnyCardHeld => grabbing || cardHeld;

    /// <summary>Input waits on this table: the shared lock, or whatever else the game's dealer blocks it for.</summary>
    protected static bool InputBlocked => InputLocked || (Dealer?.BlocksCardInput ?? false);

    private static void ForgetHeldCard()
    {
        cardHeld = false;
        thenumber = 0;
        thesuite = 0;
        thecolor = 0;
    }

    /// <summary>Called by a new dealer's set-up: no card of an old table can still be mid-undo.</summary>
    internal static void ForgetUndoInFlight() => cardsMidUndo = 0;

    // ------------------------------------------------------------------ messages

    /// <summary>The named messages of this game's cards; a game adds its own in its static constructor.</summary>
    protected static readonly MessageTable<TCard> Messages = new MessageTable<TCard>()
        .On("ApplyNumber", (c, v) => c.mynumber = Stored(v))
        .On("ApplySuite", (c, v) => c.mysuite = Stored(v))
        .On("ApplyColor", (c, v) => c.mycolor = Stored(v))
        .On("MakeBase", (c, v) => c.thebase = v)
        .On("MakeLast", (c, v) => c.thelast = v)
        .On("MakeFlipable", (c, v) => c.flipable = v)
        .On("MakePlaying", (c, v) => c.playing = v)
        .On("MakeHelper", (c, v) => c.helper = v)
        .On("MoveCard", (c, p) => c.MoveCardMessage(p))
        .On("MoveCardFalling", (c, p) => c.MoveCardFallingMessage(p))
        .On("FlipCard", c => c.FlipCardMessage())
        .On("SavePosition", c => c.SavePosition())
        .On("PopAllPiles", c => c.PopAllPiles())
        .On("TryAutoPlay", c => c.StartTask(c.TryAutoPlay()));

    protected override IMessageTable? MessageHandlers => Messages;

    // The shared messages act through these, so a game can give a message a behaviour of its own.
    protected virtual void MoveCardMessage(Vector3 destination) => StartTask(MoveCard(destination));

    protected virtual void MoveCardFallingMessage(Vector3 destination) => StartTask(MoveCard(destination));

    protected virtual void FlipCardMessage() => StartTask(FlipCard());

    /// <summary>The dealer sends −1 for "none"; it is kept as 0.</summary>
    private static int Stored(int v) => v == -1 ? 0 : v;

    // ------------------------------------------------------------------ the game's rules

    /// <summary>The name every card object of this game bears.</summary>
    protected abstract string CardName { get; }

    /// <summary>The name every slot object of this game bears.</summary>
    protected abstract string BaseName { get; }

    /// <summary>Whether this card, lying on top, takes the held run (the distance and "nothing on me" are tested around it).</summary>
    protected abstract bool TableauTakesHeldCard(HeldRun held);

    /// <summary>Whether this empty slot takes the held run at distance <paramref name="d"/>.</summary>
    protected abstract bool EmptySlotTakesHeldCard(float d, HeldRun held);

    /// <summary>Whether this card continues the run of the card it lies on, so the run can be lifted from there.</summary>
    protected abstract bool ContinuesRunOf(TCard below);

    /// <summary>Height above the target's origin a dropped card flies to: on a foundation, and elsewhere.</summary>
    protected virtual float FoundationDropHeight => 0.005f;

    protected virtual float TableDropHeight => 0.05f;

    /// <summary>How high a held card is carried over the table.</summary>
    protected virtual float DragHeight => 1f;

    /// <summary>Where a card that found no target and flew back comes to, from the point it was picked at.</summary>
    protected virtual Vector3 ReturnOffset => Vector3.Zero;

    /// <summary>How the columns draw their fans together; <see cref="FanCompaction.None"/> for a game without fans.</summary>
    protected virtual FanCompaction Compaction => FanCompaction.TowardPlayer;

    /// <summary>Whether the compaction holds the cards below the liftable run still.</summary>
    protected virtual bool CompactionHoldsBuriedCards => true;

    /// <summary>Whether the piles on the foundations are frozen once the cards on them stand.</summary>
    protected virtual bool FreezesFoundations => true;

    /// <summary>Whether an animation lets the card fall a frame after it arrives (else in the arrival frame).</summary>
    protected virtual bool FallsAFrameAfterArrival => true;

    /// <summary>Whether an undo frame restores the kinematic state of the body.</summary>
    protected virtual bool UndoRestoresKinematic => true;

    /// <summary>The slot kind of a slot, from its stored colour code; <see cref="SlotKind.None"/> on a card.</summary>
    public SlotKind Kind => thebase && IsSlot ? SlotKinds.FromStoredColor(mycolor) : SlotKind.None;

    /// <summary>Beyond this distance from its origin a card that found no target flies back instead of dropping back.</summary>
    protected virtual float ReturnDistance => 2.5f;

    // The fan compaction keeps the lowest card of a column between two lines of the table.
    protected virtual float FanTooLowZ => 9f;
    protected virtual float FanTooHighZ => 9.5f;
    protected virtual float FanLongestOffset => -0.833f;
    protected virtual float FanStep => 0.01f;

    /// <summary>An offset spread beyond this comes back to the longest offset (a little slack keeps a card just past it as it is).</summary>
    protected virtual float FanClampBelow => FanLongestOffset;

    /// <summary>A tableau slot: the fan compaction works on its column.</summary>
    protected virtual bool IsTableauSlot => thebase && mycolor == SlotKinds.TableauCode;

    /// <summary>A foundation slot: its pile is frozen while a delayed check runs.</summary>
    protected virtual bool IsFoundationSlot => Kind == SlotKind.Foundation;

    /// <summary>A click that counts as a stock click: a card out of play, or the stock slot.</summary>
    protected virtual bool IsStockClick => !playing && (!thebase || mycolor == SlotKinds.StockCode);

    /// <summary>Whether a slot of this kind makes the drop a foundation drop.</summary>
    protected virtual bool IsMainBase => mycolor != SlotKinds.TableauCode;

    /// <summary>Whether a click on this face-down top card turns it over.</summary>
    protected virtual bool CanTurn => flipable && thelast;

    /// <summary>Whether a press may lift this card as its pile lies now.</summary>
    protected virtual bool CanLiftNow => true;

    /// <summary>Whether auto-play may pick this card up.</summary>
    protected virtual bool TakesAutoPlayGrab => true;

    // ------------------------------------------------------------------ the game's hooks

    /// <summary>Just before the lift of a grab (a game may make the held pile's bodies still, say).</summary>
    protected virtual void BeforeGrab()
    {
    }

    /// <summary>The card was dropped on a target and flies to it.</summary>
    protected virtual void AfterDrop(DropTarget target)
    {
    }

    /// <summary>A release has run its course: the card lies on its target or back where it was.</summary>
    protected virtual void AfterRelease()
    {
    }

    /// <summary>Each frame after the pile flags, while the input is not locked.</summary>
    protected virtual void AfterPileFlags()
    {
    }

    /// <summary>Each frame, last, whatever the lock.</summary>
    protected virtual void EveryFrame()
    {
    }

    /// <summary>The first half of this card's undo took it out of its pile.</summary>
    protected virtual void UndoTookApart()
    {
    }

    /// <summary>The second half of this card's undo put it back below its parent.</summary>
    protected virtual void UndoPutBack()
    {
    }

    /// <summary>The values a game adds to this card's undo frame.</summary>
    protected virtual CardUndoExtras CaptureUndoExtras() => CardUndoExtras.None;

    protected virtual void RestoreUndoExtras(CardUndoExtras extras)
    {
    }

    // ------------------------------------------------------------------ helpers

    protected static TDealer? Dealer => CardDealerBase<TDealer, TCard>.Instance;

    protected static bool Finished => CardDealerBase<TDealer, TCard>.finished;

    public bool IsCard => Name == CardName;

    public bool IsSlot => Name == BaseName;

    protected bool ParentIsCard => Transform.Parent?.GameObject.Name == CardName;

    protected bool ParentIsCardOrSlot
    {
        get
        {
            var name = Transform.Parent?.GameObject.Name;
            return name == CardName || name == BaseName;
        }
    }

    public MeshRenderer? Renderer => meshRenderer ??= GetRendererOf(GameObject);

    private static MeshRenderer? GetRendererOf(GameObject obj) => obj.GetComponent<MeshRenderer>();

    private double Now => Runtime.Clock.Time;

    private float Volume => UISettings.volumeFX;

    private float LivelyPitch() => Runtime.PitchRandom.Range(0.75f, 1.5f);

    private void Play(AudioClip? clip, float pitch)
    {
        speaker ??= GameObject.GetComponent<AudioSource>();
        if (speaker == null || clip == null) return;
        speaker.Clip = clip;
        speaker.Pitch = pitch;
        speaker.Volume = Volume;
        speaker.Play();
    }

    // ------------------------------------------------------------------ life

    protected override void OnCreate()
    {
        serial = ++serials;
    }

    protected override void OnStart()
    {
        ResetDragState();
        undoFrames.Clear();
        bypasslast = false;
        droping = false;
    }

    protected override void OnDisabled()
    {
        // Hiding stops this card's delayed checks; they no longer hold the compaction on.
        if (myChecks > 0) EndChecks(myChecks);

        // Hiding stops the second frame of an undo; the dealer finishes it before it hides the table,
        // but a card removed with its table must not hold the input lock for the next one.
        if (undoPending)
        {
            undoPending = false;
            cardsMidUndo = Math.Max(0, cardsMidUndo - 1);
        }
    }

    // ------------------------------------------------------------------ pointer

    /// <summary>The point of the table under the pointer, at the depth the held card was picked at.</summary>
    private Vector3 PointerOnTable()
    {
        var camera = Camera.Main(Runtime);
        if (camera == null) return Transform.Position;
        float a = TableState.cameraTilt * MathF.PI / 180f;
        float sin = MathF.Sin(a);
        float cot = MathF.Abs(sin) < 1e-3f ? 0f : MathF.Cos(a) / sin;
        var p = Runtime.Input.PointerPosition;
        float depth = screenSpace.Z + (p.Y - screenSpace.Y) * 0.03f * cot;
        return camera.ScreenToWorldPoint(new Vector3(p.X, p.Y, depth));
    }

    protected override void OnPointerDown() => PressHandler();

    /// <summary>
    /// A press opens an undo step on a card in play that lies on top of its pile or run, and lifts it
    /// when it lies face up. While another card is held the press takes no part at all.
    /// </summary>
    public void PressHandler()
    {
        pressOpenedStep = false;
        if (grabbing && !grabbed) return;

        // A card its game will not let go of as its pile lies now opens no undo step either.
        if (!InputBlocked && !Finished && thelast && CanLiftNow)
        {
            if (playing && !grabbed)
            {
                Dealer?.OpenUndoStep(false);
                pressOpenedStep = true;
            }
            if (!flipable && playing && !grabbed) Grab();
        }

        if (Now < clickTime + doubleclickTime && !doubleclicked)
        {
            doubleclicked = true;
            placerange = DoubleClickRange;
        }
        else
        {
            doubleclicked = false;
        }
    }

    private void Grab()
    {
        BeforeGrab();
        placeable = false;
        originalyposition = Transform.Position;
        originalrotation = Transform.Rotation;
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, 1f, p.Z);
        if (GameObject.Layer == CardLayers.Table) GameObject.Layer = CardLayers.Dragged;
        var camera = Camera.Main(Runtime);
        screenSpace = camera?.WorldToScreenPoint(Transform.Position) ?? Vector3.Zero;
        offset = Transform.Position - PointerOnTable();
        thenumber = mynumber;
        thesuite = mysuite;
        thecolor = mycolor;
        cardHeld = true;
        thecard = Transform;
        grabbed = true;
        grabbing = true;
    }

    protected override void OnPointerDrag()
    {
        if (!grabbed || TableState.animating) return;
        var w = PointerOnTable();
        Transform.Position = new Vector3(w.X + offset.X, DragHeight, w.Z + offset.Z);
    }

    protected override void OnPointerUp() => StartTask(ReleaseRoutine());

    /// <summary>
    /// The end of a press: a drop on the named target, a return, a turn of a face-down card or a stock
    /// click. Its first step runs in the pointer phase, so it sees the target named in the last frame.
    /// </summary>
    public IEnumerator ReleaseRoutine()
    {
        clickTime = (float)Now;
        doubleclicked = false;
        bool otherCardHeld = grabbing && !grabbed;

        if (InputBlocked)
        {
            // The held card stays held for a later release, but the double-click reach ends here.
            if (!otherCardHeld) placerange = DropRange;
            yield break;
        }

        if (!grabbed)
        {
            // While another card is held this click acts on nothing: it opened no undo step.
            if (otherCardHeld) yield break;
            if (pressOpenedStep && CanTurn && !Finished)
            {
                var p = Transform.Position;
                Transform.Position = new Vector3(p.X, 1f, p.Z);
                StartTask(FlipCard());
                flipable = false;
            }
            else if (IsStockClick && !Finished && !autoPlayRelease)
            {
                var dealer = Dealer;
                if (dealer != null && !dealer.DealUnderWay) dealer.StockClick();
            }
            ForgetHeldCard();
            placerange = DropRange;
            yield break;
        }

        if (placeable && theplace != null && GameObject.IsAlive(theplace.GameObject) && !theplace.IsChildOf(Transform))
        {
            var target = theplace;
            Transform.SetParent(target, keepWorldPose: true);
            GameObject.Layer = CardLayers.Table;
            var drop = dropTarget;
            StartTask(MoveCard(drop.PointAbove(target.Position)));
            thebase = drop.Kind == DropKind.Foundation;
            dropTarget = default;
            helper = drop.Kind == DropKind.Cell;
            AfterDrop(drop);
        }
        else
        {
            if (Vector3.Distance(Transform.Position, originalyposition) > ReturnDistance)
            {
                StartTask(MoveCard(originalyposition + ReturnOffset));
            }
            else
            {
                Transform.Position = originalyposition;
                Transform.Rotation = originalrotation;
                var p = Transform.Position;
                Transform.Position = new Vector3(p.X, 1f, p.Z);
                droping = true;
                CardBody.Drop(GameObject);
            }
            Dealer?.RollBackUndoStep();
        }

        placerange = DropRange;
        placeable = false;
        while (TableState.animating) yield return null;
        // The card was marked falling when it was let fall; it may have landed by now, and marking it
        // again would leave a card lying still marked as falling for good.
        grabbed = false;
        grabbing = false;
        StartTask(DelayedCheck());
        ForgetHeldCard();
        AfterRelease();
    }

    // ------------------------------------------------------------------ the frame step

    protected override void OnUpdate()
    {
        if (!TableState.animating)
        {
            float d = 10f;
            if (cardHeld && thecard != null) d = Vector3.Distance(thecard.Position, Transform.Position);
            TestAsTarget(d, cardHeld ? Held : default);
            KeepPileFlags();
            AfterPileFlags();
        }

        bool calm = !AnyCardHeld && !TableState.animating && !droping;
        // A pile is drawn together or frozen only once nothing on it is still falling: moving the cards
        // under a falling card would pull its landing place away from under it.
        if (checklenght && calm && IsTableauSlot && Compaction != FanCompaction.None && !PileFalling()) CompactFan();
        if (checklenght && calm && FreezesFoundations && Transform.ChildCount > 0 && IsFoundationSlot && !PileFalling()) FreezePile();
        if (!grabbed && calm && playing && !Finished && CardBody.IsKinematic(GameObject) && ParentIsCardOrSlot) Settle();
        EveryFrame();
    }

    /// <summary>The held card and the cards lying on it, counted once a frame; empty while none is held.</summary>
    protected HeldRun Held
    {
        get
        {
            int frame = Runtime.Clock.FrameCount;
            if (heldRunFrame == frame) return heldRun;
            heldRunFrame = frame;
            heldRun = default;
            if (!cardHeld || thecard == null || !GameObject.IsAlive(thecard.GameObject)) return heldRun;
            int count = 0, sameSuit = 0;
            foreach (var t in thecard.PreOrder())
            {
                var card = t.GameObject.GetComponent<TCard>();
                if (card == null) continue;
                count++;
                if (card.mysuite == thesuite) sameSuit++;
            }
            return heldRun = new HeldRun(count, sameSuit);
        }
    }

    /// <summary>Whether this object or anything lying on it is still falling.</summary>
    protected bool PileFalling()
    {
        foreach (var t in Transform.PreOrder())
        {
            var behaviour = t.GameObject.GetComponent<TCard>();
            if (behaviour != null && behaviour.droping) return true;
        }
        return false;
    }

    /// <summary>
    /// Whether this object offers itself as the held card's drop target, tinted while it does. By default
    /// a top card of a pile takes the game's tableau rule and a slot (or a card on a foundation) takes
    /// the foundation rule or the game's empty-slot rule.
    /// </summary>
    protected virtual void TestAsTarget(float d, HeldRun held)
    {
        if (thelast && !thebase && !helper) TestAsCard(d, held);
        if (thebase) TestAsBase(d, held);
    }

    /// <summary>Where a card dropped on this top card comes to lie.</summary>
    protected virtual DropTarget CardTarget => new(DropKind.Pile, new Vector3(0, 0, -1), TableDropHeight);

    /// <summary>Where a card dropped on this slot (or foundation card) comes to lie.</summary>
    protected virtual DropTarget SlotTarget => IsMainBase
        ? new DropTarget(DropKind.Foundation, Vector3.Zero, FoundationDropHeight)
        : new DropTarget(DropKind.Pile, Vector3.Zero, TableDropHeight);

    /// <summary>Whether this foundation (or the card on top of one) takes the held run: the next rank of its suit, alone.</summary>
    protected virtual bool FoundationTakesHeld(float d, HeldRun held) =>
        thesuite == mysuite && thenumber == mynumber + 1 && d < placerange && held.Single;

    private void TestAsCard(float d, HeldRun held)
    {
        bool target = cardHeld && TableauTakesHeldCard(held) && d < DropRange && Transform.ChildCount == 0;
        ShowAsCardTarget(target);
        if (target) NameAsTarget(d, CardTarget);
    }

    private void TestAsBase(float d, HeldRun held)
    {
        bool target = cardHeld && (FoundationTakesHeld(d, held) || EmptySlotTakesHeldCard(d, held));
        ShowAsSlotTarget(target);
        if (target) NameAsTarget(d, SlotTarget);
    }

    /// <summary>A card shows it is a target on its face.</summary>
    protected void ShowAsCardTarget(bool target) => Renderer?.SetTint(1, target ? gris : Color.White);

    /// <summary>A slot shows it is a target on both of its sides.</summary>
    protected void ShowAsSlotTarget(bool target) => Renderer?.SetTint(target ? gris : Color.White);

    /// <summary>
    /// Names this object as the drop target unless a nearer one was named in this frame already; several
    /// may qualify, and the nearest wins whatever the order the objects take their frame steps in.
    /// </summary>
    protected void NameAsTarget(float d, DropTarget drop)
    {
        int frame = Runtime.Clock.FrameCount;
        if (targetFrame == frame && theplace != Transform &&
            (d > targetDistance || d == targetDistance && serial > targetSerial))
            return;
        targetFrame = frame;
        targetDistance = d;
        targetSerial = serial;
        placeable = true;
        theplace = Transform;
        dropTarget = drop;
    }

    /// <summary>
    /// Keeps the role flags of the piles: a playing card with nothing on it is on top, a slot is "on top"
    /// while empty, and a top card makes the card below it liftable when it continues that card's run.
    /// </summary>
    protected virtual void KeepPileFlags()
    {
        if (playing && !bypasslast && Transform.ChildCount == 0) thelast = true;
        if (thebase)
        {
            thelast = Transform.ChildCount == 0;
            return;
        }
        if (thelast && playing && !helper && ParentIsCard)
        {
            var below = Transform.Parent!.GameObject.GetComponent<TCard>();
            if (below != null && ContinuesRunOf(below)) below.thelast = true;
        }
    }

    /// <summary>
    /// Evens out the card offsets of this column and shortens them while its lowest card lies too near the
    /// player, or lengthens them (up to the longest offset) while it lies far from the edge. The cards below
    /// the liftable run are held still.
    /// </summary>
    protected virtual void CompactFan()
    {
        var fanned = new List<Transform>();
        float b = 15f, a = -5f;
        foreach (var t in Transform.PreOrder())
        {
            if (t == Transform || t.Parent?.GameObject.Name != CardName) continue;
            fanned.Add(t);
            b = MathF.Min(b, t.Position.Z);
            a = MathF.Max(a, t.LocalPosition.Y);
        }
        if (b < FanTooLowZ)
        {
            foreach (var t in fanned)
            {
                var lp = t.LocalPosition;
                t.LocalPosition = new Vector3(lp.X, a, lp.Z);
                var p = t.Position;
                t.Position = new Vector3(p.X, p.Y, p.Z + FanStep);
            }
        }
        if (b > FanTooHighZ)
        {
            foreach (var t in fanned)
            {
                var lp = t.LocalPosition;
                t.LocalPosition = new Vector3(lp.X, a, lp.Z);
                var p = t.Position;
                t.Position = new Vector3(p.X, p.Y, p.Z - FanStep);
                lp = t.LocalPosition;
                if (lp.Y < FanClampBelow) t.LocalPosition = new Vector3(lp.X, FanLongestOffset, lp.Z);
            }
        }
        var pile = Transform.PreOrder().ToList();
        if (CompactionHoldsBuriedCards && pile.Count >= 2)
        {
            foreach (var t in pile)
            {
                var behaviour = t.GameObject.GetComponent<TCard>();
                if (behaviour != null && !behaviour.thelast) CardBody.SetKinematic(t.GameObject, true);
            }
        }
    }

    protected virtual void FreezePile()
    {
        foreach (var body in CardBody.InHierarchy(GameObject)) body.IsKinematic = true;
    }

    /// <summary>Holds a card that sank into the card below it just above that card.</summary>
    protected virtual void Settle()
    {
        var lp = Transform.LocalPosition;
        if (lp.Z < 0.0015f) Transform.LocalPosition = new Vector3(lp.X, lp.Y, -0.02f);
    }

    // ------------------------------------------------------------------ animations

    /// <summary>Flies the card to a point in the animation time, then lets it fall onto whatever lies below.</summary>
    public IEnumerator MoveCard(Vector3 destination)
    {
        double t0 = Now;
        var origin = Transform.Position;
        TableState.animating = true;
        CardBody.SetKinematic(GameObject, true);
        float pitch = LivelyPitch();
        if (Vector3.Distance(origin, destination) > 4f) Play(fly, pitch);
        float duration = TableState.animationTime;

        if (Now >= t0 + duration)
        {
            Transform.Position = destination;
        }
        else
        {
            while (true)
            {
                yield return null;
                float u = Math.Clamp((float)((Now - t0) / duration), 0f, 1f);
                Transform.Position = origin + (destination - origin) * u;
                if (Now >= t0 + duration)
                {
                    Transform.Position = destination;
                    break;
                }
            }
        }
        if (FallsAFrameAfterArrival) yield return null;
        LetFall(afterMove: true);
    }

    /// <summary>Turns the card over about its long axis in the animation time, then lets it fall.</summary>
    public IEnumerator FlipCard()
    {
        double t0 = Now;
        var r0 = Transform.Rotation;
        TableState.animating = true;
        CardBody.SetKinematic(GameObject, true);
        Play(flip, LivelyPitch());
        float duration = TableState.animationTime;

        if (Now >= t0 + duration)
        {
            Transform.Rotation = TurnedAboutOwnY(r0, -180f);
        }
        else
        {
            while (true)
            {
                yield return null;
                Transform.Rotation = TurnedAboutOwnY(r0, (float)(Now - t0) * -180f / duration);
                if (Now >= t0 + duration)
                {
                    Transform.Rotation = TurnedAboutOwnY(r0, -180f);
                    break;
                }
            }
        }
        if (FallsAFrameAfterArrival) yield return null;
        LetFall(afterMove: false);
    }

    private static Quaternion TurnedAboutOwnY(Quaternion r, float degrees) =>
        Quaternion.Normalize(r * Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f));

    /// <summary>The end of a move (<paramref name="afterMove"/>) or a flip: the card falls onto whatever lies below.</summary>
    protected virtual void LetFall(bool afterMove)
    {
        droping = true;
        CardBody.Drop(GameObject);
        TableState.animating = false;
    }

    protected override void OnContact(Contact contact)
    {
        if (!droping || !IsLanding(contact)) return;
        Land();
    }

    /// <summary>
    /// The falling card has come down: its landing sound, once. A contact calls it; so may a game that
    /// catches its falling cards itself, where no contact comes.
    /// </summary>
    protected void Land()
    {
        if (!droping) return;
        int set = Math.Clamp(UISettings.selectionSet, 0, drops.Length - 1);
        Play(drops.Length > 0 ? drops[set] : null, LivelyPitch());
        droping = false;
        Landed();
    }

    /// <summary>Whether a contact of a falling card is its landing: a card lying on this one touching it is not.</summary>
    protected virtual bool IsLanding(Contact contact) =>
        !(GameObject.IsAlive(contact.Other) && contact.Other.Transform.IsChildOf(Transform));

    /// <summary>The card landed: it lies still where it came down.</summary>
    protected virtual void Landed() => CardBody.SetKinematic(GameObject, true);

    /// <summary>
    /// After each release: compaction on, a win test a second later, compaction off two seconds after that.
    /// Checks of releases close together overlap; the compaction stays on until the last of them ends, so
    /// every release gets its three seconds.
    /// </summary>
    public IEnumerator DelayedCheck()
    {
        checksRunning++;
        myChecks++;
        checklenght = true;
        yield return Wait.Seconds(1f);
        CardDealerBase<TDealer, TCard>.checkgame = true;
        yield return Wait.Seconds(2f);
        EndChecks(1);
    }

    /// <summary>Delayed checks of this card end (or are stopped by hiding it).</summary>
    private void EndChecks(int count)
    {
        count = Math.Min(count, myChecks);
        myChecks -= count;
        checksRunning = Math.Max(0, checksRunning - count);
        checklenght = checksRunning > 0;
    }

    // ------------------------------------------------------------------ undo

    /// <summary>Pushes one undo frame of this card's state.</summary>
    public void SavePosition() => undoFrames.Push(new CardUndoFrame(
        Transform.Position, Transform.Rotation, Transform.Parent, flipable, thelast, thebase, helper, playing,
        GameObject.Layer, CardBody.IsKinematic(GameObject), CaptureUndoExtras()));

    /// <summary>Drops the newest undo frame unapplied.</summary>
    public void PopAllPiles() => undoFrames.TryPop(out _);

    /// <summary>
    /// This card's half of an undo, in two frames: first every card falls out of its pile chain to its
    /// recorded place, then each goes back below its recorded parent, so the chains come back as they were.
    /// </summary>
    public IEnumerator UndoMove()
    {
        if (undoFrames.TryPop(out var frame))
        {
            UndoMovesCard = Transform.Parent != frame.Parent ||
                            Vector3.Distance(Transform.Position, frame.Position) > UndoStillDistance ||
                            MathF.Abs(Quaternion.Dot(Transform.Rotation, frame.Rotation)) < UndoStillAlignment;
            Transform.SetParent(null, keepWorldPose: true);
            Transform.DetachChildren();
            Transform.Position = frame.Position;
            Transform.Rotation = frame.Rotation;
            var body = CardBody.Of(GameObject);
            if (body != null && !body.IsKinematic)
            {
                body.Velocity = CardBody.DropVelocity;
                body.AngularVelocity = Vector3.Zero;
            }
            if (UndoRestoresKinematic) CardBody.SetKinematic(GameObject, frame.Kinematic);
            pendingFrame = frame;
            bypasslast = true;
            undoPending = true;
            cardsMidUndo++;
            UndoTookApart();
        }
        yield return null;
        FinishUndo();
    }

    /// <summary>
    /// Whether the undo under way puts this card elsewhere than where it lies: another pile, another place
    /// or another turn. A card the step never touched comes back to where it already is.
    /// </summary>
    protected bool UndoMovesCard { get; private set; }

    // A card at rest creeps by less than this between an undo step and its undo.
    private const float UndoStillDistance = 0.005f;
    private const float UndoStillAlignment = 0.9999f;

    /// <summary>The second frame of the undo; run early by the dealer when the table is hidden in between.</summary>
    public void FinishUndo()
    {
        if (!undoPending) return;
        undoPending = false;
        cardsMidUndo = Math.Max(0, cardsMidUndo - 1);
        var frame = pendingFrame;
        pendingFrame = default;
        var parent = frame.Parent;
        if (parent != null && GameObject.IsAlive(parent.GameObject) && !parent.IsChildOf(Transform))
            Transform.SetParent(parent, keepWorldPose: true);
        flipable = frame.Flipable;
        thelast = frame.Last;
        thebase = frame.Base;
        helper = frame.Helper;
        playing = frame.Playing;
        GameObject.Layer = frame.Layer;
        RestoreUndoExtras(frame.Extras);
        bypasslast = false;
        UndoPutBack();
        // The last card back in place: the table as the undo left it is what a restart must find.
        if (cardsMidUndo == 0) CardDealerBase<TDealer, TCard>.saveGame = true;
    }

    public bool UndoPending => undoPending;

    // ------------------------------------------------------------------ where the card rests

    /// <summary>
    /// Where this card lies when no hand holds it: a held card, and every card lying on it, is put back
    /// by the height it was lifted, so a game written mid-gesture never leaves a card in the air.
    /// </summary>
    public Vector3 RestingPosition
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
            {
                var holder = t.GameObject.GetComponent<TCard>();
                if (holder != null && holder.grabbed) return Transform.Position + (holder.originalyposition - t.Position);
            }
            return Transform.Position;
        }
    }

    /// <summary>The layer this card lies on when no hand holds it (a held card is lifted onto the dragged layer).</summary>
    public int RestingLayer => grabbed && GameObject.Layer == CardLayers.Dragged ? CardLayers.Table : GameObject.Layer;

    // ------------------------------------------------------------------ auto-play

    /// <summary>Auto-play's grab: the player's press, a far reach for one frame, then the player's release.</summary>
    public IEnumerator TryAutoPlay()
    {
        if (cardHeld || grabbing || !TakesAutoPlayGrab) yield break;
        PressHandler();
        doubleclicked = true;
        placerange = DoubleClickRange;
        yield return null;
        // Auto-play's release is never a stock click, whatever card it was sent to.
        autoPlayRelease = true;
        StartTask(ReleaseRoutine());
        autoPlayRelease = false;
    }
}
