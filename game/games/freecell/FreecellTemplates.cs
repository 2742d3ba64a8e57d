using Pelloran.Engine.Core;
using Pelloran.Game.Games.Common;

namespace Pelloran.Game.Games.Freecell;

/// <summary>The Freecell dealer, card and slot as the game scene makes them.</summary>
public static class FreecellTemplates
{
    public static readonly Template Card = CardTemplates.Card<ControlCardFreecell, CreateCardsFreecell>("Card " + CreateCardsFreecell.Word);

    public static readonly Template Base = CardTemplates.Slot<ControlCardFreecell, CreateCardsFreecell>("Base " + CreateCardsFreecell.Word);

    /// <summary>The template of the Freecell dealer.</summary>
    public static readonly Template Dealer = CardTemplates.Dealer<CreateCardsFreecell, ControlCardFreecell>(CreateCardsFreecell.Word, Card, Base);
}
