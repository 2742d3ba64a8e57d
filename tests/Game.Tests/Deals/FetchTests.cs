using Pelloran.Engine.Core;
using Pelloran.Engine.Platform;
using Pelloran.Game.Games.Klondike;
using Pelloran.Game.Shell;
using Pelloran.Game.Tests.Klondike;
using Pelloran.Game.Tests.Web;
using static Pelloran.Game.Tests.Klondike.KlondikeHarness;
using static Pelloran.Game.Tests.Klondike.KlondikeLayout;

namespace Pelloran.Game.Tests.Deals;

public sealed class FetchTests
{
    /// <summary>A deal as the server keeps them: the opening table of a shuffled game.</summary>
    private static string ServerDeal(int seed = 9) => new KlondikeHarness(seed).Enter().Dealer.initialGame;

    /// <summary>A Klondike text without its positions and angles: which card lies where, face up or down.</summary>
    private static string Skeleton(string savedGame) =>
        string.Join("|", savedGame.Split('|').Select(item =>
        {
            // A card record has 16 fields; the six from index 9 to 14 are dropped. So
            // "1,1,2,F,F,F,T,F,9,13.85,0.05,15.5,90,0,0,N" becomes "1,1,2,F,F,F,T,F,9,N". Items of
            // any other length, such as the stock marker and the closing word, pass unchanged.
            var fields = item.Split(',');
            return fields.Length == 16 ? string.Join(",", fields[..9].Append(fields[15])) : item;
        }));

    private static int Count(KlondikeHarness h, string name) => h.Runtime.AllObjects().Count(o => o.Name == name);

    /// <summary>
    /// Holds for a table the game shuffled itself. The exact counts catch a second table left
    /// beside the first, and the 24 stock cards are the 52 less the 28 dealt to the columns. The
    /// long initialGame tells it from a fetched deal, which leaves that text empty.
    /// </summary>
    private static void AssertOneShuffledTable(KlondikeHarness h)
    {
        Assert.Equal(52, Count(h, "Card Klondike(Clone)"));
        Assert.Equal(12, Count(h, "Base Klondike(Clone)"));
        Assert.Single(h.Runtime.AllObjects(), o => o.Name == "Klondike(Clone)");
        Assert.True(h.Dealer.initDone);
        Assert.False(CreateCardsKlondike.dealing);
        Assert.False(UISettings.startNewGame);
        Assert.Equal(24, CreateCardsKlondike.DeckArray.Count);
        Assert.True(h.Dealer.initialGame.Length > 500);
    }

