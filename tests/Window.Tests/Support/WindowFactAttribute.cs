using Pelloran.Engine.Raylib;

namespace Pelloran.Window.Tests.Support;

/// <summary>A test that needs a real window: skipped, not failed, where there is no display.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!WindowHost.CanOpenWindow) Skip = "no display (run under xvfb-run)";
    }
}
