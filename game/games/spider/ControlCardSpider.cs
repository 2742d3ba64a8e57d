using System.Collections;
using System.Numerics;
using Pelloran.Engine.Core;
using Pelloran.Engine.Rendering;
using Pelloran.Game.Games.Common;

namespace Pelloran.Game.Games.Spider;

/// <summary>
/// The Spider card and slot behaviour: the shared card machinery with Spider's rules. A card or run goes
/// onto any card one rank higher, whatever its suit, or into an empty column; only a run of one suit in
/// falling ranks can be lifted; a foundation takes a complete run of its suit, king to ace, and only
/// while it is empty, and the run then lies there as a tight stack, out of play for good.
/// </summary>
public sealed class ControlCardSpider : CardBehaviourBase<ControlCardSpider, CreateCardsSpider>
{
    public const string CardObjectName = "Card " + CreateCardsSpider.Word + Template.CloneSuffix;
    public const string BaseObjectName = "Base " + CreateCardsSpider.Word + Template.CloneSuffix;

    /// <summary>A complete run: king down to ace of one suit.</summary>
    public const int RunLength = 13;

    /// <summary>Where each card of a run laid on a foundation goes on the card below it, in that card's frame.</summary>
    public static readonly Vector3 OnFoundationStep = new(0, 0, 0.022f);

    /// <summary>Where the foundation's freeze keeps each card on the one below it.</summary>
    public static readonly Vector3 FrozenStep = new(0, 0, 0.02f);

    /// <summary>How many cards of the held run bear the suit of the foundation that tested it last.</summary>
    public static int dragcount;

    static ControlCardSpider()
    {
        Messages.On("MoveCardLocal", (c, p) => c.StartTask(c.MoveCardLocal(p)));
    }

    protected override string CardName => CardObjectName;

    protected override string BaseName => BaseObjectName;

    // ------------------------------------------------------------------ drop rules

    protected override bool TableauTakesHeldCard(HeldRun held) => mynumber == thenumber + 1;

    protected override bool EmptySlotTakesHeldCard(float d, HeldRun held) => Kind == SlotKind.Tableau && d < DropRange && Transform.ChildCount == 0;

    /// <summary>An empty foundation takes a complete run of its suit, carried by its king.</summary>
    protected override bool FoundationTakesHeld(float d, HeldRun held)
    {
        if (Kind != SlotKind.Foundation || Transform.ChildCount > 0 || mysuite != thesuite) return false;
        dragcount = held.SameSuitCount;
        return dragcount == RunLength && d < placerange;
    }

    // A run on a foundation drops from the height it would onto a column.
    protected override float FoundationDropHeight => TableDropHeight;

    protected override void AfterDrop(DropTarget target)
    {
        if (target.Kind != DropKind.Foundation) return;
        // The run lies there out of play for good; none of its cards is a base others could drop on.
        thebase = false;
        foreach (var t in Transform.PreOrder().ToList())
        {
            if (t != Transform) t.GameObject.SendMessage("MoveCardLocal", OnFoundationStep);
            t.GameObject.SendMessage("MakePlaying", false);
        }
    }

    // ------------------------------------------------------------------ runs and pile flags

    protected override bool ContinuesRunOf(ControlCardSpider below) =>
        !below.flipable && below.mysuite == mysuite && below.mynumber == mynumber + 1;

    /// <summary>
    /// The cards from this one up form one run as they lie now: face up, one suit, each one rank lower.
    /// The pile flags catch up a frame at a time, so a press checks the run itself.
    /// </summary>
    public bool HeadsRun()
    {
        var below = this;
        while (below.Transform.ChildCount > 0)
        {
            var above = below.Transform.GetChild(0).GameObject.GetComponent<ControlCardSpider>();
            if (above == null || above.flipable || !above.ContinuesRunOf(below)) return false;
            below = above;
        }
        return true;
    }

    protected override bool CanLiftNow => HeadsRun();

    /// <summary>
    /// A card is liftable exactly while the cards on it continue its run: a top card always, the card below
    /// it while it continues, and no further once a card breaks the run. A column slot says whether it is
    /// empty; a foundation's flag is left as it is.
    /// </summary>
    protected override void KeepPileFlags()
    {
        if (playing && !bypasslast && Transform.ChildCount == 0) thelast = true;
        if (thebase)
        {
            if (Kind == SlotKind.Tableau) thelast = Transform.ChildCount == 0;
            return;
        }
        if (!playing || helper || !ParentIsCard) return;
        var below = Transform.Parent!.GameObject.GetComponent<ControlCardSpider>();
        if (below == null) return;
        if (thelast && ContinuesRunOf(below))
        {
            below.thelast = true;
            return;
        }
        if (below.thelast) below.ShowAsCardTarget(false);
        below.thelast = false;
    }

    // ------------------------------------------------------------------ the table's motion

    protected override float FanTooLowZ => 7f;
    protected override float FanTooHighZ => 7.5f;
    protected override float FanClampBelow => -0.84f;
    protected override bool CompactionHoldsBuriedCards => false;
    protected override bool FallsAFrameAfterArrival => false;

    /// <summary>A frozen foundation holds its run as a tight stack.</summary>
    protected override void FreezePile()
    {
        base.FreezePile();
        foreach (var t in Transform.PreOrder())
            if (t != Transform) t.LocalPosition = FrozenStep;
    }

    // Cards rest where the physics lays them.
    protected override void Settle()
    {
    }

    /// <summary>A turned card falls from where it is, as it was turning; a moved one is thrown down.</summary>
    protected override void LetFall(bool afterMove)
    {
        if (afterMove)
        {
            base.LetFall(afterMove);
            return;
        }
        droping = true;
        var body = CardBody.Of(GameObject);
        if (body != null)
        {
            body.IsKinematic = false;
            body.WakeUp();
        }
        TableState.animating = false;
    }

    // ------------------------------------------------------------------ input

    /// <summary>A stock card: never in play, face down, never a top; slots never deal.</summary>
    protected override bool IsStockClick => IsCard && !playing && !thebase && !flipable && !thelast;

    /// <summary>Auto-play only ever carries a king with its complete run.</summary>
    protected override bool TakesAutoPlayGrab => mynumber == 13;

    /// <summary>A move in the frame of the card below, without a sound; the card then falls without a landing sound.</summary>
    public IEnumerator MoveCardLocal(Vector3 destination)
    {
        double t0 = Runtime.Clock.Time;
        var origin = Transform.LocalPosition;
        TableState.animating = true;
        CardBody.SetKinematic(GameObject, true);
        float duration = TableState.animationTime;
        while (Runtime.Clock.Time < t0 + duration)
        {
            yield return null;
            float u = Math.Clamp((float)((Runtime.Clock.Time - t0) / duration), 0f, 1f);
            Transform.LocalPosition = origin + (destination - origin) * u;
        }
        Transform.LocalPosition = destination;
        CardBody.Drop(GameObject);
        TableState.animating = false;
    }
}
