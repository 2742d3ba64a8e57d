using System.Numerics;
using Pelloran.Engine.Core;
using Pelloran.Engine.Physics;

namespace Pelloran.Game.Scenery;

/// <summary>
/// The start-up screen's camera. It flies an endless, smoothly curving random path in front of the
/// maker's logo, always looking at it: it travels the middle segment of a four-point spline and, two
/// thirds along, shifts the points on by one and draws a new random one. At <see cref="time2"/> seconds
/// after the start the flight ends: the logo's pieces are let go to tumble under gravity, and the camera
/// and its look target glide to rest in front of the product logo.
/// </summary>
public class RandomCamera : Component
{
    /// <summary>Where the resting camera ends up, in front of the product logo.</summary>
    public static readonly Vector3 RestPoint = new(0f, 0.48f, -1.5f);

    /// <summary>Every point starts here, so the first frame re-plans at once.</summary>
    public static readonly Vector3 StartPoint = new(0f, 1.48f, -1f);

    /// <summary>Where the flight heads once the points stop being random.</summary>
    public static readonly Vector3 ClosingPoint = new(0f, 0f, -1f);

    public float speed = 2f;
    public Transform? _target;
    public Transform? tamblorLogo;
    public Transform? gameLogo;
    public float time1 = 2f;
    public float time2 = 4f;
    public Transform[] markers = new Transform[4];
    public Vector3[] path = new Vector3[4];
    public float fraction;
    public float _speed;
    public float boundary = 2f / 3f;
    public bool godown;
    public Transform? cubes;
    public Transform? games;

    protected override void OnStart()
    {
        for (int i = 0; i < path.Length; i++) path[i] = i < 10 ? StartPoint : RandomPoint();
        if (markers.Length != path.Length) markers = new Transform[path.Length];
        for (int i = 0; i < path.Length; i++)
        {
            var marker = new GameObject(Runtime, $"Path Marker {i}");
            marker.Transform.LocalScale = new Vector3(0.2f);
            marker.Transform.Position = path[i];
            markers[i] = marker.Transform;
        }
        _speed = SpeedFor(GetPathLength());
        if (_target != null && tamblorLogo != null) _target.Position = tamblorLogo.Position;
    }

    protected override void OnUpdate()
    {
        float dt = Runtime.Clock.DeltaTime;
        if (Runtime.Clock.Time < time2)
        {
            Fly(dt);
            return;
        }
        if (!godown)
        {
            BreakUp();
            godown = true;
        }
        Settle(dt);
    }

    /// <summary>Moves every marker to its path point.</summary>
    public virtual void SetMarkers()
    {
        for (int i = 0; i < markers.Length && i < path.Length; i++)
            if (markers[i] != null && !markers[i].GameObject.IsDestroyed) markers[i].Position = path[i];
    }

    public virtual float GetPathLength() => SplinePath.Length(path);

    /// <summary>A new point for the path: random in a box in front of the logo, then the closing point.</summary>
    public virtual Vector3 RandomPoint()
    {
        if (Runtime.Clock.Time >= time1) return ClosingPoint;
        var random = Runtime.PitchRandom;
        float x = random.Range(-0.5f, 0.5f);
        float y = random.Range(1.18f, 1.78f);
        float z = random.Range(-1f, -0.3f);
        return new Vector3(x, y, z);
    }

    /// <summary>
    /// The fraction gained per second. A path of no length is infinitely fast: the next advance passes
    /// the boundary and re-plans, so the camera never divides its way to a point that is not a number.
    /// </summary>
    private float SpeedFor(float length) => length > 0f ? speed / length : float.PositiveInfinity;

    private void Fly(float dt)
    {
        Transform.Position = SplinePath.PointOnPath(path, fraction);
        Look();
        float step = dt * _speed;
        // No time at infinite speed is still the end of a path of no length.
        fraction += float.IsNaN(step) ? float.PositiveInfinity : step;
        if (fraction > boundary || float.IsNaN(fraction)) Replan();
    }

    private void Replan()
    {
        path[0] = path[1];
        path[1] = Transform.Position;
        path[2] = path[3];
        path[3] = RandomPoint();
        fraction = 1f / 3f;
        _speed = SpeedFor(GetPathLength());
        SetMarkers();
    }

    /// <summary>Lets every piece of the logo fall, each spinning about an axis of its own.</summary>
    private void BreakUp()
    {
        foreach (var group in new[] { cubes, games })
        {
            if (group == null) continue;
            foreach (var piece in group.Children.ToArray())
            {
                // Decoration without a body (a light, a caption) simply stays where it is.
                var body = piece.GameObject.GetComponent<Rigidbody>();
                if (body == null) continue;
                body.IsKinematic = false;
                body.WakeUp();
                body.AngularVelocity = RandomUnitVector();
            }
        }
    }

    private void Settle(float dt)
    {
        float share = Math.Clamp(2f * dt, 0f, 1f);
        if (_target != null && gameLogo != null)
            _target.Position += (gameLogo.Position - _target.Position) * share;
        Transform.Position += (RestPoint - Transform.Position) * share;
        Look();
    }

    private void Look()
    {
        if (_target == null) return;
        if (LookRotation.Towards(Transform.Position, _target.Position) is Quaternion turn) Transform.Rotation = turn;
    }

    private Vector3 RandomUnitVector()
    {
        var random = Runtime.PitchRandom;
        for (int tries = 0; tries < 64; tries++)
        {
            var v = new Vector3(random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f));
            float lengthSquared = v.LengthSquared();
            if (lengthSquared is > 1e-4f and <= 1f) return v / MathF.Sqrt(lengthSquared);
        }
        return Vector3.UnitY;
    }
}
