using Pelloran.Game.Games.Common;

namespace Pelloran.Game.Tests.Deals;

/// <summary>The card behaviour of <see cref="ProbeDealer"/>: nothing is ever played on it.</summary>
public sealed class ProbeCard : CardBehaviourBase<ProbeCard, ProbeDealer>
{
    protected override string CardName => "Card " + ProbeDealer.Word + "(Clone)";

    protected override string BaseName => "Base " + ProbeDealer.Word + "(Clone)";

    protected override bool TableauTakesHeldCard(HeldRun held) => false;

    protected override bool EmptySlotTakesHeldCard(float d, HeldRun held) => false;

    protected override bool ContinuesRunOf(ProbeCard below) => false;
}
