using Pelloran.Engine.Core;
using Pelloran.Game.Games.Common;

namespace Pelloran.Game.Games.Klondike;

/// <summary>
/// The Klondike card and slot behaviour: the shared card machinery with Klondike's rules. A card takes
/// the other colour one rank lower, an empty tableau slot takes a king, and a run of alternating
/// colours and falling ranks can be lifted from any of its face-up cards.
/// </summary>
public sealed class ControlCardKlondike : CardBehaviourBase<ControlCardKlondike, CreateCardsKlondike>
{
    public const string CardObjectName = "Card Klondike" + Template.CloneSuffix;
    public const string BaseObjectName = "Base Klondike" + Template.CloneSuffix;

    protected override string CardName => CardObjectName;

    protected override string BaseName => BaseObjectName;

    protected override bool TableauTakesHeldCard(HeldRun held) => mynumber == thenumber + 1 && thecolor != mycolor;

    protected override bool EmptySlotTakesHeldCard(float d, HeldRun held) => thenumber == 13 && Kind == SlotKind.Tableau && d < DropRange && thelast;

    protected override bool ContinuesRunOf(ControlCardKlondike below) =>
        below.mycolor != mycolor && below.mynumber == mynumber + 1 && !below.flipable;
}
