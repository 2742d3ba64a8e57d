/*
 * Tests cards at rest: piles that must stay still and fall asleep, and bodies that must follow
 * when a test moves a card's transform directly. Piles are spaced by PileStep, slightly more than
 * a card's thickness, so a gap of 0.005 lies between neighbours and must not close by itself.
 */
using System.Numerics;
using Pelloran.Engine.Core;
using static Pelloran.Engine.Tests.Physics.CardTable;

namespace Pelloran.Engine.Tests.Physics;

public class RestingPiles
{
    private readonly CardTable table = new();

    [Fact]
    public void A_pile_of_52_cards_stays_put_for_ten_seconds_and_sleeps()
    {
        var pile = table.Pile(52, new Vector3(1, 0, -2));
        var start = pile.Select(c => c.Transform.Position).ToList();
        table.Host.RunSeconds(10);
        // If the gaps closed, the top card would sink by 51 * 0.005 = 0.255, far beyond this
        // limit.
        for (int i = 0; i < pile.Count; i++)
            Assert.True(Vector3.Distance(start[i], pile[i].Transform.Position) < 0.01f, $"card {i} drifted");
        Assert.All(pile, c => Assert.True(Body(c).IsSleeping));
        Assert.False(table.Runtime.Physics.AnyAwake);
    }

    [Fact]
    public void A_card_the_game_moves_is_followed_by_its_body()
    {
        var card = table.Card(new Vector3(0, Thickness / 2, 0));
        table.Host.RunSeconds(0.5f);

        // Re-parented and put in the air: the body goes there and falls from there.
        var holder = new GameObject(table.Runtime, "holder");
        holder.Transform.Position = new Vector3(3, 0, 0);
        // SetParent keeps the world pose, and the Position set next is a world position too, so
        // the holder's own place doesn't matter.
        card.Transform.SetParent(holder.Transform);
        card.Transform.Position = new Vector3(5, 2, 1);
        Assert.True(table.Host.RunUntilIdle(5));
        var p = card.Transform.Position;
        Assert.Equal(5, p.X, 0.01f);
        Assert.Equal(1, p.Z, 0.01f);
        Assert.Equal(Thickness / 2, p.Y, 0.005f);

        // Put down on another card: it stays exactly there.
        var under = table.Card(new Vector3(-4, Thickness / 2, 0), "under");
        table.Host.Frame();
        // Leaves the same small gap as in a pile; the tolerance of 1e-4 would catch the card
        // settling into it.
        var onTop = new Vector3(-4, Thickness / 2 + PileStep, 0);
        card.Transform.Position = onTop;
        table.Host.RunSeconds(1);
        Assert.True(Vector3.Distance(onTop, card.Transform.Position) < 1e-4f);
        Assert.True(Body(card).IsSleeping);
        Assert.True(Body(under).IsSleeping);
    }

    [Fact]
    public void A_card_lying_on_one_that_is_taken_away_falls()
    {
        var pile = table.Pile(3, Vector3.Zero);
        table.Host.Frame();
        // The cards must be asleep first, so that the top card's fall shows that moving its
        // support wakes it.
        Assert.All(pile, c => Assert.True(Body(c).IsSleeping));

        // The middle card is lifted off sideways by the game; the top card drops onto the bottom one.
        pile[1].Transform.Position = new Vector3(6, Thickness / 2, 0);
        Assert.True(table.Host.RunUntilIdle(5));
        // The top card falls from 0.06 to 0.03: the bottom card's thickness of 0.02 plus half its
        // own.
        Assert.Equal(Thickness * 1.5f, pile[2].Transform.Position.Y, 0.002f);
        Assert.Equal(0, pile[2].Transform.Position.X, 0.01f);
        Assert.Equal(1, Log(pile[2]).With(pile[0]));
    }
}
