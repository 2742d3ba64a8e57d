using Pelloran.Engine.Physics;
using Pelloran.Game.Games.Canfield;
using Pelloran.Game.Shell;
using Pelloran.Game.Table;
using static Pelloran.Game.Tests.Canfield.CanfieldHarness;
using static Pelloran.Game.Tests.Tables.TableHarness<Pelloran.Game.Games.Canfield.CreateCardsCanfield, Pelloran.Game.Games.Canfield.ControlCardCanfield>;
using static Pelloran.Game.Tests.Canfield.CanfieldLayout;

namespace Pelloran.Game.Tests.Canfield;

public sealed class AutoPlayAndWinTests
{
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(5, 1, 5)]
    [InlineData(12, 4, 2)]
    [InlineData(13, 1, 13)]
    [InlineData(13, 2, 1)]
    [InlineData(2, 13, 1)]
    public void A_foundation_takes_the_ranks_from_the_base_rank_round_past_the_king(int baseRank, int bodies, int next)
    {
        Assert.Equal(next, CreateCardsCanfield.NextRank(bodies, baseRank));
    }

    [Fact]
    public void Auto_play_sends_cards_up_by_the_base_rank_one_at_a_time_but_never_from_the_waste_stack()
    {
        // Base rank queen: the queen of clubs lies on top of the reserve, its king in a column, its ace
        // on top of the waste, and the queen of hearts only in the waste stack.
        var h = new CanfieldHarness(settings: () => UISettings.autoPlay = true).Restore(new CanfieldLayout(12)
            .Reserve(Of(5, 2), Of(12, 3)).Column(1, Of(13, 3)).Waste(Of(1, 3)).WasteStack(Of(12, 2)).Filled().Text());

        h.Host.RunUntil(() => Behaviour(12, 3).thebase, 5f);
        // One card per check: the king is still in its column when the queen has just gone up.
        Assert.False(Behaviour(13, 3).thebase);
        h.Settle();

        Assert.Same(Card(12, 3).Transform, Card(13, 3).Transform.Parent);
        Assert.Same(Card(13, 3).Transform, Card(1, 3).Transform.Parent);
        Assert.Equal(4, Engine.Physics.PhysicsWorld.RigidbodyCount(FoundationSlot(3), includeInactive: true));
        Assert.False(Behaviour(12, 2).thebase);
        Assert.Equal(3, CreateCardsCanfield.MovesArray.Count);
    }

    /// <summary>Base rank four: every card up but the three of diamonds, alone in a column.</summary>
    private static string OneMoveFromTheWin() => new CanfieldLayout(4)
        .Foundation(1, 13).Foundation(2, 13).Foundation(3, 13).Foundation(4, 12)
        .Column(2, Of(3, 4)).Text();

    [Fact]
    public void The_last_card_up_wins_a_second_later_and_blows_the_cards_away()
    {
        var h = new CanfieldHarness().Restore(OneMoveFromTheWin());
        h.Settle();
        h.MoveOnto(Card(3, 4), Card(2, 4));
        h.Host.RunUntil(() => CreateCardsCanfield.finished, 3f);

        Assert.True(CreateCardsCanfield.finished);
        Assert.True(GameOver.showGameOver);
        Assert.True(UISettings.startNewGame);
        Assert.Equal("", h.Preferences.GetString("SavedGame", "none"));
        Assert.All(Records, r =>
        {
            Assert.Same(h.Dealer.Transform, r.card!.Transform.Parent);
            Assert.False(r.card.GetComponent<Rigidbody>()!.IsKinematic);
        });
        h.Host.RunSeconds(0.3f);
        Assert.True(Records.Average(r => r.card!.Transform.Position.Y) > 1f);
    }
}
