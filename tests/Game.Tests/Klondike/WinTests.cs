/*
 * Plays the last card of a nearly finished Klondike game and checks what the win sets off: the
 * delayed finish, the fanfare, the cards blown off their piles, the upload of the opening deal and
 * the fresh game on the next entry. Each test starts from WinByHand, which returns as soon as the
 * move is made, so the test itself has to run the host until the win check has fired.
 */
using Pelloran.Engine.Physics;
using Pelloran.Game.Games.Klondike;
using Pelloran.Game.Shell;
using Pelloran.Game.Table;
using Pelloran.Game.Tests.Tables;
using static Pelloran.Game.Tests.Klondike.KlondikeHarness;
using static Pelloran.Game.Tests.Klondike.KlondikeLayout;

namespace Pelloran.Game.Tests.Klondike;

public sealed class WinTests
{
    /// <summary>Every card on its foundation but the king of diamonds, which lies alone in a column.</summary>
    internal static string OneMoveFromTheWin() => new KlondikeLayout()
        .Foundation(1, 13).Foundation(2, 13).Foundation(3, 13).Foundation(4, 12)
        .Column(2, 0, Of(13, 4)).Text();

    /// <summary>
    /// The callback runs after the restore and before the winning move, so what it sets is not
    /// overwritten by the restore and is in place when the win is judged.
    /// </summary>
    private static KlondikeHarness WinByHand(Action? before = null)
    {
        var h = new KlondikeHarness().Restore(OneMoveFromTheWin());
        before?.Invoke();
        h.MoveOnto(Card(13, 4), Card(12, 4));
        return h;
    }

    [Fact]
    public void The_last_king_up_wins_once_a_second_later_and_blows_the_cards_away()
    {
        var h = WinByHand();
        // Puts a known text under the key, so that the check below proves the win replaced it.
        h.Preferences.SetString("SavedGame", "something");
        while (GameController.animating || ControlCardKlondike.grabbing) h.Host.Frame();
        // With the king landed, 0.8 seconds is too early for the win and the further 0.4 passes
        // the one-second mark.
        h.Host.RunSeconds(0.8f);
        Assert.False(CreateCardsKlondike.finished);
        h.ForgetSounds();
        h.Host.RunSeconds(0.4f);

        Assert.True(CreateCardsKlondike.finished);
        Assert.True(GameOver.showGameOver);
        Assert.True(UISettings.startNewGame);
        Assert.Equal("", UISettings.savedGame);
        Assert.Equal("", h.Preferences.GetString("SavedGame", "none"));
        Assert.Equal(1, h.PlaysOf("Win Fanfare"));
        foreach (var record in Records)
        {
            var card = record.card!;
            // The cards have left their piles for the dealer, and their bodies are handed to the
            // physics: free to move, under gravity and with no axis locked.
            Assert.Same(h.Dealer.Transform, card.Transform.Parent);
            var body = card.GetComponent<Rigidbody>()!;
            Assert.False(body.IsKinematic);
            Assert.True(body.UseGravity);
            Assert.Equal(RigidbodyConstraints.None, body.Constraints);
        }
        // The blast throws them up and out.
        h.Host.RunSeconds(0.3f);
        Assert.True(Records.Average(r => r.card!.Transform.Position.Y) > 1f);

        // It is won once: later checks find it won already.
        CreateCardsKlondike.checkgame = true;
        h.Host.RunSeconds(1f);
        Assert.Equal(1, h.PlaysOf("Win Fanfare"));
    }

    [Fact]
    public void The_blast_scatters_every_pile_card_by_card()
    {
        var h = WinByHand();
        Assert.True(h.Host.RunUntil(() => CreateCardsKlondike.finished, 5));
        h.Host.RunSeconds(0.75f);
        for (int suite = 1; suite <= 4; suite++)
        {
            // Each foundation holds one suit, so grouping by suit gives the cards that started as
            // one pile.
            var cards = Records.Where(r => r.suite == suite).Select(r => r.card!.Transform.Position).ToList();
            var middle = cards.Aggregate(System.Numerics.Vector3.Zero, (a, b) => a + b) / cards.Count;
            // The spread is the farthest distance of a card from the middle of its suit. Cards
            // that flew off together would stay close to that middle.
            float spread = cards.Max(p => System.Numerics.Vector3.Distance(p, middle));
            Assert.True(spread > 2f, $"the foundation of suit {suite} flew as one block (spread {spread:F2})");
        }
    }

