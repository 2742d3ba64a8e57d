using System.Numerics;
using Jitter2.LinearMath;

namespace Pelloran.Engine.Physics;

/// <summary>
/// The one place where game units meet physics units. Jitter2 keeps its allowed penetration at a fixed
/// 0.01, which is half a card's thickness in game units, so the physics world is ten times larger than
/// the game world. Lengths, positions and speeds are scaled; directions, rotations, angular speeds,
/// masses and times are not.
/// </summary>
internal static class PhysicsScale
{
    public const float Factor = 10f;

    public static JVector ToPhysics(Vector3 game) => new(game.X * Factor, game.Y * Factor, game.Z * Factor);

    public static Vector3 ToGame(JVector physics) => new(physics.X / Factor, physics.Y / Factor, physics.Z / Factor);

    public static float ToGame(float physicsLength) => physicsLength / Factor;

    /// <summary>Directions and angular velocities cross over unscaled.</summary>
    public static JVector Direction(Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 Direction(JVector v) => new(v.X, v.Y, v.Z);

    // Both libraries use the same quaternion algebra, so a rotation crosses over component by component.
    public static JQuaternion ToPhysics(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToGame(JQuaternion q) => Quaternion.Normalize(new Quaternion(q.X, q.Y, q.Z, q.W));
}
