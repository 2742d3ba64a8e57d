/*
 * Checks when the Spider table sends a complete king-to-ace run to a foundation by itself while
 * auto-play is on. Each test restores a laid-out game through the harness, makes a drop, a stock
 * deal or an undo, then steps frames and looks at where the king hangs. Waits are measured on the
 * game clock, so they do not depend on how fast the machine runs the frames.
 */
using Pelloran.Engine.Core;
using Pelloran.Game.Games.Common;
using Pelloran.Game.Games.Spider;
using Pelloran.Game.Shell;
using static Pelloran.Game.Tests.Spider.SpiderHarness;
using static Pelloran.Game.Tests.Spider.SpiderLayout;

namespace Pelloran.Game.Tests.Spider;

public sealed class SpiderAutoPlayTests
{
    private static SpiderHarness WithAutoPlay(int seed = 1) => new(seed: seed, settings: () => UISettings.autoPlay = true);

    /// <summary>
    /// A king counts as home when it hangs directly on a base whose mycolor is 0, the value
    /// foundations carry; tableau slots carry 3. A king without a parent gives false.
    /// </summary>
    private static bool Home(GameObject king) => king.Transform.Parent?.GameObject.Name == ControlCardSpider.BaseObjectName &&
                                                 Behaviour(king.Transform.Parent.GameObject).mycolor == 0;

    [Fact]
    public void A_run_completed_by_a_drop_goes_home_about_a_second_later_and_a_second_one_follows()
    {
        var h = WithAutoPlay().Restore(new SpiderLayout()
            .Column(1, 0, Run(3, 13, 2)).Column(3, 0, Of(1, 3)).Column(6, 0, Run(2, 13, 1)).Text());
        h.Host.RunSeconds(4);
        // Not after a restore, even with auto-play on.
        Assert.False(Home(Card(13, 2)));

        h.MoveOnto(Card(1, 3), Card(2, 3));
        double dropped = h.Runtime.Clock.Time;
        while (!Home(Card(13, 3)) && h.Runtime.Clock.Time < dropped + 5) h.Host.Frame();
        // If the king never gets home, the loop gives up after 5 seconds of game time and this
        // range fails the test instead of letting it hang.
        Assert.InRange(h.Runtime.Clock.Time - dropped, 0.9, 2.0);
        h.Settle();
        Assert.True(Home(Card(13, 3)));
        Assert.True(Home(Card(13, 2)));
        Assert.False(h.Dealer.autoPlayRunning);
    }

    [Fact]
    public void Nothing_is_played_after_a_deal_but_a_deal_that_completes_a_run_sends_it_home_two_seconds_on()
    {
        var h = WithAutoPlay().Restore(new SpiderLayout()
            .Column(0, 0, Run(4, 13, 2)).Stock(Of(1, 4)).Text());
        h.Host.RunSeconds(3);
        Assert.False(Home(Card(13, 4)));

        h.ClickStock();
        while (CreateCardsSpider.dealing) h.Host.Frame();
        double dealt = h.Runtime.Clock.Time;
        while (!Home(Card(13, 4)) && h.Runtime.Clock.Time < dealt + 6) h.Host.Frame();
        Assert.InRange(h.Runtime.Clock.Time - dealt, 1.0, 2.6);
    }

    [Fact]
    public void A_king_whose_suit_has_no_free_foundation_is_left_alone_and_the_chain_ends()
    {
        var h = WithAutoPlay().Restore(new SpiderLayout()
            .Foundation(1, 0).Column(2, 0, Run(2, 13, 1, copy: 1)).Column(7, 0, Of(9, 1)).Column(8, 0, Of(8, 3)).Text());
        h.Settle();
        // Only one foundation takes hearts here, and it holds a run.
        Behaviour(FoundationSlot(5)).mysuite = 3;
        // Slot 1 holds the first heart run, and slot 5, the other slot dealt for hearts, now asks
        // for clubs, so this second copy of the king has nowhere to go.
        var king = Card(13, 2, 1);
        var below = king.Transform.Parent;

        h.MoveOnto(Card(8, 3), Card(9, 1));
        h.Settle();
        Assert.Same(below, king.Transform.Parent);
        Assert.False(h.Dealer.autoPlayRunning);
        // The one entry is the eight's drop, so auto-play recorded no move of its own.
        Assert.Single(CreateCardsSpider.MovesArray);
    }

    [Fact]
    public void An_undo_rests_auto_play_without_switching_the_setting_off()
    {
        var h = WithAutoPlay().Restore(new SpiderLayout()
            .Column(1, 0, Run(3, 13, 2)).Column(3, 0, Of(1, 3)).Text());
        h.Settle();
        h.MoveOnto(Card(1, 3), Card(2, 3));
        h.Settle();
        Assert.True(Home(Card(13, 3)));

        h.Undo();
        Assert.True(UISettings.autoPlay);
        h.Settle();
        Assert.False(Home(Card(13, 3)));
        Assert.True(UISettings.autoPlay);
    }
}
