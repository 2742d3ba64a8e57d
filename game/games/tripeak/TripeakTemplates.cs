using Pelloran.Engine.Core;
using Pelloran.Game.Games.Common;

namespace Pelloran.Game.Games.Tripeak;

/// <summary>The Tripeak dealer, card and waste slot as the game scene makes them.</summary>
public static class TripeakTemplates
{
    public static readonly Template Card = CardTemplates.Card<ControlCardTripeak, CreateCardsTripeak>("Card " + CreateCardsTripeak.Word);

    public static readonly Template Base = CardTemplates.Slot<ControlCardTripeak, CreateCardsTripeak>("Base " + CreateCardsTripeak.Word);

    /// <summary>The template of the Tripeak dealer.</summary>
    public static readonly Template Dealer = CardTemplates.Dealer<CreateCardsTripeak, ControlCardTripeak>(CreateCardsTripeak.Word, Card, Base);
}
