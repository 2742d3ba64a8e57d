using Pelloran.Engine.Core;
using Pelloran.Game.Games.Cruel;
using Pelloran.Window.Tests.Support;

namespace Pelloran.Window.Tests.Cruel;

/// <summary>A Cruel table in a real window, with a player's hands on it and its redeal slot named.</summary>
public sealed class CruelWindow(string preferences, string savedGame)
    : TableWindow<CreateCardsCruel, ControlCardCruel>(3, preferences, savedGame)
{
    public static GameObject RedealSlot => CreateCardsCruel.BasesArray[CreateCardsCruel.RedealSlot]!;
}
