using Pelloran.Engine.Core;

namespace Pelloran.Game.Scenery;

/// <summary>Spins its object steadily about its own vertical axis, in the negative sense.</summary>
public sealed class Rotatey : Component
{
    /// <summary>Degrees per second.</summary>
    public int rotationspeed = 80;

    protected override void OnUpdate() =>
        Transform.Rotate(System.Numerics.Vector3.UnitY, -(Runtime.Clock.DeltaTime * rotationspeed));
}
