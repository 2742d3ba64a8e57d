/*
 * Drives a Freecell table through two moments when input and table state overlap: a press, drag,
 * release and undo while a finishable deal is still awaited, and a new game loaded halfway through
 * an undo. Each test works a FreecellHarness by keys, pointer and frames, then checks the cards.
 * The card list and the step counter are static, so they are read from the classes and not from
 * the harness.
 */
using Pelloran.Game.Games.Common;
using Pelloran.Game.Games.Freecell;
using Pelloran.Game.Scenes;
using Pelloran.Game.Shell;
using static Pelloran.Game.Tests.Freecell.FreecellHarness;
using static Pelloran.Game.Tests.Freecell.FreecellLayout;

namespace Pelloran.Game.Tests.Freecell;

public sealed class MendedFaultTests
{
    private const int Spades = 1, Hearts = 2, Clubs = 3;

    [Fact]
    public void A_table_waiting_for_its_finishable_deal_takes_no_press_drag_release_or_undo()
    {
        // Offline, the fetch fails at once and the table stays undealt: the cards stacked over free cell 0.
        var h = new FreecellHarness(settings: () => UISettings.finishable = true).Enter();
        h.Host.Frame(3);
        Assert.False(h.Dealer.initDone);
        // ToArray reads the positions now. A lazy Select would read them only at the comparison,
        // after the input, and so compare them with themselves.
        var before = Records.Select(r => r.card!.Transform.Position).ToArray();
        var top = Records[^1].card!;

        h.Press(top);
        Assert.False(ControlCardFreecell.grabbing);
        h.Host.PointerTo(h.Runtime.Input.PointerPosition + new System.Numerics.Vector2(0, -80));
        h.Host.Frame(3);
        h.Release();
        h.Undo();
        h.Host.RunSeconds(2f);

        Assert.Equal(before, Records.Select(r => r.card!.Transform.Position).ToArray());
        Assert.All(Records, r => Assert.Empty(Behaviour(r.card!).undoFrames));
        Assert.Equal(0, CreateCardsFreecell.elasticCounter);
        Assert.False(CreateCardsFreecell.saveGame);
        Assert.False(h.Preferences.HasKey("SavedGame"));
        Assert.Equal(0, h.PlaysOf("Undo Swoosh"));
    }

    [Fact]
    public void A_new_game_takes_the_old_dealer_away_with_every_card_even_one_an_undo_has_out_of_its_pile()
    {
        var h = new FreecellHarness().Restore(new FreecellLayout().Column(0, Of(9, Clubs)).Column(1, Of(4, Hearts)).Text());
        h.MoveOnto(Card(4, Hearts), FreeCell(1));
        h.Settle();

        // The undo's first frame takes every card out of its pile; the new game comes before the second.
        h.Host.KeyDown("u");
        Assert.True(ControlCardFreecell.UndoInFlight);
        UISettings.startNewGame = true;
        UISettings.savedGame = "";
        h.Runtime.LoadScene(GameScene.Name);
        h.Host.Frame();
        h.Host.KeyUp("u");
        h.Settle();

        // The count runs over all objects in the runtime, so one card left behind by the old
        // dealer would make it 53. The 16 slots are four foundations, four free cells and eight
        // columns.
        Assert.Equal(52, h.Runtime.AllObjects().Count(o => o.Name == ControlCardFreecell.CardObjectName));
        Assert.Equal(16, h.Runtime.AllObjects().Count(o => o.Name == ControlCardFreecell.BaseObjectName));
        Assert.All(Records, r => Assert.Same(h.Dealer.Transform, Root(r.card!.Transform)));
    }

    private static Pelloran.Engine.Core.Transform Root(Pelloran.Engine.Core.Transform t)
    {
        while (t.Parent != null) t = t.Parent;
        return t;
    }
}
