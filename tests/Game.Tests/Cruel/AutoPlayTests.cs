using Pelloran.Game.Games.Cruel;
using Pelloran.Game.Shell;
using Pelloran.Game.Table;
using static Pelloran.Game.Tests.Cruel.CruelHarness;
using static Pelloran.Game.Tests.Cruel.CruelLayout;

namespace Pelloran.Game.Tests.Cruel;

public sealed class AutoPlayTests
{
    private const int Spades = 1, Hearts = 2, Clubs = 3, Diamonds = 4;

    /// <summary>The two, three and four of spades on top of three piles, the hearts' two under a club.</summary>
    private static string Ladder() => new CruelLayout()
        .Pile(Of(9, Clubs), Of(3, Spades)).Pile(Of(10, Clubs), Of(2, Spades)).Pile(Of(11, Diamonds), Of(4, Spades))
        .Pile(Of(2, Hearts), Of(12, Clubs)).Text();

    [Fact]
    public void Auto_play_sends_every_playable_card_up_one_after_another_and_then_stops()
    {
        var h = new CruelHarness(settings: () => UISettings.autoPlay = true).Restore(Ladder());
        h.Host.RunSeconds(1.9f);
        Assert.Same(Card(10, Clubs).Transform, Card(2, Spades).Transform.Parent);
        h.Host.RunSeconds(0.2f);
        h.Settle();
        Assert.Same(Card(1, Spades).Transform, Card(2, Spades).Transform.Parent);
        Assert.Same(Card(2, Spades).Transform, Card(3, Spades).Transform.Parent);
        Assert.Same(Card(3, Spades).Transform, Card(4, Spades).Transform.Parent);
        // The two of hearts is covered: it stays.
        Assert.Same(Card(2, Hearts).Transform, Card(12, Clubs).Transform.Parent);
        // One undo step for each card auto-play sent up.
        int sentUp = Enumerable.Range(1, 4).Sum(s => Pelloran.Game.Games.Common.CardBody.CountInHierarchy(CreateCardsCruel.Foundation(s)!) - 2);
        Assert.Equal(sentUp, CreateCardsCruel.MovesArray.Count);
        Assert.False(h.Dealer.autoPlayRunning);
    }

    [Fact]
    public void After_a_redeal_the_cards_dealt_free_go_up_once_the_deal_has_ended()
    {
        // Redealt in fours, the two of hearts comes to lie on top of the first pile.
        var h = new CruelHarness().Restore(new CruelLayout()
            .Pile(Of(9, Clubs), Of(8, Clubs), Of(7, Clubs)).Pile(Of(2, Hearts), Of(13, Spades)).Text());
        UISettings.autoPlay = true;
        h.ClickRedeal();
        h.Settle();
        Assert.Same(Card(1, Hearts).Transform, Card(2, Hearts).Transform.Parent);
        Assert.Equal(new[] { true, false }, CreateCardsCruel.MovesArray.Reverse().Take(2));
    }

    [Fact]
    public void A_chain_still_running_when_an_undo_comes_plays_nothing_for_two_seconds()
    {
        var h = new CruelHarness().Restore(Ladder());
        h.MoveOnto(Card(2, Spades), Card(1, Spades));
        h.Settle();
        UISettings.autoPlay = true;
        h.Undo();
        // The next link of a chain that was under way comes a frame later.
        h.Dealer.StartTask(h.Dealer.DelayedAutoPlay());
        h.Host.RunSeconds(1.5f);
        Assert.True(UISettings.autoPlay);
        Assert.Same(Card(10, Clubs).Transform, Card(2, Spades).Transform.Parent);
        Assert.False(h.Dealer.autoPlayRunning);
        Assert.Empty(CreateCardsCruel.MovesArray);
    }
}
