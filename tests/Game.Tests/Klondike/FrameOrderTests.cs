/*
 * Plays one fixed script of Klondike gestures on a restored table and compares the saved text it
 * ends with, once without a shuffle seed and twice with one. Each run builds its own harness and
 * hands back only a string, so the result outlives the static table state that the next run
 * replaces. A settle follows each gesture, because the next one needs a table at rest.
 */
using Pelloran.Game.Games.Klondike;
using Pelloran.Game.Shell;
using static Pelloran.Game.Tests.Klondike.KlondikeHarness;
using static Pelloran.Game.Tests.Klondike.KlondikeLayout;

namespace Pelloran.Game.Tests.Klondike;

/// <summary>The game never depends on the order in which the cards and the dealer take their frame steps.</summary>
public sealed class FrameOrderTests
{
    private const int Spades = 1, Hearts = 2, Clubs = 3, Diamonds = 4;

    private static string Play(int? shuffleSeed)
    {
        var h = new KlondikeHarness(shuffleSeed: shuffleSeed).Restore(new KlondikeLayout()
            .Column(0, 1, Of(9, Clubs), Of(8, Spades))
            .Column(1, 1, Of(4, Clubs), Of(9, Spades), Of(8, Hearts), Of(7, Clubs))
            .Column(2, 2, Of(5, Clubs), Of(6, Clubs))
            .Column(3, 0, Of(10, Diamonds))
            .Column(4, 0, Of(1, Spades))
            .Column(5, 0, Of(7, Hearts))
            .Column(6, 2, Of(3, Clubs), Of(11, Spades), Of(13, Diamonds))
            .Stock(Of(3, Hearts), Of(2, Spades), Of(11, Clubs), Of(1, Hearts), Of(5, Spades)).Text());

        h.MoveOnto(Card(7, Hearts), Card(8, Spades));
        h.Settle();
        h.Click(Card(6, Clubs));
        h.Settle();
        h.MoveOnto(Card(9, Spades), Card(10, Diamonds));
        h.Settle();
        h.Click(Card(4, Clubs));
        h.Settle();
        h.DoubleClick(Card(1, Spades));
        h.Settle();
        h.MoveOnto(Card(13, Diamonds), TableauSlot(4));
        h.Settle();
        h.Click(Card(11, Spades));
        h.Settle();
        h.ClickStock();
        h.Settle();
        h.Undo();
        h.Settle();
        // Single draws bring up the three of hearts and then the two of spades, which the
        // double-click can then send onto the ace.
        UISettings.singleCard = true;
        h.ClickStock();
        h.Settle();
        h.ClickStock();
        h.Settle();
        h.DoubleClick(Card(2, Spades));
        h.Settle();
        UISettings.singleCard = false;
        UISettings.autoPlay = true;
        h.ClickStock();
        h.Settle();
        h.Host.RunSeconds(3f);
        h.Settle();
        h.Tap("space");
        h.Settle();
        // A script whose gestures did nothing would also end alike in any order, so the run must
        // prove that it played.
        Assert.Equal(Card(1, Spades).Transform, Card(2, Spades).Transform.Parent);
        // Seven table gestures, two single draws and the two of spades make ten.
        Assert.True(CreateCardsKlondike.MovesArray.Count >= 10);
        return h.SavedText;
    }

    [Fact]
    public void A_scripted_game_ends_the_same_with_the_frame_steps_in_any_order()
    {
        string inOrder = Play(null);
        Assert.Equal(inOrder, Play(shuffleSeed: 17));
        Assert.Equal(inOrder, Play(shuffleSeed: 91));
    }
}
