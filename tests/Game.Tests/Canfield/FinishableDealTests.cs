using Pelloran.Game.Games.Canfield;
using Pelloran.Game.Shell;
using Pelloran.Game.Tests.Deals;
using Pelloran.Game.Tests.Web;
using static Pelloran.Game.Tests.Canfield.CanfieldHarness;
using static Pelloran.Game.Tests.Tables.TableHarness<Pelloran.Game.Games.Canfield.CreateCardsCanfield, Pelloran.Game.Games.Canfield.ControlCardCanfield>;

namespace Pelloran.Game.Tests.Canfield;

public sealed class FinishableDealTests
{
    private static CreateCardsCanfield Dealer => CreateCardsCanfield.Instance ?? throw new Xunit.Sdk.XunitException("no Canfield dealer");

    [Fact]
    public void A_fetched_deal_lies_with_its_base_rank_and_a_failed_fetch_leaves_the_table_undealt()
    {
        // A locally dealt game supplies a valid text for the server to hand out later.
        string deal = new CanfieldHarness(seed: 9).Enter().Dealer.initialGame;
        using var server = StandInServer.Start().Serve(StandInServer.GetFinishable, Answer.Status(500));
        // Using declarations are disposed in reverse order, so this world closes before the server
        // it talks to.
        using var w = new DealWorld(server, () => UISettings.selectedGame = Variant);
        var h = w.Table.Enter();
        var first = Dealer;
        Assert.True(w.RunUntil(() => w.LinesWith("Error:").Length > 0));
        w.RunSeconds(2);
        Assert.False(first.initDone);
        Assert.True(CreateCardsCanfield.dealing);
        Assert.True(UISettings.startNewGame);
        Assert.Equal(5, CreateCardsCanfield.BasesArray.Count(s => s != null));

        server.ServeDeals().StoreDeal(CreateCardsCanfield.Word, deal);
        h.Leave();
        h.ComeBack();
        Assert.True(first.IsDestroyed);
        Assert.True(w.RunUntil(() => Dealer.initDone));
        // One request for each visit to the table: the failed fetch was not repeated during the
        // two seconds of waiting.
        Assert.Equal(new[] { "Canfield", "Canfield" }, server.RequestsTo(StandInServer.GetFinishable).Select(r => r.Field("game")));
        Assert.Equal(deal, Dealer.GetGameState());
        Assert.Equal(Records[CreateCardsCanfield.StarterIndex].number, CreateCardsCanfield.firstnumber);
        Assert.Equal(CreateCardsCanfield.firstnumber - 1, Behaviour(FoundationSlot(1)).mynumber);
        w.RunSeconds(0.5);
        Assert.Same(Records[CreateCardsCanfield.ReserveTopIndex].card, ControlCardCanfield.lastreserve);
        // A fetched game is never uploaded when won.
        Assert.Equal("", Dealer.initialGame);
    }
}
