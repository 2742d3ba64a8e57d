using Jitter2;

namespace Pelloran.Engine.Physics;

/// <summary>
/// Owns a Jitter world's unmanaged memory. A runtime has no end of life of its own (tests make and
/// drop hundreds), so the memory goes back when the physics world that holds this is collected.
/// </summary>
internal sealed class JitterWorldHandle
{
    public JitterWorldHandle(World world)
    {
        World = world;
    }

    public World World { get; }

    ~JitterWorldHandle()
    {
        World.Dispose();
    }
}
