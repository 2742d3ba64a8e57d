using Pelloran.Engine.Core;
using Pelloran.Game.Games.Common;

namespace Pelloran.Game.Games.Klondike;

/// <summary>The Klondike dealer, card and slot as the game scene makes them.</summary>
public static class KlondikeTemplates
{
    public static readonly Template Card = CardTemplates.Card<ControlCardKlondike, CreateCardsKlondike>("Card " + CreateCardsKlondike.Word);

    public static readonly Template Base = CardTemplates.Slot<ControlCardKlondike, CreateCardsKlondike>("Base " + CreateCardsKlondike.Word);

    /// <summary>The template of the Klondike dealer.</summary>
    public static readonly Template Dealer = CardTemplates.Dealer<CreateCardsKlondike, ControlCardKlondike>(CreateCardsKlondike.Word, Card, Base);
}
