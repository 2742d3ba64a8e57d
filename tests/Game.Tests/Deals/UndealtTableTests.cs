using System.Numerics;
using Pelloran.Game.Shell;
using Pelloran.Game.Tests.Web;

namespace Pelloran.Game.Tests.Deals;

/// <summary>
/// The games other than Klondike deal nothing of their own when their finishable deal cannot be fetched:
/// the table waits, undealt, and the next entry into "Game" tries again. Shown on a small game built on
/// the same dealer machinery.
/// </summary>
public sealed class UndealtTableTests
{
    private static ProbeDealer Dealer => ProbeDealer.Instance ?? throw new Xunit.Sdk.XunitException("no dealer");

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_failed_fetch_leaves_the_table_undealt_until_the_next_entry_into_the_game_fetches_again(bool autoPlaysAfterFetch)
    {
        string deal = ProbeDealer.Text((13, 2), (12, 3), (1, 4), (7, 1));
        using var server = StandInServer.Start().Serve(StandInServer.GetFinishable, Answer.Status(500));
        using var w = new DealWorld(server, () => UISettings.autoPlay = true);
        ProbeDealer.autoPlaysAfterFetch = autoPlaysAfterFetch;
        ProbeDealer.autoPlaySteps = 0;
        w.DealFreecellWith(ProbeDealer.Dealer);
        var h = w.Table.Enter();
        var first = Dealer;
        Assert.True(w.RunUntil(() => w.LinesWith("Error:").Length > 0));

        // Undealt: still stacked where the set-up made the cards, nothing saved, the request still raised.
        ProbeDealer.saveGame = true;
        w.RunSeconds(3);
        Assert.Equal(new[] { "[Warning] Error:HTTP/1.1 500 Internal Server Error" }, w.LinesWith("Error"));
        Assert.False(first.initDone);
        Assert.True(ProbeDealer.dealing);
        Assert.True(UISettings.startNewGame);
        Assert.True(UISettings.finishable);
        for (int i = 0; i < ProbeDealer.CardCount; i++)
            Assert.True(Vector3.Distance(ProbeDealer.StackedAt(i), ProbeDealer.CardsArray[i].card!.Transform.Position) < 1e-4f);
        Assert.Equal(0, ProbeDealer.autoPlaySteps);
        h.Runtime.RequestQuit();
        Assert.False(h.Preferences.HasKey("SavedGame"));

        // Away from the game the stacked cards do not show; back in it, a new dealer fetches again and
        // this time gets the server's deal.
        server.ServeDeals().StoreDeal(ProbeDealer.Word, deal);
        h.Leave();
        Assert.All(ProbeDealer.CardsArray, r => Assert.False(r.card!.ActiveSelf));
        Assert.False(ProbeDealer.BasesArray[0]!.ActiveSelf);
        h.ComeBack();
        Assert.True(first.IsDestroyed);
        Assert.True(w.RunUntil(() => Dealer.initDone));
        Assert.Equal(2, server.RequestsTo(StandInServer.GetFinishable).Count);
        Assert.Equal(new[] { "Freecell", "Freecell" }, server.RequestsTo(StandInServer.GetFinishable).Select(r => r.Field("game")));
        Assert.Equal(deal, Dealer.GetGameState());
        Assert.False(ProbeDealer.dealing);
        Assert.False(UISettings.startNewGame);

        w.RunSeconds(1.8);
        Assert.Equal(0, ProbeDealer.autoPlaySteps);
        w.RunSeconds(0.5);
        Assert.Equal(autoPlaysAfterFetch ? 1 : 0, ProbeDealer.autoPlaySteps);
    }
}
