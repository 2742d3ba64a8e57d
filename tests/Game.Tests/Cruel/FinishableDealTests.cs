using Pelloran.Game.Games.Cruel;
using Pelloran.Game.Shell;
using Pelloran.Game.Table;
using Pelloran.Game.Tests.Deals;
using Pelloran.Game.Tests.Web;
using static Pelloran.Game.Tests.Cruel.CruelHarness;
using static Pelloran.Game.Tests.Cruel.CruelLayout;

namespace Pelloran.Game.Tests.Cruel;

public sealed class FinishableDealTests
{
    private const int Spades = 1, Hearts = 2, Clubs = 3;

    /// <summary>
    /// The fetch timeout is cut to half a second, so the two seconds run by the failure test
    /// outlast it.
    /// </summary>
    private static DealWorld<CreateCardsCruel, ControlCardCruel> World(StandInServer? server, Action? settings = null) =>
        new(server, s => new CruelHarness(settings: s), settings, fetchTimeoutSeconds: 0.5);

    [Fact]
    public void A_fetched_deal_lies_as_sent_plays_on_and_is_never_uploaded()
    {
        // The ace of spades starts on its foundation, so auto-play can take the uncovered two, and
        // the seven of hearts fits the eight for the player's own move.
        string deal = new CruelLayout().Pile(Of(9, Clubs), Of(2, Spades)).Pile(Of(13, Hearts), Of(8, Hearts)).Pile(Of(7, Hearts)).Text();
        using var server = StandInServer.Start().ServeDeals().StoreDeal("Cruel", deal);
        using var w = World(server, () => UISettings.autoPlay = true);
        var h = w.Table.Enter();
        Assert.True(w.RunUntil(() => h.Dealer.initDone && !CreateCardsCruel.dealing));
        Assert.Equal(deal, h.SavedText);
        // A game dealt at this table fills initialGame; a fetched one leaves it empty.
        Assert.Equal("", h.Dealer.initialGame);
        Assert.True(UISettings.finishable);

        // Auto-play takes its first step two seconds after the deal lies; the player plays on.
        w.RunSeconds(2.5);
        h.Settle();
        Assert.Same(Card(1, Spades).Transform, Card(2, Spades).Transform.Parent);
        h.MoveOnto(Card(7, Hearts), Card(8, Hearts));
        h.Settle();
        Assert.Same(Card(8, Hearts).Transform, Card(7, Hearts).Transform.Parent);
        Assert.Empty(w.LinesWith("Error reading"));
    }

    [Fact]
    public void A_failed_fetch_leaves_the_table_undealt_and_saves_nothing()
    {
        using var w = World(null);
        var h = w.Table.Enter();
        w.RunSeconds(2);
        Assert.False(h.Dealer.initDone);
        Assert.True(CreateCardsCruel.dealing);
        Assert.True(UISettings.finishable);
        Assert.True(UISettings.startNewGame);
        Assert.Empty(CreateCardsCruel.HelperArray);
        Assert.All(Records, r => Assert.False(Behaviour(r.card!).playing));
        h.Runtime.Quit();
        Assert.False(h.Preferences.HasKey("SavedGame"));
    }
}
