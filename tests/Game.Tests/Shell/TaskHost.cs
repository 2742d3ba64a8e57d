using Pelloran.Engine.Core;

namespace Pelloran.Game.Tests.Shell;

/// <summary>An empty component to run frame tasks on, as a screen of the game would.</summary>
internal sealed class TaskHost : Component
{
}
