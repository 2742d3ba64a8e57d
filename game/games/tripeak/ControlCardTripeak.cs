using System.Numerics;
using Pelloran.Engine.Core;
using Pelloran.Engine.Physics;
using Pelloran.Game.Games.Common;
using Pelloran.Game.Table;

namespace Pelloran.Game.Games.Tripeak;

/// <summary>
/// The Tripeak card and waste-slot behaviour: a face-up peak card goes onto the waste top when it is one
/// rank higher or lower, whatever the suit, ace and king counting as neighbours; a face-down peak card
/// turns on a click once both cards covering it have gone; the waste pile is kept square and held still.
/// </summary>
public sealed class ControlCardTripeak : CardBehaviourBase<ControlCardTripeak, CreateCardsTripeak>
{
    public const string CardObjectName = "Card " + CreateCardsTripeak.Word + Template.CloneSuffix;
    public const string BaseObjectName = "Base " + CreateCardsTripeak.Word + Template.CloneSuffix;

    /// <summary>A card dropped on the waste flies to this height above the waste top, then falls.</summary>
    public const float WasteDropHeight = 1f;

    /// <summary>A card comes to rest on the waste this far above the card below it.</summary>
    public const float WasteGap = 0.0238f;

    /// <summary>Nearer than this above the card below, a card on the waste is caught and held there.</summary>
    public const float WasteCatch = 0.025f;

    /// <summary>A waste card further off its parent than this, across the table, is put square on it.</summary>
    public const float WasteSquareness = 0.002f;

    /// <summary>The card of the next row lying over this one in the same slot.</summary>
    public GameObject? leftson;

    /// <summary>The card of the next row lying over this one in the next slot.</summary>
    public GameObject? rightson;

    static ControlCardTripeak()
    {
        Messages
            .On("AssignLeft", (ControlCardTripeak c, GameObject? o) => c.leftson = o)
            .On("AssignRight", (ControlCardTripeak c, GameObject? o) => c.rightson = o);
    }

    protected override string CardName => CardObjectName;

    protected override string BaseName => BaseObjectName;

    /// <summary>Ranks next to each other, ace and king included, whatever the suits.</summary>
    public static bool Adjacent(int a, int b) => Math.Abs(a - b) == 1 || a == 1 && b == 13 || a == 13 && b == 1;

    // Tripeak has no tableau, no empty slot that takes a card and no runs: the waste top is the only target.
    protected override bool TableauTakesHeldCard(HeldRun held) => false;

    protected override bool EmptySlotTakesHeldCard(float d, HeldRun held) => false;

    protected override bool ContinuesRunOf(ControlCardTripeak below) => false;

    protected override float DragHeight => 1.2f;

    protected override Vector3 ReturnOffset => new(0, 0.2f, 0);

    protected override FanCompaction Compaction => FanCompaction.None;

    protected override bool FreezesFoundations => false;

    protected override bool FallsAFrameAfterArrival => false;

    protected override bool UndoRestoresKinematic => false;

    /// <summary>A face-down card turns once nothing covers it.</summary>
    protected override bool CanTurn => flipable && thelast && leftson == null && rightson == null;

    /// <summary>Only the stock's cards deal: the waste slot and the waste take no click.</summary>
    protected override bool IsStockClick => !playing && !thebase;

    /// <summary>
    /// The waste top takes a card one rank above or below its own. Every other object shows no highlight,
    /// so a top that was lit when the held card came down on it does not stay lit under it.
    /// </summary>
    protected override void TestAsTarget(float d, HeldRun held)
    {
        bool target = thebase && thelast && cardHeld && d < placerange && Adjacent(thenumber, mynumber);
        ShowAsCardTarget(target);
        if (target) NameAsTarget(d, new DropTarget(DropKind.Foundation, Vector3.Zero, WasteDropHeight));
    }

    /// <summary>A card in play is the top of its pile exactly while nothing lies on it.</summary>
    protected override void KeepPileFlags()
    {
        if (playing && !bypasslast) thelast = Transform.ChildCount == 0;
    }

    /// <summary>The held card is in the hand: nothing of it keeps moving or falls.</summary>
    protected override void BeforeGrab() => CardBody.HoldStill(GameObject);

    /// <summary>A card on the waste turns no more.</summary>
    protected override void AfterDrop(DropTarget target) => CardBody.FreezeRotation(GameObject);

