/*
 * Checks when a won Klondike game sends its deal to the server's registration endpoint, and that a
 * failed send does not disturb the win. The tests start a StandInServer, open a DealWorld on it
 * and enter the game, then drop the last king and look at the requests and log lines that follow.
 * Where the game was dealt locally, the table is first moved to one move from the win under the
 * same dealer, because the upload rests on what that dealer recorded. UISettings is static, so its
 * values are set in the set-up callback, before the table is entered.
 */
using Pelloran.Engine.Core;
using Pelloran.Game.Games.Klondike;
using Pelloran.Game.Shell;
using Pelloran.Game.Table;
using Pelloran.Game.Tests.Klondike;
using Pelloran.Game.Tests.Web;
using static Pelloran.Game.Tests.Klondike.KlondikeHarness;

namespace Pelloran.Game.Tests.Deals;

public sealed class UploadTests
{
    /// <summary>
    /// The long game between the deal and its last move is not what these tests are about: the table is
    /// laid one move from the win, on the same dealer and cards, leaving alone everything the dealer
    /// recorded at the deal and since.
    /// </summary>
    private static void PlayToOneMoveFromTheWin(KlondikeHarness h)
    {
        h.Settle();
        var dealer = h.Dealer;
        // Column cards hang on the tableau slots, so they move under the dealer first; destroying
        // a slot would otherwise take its cards along.
        foreach (var record in Records) record.card!.Transform.SetParent(dealer.Transform, keepWorldPose: true);
        for (int c = 0; c < CreateCardsKlondike.Columns; c++) h.Runtime.DestroyImmediate(TableauSlot(c));
        KlondikeSavedGame.Read(dealer, WinTests.OneMoveFromTheWin());
        h.Settle();
    }

    private static void WinWithTheLastKing(DealWorld w)
    {
        var h = w.Table;
        // Suit 4 king onto suit 4 queen: the queen tops its foundation, so this drop completes the
        // last suit.
        h.MoveOnto(Card(13, 4), Card(12, 4));
        Assert.True(w.RunUntil(() => CreateCardsKlondike.finished, gameSeconds: 3));
        Assert.True(GameOver.showGameOver);
    }

    /// <summary>
    /// During runs between the deal and the jump to the late position; Uploads is the outcome
    /// expected after the win.
    /// </summary>
    public sealed record Game(string Name, Action<KlondikeHarness> During, bool Uploads)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<Game> Games() => new()
    {
        new("draw three throughout", _ => { }, true),
        new("draw one for a single frame", h =>
        {
            // Draw three is back on well before the win, so the refusal must come from a
            // remembered change, not from the setting at the end.
            UISettings.singleCard = true;
            h.Host.Frame();
            UISettings.singleCard = false;
        }, false),
        new("left for the settings and resumed", h =>
        {
            h.Leave();
            h.ComeBack();
        }, false),
    };

    [Theory]
    [MemberData(nameof(Games))]
    public void A_game_won_from_our_own_deal_sends_that_deal_only_when_played_with_draw_three_without_leaving(Game c)
    {
        using var server = StandInServer.Start().ServeDeals();
        // With finishable off the dealer shuffles for itself, and the seed keeps that deal the
        // same on each run.
        using var w = new DealWorld(server, () => UISettings.finishable = false, seed: 4);
        var h = w.Table.Enter();
        string opening = h.Dealer.initialGame;
        // The stock still lists all 24 cards and the waste count is 0, so the text was taken
        // before any draw.
        Assert.EndsWith("|D24|" + string.Concat(Enumerable.Range(0, 24).Select(i => $"{i}|")) + "H0|Klondike", opening);

        c.During(h);
        PlayToOneMoveFromTheWin(h);
        WinWithTheLastKing(w);

        if (c.Uploads)
        {
            Assert.True(server.WaitForRequests(StandInServer.RegisterFinishable, 1));
            var sent = Assert.Single(server.RequestsTo(StandInServer.RegisterFinishable));
            Assert.Equal("POST", sent.Method);
            Assert.Equal(new[] { "hash", "mac", "game", "finishable" }, sent.Keys);
            // The fourth value is the opening text, not the position at the win.
            Assert.Equal(new[] { DealWorld.Hash, DealWorld.DeviceId, "Klondike", opening }, sent.Form.Select(f => f.Value));
            Assert.True(w.RunUntil(() => w.LinesWith("Response: ").Length > 0));
            Assert.Equal(new[] { "[Info] Response: ok" }, w.LinesWith("Response: "));
        }
        else
        {
            // Absence can only be shown by waiting, so the negative cases give a request half a
            // second to arrive.
            Assert.False(server.WaitForRequests(StandInServer.RegisterFinishable, 1, seconds: 0.5));
        }
        Assert.Empty(server.RequestsTo(StandInServer.GetFinishable));
        Assert.Empty(w.LinesWith(DealWorld.HashWord));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_fetched_deal_is_never_sent_back_when_won(bool optionStillOn)
    {
        // The served deal is already one move from the win, so no jump is needed here.
        using var server = StandInServer.Start().ServeDeals().StoreDeal("Klondike", WinTests.OneMoveFromTheWin());
        using var w = new DealWorld(server);
        var h = w.Table.Enter();
        Assert.True(w.RunUntil(() => h.Dealer.initDone));
        h.Settle();
        // Turning the option off after the fetch shows that the deal's origin decides, not the
        // setting at the win.
        UISettings.finishable = optionStillOn;

        WinWithTheLastKing(w);

        Assert.False(server.WaitForRequests(StandInServer.RegisterFinishable, 1, seconds: 0.5));
    }

    [Theory]
    [InlineData(500, "[Warning] Error:HTTP/1.1 500 Internal Server Error")]
    [InlineData(0, "[Warning] Error:Request timeout")]
    public void A_failed_upload_is_only_logged_and_the_win_goes_on(int status, string line)
    {
        using var server = StandInServer.Start().ServeDeals();
        // Status 0 stands for a server that never answers, which ends in the client's own timeout.
        server.Serve(StandInServer.RegisterFinishable, status == 0 ? Answer.Never() : Answer.Status(status));
        using var w = new DealWorld(server, () => UISettings.finishable = false, seed: 4);
        // The timeout is static and shared with other tests, so it is shortened to half a second
        // here and restored in the finally block even when an assertion throws.
        double timeout = Engine.Platform.WebRequest.DefaultTimeoutSeconds;
        Engine.Platform.WebRequest.DefaultTimeoutSeconds = 0.5;
        try
        {
            var h = w.Table.Enter();
            PlayToOneMoveFromTheWin(h);
            WinWithTheLastKing(w);

            Assert.True(w.RunUntil(() => w.LinesWith("Error:").Length > 0, realSeconds: 5));
            Assert.Equal(new[] { line }, w.LinesWith("Error"));
            // Exactly one request: a failed upload is not tried again.
            Assert.Single(server.RequestsTo(StandInServer.RegisterFinishable));
            Assert.True(UISettings.startNewGame);
            // The fallback differs from the expected value, so a key that was never written would
            // fail here.
            Assert.Equal("", h.Preferences.GetString("SavedGame", "none"));
        }
        finally
        {
            Engine.Platform.WebRequest.DefaultTimeoutSeconds = timeout;
        }
    }
}
