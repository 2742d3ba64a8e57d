using Pelloran.Engine.Core;
using Pelloran.Game.Shell;

namespace Pelloran.Game.Games;

/// <summary>
/// Stands in for the dealer of a variant that is not playable yet: it lives across scene changes
/// like a real dealer and takes the new-game request, but deals nothing.
/// </summary>
public sealed class PlaceholderDealer : Component
{
    protected override void OnCreate()
    {
        Runtime.KeepAcrossScenes(GameObject);
    }

    protected override void OnStart()
    {
        UISettings.startNewGame = false;
    }
}
