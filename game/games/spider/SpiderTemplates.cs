using Pelloran.Engine.Core;
using Pelloran.Game.Games.Common;

namespace Pelloran.Game.Games.Spider;

/// <summary>The Spider dealer, card and slot as the game scene makes them.</summary>
public static class SpiderTemplates
{
    public static readonly Template Card = CardTemplates.Card<ControlCardSpider, CreateCardsSpider>("Card " + CreateCardsSpider.Word);

    public static readonly Template Base = CardTemplates.Slot<ControlCardSpider, CreateCardsSpider>("Base " + CreateCardsSpider.Word);

    /// <summary>The template of the Spider dealer.</summary>
    public static readonly Template Dealer = CardTemplates.Dealer<CreateCardsSpider, ControlCardSpider>(CreateCardsSpider.Word, Card, Base);
}
