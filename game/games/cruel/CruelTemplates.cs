using Pelloran.Engine.Core;
using Pelloran.Game.Games.Common;

namespace Pelloran.Game.Games.Cruel;

/// <summary>The Cruel dealer, card and slot as the game scene makes them.</summary>
public static class CruelTemplates
{
    public static readonly Template Card = CardTemplates.Card<ControlCardCruel, CreateCardsCruel>("Card " + CreateCardsCruel.Word);

    public static readonly Template Base = CardTemplates.Slot<ControlCardCruel, CreateCardsCruel>("Base " + CreateCardsCruel.Word);

    /// <summary>The template of the Cruel dealer.</summary>
    public static readonly Template Dealer = new(CreateCardsCruel.Word, BuildDealer);

    /// <summary>Builds the dealer into the object the "Cruel" template makes.</summary>
    public static void BuildDealer(GameObject obj)
    {
        CardTemplates.AddDealerSpeaker(obj);
        var dealer = obj.AddComponent<CreateCardsCruel>();
        dealer.CardSample = Card;
        dealer.BaseSample = Base;
        dealer.intro = CardSounds.Riffle();
        dealer.finish = CardSounds.Fanfare();
        dealer.undosound = CardSounds.Swoosh();
    }
}
