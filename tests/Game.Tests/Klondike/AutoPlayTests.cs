/*
 * Runs Klondike with UISettings.autoPlay switched on and checks which cards go to the foundations
 * without a click. Each test restores a hand-written layout, lets the host run past the two-second
 * wait, then settles and reads the result from parent transforms and CreateCardsKlondike's static
 * arrays. The layouts cover a chain that stops at a gap, turns of face-down cards, a stock deal
 * and a covered waste card.
 */
using Pelloran.Game.Games.Common;
using Pelloran.Game.Games.Klondike;
using Pelloran.Game.Shell;
using Pelloran.Game.Table;
using static Pelloran.Game.Tests.Klondike.KlondikeHarness;
using static Pelloran.Game.Tests.Klondike.KlondikeLayout;

namespace Pelloran.Game.Tests.Klondike;

public sealed class AutoPlayTests
{
    private const int Spades = 1, Hearts = 2, Clubs = 3;

    [Fact]
    public void Auto_play_sends_free_cards_up_one_after_another_and_then_stops()
    {
        // Each free spade covers one face-down club. The ace and two can go up in turn, but the
        // three is in no column, so the four has to stay.
        var h = new KlondikeHarness(settings: () => UISettings.autoPlay = true).Restore(new KlondikeLayout()
            .Column(0, 1, Of(9, Clubs), Of(1, Spades))
            .Column(2, 1, Of(10, Clubs), Of(2, Spades))
            .Column(4, 1, Of(11, Clubs), Of(4, Spades)).Text());

        // Nothing moves for the first two seconds.
        h.Host.RunSeconds(1.9f);
        Assert.Same(TableauSlot(0).Transform, Card(9, Clubs).Transform.Parent);
        Assert.Same(Card(9, Clubs).Transform, Card(1, Spades).Transform.Parent);

        h.Host.RunUntil(() => Card(1, Spades).Transform.Parent == FoundationSlot(Spades).Transform, 1f);
        double aceUp = h.Runtime.Clock.Time;
        Assert.True(h.Host.RunUntil(() => Card(2, Spades).Transform.Parent == Card(1, Spades).Transform, 1f));
        // The gap is measured from the ace's arrival: the two must follow within 0.6 seconds, so a
        // chain does not wait another two seconds per card.
        Assert.InRange(h.Runtime.Clock.Time - aceUp, 0, 0.6);
        h.Settle();

        // The four waits for its three: the chain has ended.
        Assert.False(h.Dealer.autoPlayRunning);
        Assert.Same(Card(11, Clubs).Transform, Card(4, Spades).Transform.Parent);
        Assert.Equal(2, CreateCardsKlondike.MovesArray.Count);
    }

    [Fact]
    public void A_long_cascade_runs_as_one_chain_with_one_undo_step_per_turn_and_per_move()
    {
        // The spades from the king up to the four lie face down under the three, two and ace.
        var column = Enumerable.Range(1, 13).Reverse().Select(n => Of(n, Spades)).ToArray();
        var h = new KlondikeHarness(settings: () => UISettings.autoPlay = true).Restore(new KlondikeLayout()
            .Column(3, 10, column).Text());
        h.Host.RunSeconds(2.5f);
        h.Settle(60f);
        // The count is 14 because the slot itself is counted along with its 13 cards.
        Assert.Equal(14, CardBody.CountInHierarchy(FoundationSlot(Spades)));
        // Thirteen cards go up, and the ten face-down ones, king to four, each need a turn first:
        // 13 + 10 = 23 steps. Every card must hold 23 undo frames too, the ones that never moved
        // included.
        Assert.Equal(13 + 10, CreateCardsKlondike.MovesArray.Count);
        Assert.All(Records, r => Assert.Equal(23, Behaviour(r.card!).undoFrames.Count));
    }

    [Fact]
    public void A_face_down_card_next_in_line_is_turned_and_then_played()
    {
        // A count of 2 puts both cards face down, so the ace can only go up after auto-play has
        // turned it.
        var h = new KlondikeHarness(settings: () => UISettings.autoPlay = true).Restore(new KlondikeLayout()
            .Column(3, 2, Of(9, Clubs), Of(1, Hearts)).Text());
        h.Host.RunSeconds(2.5f);
        h.Settle();
        Assert.Same(FoundationSlot(Hearts).Transform, Card(1, Hearts).Transform.Parent);
        Assert.True(FaceUp(Card(1, Hearts)));
    }

    [Fact]
    public void Auto_play_looks_for_a_card_after_each_stock_deal()
    {
        var h = new KlondikeHarness(settings: () => UISettings.autoPlay = true).Restore(new KlondikeLayout()
            .Column(0, 0, Of(13, Clubs)).Stock(Of(5, Clubs), Of(6, Clubs), Of(1, Clubs)).Text());
        h.Host.RunSeconds(2.5f);
        h.ClickStock();
        h.Settle();
        // The deal brings three cards and the ace comes last, as card3, which leaves it uncovered
        // and playable.
        Assert.Same(Card(1, Clubs), CreateCardsKlondike.card3?.card);
        h.Host.RunSeconds(2.5f);
        h.Settle();
        Assert.Same(FoundationSlot(Clubs).Transform, Card(1, Clubs).Transform.Parent);
    }

    [Fact]
    public void A_waste_card_is_played_only_while_it_lies_visible()
    {
        var h = new KlondikeHarness(settings: () => UISettings.autoPlay = true).Restore(new KlondikeLayout()
            .Column(0, 0, Of(13, Clubs)).WasteStack(Of(1, Spades)).Waste(Of(7, Hearts)).Text());
        h.Host.RunSeconds(3f);
        h.Settle();
        // The ace would fit its empty foundation, but it lies in the waste stack under the visible
        // seven and must stay in HelperArray.
        Assert.Contains(CreateCardsKlondike.HelperArray, r => r.card == Card(1, Spades));
        Assert.Empty(FoundationSlot(Spades).Transform.Children);
    }
}
