using Pelloran.Game.Games.Common;
using Pelloran.Game.Games.Freecell;
using Pelloran.Game.Shell;
using Pelloran.Game.Tests.Deals;
using Pelloran.Game.Tests.Web;
using static Pelloran.Game.Tests.Freecell.FreecellHarness;
using static Pelloran.Game.Tests.Freecell.FreecellLayout;

namespace Pelloran.Game.Tests.Freecell;

/// <summary>Winnable deals fetched from the deal server, and won deals of our own sent back to it.</summary>
public sealed class DealExchangeTests : IDisposable
{
    private const int Spades = 1, Diamonds = 4;

    public void Dispose() => DealWorld.Disconnect();

    /// <summary>
    /// The table laid one move from the win on the same dealer and cards, leaving alone everything the
    /// dealer recorded at the deal and since: the long game in between is not what these tests are about.
    /// </summary>
    private static void PlayToOneMoveFromTheWin(FreecellHarness h)
    {
        h.Settle();
        foreach (var record in Records) record.card!.Transform.SetParent(h.Dealer.Transform, keepWorldPose: true);
        for (int c = 0; c < CreateCardsFreecell.Columns; c++) h.Runtime.DestroyImmediate(TableauSlot(c));
        FreecellSavedGame.Read(h.Dealer, WinTests.OneMoveFromTheWin());
        h.Settle();
    }

    private static void WinWithTheLastKing(FreecellHarness h)
    {
        h.MoveOnto(Card(13, Diamonds), Card(12, Diamonds));
        Assert.True(DealWorld.RunUntil(h.Host, () => CreateCardsFreecell.finished, gameSeconds: 3));
    }

    [Fact]
    public void A_fetched_deal_is_restored_as_sent_auto_plays_and_when_won_is_not_sent_back()
    {
        string deal = new FreecellLayout().Column(3, Of(9, Spades), Of(1, Spades)).Text();
        using var server = StandInServer.Start().ServeDeals()
            .Serve(StandInServer.GetFinishable, Answer.Slowly(TimeSpan.FromMilliseconds(300), Answer.Text(deal + "\n")));
        var h = new FreecellHarness(settings: () =>
        {
            UISettings.finishable = true;
            UISettings.autoPlay = true;
        });
        DealWorld.Connect(server);
        h.Enter();
        Assert.False(h.Dealer.initDone);
        // Whatever the waiting table went through (here an undo step opened on it by hand), the restored
        // game starts with nothing to undo.
        h.Dealer.OpenUndoStep(false);
        Assert.True(DealWorld.RunUntil(h.Host, () => h.Dealer.initDone));

        Assert.Equal(CreateCardsFreecell.Word, Assert.Single(server.RequestsTo(StandInServer.GetFinishable)).Field("game"));
        Assert.Equal(deal, h.SavedText);
        Assert.Equal("", h.Dealer.initialGame);
        Assert.Equal(0, CreateCardsFreecell.elasticCounter);
        Assert.All(Records, r => Assert.Empty(Behaviour(r.card!).undoFrames));

        // Two seconds on, auto-play sends the ace up.
        Assert.True(DealWorld.RunUntil(h.Host, () => Card(1, Spades).Transform.Parent == FoundationSlot(Spades).Transform, gameSeconds: 3));

        PlayToOneMoveFromTheWin(h);
        WinWithTheLastKing(h);
        h.Host.RunSeconds(1f);
        Assert.Empty(server.RequestsTo(StandInServer.RegisterFinishable));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_won_deal_of_our_own_is_sent_back_unless_the_player_left_the_game_meanwhile(bool leftMeanwhile, bool uploads)
    {
        using var server = StandInServer.Start().ServeDeals();
        var h = new FreecellHarness(seed: 4);
        DealWorld.Connect(server);
        h.Enter();
        string opening = h.Dealer.initialGame;
        Assert.True(opening.Length > 500);
        if (leftMeanwhile)
        {
            h.Leave();
            h.ComeBack();
        }

        PlayToOneMoveFromTheWin(h);
        WinWithTheLastKing(h);

        if (uploads)
        {
            Assert.True(server.WaitForRequests(StandInServer.RegisterFinishable, 1));
            var sent = Assert.Single(server.RequestsTo(StandInServer.RegisterFinishable));
            Assert.Equal(new[] { CreateCardsFreecell.Word, opening }, new[] { sent.Field("game"), sent.Field("finishable") });
        }
        else
        {
            h.Host.RunSeconds(1f);
            Assert.Empty(server.RequestsTo(StandInServer.RegisterFinishable));
        }
    }
}
