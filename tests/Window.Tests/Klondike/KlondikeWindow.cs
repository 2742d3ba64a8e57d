using Pelloran.Engine.Core;
using Pelloran.Game.Games.Klondike;
using Pelloran.Window.Tests.Support;

namespace Pelloran.Window.Tests.Klondike;

/// <summary>A Klondike table in a real window, with a player's hands on it and its stock named.</summary>
public sealed class KlondikeWindow(string preferences, string savedGame)
    : TableWindow<CreateCardsKlondike, ControlCardKlondike>(0, preferences, savedGame)
{
    /// <summary>The card lying highest on the stock, or the empty stock slot.</summary>
    public GameObject StockTop()
    {
        var deck = CreateCardsKlondike.DeckArray;
        return deck.Count > 0 ? deck.Last().card! : CreateCardsKlondike.BasesArray[CreateCardsKlondike.StockSlot]!;
    }
}