    /// <summary>
    /// Let go, the card falls under gravity again. One the waste has caught already (it may have come down
    /// before the release ran to its end) stays where it was caught.
    /// </summary>
    protected override void AfterRelease()
    {
        foreach (var body in CardBody.InHierarchy(GameObject))
        {
            body.UseGravity = true;
            if (body.IsKinematic) continue;
            body.Velocity = CardBody.DropVelocity;
            body.AngularVelocity = Vector3.Zero;
        }
        if (!CardBody.IsKinematic(GameObject)) droping = true;
    }

    /// <summary>
    /// The end of a move or a flip, in the frame it arrives: the card is free to fall. A move sends it down
    /// at once; a flip leaves its speed alone.
    /// </summary>
    protected override void LetFall(bool afterMove)
    {
        droping = true;
        var body = CardBody.Of(GameObject);
        if (body != null)
        {
            body.IsKinematic = false;
            if (afterMove)
            {
                body.Velocity = CardBody.DropVelocity;
                body.AngularVelocity = Vector3.Zero;
            }
            body.WakeUp();
        }
        GameController.animating = false;
    }

    /// <summary>Any touch lands a falling card, one with the card it lies on too.</summary>
    protected override bool IsLanding(Contact contact) => true;

    /// <summary>A landed card stays free; the waste catches its own cards.</summary>
    protected override void Landed()
    {
    }

    // The waste holds its cards itself; nothing sinks into a pile here.
    protected override void Settle()
    {
    }

    protected override CardUndoExtras CaptureUndoExtras() => new(false, leftson, rightson);

    protected override void RestoreUndoExtras(CardUndoExtras extras)
    {
        leftson = extras.First;
        rightson = extras.Second;
    }

    /// <summary>
    /// A card the undo leaves where it lies is not pushed: the peak cards lie overlapping on one another, and
    /// sent down into that they slide and tip over.
    /// </summary>
    protected override void UndoTookApart()
    {
        if (UndoMovesCard) return;
        var body = CardBody.Of(GameObject);
        if (body == null || body.IsKinematic) return;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
    }

    /// <summary>A card the undo has put back falls into its place under gravity; the others lie on as they were.</summary>
    protected override void UndoPutBack()
    {
        if (UndoMovesCard) CardBody.Drop(GameObject);
    }

    protected override void EveryFrame()
    {
        if (!AnyCardHeld && !GameController.animating && !droping && !Finished && playing && !grabbed) SquareOnWaste();
        ForgetPlayedCoverers();
        if (!bypasslast && thebase && !Finished) CatchOnWaste();
    }

    /// <summary>A waste card lies squarely on the card below it.</summary>
    private void SquareOnWaste()
    {
        var parent = Transform.Parent;
        if (parent == null || parent.GameObject.Name != CardObjectName) return;
        var p = Transform.Position;
        var q = parent.Position;
        if (MathF.Abs(p.X - q.X) > WasteSquareness) Transform.Position = p = new Vector3(q.X, p.Y, p.Z);
        if (MathF.Abs(p.Z - q.Z) > WasteSquareness) Transform.Position = new Vector3(p.X, p.Y, q.Z);
    }

    /// <summary>A card that has gone onto the waste covers nothing any more.</summary>
    private void ForgetPlayedCoverers()
    {
        if (leftson != null && OnWaste(leftson)) leftson = null;
        if (rightson != null && OnWaste(rightson)) rightson = null;
    }

    private static bool OnWaste(GameObject card) =>
        !GameObject.IsAlive(card) || card.GetComponent<ControlCardTripeak>()?.thebase == true;

    /// <summary>
    /// A card coming down onto the waste is caught just above the one below it and held there: cards from
    /// the stock and from the peaks lie on layers that pass through each other, so the waste pile is built
    /// here, not by their touching. Caught, it has landed.
    /// </summary>
    private void CatchOnWaste()
    {
        var parent = Transform.Parent;
        var body = CardBody.Of(GameObject);
        if (parent == null || body == null || body.IsKinematic) return;
        var p = Transform.Position;
        if (p.Y - parent.Position.Y >= WasteCatch) return;
        Transform.Position = new Vector3(p.X, parent.Position.Y + WasteGap, p.Z);
        body.Velocity = CardBody.DropVelocity;
        body.AngularVelocity = Vector3.Zero;
        body.UseGravity = false;
        body.IsKinematic = true;
        Land();
    }
}
