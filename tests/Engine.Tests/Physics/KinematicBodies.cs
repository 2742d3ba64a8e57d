/*
 * Tests a platform with a kinematic body: falling weight doesn't move it, but when its transform
 * is set from outside it carries what lies on it. Heights follow from its half thickness of 0.1.
 */
using System.Numerics;
using Pelloran.Engine.Core;
using Pelloran.Engine.Physics;
using static Pelloran.Engine.Tests.Physics.CardTable;

namespace Pelloran.Engine.Tests.Physics;

public class KinematicBodies
{
    private readonly CardTable table = new();

    [Fact]
    public void A_kinematic_body_follows_its_transform_and_nothing_pushes_it()
    {
        var platform = new GameObject(table.Runtime, "platform");
        platform.Transform.Position = new Vector3(0, 1, 0);
        platform.AddComponent(new BoxCollider { Size = new Vector3(4, 0.2f, 4) });
        platform.AddComponent(new Rigidbody { IsKinematic = true });
        var rider = table.Card(new Vector3(0, 1.1f + Thickness / 2, 0), "rider");

        var weight = new GameObject(table.Runtime, "weight");
        weight.Transform.Position = new Vector3(1.5f, 2, 1.5f);
        weight.AddComponent(new BoxCollider { Size = new Vector3(0.5f, 0.5f, 0.5f) });
        // Heavy and already falling at 8, so a platform that gave way at all would fail the exact
        // comparison below.
        weight.AddComponent(new Rigidbody { Mass = 50, Velocity = new Vector3(0, -8, 0) });
        Assert.True(table.Host.RunUntilIdle(5));
        Assert.Equal(new Vector3(0, 1, 0), platform.Transform.Position);
        // Platform top at 1.1 plus half the weight's height, 0.25.
        Assert.Equal(1.35f, weight.Transform.Position.Y, 0.01f);

        // Raised by the game, it lifts what lies on it.
        var raised = Vector3.Zero;
        // Thirty small steps of 0.02 raise the platform by 0.6, from 1 to 1.6, with a frame after
        // each so the physics can follow.
        for (int i = 1; i <= 30; i++)
        {
            raised = new Vector3(0, 1 + i * 0.02f, 0);
            platform.Transform.Position = raised;
            table.Host.Frame();
        }
        table.Host.RunSeconds(0.5f);
        // The top is now at 1.7, so the card's centre belongs at 1.71 and the weight's at 1.95.
        Assert.Equal(1.6f + 0.1f + Thickness / 2, rider.Transform.Position.Y, 0.01f);
        Assert.Equal(1.6f + 0.1f + 0.25f, weight.Transform.Position.Y, 0.01f);
        Assert.Equal(raised, platform.Transform.Position);
    }
}
