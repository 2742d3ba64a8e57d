using Pelloran.Engine.Core;
using Pelloran.Game.Games.Canfield;
using Pelloran.Window.Tests.Support;

namespace Pelloran.Window.Tests.Canfield;

/// <summary>A Canfield table in a real window, with its stock named.</summary>
public sealed class CanfieldWindow : TableWindow<CreateCardsCanfield, ControlCardCanfield>
{
    public CanfieldWindow(string preferences, string savedGame) : base(4, preferences, savedGame)
    {
    }

    /// <summary>The card lying highest on the stock, or the empty stock slot.</summary>
    public GameObject StockTop()
    {
        var deck = CreateCardsCanfield.DeckArray;
        return deck.Count > 0 ? deck.MaxBy(c => c.card!.Transform.Position.Y)!.card! : CreateCardsCanfield.BasesArray[CreateCardsCanfield.StockSlot]!;
    }
}
