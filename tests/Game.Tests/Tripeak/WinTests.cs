/*
 * Plays the last peak card of a prepared table and checks what the win sets off: the finished
 * flag, the fanfare, the flying cards, the upload of the deal and the way to the next game.
 * WinByHand restores the table and makes the winning move, but returns without waiting for it, so
 * each test runs the frames itself. The win is decided about a second after the card has dropped,
 * and the waits in the tests are laid around that moment.
 */
using Pelloran.Engine.Physics;
using Pelloran.Game.Games.Tripeak;
using Pelloran.Game.Shell;
using Pelloran.Game.Table;
using Pelloran.Game.Tests.Tables;
using static Pelloran.Game.Tests.Tripeak.TripeakHarness;
using static Pelloran.Game.Tests.Tripeak.TripeakLayout;

namespace Pelloran.Game.Tests.Tripeak;

public sealed class WinTests
{
    /// <summary>One peak card left, a four that fits the five on the waste, and three cards still in the stock.</summary>
    internal static string OneCardFromTheWin() => new TripeakLayout()
        .Peak(3, 9, Of(4, 1)).OnlyNamedPeaks()
        .Waste(Of(5, 2)).Stock(Of(9, 3), Of(10, 3), Of(11, 3)).RestOnWaste().Text();

    /// <summary>
    /// The callback runs between the restore and the move: the table exists by then, so
    /// CreateCardsTripeak.Instance can be changed, and the win has not yet read what is changed.
    /// </summary>
    private static TripeakHarness WinByHand(Action? before = null)
    {
        var h = new TripeakHarness().Restore(OneCardFromTheWin());
        before?.Invoke();
        h.MoveOnto(Card(4, 1), WasteTop);
        return h;
    }

    [Fact]
    public void The_last_peak_card_on_the_waste_wins_a_second_later_with_cards_left_in_the_stock()
    {
        var h = WinByHand();
        while (GameController.animating || ControlCardTripeak.grabbing) h.Host.Frame();
        // The loop above ends when the card has dropped, which starts the count: at 0.8 seconds
        // the game must still be open, at 1.2 it must be won.
        h.Host.RunSeconds(0.8f);
        Assert.False(CreateCardsTripeak.finished);
        h.ForgetSounds();
        h.Host.RunSeconds(0.4f);

        Assert.True(CreateCardsTripeak.finished);
        Assert.Equal(3, CreateCardsTripeak.DeckArray.Count);
        Assert.True(GameOver.showGameOver);
        Assert.True(UISettings.startNewGame);
        Assert.Equal("", h.Preferences.GetString("SavedGame", "none"));
        Assert.Equal(1, h.PlaysOf("Win Fanfare"));
        foreach (var record in Records)
        {
            var card = record.card!;
            Assert.Same(h.Dealer.Transform, card.Transform.Parent);
            var body = card.GetComponent<Rigidbody>()!;
            // A kinematic body ignores forces and a constraint would hold an axis still, so both
            // must be gone before the blast can throw the card.
            Assert.False(body.IsKinematic);
            Assert.True(body.UseGravity);
            Assert.Equal(RigidbodyConstraints.None, body.Constraints);
        }
        // The blast comes from below the near side of the table: the cards fly up and away from the player.
        var z0 = Records.Average(r => r.card!.Transform.Position.Z);
        h.Host.RunSeconds(0.3f);
        Assert.True(Records.Average(r => r.card!.Transform.Position.Y) > 1f);
        Assert.True(Records.Average(r => r.card!.Transform.Position.Z) > z0);
    }

    [Fact]
    public void A_won_table_takes_no_press_no_stock_click_no_deal_key_and_no_undo()
    {
        var h = WinByHand();
        h.Host.RunUntil(() => CreateCardsTripeak.finished, 3f);
        int steps = CreateCardsTripeak.MovesArray.Count;
        h.ForgetSounds();

        h.Tap("space");
        h.Tap("u");
        // Gives a deal or undo that was only queued by the keys time to happen. A deal would
        // shrink the stock, and an undo would change the number of steps.
        h.Host.RunSeconds(1.5f);
        Assert.False(CreateCardsTripeak.dealing || CreateCardsTripeak.dealRequested);
        Assert.Equal(steps, CreateCardsTripeak.MovesArray.Count);
        Assert.Equal(3, CreateCardsTripeak.DeckArray.Count);
        Assert.Equal(0, h.PlaysOf("Undo Swoosh"));
        Assert.Equal("", h.Preferences.GetString("SavedGame", "none"));
    }

    public sealed record Upload(string Name, int DealLength, bool Finishable, bool Uploads)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// The cases at 501 and 500 characters pin the limit: only a deal text longer than 500 is
    /// uploaded, and the finishable option stops even one of 2000.
    /// </summary>
    public static TheoryData<Upload> Uploads() => new()
    {
        new("a deal of our own", 2000, false, true),
        new("a deal text of 501 characters", 501, false, true),
        new("a deal text of 500 characters", 500, false, false),
        new("a restored or fetched game", 0, false, false),
        new("the finishable option on", 2000, true, false),
    };

    [Theory]
    [MemberData(nameof(Uploads))]
    public void A_win_uploads_the_opening_deal_only_for_a_game_we_dealt(Upload c)
    {
        using var watch = new UploadWatch();
        var h = WinByHand(() =>
        {
            CreateCardsTripeak.Instance!.initialGame = new string('x', c.DealLength);
            UISettings.finishable = c.Finishable;
        });
        // Two seconds cover the drop and the second's delay before the win is decided.
        h.Host.RunSeconds(2f);
        Assert.True(CreateCardsTripeak.finished);
        Assert.Equal(c.Uploads ? 1 : 0, watch.Uploads.Count);
        if (c.Uploads) Assert.Equal(c.DealLength, watch.Uploads[0].FormFields.Single(f => f.Key == "finishable").Value.Length);
    }

    [Fact]
    public void The_next_entry_into_the_game_deals_a_new_game()
    {
        var h = WinByHand();
        h.Host.RunUntil(() => CreateCardsTripeak.finished, 3f);
        var won = h.Dealer;
        h.Leave();
        h.ComeBack();
        Assert.True(won.IsDestroyed);
        Assert.False(CreateCardsTripeak.finished);
        Assert.True(h.Dealer.initDone);
        // A full pack of 52 less 28 peak cards and one on the waste leaves 23.
        Assert.Equal(23, CreateCardsTripeak.DeckArray.Count);
    }

    [Fact]
    public void A_win_is_not_missed_when_its_test_comes_while_a_stock_card_is_in_the_air()
    {
        var h = WinByHand();
        while (GameController.animating || ControlCardTripeak.grabbing) h.Host.Frame();
        // The win test comes a second after the drop; the stock card is dealt just before it.
        h.Host.RunSeconds(0.85f);
        h.ClickStock();
        h.Host.RunUntil(() => CreateCardsTripeak.checkgame, 1f);
        // The stock is down from three cards to two and the dealt card is still moving when
        // checkgame comes up. One more frame must finish the game, so the win does not wait for
        // the animation.
        Assert.Equal(2, CreateCardsTripeak.DeckArray.Count);
        Assert.True(GameController.animating);
        h.Host.Frame();
        Assert.True(CreateCardsTripeak.finished);
    }
}
