using System.Numerics;
using Pelloran.Engine.Core;
using Pelloran.Game.Games.Common;

namespace Pelloran.Game.Games.Cruel;

/// <summary>
/// The Cruel card and slot behaviour: single cards only, each onto the next higher card of its own suit
/// or up its foundation. Piles fan out sideways, nothing fills a pile place once it is empty, and a card
/// taken back off a foundation may only go back there.
/// </summary>
public sealed class ControlCardCruel : CardBehaviourBase<ControlCardCruel, CreateCardsCruel>
{
    public const string CardObjectName = "Card " + CreateCardsCruel.Word + Template.CloneSuffix;
    public const string BaseObjectName = "Base " + CreateCardsCruel.Word + Template.CloneSuffix;

    /// <summary>A card dropped on a pile lands this far right of the card it goes on, so that card still shows.</summary>
    public const float PileDropOffset = 0.4f;

    /// <summary>How far above its target any dropped card arrives before it falls.</summary>
    public const float DropLift = 0.02f;

    /// <summary>In a pile of up to <see cref="ShortFanLength"/> cards over its bottom one, each lies this far along.</summary>
    public const float ShortFanStep = -0.3338f;

    public const int ShortFanLength = 4;

    /// <summary>A longer pile shares this width between the gaps of its cards.</summary>
    public const float LongFanWidth = -1.3335f;

    /// <summary>How far above the card below it a fanned card lies, in that card's axes.</summary>
    public const float FanLift = 0.02f;

    /// <summary>How far above the card below it a card that sank into it is put back.</summary>
    public const float SettleLift = 0.02f;

    /// <summary>The held card was lifted off a foundation: it may go back there, onto no pile.</summary>
    public static bool thebasegrabed;

    static ControlCardCruel()
    {
        Messages.On("DelayedCheck", c => c.StartTask(c.DelayedCheck()));
        ClassWideState.Register(() => thebasegrabed = false);
    }

    protected override string CardName => CardObjectName;

    protected override string BaseName => BaseObjectName;

    protected override bool TableauTakesHeldCard(HeldRun held) =>
        !thebasegrabed && mysuite == thesuite && mynumber == thenumber + 1;

    // A pile place that has emptied stays empty.
    protected override bool EmptySlotTakesHeldCard(float d, HeldRun held) => false;

    // Only the top card of a pile is ever lifted, alone.
    protected override bool ContinuesRunOf(ControlCardCruel below) => false;

    protected override DropTarget CardTarget => new(DropKind.Pile, new Vector3(PileDropOffset, 0, 0), DropLift);

    protected override float FoundationDropHeight => DropLift;

    protected override float ReturnDistance => 2f;

    protected override FanCompaction Compaction => FanCompaction.None;

    protected override bool FallsAFrameAfterArrival => false;

    // No card of a Cruel table lies face down in play; a click turns nothing.
    protected override bool CanTurn => false;

    protected override bool IsStockClick => IsSlot && !playing && mycolor == SlotKinds.StockCode;

    protected override void BeforeGrab() => thebasegrabed = thebase;

    protected override void KeepPileFlags() => thelast = Transform.ChildCount == 0;

    /// <summary>
    /// While a delayed check runs, a pile's bottom card lays the cards above it out to its right, so every
    /// rank shows. The bottom card does it for the whole pile, so the spacing never depends on which card
    /// takes its frame step first.
    /// </summary>
    protected override void AfterPileFlags()
    {
        if (!checklenght || AnyCardHeld || !IsCard || thebase || ParentIsCard || Transform.Parent == null) return;
        var above = Transform.PreOrder().Where(t => t != Transform).ToList();
        if (above.Count == 0 || PileFalling()) return;
        float x = above.Count <= ShortFanLength ? ShortFanStep : LongFanWidth / (above.Count - 1);
        foreach (var t in above)
        {
            var lp = t.LocalPosition;
            t.LocalPosition = new Vector3(x, lp.Y, FanLift);
        }
    }

    /// <summary>A card that sank into the one below it is put back just above it.</summary>
    protected override void Settle()
    {
        var below = Transform.Parent;
        if (below == null) return;
        var p = Transform.Position;
        if (p.Y >= below.Position.Y + 0.0015f) return;
        Transform.Position = new Vector3(p.X, below.Position.Y + SettleLift, p.Z);
    }

    /// <summary>
    /// A move ends held where it arrived: the release (or the deal) decides what falls. A turn ends with
    /// the card free to fall.
    /// </summary>
    protected override void LetFall(bool afterMove)
    {
        var body = CardBody.Of(GameObject);
        if (afterMove)
        {
            droping = false;
        }
        else
        {
            droping = true;
            if (body != null) body.IsKinematic = false;
        }
        body?.WakeUp();
        TableState.animating = false;
    }

    /// <summary>Once the move has ended, the card and whatever lies on it fall onto their place.</summary>
    protected override void AfterRelease()
    {
        foreach (var body in CardBody.InHierarchy(GameObject)) CardBody.Drop(body.GameObject);
        droping = true;
    }

    // Any touch ends the fall, a card lying on this one too. A landed card lies still (the default), and
    // an undo gives every card back its stillness: a card put back falling onto a card it does not yet
    // touch in the physics would drop straight through that thin card to the table.
    protected override bool IsLanding(Contact contact) => true;
}
