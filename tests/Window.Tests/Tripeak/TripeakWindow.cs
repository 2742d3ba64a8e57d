using Pelloran.Engine.Core;
using Pelloran.Game.Games.Tripeak;
using Pelloran.Window.Tests.Support;

namespace Pelloran.Window.Tests.Tripeak;

/// <summary>The game scene with a Tripeak table in a real window, with Tripeak's cards and stock named.</summary>
public sealed class TripeakWindow : TableWindow<CreateCardsTripeak, ControlCardTripeak>
{
    public TripeakWindow(string preferences, string savedGame) : base(5, preferences, savedGame)
    {
    }

    /// <summary>The card lying highest on the stock: the pointer finds it first.</summary>
    public GameObject StockTop() =>
        CreateCardsTripeak.DeckArray.Select(r => r.card!).OrderByDescending(c => c.Transform.Position.Y).First();
}
