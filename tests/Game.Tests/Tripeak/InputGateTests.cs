/*
 * Checks the moments when the table must ignore the player: while an undo rebuilds the piles,
 * while a dealt card is still on its way to the waste, and while a new table waits for its deal.
 * Each test brings the table into such a moment, asserts a flag to prove it is there, sends input,
 * and then looks for traces in the steps and the piles. The flags and arrays are static, so they
 * outlive a table unless entering the next one clears them.
 */
using Pelloran.Game.Games.Tripeak;
using Pelloran.Game.Shell;
using Pelloran.Game.Table;
using static Pelloran.Game.Tests.Tripeak.TripeakHarness;
using static Pelloran.Game.Tests.Tripeak.TripeakLayout;

namespace Pelloran.Game.Tests.Tripeak;

public sealed class InputGateTests
{
    private const int Spades = 1, Hearts = 2, Clubs = 3;

    /// <summary>A nine and an eight that fit the ten on the waste, and a stock of three.</summary>
    private static string Layout() => new TripeakLayout()
        .Peak(3, 0, Of(9, Hearts)).Peak(3, 5, Of(8, Clubs))
        .Waste(Of(10, Clubs)).Stock(Of(2, Hearts), Of(3, Hearts), Of(4, Hearts)).RestOnWaste().Text();

    /// <summary>What the hand does before the undo, and what it does while the undo rebuilds the piles.</summary>
    public sealed record Hand(string Name, Action<TripeakHarness> Before, Action<TripeakHarness> During)
    {
        /// <summary>
        /// The test runner shows this text for the case; the text a record generates would list the
        /// delegates as well.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// The first case starts its press inside the undo. The other two are under way before it and
    /// end inside it, so their release is what gets tested.
    /// </summary>
    public static TheoryData<Hand> Hands() => new()
    {
        new("a press on a face-up card", _ => { }, h =>
        {
            h.Host.PointerTo(h.VisiblePoint(Card(8, Clubs)));
            h.Runtime.Input.SetButton(0, true);
            h.Host.Frame();
        }),
        new("a stock click let go", h =>
        {
            h.Host.PointerTo(h.VisiblePoint(h.StockTarget()));
            h.Runtime.Input.SetButton(0, true);
            h.Host.Frame();
        }, h => h.Host.Release()),
        new("a deal key let go", h => h.Runtime.Input.SetKey("space", true), h => h.Host.KeyUp("space")),
    };

    [Theory]
    [MemberData(nameof(Hands))]
    public void While_an_undo_rebuilds_the_piles_the_hand_takes_nothing(Hand hand)
    {
        var h = new TripeakHarness().Restore(Layout());
        h.MoveOnto(Card(9, Hearts), WasteTop);
        h.Settle();

        hand.Before(h);
        h.Host.KeyDown("u");
        // Without this the hand might act after the undo had ended, and the checks below would
        // prove nothing.
        Assert.True(ControlCardTripeak.UndoInFlight);
        hand.During(h);
        Assert.False(ControlCardTripeak.grabbing);
        Assert.False(CreateCardsTripeak.dealRequested);
        // The undo has already taken off the step of the nine's move, so an entry here would be
        // one the hand had opened.
        Assert.Empty(CreateCardsTripeak.MovesArray);
        h.Host.Release();
        h.Host.KeyUp("u");
        h.Settle();

        Assert.Equal(3, CreateCardsTripeak.DeckArray.Count);
        Assert.Same(Card(10, Clubs), WasteTop);
        // With no step left, no card may keep an undo frame; one left over would put frames and
        // steps out of line.
        Assert.All(Records, r => Assert.Empty(Behaviour(r.card!).undoFrames));
    }

    [Fact]
    public void Until_the_dealt_card_hangs_on_the_waste_no_card_can_be_lifted()
    {
        var h = new TripeakHarness().Restore(Layout());
        h.Settle();
        h.ClickStock();
        Assert.True(CreateCardsTripeak.DealPending);
        h.Press(Card(9, Hearts));
        Assert.False(ControlCardTripeak.grabbing);
        h.Release();
        h.Settle();

        // One step, the deal's: the nine stayed where it was and the two tops the waste.
        Assert.True(CreateCardsTripeak.MovesArray.Single());
        Assert.Same(Card(2, Hearts), WasteTop);
        Assert.Same(Card(10, Clubs).Transform, Card(2, Hearts).Transform.Parent);
        Assert.Same(h.Dealer.Transform, Card(9, Hearts).Transform.Parent);
    }

    [Fact]
    public void A_table_waiting_for_its_deal_takes_no_click_and_saves_nothing_even_with_flags_left_raised()
    {
        var h = new TripeakHarness(settings: () => UISettings.finishable = true);
        // An old table's requests must not reach the new one.
        CreateCardsTripeak.saveGame = true;
        CreateCardsTripeak.dealRequested = true;
        CreateCardsTripeak.checkgame = true;
        CreateCardsTripeak.finished = true;
        h.Enter();
        // With finishable raised, Enter stops short of the deal: initDone stays false while
        // dealing stays true.
        Assert.False(h.Dealer.initDone);
        Assert.True(CreateCardsTripeak.dealing);
        Assert.False(CreateCardsTripeak.dealRequested || CreateCardsTripeak.checkgame || CreateCardsTripeak.finished || CreateCardsTripeak.saveGame);

        // StockTarget would throw here, because the stock is still empty and First finds nothing,
        // so the highest card is picked from all the records.
        h.Click(Records.Select(r => r.card!).OrderByDescending(c => c.Transform.Position.Y).First());
        h.Tap("space");
        h.Host.RunSeconds(2f);
        Assert.Empty(CreateCardsTripeak.MovesArray);
        Assert.Empty(CreateCardsTripeak.DeckArray);
        Assert.False(h.Preferences.HasKey("SavedGame"));
        h.Runtime.Quit();
        Assert.False(h.Preferences.HasKey("SavedGame"));
    }
}
