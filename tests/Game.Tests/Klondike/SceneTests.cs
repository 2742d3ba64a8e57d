/*
 * Checks what happens to a Klondike table when the player leaves its scene, comes back, or asks
 * for a new game. Leaving hides the dealer's cards and slots but keeps them, so coming back shows
 * the same game with any settings changed meanwhile. Setting UISettings.startNewGame before the
 * scene loads destroys the old dealer and builds another. Two tests change the scene while an undo
 * is still in flight, where cards could otherwise end up lost or left over.
 */
using Pelloran.Engine.Rendering;
using Pelloran.Game.Games.Klondike;
using Pelloran.Game.Shell;
using Pelloran.Game.Table;
using static Pelloran.Game.Tests.Klondike.KlondikeHarness;
using static Pelloran.Game.Tests.Klondike.KlondikeLayout;
using Pelloran.Game.Games.Common;

namespace Pelloran.Game.Tests.Klondike;

public sealed class SceneTests
{
    [Fact]
    public void Leaving_hides_the_table_and_coming_back_shows_the_same_game_in_the_new_card_set()
    {
        var h = new KlondikeHarness(seed: 12).Enter();
        h.ClickStock();
        h.Settle();
        string game = h.SavedText;
        var dealer = h.Dealer;

        h.Leave();
        Assert.All(Records, r => Assert.False(r.card!.ActiveSelf));
        Assert.All(CreateCardsKlondike.BasesArray, b => Assert.False(b!.ActiveSelf));
        Assert.False(dealer.IsDestroyed);

        // Changed while the table is hidden, so the cards must take their new pictures on the way
        // back in.
        UISettings.selectionSet = 4;
        h.ComeBack();
        Assert.Same(dealer, h.Dealer);
        Assert.All(Records, r => Assert.True(r.card!.ActiveInHierarchy));
        Assert.Equal(game, h.SavedText);
        var bank = Cards.Current(h.Runtime)!;
        foreach (var record in Records)
        {
            var renderer = record.card!.GetComponent<MeshRenderer>()!;
            // Material 0 carries the back and material 1 the face, and both have to change for
            // every card, whichever side is up.
            Assert.Same(bank.Back(4), renderer.GetMaterial(0));
            Assert.Same(bank.Face(4, record.suite, record.number), renderer.GetMaterial(1));
        }
        Assert.Same(bank.Base(4, 2), Slot(2).GetComponent<MeshRenderer>()!.GetMaterial(1));
        // A game the player left is no longer uploaded when won.
        Assert.Equal("", h.Dealer.initialGame);
        // The step of the stock click is still there, so leaving does not clear the undo history.
        Assert.Single(CreateCardsKlondike.MovesArray);
    }

    [Fact]
    public void Coming_back_restarts_auto_play_after_two_seconds()
    {
        var h = new KlondikeHarness().Restore(new KlondikeLayout().Column(3, 1, Of(9, 3), Of(1, 2)).Text());
        var ace = Card(1, 2);
        // With auto-play off, the ace stays on the nine however long the table waits.
        h.Host.RunSeconds(3f);
        Assert.Same(Card(9, 3).Transform, ace.Transform.Parent);
        // The player switches auto-play on on the settings screen and comes back.
        h.Leave();
        UISettings.autoPlay = true;
        h.ComeBack();
        // Stops short of the two seconds; the further second below brings the total to 2.5 and
        // passes them.
        h.Host.RunSeconds(1.5f);
        Assert.Same(Card(9, 3).Transform, ace.Transform.Parent);
        h.Host.RunSeconds(1f);
        h.Settle();
        Assert.Same(FoundationSlot(2).Transform, ace.Transform.Parent);
    }

    [Fact]
    public void An_undo_caught_by_the_scene_change_is_finished_before_the_table_hides()
    {
        var h = new KlondikeHarness().Restore(new KlondikeLayout()
            .Column(0, 0, Of(8, 1)).Column(3, 0, Of(7, 2)).Text());
        h.MoveOnto(Card(7, 2), Card(8, 1));
        h.Settle();
        // The undo starts, and the next frame already shows another screen.
        h.Host.KeyDown("u");
        Assert.True(ControlCardKlondike.UndoInFlight);
        // Loads the scene while the undo is still flying, so the seven has to be put on its old
        // slot at once instead of at the end of its flight.
        h.Runtime.LoadScene(StubScene);
        h.Host.KeyUp("u");
        Assert.False(ControlCardKlondike.UndoInFlight);
        Assert.Same(TableauSlot(3).Transform, Card(7, 2).Transform.Parent);
        h.ComeBack();
        h.Settle();
        // Checked again after the return, in case the finished undo is run a second time or the
        // card drifts.
        Assert.Same(TableauSlot(3).Transform, Card(7, 2).Transform.Parent);
    }

    [Fact]
    public void A_new_game_in_the_middle_of_an_undo_leaves_no_stray_card()
    {
        var h = new KlondikeHarness(seed: 12).Enter();
        h.ClickStock();
        h.Settle();
        h.Host.KeyDown("u");
        Assert.True(ControlCardKlondike.UndoInFlight);
        UISettings.startNewGame = true;
        h.Runtime.LoadScene("Game");
        h.Host.KeyUp("u");
        h.Settle();
        // Counts every live card object, so a card of the old game that escaped in mid-flight
        // would make it more than 52.
        Assert.Equal(52, h.Runtime.AllObjects().Count(o => o.Name == "Card Klondike(Clone)"));
        Assert.All(Records, r => Assert.Same(h.Dealer.Transform, r.card!.Transform.Root));
        Assert.False(ControlCardKlondike.UndoInFlight);
    }

    [Fact]
    public void A_new_game_request_replaces_the_dealer_and_its_cards_at_once()
    {
        var h = new KlondikeHarness(seed: 12).Enter();
        var old = h.Dealer;
        UISettings.startNewGame = true;
        h.ComeBack();
        // No frame is run between the return and these checks, so the old dealer and its cards
        // must be gone by then.
        Assert.True(old.IsDestroyed);
        Assert.Equal(52, h.Runtime.AllObjects().Count(o => o.Name == "Card Klondike(Clone)"));
        Assert.Single(h.Runtime.AllObjects(), o => o.Name == "Klondike(Clone)");
    }
}
