using System.Numerics;
using Pelloran.Engine.Core;
using Pelloran.Game.Games.Common;
using Pelloran.Game.Games.Cruel;
using Pelloran.Game.Table;
using static Pelloran.Game.Tests.Cruel.CruelHarness;
using static Pelloran.Game.Tests.Cruel.CruelLayout;

namespace Pelloran.Game.Tests.Cruel;

public sealed class RedealTests
{
    private const int Spades = 1, Hearts = 2, Clubs = 3, Diamonds = 4;

    /// <summary>Four full piles first; the five of hearts on the second pile fits the six of hearts on the fourth.</summary>
    private static CruelHarness FourPiles(Action? settings = null) => new CruelHarness(settings: settings).Restore(new CruelLayout()
        .Pile(Of(13, Spades), Of(12, Spades), Of(11, Spades), Of(10, Spades))
        .Pile(Of(13, Hearts), Of(12, Hearts), Of(11, Hearts), Of(5, Hearts))
        .Pile(Of(13, Clubs), Of(12, Clubs), Of(11, Clubs), Of(10, Clubs))
        .Pile(Of(13, Diamonds), Of(12, Diamonds), Of(11, Diamonds), Of(6, Hearts))
        .Text());

    private static List<CardClass> PileList => CreateCardsCruel.HelperArray.ToList();

    /// <summary>Where every card lies and on what, to compare tables.</summary>
    private static List<(Vector3 At, Transform? Parent)> Table() =>
        Records.Select(r => (r.card!.Transform.Position, r.card.Transform.Parent)).ToList();

    /// <summary>The piles as they lie: from each card lying on the table itself, up its chain.</summary>
    private static List<List<CardClass>> Piles(CruelHarness h)
    {
        var piles = new List<List<CardClass>>();
        foreach (var record in CreateCardsCruel.HelperArray)
        {
            var t = record.card!.Transform;
            if (t.Parent != h.Dealer.Transform) continue;
            piles.Add(t.PreOrder().Select(x => Records.Single(r => r.card == x.GameObject)).ToList());
        }
        return piles;
    }

    [Fact]
    public void A_redeal_gathers_the_piles_in_their_order_and_deals_them_again_in_fours()
    {
        var h = FourPiles();
        h.MoveOnto(Card(5, Hearts), Card(6, Hearts));
        h.Settle();
        var before = Piles(h);
        Assert.Equal(new[] { 4, 3, 4, 5 }, before.Take(4).Select(p => p.Count));
        var gathered = before.SelectMany(p => p).ToList();
        var foundations = Enumerable.Range(1, 4).Select(s => CardBody.CountInHierarchy(CreateCardsCruel.Foundation(s)!)).ToList();

        h.ClickRedeal();
        Assert.True(CreateCardsCruel.dealing);
        h.Settle();

        Assert.Empty(CreateCardsCruel.DeckArray);
        Assert.Equal(gathered, PileList);
        var after = Piles(h);
        Assert.Equal(12, after.Count);
        for (int p = 0; p < 12; p++)
        {
            Assert.Equal(gathered.Skip(4 * p).Take(4), after[p]);
            var bottom = after[p][0].card!.Transform.Position;
            Assert.Equal(CreateCardsCruel.PileX(p % 4), bottom.X, 2);
            Assert.Equal(CreateCardsCruel.PileZ(p / 4), bottom.Z, 2);
            Assert.All(after[p], c => Assert.True(FaceUp(c.card!)));
        }
        // The first four gathered cards are the first pile again; the foundations kept every card.
        Assert.Equal(before[0], after[0]);
        Assert.Equal(foundations, Enumerable.Range(1, 4).Select(s => CardBody.CountInHierarchy(CreateCardsCruel.Foundation(s)!)));
        Assert.Equal(new[] { false, true }, CreateCardsCruel.MovesArray.Reverse());
    }

    [Fact]
    public void An_undo_takes_a_redeal_back_whole_and_the_next_redeal_deals_the_same_again()
    {
        var h = FourPiles();
        h.MoveOnto(Card(5, Hearts), Card(6, Hearts));
        h.Settle();
        var table = Table();
        var pileList = PileList;

        h.ClickRedeal();
        h.Settle();
        var dealt = Table();
        var dealtList = PileList;
        Assert.NotEqual(pileList, dealtList);

        h.ForgetSounds();
        h.Undo();
        h.Settle();
        Assert.Equal(pileList, PileList);
        var undone = Table();
        for (int i = 0; i < 52; i++)
        {
            Assert.Same(table[i].Parent, undone[i].Parent);
            Assert.True(Vector3.Distance(table[i].At, undone[i].At) < 0.05f, $"card {i}: {table[i].At} then {undone[i].At}");
        }
        // One step is left, so the undo sound is a little higher than the last one would be.
        Assert.Equal(1.01f, h.Audio.Plays.Single(p => p.Clip == h.Dealer.undosound!.Name).Pitch, 3);

        h.ClickRedeal();
        h.Settle();
        Assert.Equal(dealtList, PileList);
        var again = Table();
        for (int i = 0; i < 52; i++) Assert.Same(dealt[i].Parent, again[i].Parent);
    }

    [Fact]
    public void Undoing_a_move_after_a_redeal_and_then_the_redeal_brings_back_the_pile_list_before_it()
    {
        var h = FourPiles();
        var pileList = PileList;
        h.ClickRedeal();
        h.Settle();
        // The redeal of full piles deals the same piles again; a move after it changes only the table.
        var afterRedeal = PileList;
        h.MoveOnto(Card(5, Hearts), Card(6, Hearts));
        h.Settle();
        Assert.Equal(afterRedeal, PileList);

        h.Undo();
        h.Settle();
        Assert.Equal(afterRedeal, PileList);
        Assert.Same(Card(11, Hearts).Transform, Card(5, Hearts).Transform.Parent);
        h.Undo();
        h.Settle();
        Assert.Equal(pileList, PileList);
        Assert.Empty(CreateCardsCruel.MovesArray);
    }

    [Fact]
    public void The_deal_keys_redeal_only_in_the_game()
    {
        var h = FourPiles();
        h.Leave();
        h.Tap("space");
        h.Host.Frame(3);
        Assert.Empty(CreateCardsCruel.MovesArray);
        Assert.False(CreateCardsCruel.dealing);

        h.ComeBack();
        h.Settle();
        h.Tap("return");
        Assert.True(CreateCardsCruel.dealing);
        h.Settle();
        Assert.Equal(new[] { true }, CreateCardsCruel.MovesArray);
        h.Undo();
        h.Settle();
        Assert.Empty(CreateCardsCruel.MovesArray);
    }

    [Fact]
    public void A_click_on_the_redeal_slot_during_a_deal_does_nothing()
    {
        var h = FourPiles();
        h.ClickRedeal();
        h.Host.Frame(5);
        Assert.True(CreateCardsCruel.dealing);
        // The gathered deck lies on the slot, the card dealt next on top: that is what a click there finds.
        h.Click(CreateCardsCruel.DeckArray[0].card!);
        h.Tap("space");
        h.Settle();
        Assert.Single(CreateCardsCruel.MovesArray);
    }
}
