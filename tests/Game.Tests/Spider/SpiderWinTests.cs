/*
 * Checks how a Spider game is won, what the win does to the table and which wins are reported to
 * the deal server. Most tests start from SpiderLayout.OneMoveFromTheWin, with seven runs home and
 * the eighth in column 5, then send the last king to foundation 7 and step frames until
 * CreateCardsSpider.finished turns true. That layout is either restored as a saved game or,
 * through PlayToOneMoveFromTheWin, laid over a table that was really dealt, because the two must
 * differ in whether the win is sent.
 */
using Pelloran.Engine.Platform;
using Pelloran.Engine.Core;
using Pelloran.Game.Games.Common;
using Pelloran.Game.Games.Spider;
using Pelloran.Game.Shell;
using Pelloran.Game.Table;
using static Pelloran.Game.Tests.Spider.SpiderHarness;
using static Pelloran.Game.Tests.Spider.SpiderLayout;

namespace Pelloran.Game.Tests.Spider;

public sealed class SpiderWinTests
{
    /// <summary>The table of an own deal laid one move from the win, leaving what the dealer recorded at the deal alone.</summary>
    internal static void PlayToOneMoveFromTheWin(SpiderHarness h, bool twoSuits = false)
    {
        h.Settle();
        var dealer = h.Dealer;
        // The cards hang under the slots and would be destroyed with them, so they move to the
        // dealer first.
        foreach (var record in Records) record.card!.Transform.SetParent(dealer.Transform, keepWorldPose: true);
        for (int c = 0; c < CreateCardsSpider.Columns; c++) h.Runtime.DestroyImmediate(TableauSlot(c));
        // Reading straight into the present dealer avoids a restore, which would empty initialGame
        // and make this a restored game.
        SpiderSavedGame.Read(dealer, OneMoveFromTheWin(twoSuits));
        // The pile flags climb the run a card a frame.
        h.Host.Frame(20);
        h.Settle();
    }

    /// <summary>
    /// The seven kings already home are not playing, so this finds the king of the run still in
    /// column 5.
    /// </summary>
    private static GameObject LastKing => Records.Last(r => r.number == 13 && Behaviour(r.card!).playing).card!;

    [Fact]
    public void The_eighth_run_home_wins_once_blows_every_card_away_and_ends_all_play()
    {
        var h = new SpiderHarness().Restore(OneMoveFromTheWin());
        h.Settle();
        var king = LastKing;
        h.ForgetSounds();
        h.DoubleClick(king);
        // Stepping ends on the frame that wins, with 60 frames as the limit, so a win that does
        // not come fails the next assertion instead of hanging.
        for (int i = 0; i < 60 && !CreateCardsSpider.finished; i++) h.Host.Frame();

        Assert.True(CreateCardsSpider.finished);
        Assert.True(GameOver.showGameOver);
        Assert.True(UISettings.startNewGame);
        Assert.Equal("", h.Preferences.GetString("SavedGame"));
        Assert.Equal(1, h.PlaysOf("Win Fanfare"));
        // Each card leaves its pile for the dealer and stops being kinematic, so that physics can
        // move it on its own.
        Assert.All(Records, r =>
        {
            Assert.Same(h.Dealer.Transform, r.card!.Transform.Parent);
            Assert.False(r.card.GetComponent<Engine.Physics.Rigidbody>()!.IsKinematic);
        });

        // Once won, the table takes nothing: no press, no undo, no deal.
        h.Host.Frame(30);
        var any = Records[50].card!;
        Behaviour(any).PressHandler();
        Assert.False(ControlCardSpider.grabbing);
        // Compared as a count because the winning move may still stand in the list.
        int steps = CreateCardsSpider.MovesArray.Count;
        h.Undo();
        h.Tap("space");
        Assert.Equal(steps, CreateCardsSpider.MovesArray.Count);
        Assert.False(CreateCardsSpider.dealing);
    }

    [Fact]
    public void A_table_restored_already_won_is_won_at_once()
    {
        var layout = new SpiderLayout();
        // k / 4 is copy 0 for foundations 0 to 3 and copy 1 for 4 to 7, so the two runs of a suit
        // use different cards.
        for (int k = 0; k < 8; k++) layout.Foundation(k, k / 4);
        var h = new SpiderHarness().Restore(layout.Text());
        // No move is made here; the frames after the restore have to find the win themselves.
        h.Host.Frame(3);
        Assert.True(CreateCardsSpider.finished);
        Assert.True(GameOver.showGameOver);
    }

    [Fact]
    public void A_win_completed_just_before_leaving_the_table_is_found_on_the_way_back()
    {
        var h = new SpiderHarness().Restore(OneMoveFromTheWin());
        h.Settle();
        // The run is carried by hand, and the loop below waits for its animation to end.
        h.MoveOnto(LastKing, FoundationSlot(7));
        while (GameController.animating) h.Host.Frame();
        // Off to the settings before the delayed check asks for the win test (the tab bar waits half a
        // second after a move): hiding stops the check.
        h.Host.RunSeconds(0.6f);
        Assert.False(CreateCardsSpider.finished);
        h.Leave();
        // Far longer than the delayed check would need, so the win staying unfound shows the check
        // is not running while the table is hidden.
        h.Host.RunSeconds(3);
        Assert.False(CreateCardsSpider.finished);
        h.ComeBack();
        h.Host.Frame(3);
        Assert.True(CreateCardsSpider.finished);
    }

    /// <summary>
    /// During runs between the deal and the laying of the winning table; Uploads is whether the win
    /// should be sent.
    /// </summary>
    public sealed record Game(string Name, bool TwoSuits, Action<SpiderHarness> During, bool Uploads)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// The first row meets every condition for sending, and each of the others breaks one of them:
    /// four suits, or not having left the table.
    /// </summary>
    public static TheoryData<Game> Games() => new()
    {
        new("four suits, played through", false, _ => { }, true),
        new("two suits", true, _ => { }, false),
        new("four suits, left for the settings and resumed", false, h =>
        {
            h.Leave();
            h.ComeBack();
        }, false),
    };

    [Theory]
    [MemberData(nameof(Games))]
    public void Only_an_own_four_suit_deal_played_without_leaving_is_sent_to_the_deal_server(Game c)
    {
        var h = new SpiderHarness(seed: 6, settings: () => UISettings.twoSuits = c.TwoSuits).Enter();
        c.During(h);
        PlayToOneMoveFromTheWin(h, c.TwoSuits);
        // Captured from just before the winning move, so lines logged during the deal cannot
        // count.
        using var log = Log.Capture();
        h.DoubleClick(LastKing);
        for (int i = 0; i < 90 && !CreateCardsSpider.finished; i++) h.Host.Frame();
        Assert.True(CreateCardsSpider.finished);
        // The upload is recognised by its log line, so the text searched for must keep the log's
        // own spelling.
        Assert.Equal(c.Uploads, log.Lines.Any(l => l.Contains("UploadFinnishableGame")));
    }

    [Fact]
    public void A_restored_game_is_never_sent()
    {
        // The cards are the same four-suit layout as in the case that is sent; what differs is
        // that the game came from a saved text.
        var h = new SpiderHarness().Restore(OneMoveFromTheWin());
        h.Settle();
        using var log = Log.Capture();
        h.DoubleClick(LastKing);
        for (int i = 0; i < 90 && !CreateCardsSpider.finished; i++) h.Host.Frame();
        Assert.True(CreateCardsSpider.finished);
        Assert.DoesNotContain(log.Lines, l => l.Contains("UploadFinnishableGame"));
    }
}
