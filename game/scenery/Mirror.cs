using System.Numerics;
using Pelloran.Engine.Core;

namespace Pelloran.Game.Scenery;

/// <summary>
/// Keeps its object the mirror image of <see cref="original"/> below the floor plane y = 0: the
/// position and the turn reflected in that plane, each frame. The scale is the copy's own (a copy
/// flipped upside down by its scale shows the source's true mirror image).
/// </summary>
public sealed class Mirror : Component
{
    public Transform? original;

    protected override void OnLateUpdate() => Follow();

    /// <summary>Takes the source's present pose, reflected.</summary>
    public void Follow()
    {
        if (original == null || original.GameObject.IsDestroyed) return;
        var p = original.Position;
        var q = original.Rotation;
        Transform.SetPositionAndRotation(new Vector3(p.X, -p.Y, p.Z), new Quaternion(q.X, -q.Y, q.Z, -q.W));
    }
}
