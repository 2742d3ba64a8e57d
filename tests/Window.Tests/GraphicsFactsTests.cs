using Pelloran.Engine.Platform;
using Pelloran.Window.Tests.Support;

namespace Pelloran.Window.Tests;

/// <summary>The facts of the graphics device, read from the live context when the window opens (the device report sends them).</summary>
public class GraphicsFactsTests
{
    [WindowFact]
    public void Opening_the_window_reads_the_contexts_limits_and_the_drivers_memory()
    {
        DeviceInfo.ResetOverrides();
        using var window = new TestWindow(r => SceneKit.AddCamera(r, new System.Numerics.Vector3(0, 0, -5), System.Numerics.Vector3.Zero));

        // The renderer needs GL 3.3, so its shading language is 3.30 or later.
        Assert.InRange(DeviceInfo.GraphicsShaderLevel, 33, 99);
        // Every GL 3.3 context takes textures of 2048 and more, and the limit is a power of two.
        Assert.InRange(DeviceInfo.MaxTextureSize, 2048, 1 << 20);
        Assert.Equal(0, DeviceInfo.MaxTextureSize & (DeviceInfo.MaxTextureSize - 1));
        // Mesa, which draws under Xvfb, tells its memory.
        Assert.InRange(DeviceInfo.GraphicsMemoryMB, 1, 1 << 24);
        Assert.NotEqual("Null Device", DeviceInfo.GraphicsDeviceName);
        DeviceInfo.ResetOverrides();
    }
}
