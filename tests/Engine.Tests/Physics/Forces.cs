/*
 * Tests what pushes a dynamic body: explosion forces in their several modes, and constraints that
 * freeze axes. The explosion tests run a frame first so that the cards are asleep, which lets them
 * tell a card the blast reached from one it did not.
 */
using System.Numerics;
using Pelloran.Engine.Physics;
using static Pelloran.Engine.Tests.Physics.CardTable;

namespace Pelloran.Engine.Tests.Physics;

public class Forces
{
    private readonly CardTable table = new();

    /// <summary>
    /// The push is 8 * (1 - distance / radius), divided by the mass except in VelocityChange. Row
    /// one gives 8 * 0.5 / 2 = 2, row two 8 * 0.25 = 2. Force acts for one step of 1/60 second.
    /// Radius 0 means no falloff, so 8 / 2 = 4. The upwards modifier aims the push as if the centre
    /// lay that much lower but leaves its strength alone. Beyond the radius nothing happens.
    /// </summary>
    public static TheoryData<float, float, float, ForceMode, Vector3> Blasts => new()
    {
        // distance from the centre, radius, upwards modifier, mode: the velocity a card of mass 2 gets from a blast of 8
        { 2, 4, 0, ForceMode.Impulse, new Vector3(2, 0, 0) },
        { 3, 4, 0, ForceMode.VelocityChange, new Vector3(2, 0, 0) },
        { 2, 4, 0, ForceMode.Force, new Vector3(2f / 60, 0, 0) },
        { 2, 0, 0, ForceMode.Impulse, new Vector3(4, 0, 0) },
        { 2, 4, 2, ForceMode.Impulse, 2 * Vector3.Normalize(new Vector3(2, 2, 0)) },
        { 5, 4, 0, ForceMode.Impulse, Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(Blasts))]
    public void An_explosion_pushes_with_falloff_from_its_centre(float distance, float radius, float upwards,
        ForceMode mode, Vector3 expected)
    {
        var card = table.Card(new Vector3(distance, Thickness / 2, 0));
        var body = Body(card);
        body.Mass = 2;
        table.Host.Frame();
        // The blast is level with the card's centre, so without an upwards modifier the push is
        // purely along x.
        body.AddExplosionForce(8, new Vector3(0, Thickness / 2, 0), radius, upwards, mode);
        Assert.True(Vector3.Distance(expected, body.Velocity) < 1e-3f, $"velocity {body.Velocity}");
        // A blast out of reach must not even wake the body.
        Assert.Equal(expected == Vector3.Zero, body.IsSleeping);
    }

    [Fact]
    public void An_explosion_throws_cards_up_and_away_and_they_come_down_again()
    {
        var centre = new Vector3(0, 0, 0);
        var near = new[] { new Vector3(1.5f, 0, 0), new Vector3(-2, 0, 1), new Vector3(0, 0, -3) }
            .Select(p => table.Card(p + new Vector3(0, Thickness / 2, 0))).ToList();
        var far = table.Card(new Vector3(9, Thickness / 2, 0), "far");
        table.Host.Frame();
        var before = near.Select(c => c.Transform.Position).ToList();

        // The near cards are 1.5 to 3 from the centre, within the radius of 6; the far one, at 9,
        // is outside.
        foreach (var card in near.Append(far)) Body(card).AddExplosionForce(10, centre, 6, 2, ForceMode.Impulse);
        table.Host.RunSeconds(0.2f);
        for (int i = 0; i < near.Count; i++)
        {
            var p = near[i].Transform.Position;
            Assert.True(p.Y > before[i].Y + 0.3f, $"card {i} was not thrown up: {p}");
            Assert.True(Flat2(p - centre) > Flat2(before[i] - centre) + 0.3f, $"card {i} was not thrown away: {p}");
        }
        Assert.True(Body(far).IsSleeping);
        // Compared without tolerance, since a sleeping body must not move at all.
        Assert.Equal(new Vector3(9, Thickness / 2, 0), far.Transform.Position);

        Assert.True(table.Host.RunUntilIdle(10));
        // The upper bound leaves room for cards that come down on one another; the lower one
        // catches a card that sank into the table.
        Assert.All(near, c => Assert.True(c.Transform.Position.Y < 0.5f && c.Transform.Position.Y > 0));
    }

    [Fact]
    public void Frozen_axes_hold_while_the_rest_moves()
    {
        var card = table.Card(new Vector3(0, 2, 0));
        var body = Body(card);
        // The speed of 4 along x and the spin set below must have no effect, while z and the fall
        // stay free.
        body.Constraints = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezeRotation;
        body.Velocity = new Vector3(4, 0, 3);
        body.AngularVelocity = new Vector3(0, 5, 0);
        Assert.True(table.Host.RunUntilIdle(5));
        var p = card.Transform.Position;
        Assert.Equal(0, p.X, 1e-3f);
        Assert.True(p.Z > 0.5f);
        Assert.Equal(Thickness / 2, p.Y, 0.005f);
        Assert.True(Quaternion.Dot(Flat, card.Transform.Rotation) > 0.9999f);
    }

    /// <summary>
    /// Distance in the table plane only, so that height gained doesn't count as being thrown away.
    /// </summary>
    private static float Flat2(Vector3 v) => new Vector2(v.X, v.Z).Length();
}
