using Pelloran.Engine.Core;
using Pelloran.Game.Games.Klondike;
using Pelloran.Window.Tests.Support;

namespace Pelloran.Window.Tests.Klondike;

/// <summary>The game scene with a Klondike table in a real window, with Klondike's cards and stock named.</summary>
public sealed class KlondikeWindow : TableWindow<CreateCardsKlondike, ControlCardKlondike>
{
    public KlondikeWindow(string preferences, string savedGame) : base(0, preferences, savedGame)
    {
    }

    public static GameObject Card(int number, int suite) =>
        CreateCardsKlondike.CardsArray.Single(c => c.number == number && c.suite == suite).card!;

    /// <summary>The card lying highest on the stock, or the empty stock slot.</summary>
    public GameObject StockTop()
    {
        var deck = CreateCardsKlondike.DeckArray;
        return deck.Count > 0 ? deck.Last().card! : CreateCardsKlondike.BasesArray[CreateCardsKlondike.StockSlot]!;
    }
}
