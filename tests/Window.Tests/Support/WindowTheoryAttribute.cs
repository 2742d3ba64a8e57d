using Pelloran.Engine.Raylib;

namespace Pelloran.Window.Tests.Support;

/// <summary>A table of window cases: skipped, not failed, where there is no display.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!WindowHost.CanOpenWindow) Skip = "no display (run under xvfb-run)";
    }
}
