using System.Numerics;
using Pelloran.Engine.Core;

namespace Pelloran.Game.Games.Common;

/// <summary>
/// One card's state as an undo step found it: its pose, its pile parent, its role flags, its layer and
/// whether its body was kinematic, with room for the values a game adds (a reserve mark, two covering links).
/// </summary>
public readonly record struct CardUndoFrame(
    Vector3 Position,
    Quaternion Rotation,
    Transform? Parent,
    bool Flipable,
    bool Last,
    bool Base,
    bool Helper,
    bool Playing,
    int Layer,
    bool Kinematic,
    CardUndoExtras Extras);

/// <summary>What a game keeps in an undo frame beyond the shared values; <see cref="None"/> when nothing.</summary>
public readonly record struct CardUndoExtras(bool Mark, GameObject? First, GameObject? Second)
{
    public static readonly CardUndoExtras None = default;
}
