/*
 * Checks what a Spider table does with a deal asked of a server, once when the deal arrives and
 * once when the request ends in status 500. Each test starts a StandInServer, builds a DealWorld
 * on it, selects the Spider variant, enters the table and steps time with RunUntil until the
 * dealer is ready or an error is logged. The card lists read afterwards are static members of
 * CreateCardsSpider, so the harness that makes the deal text has to finish before the world's
 * table is entered.
 */
using Pelloran.Game.Games.Spider;
using Pelloran.Game.Shell;
using Pelloran.Game.Tests.Deals;
using Pelloran.Game.Tests.Web;

namespace Pelloran.Game.Tests.Spider;

public sealed class SpiderFetchTests
{
    private static int Count(DealWorld w, string name) => w.Table.Runtime.AllObjects().Count(o => o.Name == name);

    [Fact]
    public void A_fetched_four_suit_deal_lies_as_sent_with_two_suits_set_plays_on_and_starts_no_auto_play()
    {
        // A table dealt locally supplies the text, since initialGame holds the deal as text once
        // Enter returns.
        string deal = new SpiderHarness(seed: 31).Enter().Dealer.initialGame;
        // The stored deal ends in a line break and the state compared below has none, so the
        // reader has to cope with the extra character.
        using var server = StandInServer.Start().ServeDeals().StoreDeal(CreateCardsSpider.Word, deal + "\n");
        using var w = new DealWorld(server, () =>
        {
            UISettings.autoPlay = true;
            UISettings.twoSuits = true;
        });
        UISettings.selectedGame = SpiderHarness.Variant;
        w.Table.Enter();
        Assert.True(w.RunUntil(() => CreateCardsSpider.Instance?.initDone == true));
        var dealer = CreateCardsSpider.Instance!;

        Assert.Equal(CreateCardsSpider.Word, server.RequestsTo(StandInServer.GetFinishable).Single().Field("game"));
        Assert.Equal(deal, dealer.GetGameState());
        // A local deal keeps its text here; a fetched one leaves it empty, which tells the two
        // apart.
        Assert.Equal("", dealer.initialGame);
        Assert.Equal(104, Count(w, ControlCardSpider.CardObjectName));
        // 8 foundations and 10 columns make 18 slots.
        Assert.Equal(18, Count(w, ControlCardSpider.BaseObjectName));
        // The deal's suits decide the foundations, not the two-suit setting.
        Assert.Equal(new[] { 1, 2, 3, 4, 1, 2, 3, 4 },
            Enumerable.Range(0, 8).Select(k => SpiderHarness.Behaviour(SpiderHarness.FoundationSlot(k)).mysuite));
        Assert.Empty(w.LinesWith("Error"));

        // Auto play was switched on above, so three quiet seconds show it held back: no step
        // recorded and the stock still at 104 - 54 = 50.
        w.RunSeconds(3);
        Assert.False(dealer.autoPlayRunning);
        Assert.Empty(CreateCardsSpider.MovesArray);
        Assert.Equal(50, CreateCardsSpider.DeckArray.Count);
    }

    [Fact]
    public void A_failed_fetch_leaves_the_104_cards_stacked_and_nothing_answers_a_click()
    {
        using var server = StandInServer.Start().Serve(StandInServer.GetFinishable, Answer.Status(500));
        using var w = new DealWorld(server);
        UISettings.selectedGame = SpiderHarness.Variant;
        var h = w.Table.Enter();
        Assert.True(w.RunUntil(() => w.LinesWith("Error:").Length > 0));
        var dealer = CreateCardsSpider.Instance!;

        Assert.False(dealer.initDone);
        Assert.True(CreateCardsSpider.dealing);
        Assert.Equal(104, Count(w, ControlCardSpider.CardObjectName));
        // Ten slots fewer than the 18 of a finished deal.
        Assert.Equal(8, Count(w, ControlCardSpider.BaseObjectName));
        // A click on the stacked cards deals nothing and opens no undo step.
        var top = CreateCardsSpider.CardsArray[^1].card!;
        var b = top.GetComponent<ControlCardSpider>()!;
        // Press and release are called on the card itself, and the release is a coroutine, so it
        // has to be started and given time before the lists are checked.
        b.PressHandler();
        b.StartTask(b.ReleaseRoutine());
        w.RunSeconds(2);
        Assert.Empty(CreateCardsSpider.MovesArray);
        Assert.Empty(CreateCardsSpider.DeckArray);
        // With dealing still true the quit must write nothing, so the key does not even exist.
        h.Runtime.RequestQuit();
        Assert.False(h.Preferences.HasKey("SavedGame"));
    }
}
