using System.Numerics;

namespace Pelloran.Game.Games.Common;

/// <summary>What a drop target makes of the card dropped on it.</summary>
public enum DropKind
{
    /// <summary>A pile the card can be lifted from again (a tableau card or slot).</summary>
    Pile,

    /// <summary>A foundation or a card lying on one: the dropped card becomes part of the base.</summary>
    Foundation,

    /// <summary>A place that holds one card aside (a free cell): the dropped card is kept there as a helper.</summary>
    Cell,
}

/// <summary>
/// A named drop target's answer: its kind, where the dropped card comes to lie from the target's origin
/// (across the table and toward the player) and how high above it the card flies before it falls.
/// </summary>
public readonly record struct DropTarget(DropKind Kind, Vector3 Offset, float Height)
{
    /// <summary>The point the dropped card flies to.</summary>
    public Vector3 PointAbove(Vector3 target) => target + new Vector3(Offset.X, Height + Offset.Y, Offset.Z);
}

/// <summary>The card held this frame and what hangs below it, worked out once a frame.</summary>
public readonly record struct HeldRun(int Count, int SameSuitCount)
{
    /// <summary>One card alone, nothing lying on it.</summary>
    public bool Single => Count == 1;
}
