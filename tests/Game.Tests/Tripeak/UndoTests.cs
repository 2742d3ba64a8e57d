/*
 * Takes a tripeak table through plays, deals and clicks, undoes them and checks that the table is
 * as it was. The harness is either restored from the small fixed Layout or freshly dealt from a
 * seed, and Skeleton gives a text of the table that can be compared before and after. Moves run
 * over several frames, so Settle is called before positions and links are read. MovesArray,
 * DeckArray and HelperArray are static, so they are read from the type and not from the harness.
 */
using Pelloran.Game.Games.Common;
using Pelloran.Game.Games.Tripeak;
using Pelloran.Game.Shell;
using Pelloran.Game.Table;
using Pelloran.Game.Tests.Tables;
using static Pelloran.Game.Tests.Tripeak.TripeakHarness;
using static Pelloran.Game.Tests.Tripeak.TripeakLayout;

namespace Pelloran.Game.Tests.Tripeak;

public sealed class UndoTests
{
    private const int Spades = 1, Hearts = 2, Clubs = 3;

    /// <summary>An eight and a seven over a face-down nine, a ten on the waste, two cards in the stock.</summary>
    private static string Layout() => new TripeakLayout()
        .Peak(2, 0, Of(9, Spades)).Peak(3, 0, Of(9, Hearts)).Peak(3, 1, Of(8, Clubs))
        .Waste(Of(10, Clubs)).Stock(Of(2, Hearts), Of(3, Hearts)).RestOnWaste().Text();

    [Fact]
    public void Undo_of_a_play_puts_the_card_back_in_its_peak_with_its_links_and_the_card_below_on_top()
    {
        var h = new TripeakHarness().Restore(Layout());
        h.Settle();
        string before = h.Skeleton;
        var nine = Card(9, Hearts);
        var at = nine.Transform.Position;
        var under = Behaviour(Card(9, Spades));
        h.MoveOnto(nine, WasteTop);
        h.Settle();
        // Shows that the play really cut the link; without this, the check after the undo would
        // also pass if the link had never been cleared.
        Assert.Null(under.leftson);
        h.ForgetSounds();

        h.Undo();
        h.Settle();
        Assert.Equal(before, h.Skeleton);
        VectorAssert.Near(at, nine.Transform.Position, 0.02f);
        Assert.True(FaceUp(nine));
        Assert.Same(nine, under.leftson);
        Assert.Same(Card(10, Clubs), WasteTop);
        Assert.True(Behaviour(Card(10, Clubs)).thelast);
        Assert.Empty(CreateCardsTripeak.MovesArray);
        Assert.Equal(1, h.PlaysOf("Undo Swoosh"));
    }

    [Fact]
    public void Undo_of_a_deal_puts_the_card_back_on_top_of_the_stock_and_the_next_deal_deals_it_again()
    {
        var h = new TripeakHarness().Restore(Layout());
        h.Settle();
        string before = h.Skeleton;
        var two = Card(2, Hearts);
        // The play puts a first step on record and the deal a second, so undoing the deal leaves
        // one, which gives the pitch of 1.01 checked below.
        h.MoveOnto(Card(9, Hearts), WasteTop);
        h.Settle();
        var inStock = two.Transform.Position;
        h.ClickStock();
        h.Settle();
        Assert.Same(two, WasteTop);
        h.ForgetSounds();

        h.Undo();
        h.Settle();
        Assert.Equal(2, CreateCardsTripeak.DeckArray.Count);
        Assert.Same(two, CreateCardsTripeak.DeckArray.Peek().card);
        Assert.Empty(CreateCardsTripeak.HelperArray);
        var b = Behaviour(two);
        Assert.False(FaceUp(two));
        VectorAssert.Near(inStock, two.Transform.Position, 0.05f);
        Assert.False(b.playing || b.thebase || b.thelast);
        Assert.Equal(CardLayers.Stock, two.Layer);
        Assert.Same(Card(9, Hearts), WasteTop);
        // One step left: the sound rises with the steps still to undo.
        Assert.Equal(1.01f, h.Audio.Plays.Single(p => p.Clip == "Undo Swoosh").Pitch, 3);

        // Dealing once more shows that the returned card works as the top of the stock again. The
        // two undos then go newest first, the deal and after it the play, back to the state noted
        // before both.
        h.ClickStock();
        h.Settle();
        Assert.Same(two, WasteTop);
        h.Undo();
        h.Settle();
        h.Undo();
        h.Settle();
        Assert.Equal(before, h.Skeleton);
    }

    [Fact]
    public void A_click_on_a_covered_card_opens_a_step_that_an_undo_takes_back_unchanged()
    {
        var h = new TripeakHarness().Restore(Layout());
        h.Settle();
        string before = h.Skeleton;
        // No card moves here, yet the click adds an entry to MovesArray; the undo has to use up
        // that entry and leave the cards alone.
        h.Click(Card(9, Spades));
        h.Settle();
        Assert.Single(CreateCardsTripeak.MovesArray);
        h.Undo();
        h.Settle();
        Assert.Empty(CreateCardsTripeak.MovesArray);
        Assert.Equal(before, h.Skeleton);
    }

    [Fact]
    public void An_undo_with_nothing_to_undo_plays_no_sound()
    {
        var h = new TripeakHarness(seed: 2).Enter();
        h.Settle();
        string before = h.Skeleton;
        h.Undo();
        h.Settle();
        Assert.Equal(before, h.Skeleton);
        Assert.Equal(0, h.PlaysOf("Undo Swoosh"));
    }

    [Fact]
    public void An_undo_leaves_the_auto_play_setting_as_it_was()
    {
        var h = new TripeakHarness(settings: () => UISettings.autoPlay = true).Restore(Layout());
        h.MoveOnto(Card(9, Hearts), WasteTop);
        h.Settle();
        h.Undo();
        // Looks at the setting in each of 90 frames, since one look at the end would miss a switch
        // turned off during the undo and on again after it.
        for (int i = 0; i < 90; i++)
        {
            h.Host.Frame();
            Assert.True(UISettings.autoPlay);
        }
        Assert.Empty(CreateCardsTripeak.MovesArray);
    }

    [Fact]
    public void An_undo_leaves_the_cards_it_does_not_move_lying_as_they_lay()
    {
        var h = new TripeakHarness(seed: 4).Enter();
        h.Settle();
        var peaks = Records.Select(r => r.card!).Where(c => Behaviour(c).playing && !Behaviour(c).thebase).ToList();
        // ToList reads the poses now. A lazy query would read the transforms only after the undo
        // and compare them with themselves.
        var poses = peaks.Select(c => (c.Transform.Position, c.Transform.Rotation)).ToList();
        h.ClickStock();
        h.Settle();
        h.Undo();
        h.Settle();
        for (int i = 0; i < peaks.Count; i++)
        {
            VectorAssert.Near(poses[i].Position, peaks[i].Transform.Position, 0.01f);
            // A quaternion and its negative are the same turn, so a dot product near 1 or -1
            // passes; 0.9999 allows a turn of about 1.6 degrees.
            Assert.True(System.Numerics.Quaternion.Dot(poses[i].Rotation, peaks[i].Transform.Rotation) is > 0.9999f or < -0.9999f,
                $"peak card {i} was turned by the undo");
        }
    }
}
