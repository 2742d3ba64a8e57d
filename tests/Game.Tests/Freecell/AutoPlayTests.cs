using Pelloran.Game.Games.Common;
using Pelloran.Game.Games.Freecell;
using Pelloran.Game.Shell;
using static Pelloran.Game.Tests.Freecell.FreecellHarness;
using static Pelloran.Game.Tests.Freecell.FreecellLayout;

namespace Pelloran.Game.Tests.Freecell;

public sealed class AutoPlayTests
{
    private const int Spades = 1, Hearts = 2, Clubs = 3;

    // The ace of spades alone, the two on a column, the three in a free cell; the four lies deep in the
    // pile of the cards named nowhere, so the chain stops at the three.
    private static string Layout() => new FreecellLayout()
        .Column(0, Of(9, Clubs), Of(2, Spades))
        .Column(1, Of(1, Spades))
        .Cell(2, Of(3, Spades))
        .Column(4, Of(8, Hearts), Of(7, Clubs))
        .Column(5, Of(13, Hearts)).Text();

    private static FreecellHarness AutoPlaying() => new FreecellHarness(settings: () => UISettings.autoPlay = true).Restore(Layout());

    [Fact]
    public void After_the_restore_every_playable_card_goes_up_one_after_another_free_cells_included()
    {
        var h = AutoPlaying();
        h.Host.RunSeconds(1.9f);
        Assert.Same(TableauSlot(1).Transform, Card(1, Spades).Transform.Parent);

        h.Host.RunSeconds(0.2f);
        h.Settle();
        Assert.Same(FoundationSlot(Spades).Transform, Card(1, Spades).Transform.Parent);
        Assert.Same(Card(1, Spades).Transform, Card(2, Spades).Transform.Parent);
        Assert.Same(Card(2, Spades).Transform, Card(3, Spades).Transform.Parent);
        Assert.All(new[] { 1, 2, 3 }, n => Assert.True(Behaviour(n, Spades).thebase));
        Assert.False(Behaviour(3, Spades).helper);
        Assert.Equal(4, CardBody.CountInHierarchy(FoundationSlot(Spades)));
        Assert.Equal(3, CreateCardsFreecell.elasticCounter);
        Assert.False(h.Dealer.autoPlayRunning);
    }

    [Fact]
    public void An_undo_during_the_chain_is_ignored_and_one_after_it_rests_auto_play_for_two_seconds()
    {
        var h = AutoPlaying();
        h.Host.RunUntil(() => Card(1, Spades).Transform.Parent == FoundationSlot(Spades).Transform, 3f);
        Assert.True(h.Dealer.autoPlayRunning);
        h.ForgetSounds();
        h.Undo();
        h.Settle();
        Assert.Equal(0, h.PlaysOf("Undo Swoosh"));
        Assert.Equal(3, CreateCardsFreecell.elasticCounter);

        // Once the chain has ended the undo takes the three back to its cell; a drop within the next two
        // seconds does not send it up again, and the setting stays as the player left it.
        h.Undo();
        h.Settle();
        Assert.Equal(1, h.PlaysOf("Undo Swoosh"));
        Assert.Same(FreeCell(2).Transform, Card(3, Spades).Transform.Parent);
        Assert.True(UISettings.autoPlay);
        h.MoveOnto(Card(7, Clubs), FreeCell(0));
        h.Host.RunSeconds(1.2f);
        h.Settle();
        Assert.Same(FreeCell(2).Transform, Card(3, Spades).Transform.Parent);

        // After the rest the next drop's check plays it.
        h.MoveOnto(Card(7, Clubs), FreeCell(1));
        h.Settle();
        Assert.Same(Card(2, Spades).Transform, Card(3, Spades).Transform.Parent);
    }

    [Fact]
    public void The_rest_after_an_undo_leaves_the_setting_as_the_player_sets_it_meanwhile()
    {
        var h = AutoPlaying();
        h.Host.RunSeconds(2.2f);
        h.Settle();
        h.Undo();
        h.Host.RunSeconds(0.5f);
        UISettings.autoPlay = false;
        h.Host.RunSeconds(2.5f);
        Assert.False(UISettings.autoPlay);
    }
}