    [Fact]
    public void A_won_table_takes_no_stock_click_no_deal_key_and_no_undo()
    {
        var h = WinByHand();
        h.Host.RunUntil(() => CreateCardsKlondike.finished, 2f);
        // Taken after the win, so the winning move is already counted and only a new step or an
        // undo could change it.
        int steps = CreateCardsKlondike.MovesArray.Count;
        h.ForgetSounds();

        h.Click(Slot(CreateCardsKlondike.StockSlot));
        h.Tap("space");
        h.Tap("u");
        h.Host.RunSeconds(1f);

        Assert.False(CreateCardsKlondike.dealing || CreateCardsKlondike.dealRequested);
        Assert.Equal(steps, CreateCardsKlondike.MovesArray.Count);
        Assert.Equal(0, h.PlaysOf("Deal Riffle"));
        Assert.Equal(0, h.PlaysOf("Undo Swoosh"));
    }

    public sealed record Upload(string Name, int DealLength, bool Finishable, bool SingleCardUsed, bool Uploads)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// The cases at 500 and 501 characters pin the limit: a deal text must be longer than 500 to be
    /// sent. The others change one condition each.
    /// </summary>
    public static TheoryData<Upload> Uploads() => new()
    {
        new("a deal of our own played with draw three", 2000, false, false, true),
        new("a deal text of 501 characters", 501, false, false, true),
        new("a deal text of 500 characters", 500, false, false, false),
        new("no deal text: a restored or fetched game", 0, false, false, false),
        new("the finishable option on", 2000, true, false, false),
        new("draw one used during the game", 2000, false, true, false),
    };

    [Theory]
    [MemberData(nameof(Uploads))]
    public void A_win_uploads_the_opening_deal_only_for_a_game_we_dealt_and_played_with_draw_three(Upload c)
    {
        // Set up before the game runs, so that it sees an upload made at any point of the test.
        using var watch = new UploadWatch();
        var h = WinByHand(() =>
        {
            // Only the length matters to these cases, so the text is filler.
            CreateCardsKlondike.Instance!.initialGame = new string('x', c.DealLength);
            UISettings.finishable = c.Finishable;
            UISettings.singleCard = c.SingleCardUsed;
        });
        // One frame lets the game notice the draw-one setting before it is switched off again. The
        // case thus shows that having used it once is enough to stop the upload.
        h.Host.Frame();
        UISettings.singleCard = false;
        h.Host.RunSeconds(1.5f);
        Assert.True(CreateCardsKlondike.finished);
        Assert.Equal(c.Uploads ? 1 : 0, watch.Uploads.Count);
        // The form field named finishable carries the deal text itself, so its length must match.
        if (c.Uploads) Assert.Equal(c.DealLength, watch.Uploads[0].FormFields.Single(f => f.Key == "finishable").Value.Length);
    }

    [Fact]
    public void The_next_entry_into_the_game_deals_a_new_game()
    {
        var h = WinByHand();
        h.Host.RunSeconds(1.5f);
        Assert.True(CreateCardsKlondike.finished);
        // Kept to show that coming back destroys the old dealer and builds another.
        var won = h.Dealer;
        h.Leave();
        h.ComeBack();
        Assert.True(won.IsDestroyed);
        Assert.False(CreateCardsKlondike.finished);
        Assert.True(h.Dealer.initDone);
        // 52 cards less the 28 dealt to the seven columns.
        Assert.Equal(24, CreateCardsKlondike.DeckArray.Count);
        Assert.False(GameOver.showGameOver);
    }
}