    [Fact]
    public void A_fetched_deal_is_asked_for_with_hash_device_and_game_restored_as_sent_and_played()
    {
        string deal = ServerDeal();
        // As a web page often ends: with a line break.
        using var server = StandInServer.Start().ServeDeals().StoreDeal("Klondike", deal + "\n");
        using var w = new DealWorld(server);
        var h = w.Table.Enter();
        Assert.True(w.RunUntil(() => h.Dealer.initDone));

        var asked = Assert.Single(server.RequestsTo(StandInServer.GetFinishable));
        Assert.Equal("POST", asked.Method);
        Assert.Equal(new[] { "hash", "mac", "game" }, asked.Keys);
        // Compared in order, so the sequence of the form fields is part of what is checked. The
        // hash is the MD5 of the device id followed by the hash word.
        Assert.Equal(new[] { DealWorld.Hash, DealWorld.DeviceId, "Klondike" }, asked.Form.Select(f => f.Value));

        // Equal to the deal without its added line break, positions included. This has to be read
        // before Settle, since settling cards change their positions in the text.
        Assert.Equal(deal, h.SavedText);
        Assert.Equal("", h.Dealer.initialGame);
        Assert.Equal("", UISettings.savedGame);
        Assert.True(UISettings.finishable);
        Assert.False(UISettings.startNewGame);
        Assert.False(CreateCardsKlondike.dealing);
        Assert.Equal(52, Count(h, "Card Klondike(Clone)"));
        Assert.Equal(12, Count(h, "Base Klondike(Clone)"));
        Assert.Empty(w.LinesWith("Error"));

        // It plays like any game: the stock deals three, and the next save is the table after that.
        h.Settle();
        h.ClickStock();
        h.Settle();
        // Three of the 24 stock cards have been turned.
        Assert.Equal(21, CreateCardsKlondike.DeckArray.Count);
        Assert.NotNull(CreateCardsKlondike.card3);
        Assert.NotEqual(deal, h.SavedText);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Auto_play_takes_its_first_step_two_seconds_after_a_fetched_deal_lies(bool autoPlay)
    {
        // A lone ace in the first column gives auto-play an obvious first step, to the foundation.
        string deal = new KlondikeLayout().Column(0, 0, Of(1, 1)).Text();
        using var server = StandInServer.Start().ServeDeals().StoreDeal("Klondike", deal);
        using var w = new DealWorld(server, () => UISettings.autoPlay = autoPlay);
        var h = w.Table.Enter();
        Assert.True(w.RunUntil(() => h.Dealer.initDone));
        var ace = Card(1, 1);

        // The two checks stand on either side of the two-second wait: at 1.8 seconds the ace must
        // still lie in its column, and at 3.3 it has moved only if auto-play is on.
        w.RunSeconds(1.8);
        Assert.Same(TableauSlot(0).Transform, ace.Transform.Parent);
        w.RunSeconds(1.5);
        Assert.Equal(autoPlay, ace.Transform.Parent == FoundationSlot(1).Transform);
    }

    /// <summary>A way for the fetch to fail, and the request's error text it is logged with (null: whichever the client finds).</summary>
    public sealed record Failure(string Name, Action<StandInServer> Arrange, string? Error)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// Each case sets its answer through a callback, so that a deal it needs is made inside the
    /// running test and not while the cases are listed.
    /// </summary>
    public static TheoryData<Failure> Failures() => new()
    {
        new("the server is down", s => s.GoDown(), "Cannot connect to destination host"),
        new("500", s => s.Serve(StandInServer.GetFinishable, Answer.Status(500)), "HTTP/1.1 500 Internal Server Error"),
        new("404 with a deal in the body", s => s.Serve(StandInServer.GetFinishable, Answer.Text(ServerDeal(), 404)), "HTTP/1.1 404 Not Found"),
        new("no answer at all", s => s.Serve(StandInServer.GetFinishable, Answer.Never()), "Request timeout"),
        new("the connection dropped mid-answer", s => s.Serve(StandInServer.GetFinishable, Answer.Broken()), null),
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_fetch_switches_the_option_off_and_deals_on_the_table_already_made(Failure c)
    {
        using var server = StandInServer.Start().ServeDeals();
        // Comes after ServeDeals, so that the failing answer stands in for the usual one, and
        // before the table is entered, which sends the request.
        c.Arrange(server);
        // The short timeout lets the case without an answer end well within the ten real seconds
        // allowed below.
        using var w = new DealWorld(server, fetchTimeoutSeconds: 0.5);
        var h = w.Table.Enter();
        var dealer = h.Dealer;
        // Remembers the card objects that already lie stacked while the request is running.
        var stacked = Records.Select(r => r.card!).ToList();

        Assert.True(w.RunUntil(() => dealer.initDone, realSeconds: 10));

        Assert.False(UISettings.finishable);
        Assert.Same(dealer, h.Dealer);
        // Shuffling may reorder the records, so they are sorted back by their place in the
        // remembered list. A newly made card would have index -1, come first and break the match,
        // which proves that the same objects were dealt.
        Assert.Equal(stacked, Records.Select(r => r.card!).OrderBy(stacked.IndexOf));
        AssertOneShuffledTable(h);
        var line = Assert.Single(w.LinesWith("Error"));
        Assert.Matches(@"^\[Warning\] Error:\S", line);
        // The wording of a dropped connection is not fixed, so that case is checked only by the
        // pattern above.
        if (c.Error != null) Assert.Equal("[Warning] Error:" + c.Error, line);
    }

    /// <summary>
    /// Body is a function because some cases call ServerDeal, which builds a harness; it runs in
    /// the test, before the DealWorld is made.
    /// </summary>
    public sealed record Unreadable(string Name, Func<string> Body)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<Unreadable> Unreadables() => new()
    {
        new("an empty page", () => ""),
        new("garbage bytes", () => "\u0001\u00fe\u0007garbage\u0000|\u0003"),
        new("an error page", () => "<html><body>Service unavailable</body></html>\n"),
        new("a Spider game", () => string.Concat(Enumerable.Repeat("1,1,2,F,F,F,T,F,9,13.85,0.05,15.5,90,0,0,N|", 104)) + "Spider"),
        // Laid out as ours, and readable as ours: only its word tells it apart.
        new("a Canfield game", () => ServerDeal()[..^"Klondike".Length] + "R0|Canfield"),
        new("a Klondike game with a record cut short", () =>
        {
            // Item 7 keeps only its first 14 fields, two fewer than a full card record.
            var items = ServerDeal().Split('|');
            items[7] = string.Join(",", items[7].Split(',')[..14]);
            return string.Join("|", items);
        }),
        new("a Klondike game whose stock runs past the end", () => ServerDeal().Replace("|D24|", "|D99|", StringComparison.Ordinal)),
    };

    [Theory]
    [MemberData(nameof(Unreadables))]
    public void An_answer_that_is_not_a_klondike_game_gives_a_fresh_shuffled_game_with_the_option_off(Unreadable c)
    {
        using var server = StandInServer.Start().Serve(StandInServer.GetFinishable, Answer.Text(c.Body()));
        using var w = new DealWorld(server);
        var h = w.Table.Enter();
        // Kept because this dealer is replaced: unlike after a failed request, an unreadable
        // answer leads to a new dealer.
        var fetching = h.Dealer;

        // Waits for both halves of the change, the old dealer gone and a new one ready. The null
        // check covers frames in which there is no dealer.
        Assert.True(w.RunUntil(() => fetching.IsDestroyed && CreateCardsKlondike.Instance?.initDone == true));

        Assert.False(UISettings.finishable);
        Assert.Equal("", UISettings.savedGame);
        AssertOneShuffledTable(h);
        var line = Assert.Single(w.LinesWith("Error"));
        // Only the start is compared, as the text after the line break depends on what could not
        // be read.
        Assert.StartsWith("[Error] Error reading saved game. Restarting a new game.\n", line);
        // The new dealer must not ask again, which holds because the option is off by then.
        Assert.Single(server.RequestsTo(StandInServer.GetFinishable));
    }

    [Fact]
    public void A_deal_that_arrives_after_its_dealer_was_replaced_is_never_laid()
    {
        // Two seeds give two different layouts, so the table shows which answer was laid.
        string late = ServerDeal(9), prompt = ServerDeal(10);
        using var server = StandInServer.Start();
        int asked = 0;
        // The first request waits a second for its answer and later ones get theirs at once, so
        // the answers arrive in reverse order. The counter is raised atomically because the server
        // may answer on other threads.
        server.Serve(StandInServer.GetFinishable, Answer.By(_ =>
            Interlocked.Increment(ref asked) == 1 ? Answer.Slowly(TimeSpan.FromSeconds(1), Answer.Text(late)) : Answer.Text(prompt)));
        var requests = new List<WebRequest>();
        // Collects the requests so that the test can tell when the late one has ended too. The
        // hook is static, so it is cleared in the finally block.
        WebRequest.RequestStarted = requests.Add;
        try
        {
            using var w = new DealWorld(server);
            var h = w.Table.Enter();
            var first = h.Dealer;
            // The first dealer's request must have reached the server before the player leaves, or
            // the second dealer's could be counted as the first and get the slow answer.
            Assert.True(server.WaitForRequests(StandInServer.GetFinishable, 1));
            h.Leave();
            h.ComeBack();
            Assert.True(first.IsDestroyed);

            // The second deal alone is not enough: the late answer must have come in as well, and
            // the half second after it gives a wrongly laid deal time to show.
            Assert.True(w.RunUntil(() => h.Dealer.initDone && requests.All(r => r.IsDone), realSeconds: 10));
            w.RunSeconds(0.5);

            // The cards have settled meanwhile; what lies where is the second deal's.
            Assert.Equal(Skeleton(prompt), Skeleton(h.SavedText));
            Assert.Equal(52, Count(h, "Card Klondike(Clone)"));
            Assert.Equal(12, Count(h, "Base Klondike(Clone)"));
            Assert.True(UISettings.finishable);
        }
        finally
        {
            WebRequest.RequestStarted = null;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_player_who_leaves_while_the_deal_is_on_its_way_sees_no_stacked_cards_and_finds_the_game_on_coming_back(bool arrives)
    {
        string deal = ServerDeal();
        using var server = StandInServer.Start();
        // The delay keeps the request running while the player leaves, whether it then succeeds or
        // fails.
        server.Serve(StandInServer.GetFinishable, Answer.Slowly(TimeSpan.FromSeconds(0.5), arrives ? Answer.Text(deal) : Answer.Status(500)));
        using var w = new DealWorld(server);
        var h = w.Table.Enter();
        var dealer = h.Dealer;
        h.Leave();
        Assert.All(Records, r => Assert.False(r.card!.ActiveSelf));
        Assert.All(Enumerable.Range(0, 5).Select(Slot), s => Assert.False(s.ActiveSelf));

        // The dealer goes on working while the player is away and finishes in both cases. The
        // extra frame after it checks that the newly dealt cards stay hidden.
        Assert.True(w.RunUntil(() => dealer.initDone));
        h.Host.Frame();
        Assert.All(Records, r => Assert.False(r.card!.ActiveSelf));
        Assert.All(CreateCardsKlondike.BasesArray, s => Assert.False(s!.ActiveSelf));

        // The settings screen takes the option going off for a change of the player's, and asks for a
        // new game of its own: either way the player comes back to a shuffled game.
        h.ComeBack();
        // Only an arrived deal is sure to keep its dealer; after a failure a new game is asked for
        // on coming back.
        if (arrives) Assert.Same(dealer, h.Dealer);
        Assert.All(Records, r => Assert.True(r.card!.ActiveSelf));
        Assert.All(CreateCardsKlondike.BasesArray, s => Assert.True(s!.ActiveSelf));
        Assert.Equal(52, Count(h, "Card Klondike(Clone)"));
        Assert.Equal(12, Count(h, "Base Klondike(Clone)"));
        Assert.Equal(arrives, UISettings.finishable);
        // The cards may have settled by now, so only which card lies where is compared. A shuffled
        // game is known instead by its recorded opening text.
        if (arrives) Assert.Equal(Skeleton(deal), Skeleton(h.SavedText));
        else Assert.True(h.Dealer.initialGame.Length > 500);
    }
}
