using System.Numerics;

namespace Pelloran.Engine.Tests.Physics;

/// <summary>What the physics world says its last frame cost: the benchmarks read it frame by frame.</summary>
public class FrameStats
{
    [Fact]
    public void A_frame_reports_its_steps_and_awake_bodies_and_a_still_table_none()
    {
        var table = new CardTable();
        var physics = table.Runtime.Physics;
        table.Pile(3, Vector3.Zero);
        table.Host.RunSeconds(1);
        table.Host.Frame();
        Assert.Equal(0, physics.LastFrame.Steps);
        Assert.Equal(0, physics.LastFrame.JitterMs);

        // A frame of 1/30 s at the fixed 1/60 s: two steps, with only the falling card solved (the pile rests).
        table.Card(new Vector3(5, 1, 0));
        table.Host.Frame();
        var falling = physics.LastFrame;
        Assert.Equal(2, falling.Steps);
        Assert.Equal(1, falling.AwakeBodies);
        Assert.True(falling.JitterMs > 0 && falling.TotalMs >= falling.JitterMs);
    }
}
