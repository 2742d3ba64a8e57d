using System.Numerics;
using Pelloran.Engine.Core;
using Pelloran.Game.Games.Common;

namespace Pelloran.Game.Games.Freecell;

/// <summary>
/// The Freecell card and slot behaviour. A column card takes the other colour one rank lower, and a run
/// moves as one while it is no longer than the free cells and columns allow; a free cell holds one card;
/// a foundation builds its suit up from the ace. Every card is face up and in play, so nothing turns
/// over and nothing is a stock click.
/// </summary>
public sealed class ControlCardFreecell : CardBehaviourBase<ControlCardFreecell, CreateCardsFreecell>
{
    public const string CardObjectName = "Card " + CreateCardsFreecell.Word + Template.CloneSuffix;
    public const string BaseObjectName = "Base " + CreateCardsFreecell.Word + Template.CloneSuffix;

    /// <summary>How far above its parent each card of a foundation is held once the pile stands.</summary>
    public const float FoundationSpacing = 0.02f;

    protected override string CardName => CardObjectName;

    protected override string BaseName => BaseObjectName;

    /// <summary>A free cell: a slot with the free-cell code.</summary>
    public bool IsFreeCell => IsSlot && thebase && mycolor == CreateCardsFreecell.FreeCellColor;

    /// <summary>
    /// A column's top card takes the other colour one rank lower: one card, or a run no longer than the
    /// free cells and columns plus one.
    /// </summary>
    protected override bool TableauTakesHeldCard(HeldRun held) =>
        thenumber == mynumber - 1 && thecolor != mycolor && held.Count <= CreateCardsFreecell.emptybases + 1;

    /// <summary>
    /// An empty free cell takes one card alone. An empty column takes any card, or a run no longer than the
    /// free cells and columns, itself counted among them.
    /// </summary>
    protected override bool EmptySlotTakesHeldCard(float d, HeldRun held)
    {
        if (Transform.ChildCount > 0 || d >= DropRange) return false;
        if (IsFreeCell) return held.Single;
        return IsTableauSlot && held.Count <= CreateCardsFreecell.emptybases;
    }

    protected override bool ContinuesRunOf(ControlCardFreecell below) =>
        below.mycolor != mycolor && below.mynumber == mynumber + 1;

    /// <summary>A foundation (or a card on one), a free cell, or an empty column.</summary>
    protected override DropTarget SlotTarget
    {
        get
        {
            if (IsMainBase) return new DropTarget(DropKind.Foundation, Vector3.Zero, FoundationDropHeight);
            return new DropTarget(IsFreeCell ? DropKind.Cell : DropKind.Pile, Vector3.Zero, TableDropHeight);
        }
    }

    /// <summary>A foundation slot (code 0) and the cards on it (colour 1 or 2) make the drop a foundation drop.</summary>
    protected override bool IsMainBase => mycolor <= 2;

    protected override bool IsStockClick => false;

    protected override bool CanTurn => false;

    /// <summary>A card falls onto its target in the frame it arrives.</summary>
    protected override bool FallsAFrameAfterArrival => false;

    /// <summary>
    /// A card or slot with nothing on it is on top; an empty column's slot is so exactly. A card on top of
    /// a column makes the card below it liftable when it continues that card's run, so a valid run can be
    /// lifted from its head. Only an undo or a restore lowers a card's flag.
    /// </summary>
    protected override void KeepPileFlags()
    {
        if (!bypasslast && Transform.ChildCount == 0) thelast = true;
        if (IsTableauSlot)
        {
            thelast = Transform.ChildCount == 0;
            return;
        }
        if (thelast && !thebase && !helper && ParentIsCard)
        {
            var below = Transform.Parent!.GameObject.GetComponent<ControlCardFreecell>();
            if (below != null && ContinuesRunOf(below)) below.thelast = true;
        }
    }

    /// <summary>A foundation's pile stands still, each card just above the one below it.</summary>
    protected override void FreezePile()
    {
        base.FreezePile();
        foreach (var t in Transform.PreOrder())
        {
            if (t == Transform || t.GameObject.Name != CardObjectName) continue;
            var lp = t.LocalPosition;
            t.LocalPosition = new Vector3(lp.X, lp.Y, FoundationSpacing);
        }
    }

    /// <summary>No settling: a card comes to rest where it lands.</summary>
    protected override void Settle()
    {
    }
}
