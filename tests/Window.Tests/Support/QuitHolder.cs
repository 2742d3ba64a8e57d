using Pelloran.Engine.Core;

namespace Pelloran.Window.Tests.Support;

/// <summary>Holds every quit back and counts the requests, as the game's quit flow does before it saves.</summary>
public sealed class QuitHolder : Component
{
    public int Requests { get; private set; }

    public bool Hold { get; set; } = true;

    protected override bool OnQuitRequested()
    {
        Requests++;
        return !Hold;
    }
}
