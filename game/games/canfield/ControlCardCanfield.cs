using System.Collections;
using System.Numerics;
using Pelloran.Engine.Core;
using Pelloran.Engine.Physics;
using Pelloran.Game.Games.Common;

namespace Pelloran.Game.Games.Canfield;

/// <summary>
/// The Canfield card and slot behaviour: the shared card machinery with Canfield's rules. Ranks wrap
/// round (a king goes on an ace in the columns, an ace on a king on the foundations), an empty column
/// takes any card or run and is refilled from the reserve at once, and only the reserve's top card plays.
/// Every card lies face up, and a card that has landed stays under physics.
/// </summary>
public sealed class ControlCardCanfield : CardBehaviourBase<ControlCardCanfield, CreateCardsCanfield>
{
    public const string CardObjectName = "Card " + CreateCardsCanfield.Word + Template.CloneSuffix;
    public const string BaseObjectName = "Base " + CreateCardsCanfield.Word + Template.CloneSuffix;

    /// <summary>How high over its slot or the card below it a card is held: cards lie face up, so up is local +z.</summary>
    public const float RestHeight = 0.02f;

    /// <summary>How far over an empty column the reserve's top card comes before it falls in.</summary>
    public const float RefillHeight = 0.5f;

    /// <summary>The card lies in the reserve.</summary>
    public bool reserve;

    /// <summary>The reserve's top card, the one an empty column takes; none once the reserve is used up.</summary>
    public static GameObject? lastreserve;

    /// <summary>
    /// No card has been let go since the table was made: until then the columns are neither drawn
    /// together nor settled, so a restored table lies as it was saved.
    /// </summary>
    public static bool untouchedSinceDeal = true;

    static ControlCardCanfield()
    {
        Messages
            .On("MakeReserve", (c, v) => c.reserve = v)
            .On("ReleaseReserve", c => c.StartTask(c.ReleaseReserve()))
            .On("DelayedCheck", c => c.StartTask(c.DelayedCheck()));
        ResetClassWide();
        ClassWideState.Register(ResetClassWide);
    }

    private static void ResetClassWide()
    {
        lastreserve = null;
        untouchedSinceDeal = true;
    }

    protected override string CardName => CardObjectName;

    protected override string BaseName => BaseObjectName;

    protected override void OnStart()
    {
        base.OnStart();
        untouchedSinceDeal = true;
    }

    // ------------------------------------------------------------------ rules

    /// <summary>One rank lower and the other colour; a king also goes on an ace. No reserve card takes anything.</summary>
    protected override bool TableauTakesHeldCard(HeldRun held) =>
        !reserve && thecolor != mycolor && (mynumber == thenumber + 1 || thenumber == 13 && mynumber == 1);

    /// <summary>The next rank of the suit, alone; an ace also goes on a king.</summary>
    protected override bool FoundationTakesHeld(float d, HeldRun held) =>
        thesuite == mysuite && (thenumber == mynumber + 1 || thenumber == 1 && mynumber == 13) && d < placerange && held.Single;

    /// <summary>An empty column takes any card or run.</summary>
    protected override bool EmptySlotTakesHeldCard(float d, HeldRun held) => mycolor == SlotKinds.TableauCode && d < DropRange && thelast;

    protected override bool ContinuesRunOf(ControlCardCanfield below) =>
        !reserve && below.mycolor != mycolor && (below.mynumber == mynumber + 1 || below.mynumber == 1 && mynumber == 13);

    protected override float FoundationDropHeight => RestHeight;

    protected override float TableDropHeight => RestHeight;

    protected override float ReturnDistance => 2f;

    protected override FanCompaction Compaction => untouchedSinceDeal ? FanCompaction.None : FanCompaction.TowardPlayer;

    protected override bool CompactionHoldsBuriedCards => false;

    protected override bool FreezesFoundations => false;

    protected override bool FallsAFrameAfterArrival => false;

    protected override bool UndoRestoresKinematic => false;

    // ------------------------------------------------------------------ the held pile

    /// <summary>The card and what lies on it are carried: none of them may fall while held.</summary>
    protected override void BeforeGrab() => CardBody.HoldPileKinematic(GameObject);

    protected override void AfterDrop(DropTarget target) => reserve = false;

    /// <summary>Once the card has arrived, the whole pile it carries falls into place.</summary>
    protected override void AfterRelease()
    {
        untouchedSinceDeal = false;
        CardBody.DropPile(GameObject);
    }

    /// <summary>A card falls after a move with the drop speed; after a flip it is only let go.</summary>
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

    /// <summary>Any touch ends a fall, and the card stays under physics where it came down.</summary>
    protected override bool IsLanding(Contact contact) => true;

    protected override void Landed()
    {
    }

    // Settling is done in the frame step below, for cards under physics too.
    protected override void Settle()
    {
    }

    // ------------------------------------------------------------------ each frame

    protected override void AfterPileFlags()
    {
        if (IsTableauSlot && Transform.ChildCount > 0)
        {
            // The first card of a column never sinks into its slot.
            var first = Transform.GetChild(0);
            var lp = first.LocalPosition;
            if (lp.Z < 0) first.LocalPosition = new Vector3(lp.X, lp.Y, RestHeight);
        }

        // While a check runs the reserve is a still, even fan.
        if (checklenght && reserve && playing && !grabbed && !thebase && !helper && ParentIsCard)
        {
            var lp = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(lp.X, lp.Y, RestHeight);
            CardBody.SetKinematic(GameObject, true);
        }

        if (reserve && thelast) lastreserve = GameObject;
        else if (lastreserve == GameObject && !reserve) lastreserve = null;
    }

    protected override void EveryFrame()
    {
        if (IsTableauSlot && Transform.ChildCount == 0 && checklenght && lastreserve != null && GameObject.IsAlive(lastreserve))
            RefillFromReserve(lastreserve);
        if (checklenght && !untouchedSinceDeal && !AnyCardHeld && !TableState.animating && !droping && !Finished &&
            playing && ParentIsCardOrSlot)
            SettleOnPile();
    }

    /// <summary>An empty column takes the reserve's top card at once.</summary>
    private void RefillFromReserve(GameObject card)
    {
        var p = Transform.Position;
        card.SendMessage("MoveCard", new Vector3(p.X, p.Y + RefillHeight, p.Z));
        card.SendMessage("MakeHelper", false);
        card.SendMessage("MakeReserve", false);
        card.SendMessage("ReleaseReserve");
        card.Transform.SetParent(Transform, keepWorldPose: true);
    }

    /// <summary>A card that came to an empty column from the reserve falls in once its flight has ended.</summary>
    public IEnumerator ReleaseReserve()
    {
        while (TableState.animating) yield return null;
        CardBody.Drop(GameObject);
        droping = true;
    }

    /// <summary>A card that sank into the card or slot below it is lifted back over it.</summary>
    private void SettleOnPile()
    {
        var lp = Transform.LocalPosition;
        if (lp.Z >= 0.0015f) return;
        Transform.LocalPosition = new Vector3(lp.X, lp.Y, RestHeight);
        var body = CardBody.Of(GameObject);
        if (body != null && !body.IsKinematic)
        {
            body.Velocity = CardBody.DropVelocity;
            body.AngularVelocity = Vector3.Zero;
        }
    }

    // ------------------------------------------------------------------ undo

    protected override CardUndoExtras CaptureUndoExtras() => new(reserve, null, null);

    protected override void RestoreUndoExtras(CardUndoExtras extras) => reserve = extras.Mark;

    /// <summary>An undone table lies as it was: no column is drawn together or refilled until the next release.</summary>
    protected override void UndoTookApart() => checklenght = false;
}
