using System.Numerics;
using Pelloran.Engine.Core;
using Pelloran.Engine.Physics;
using static Pelloran.Engine.Tests.Physics.CardTable;

namespace Pelloran.Engine.Tests.Physics;

/// <summary>
/// Cards that lie on cards hang below them in the hierarchy, as a pile does in the game. A dynamic body
/// is moved by the physics alone: what its parent does never carries it along.
/// </summary>
public class ParentedBodies
{
    private readonly CardTable table = new();

    /// <summary>A pile of cards, each the child of the one below it, the lowest the child of the base.</summary>
    private List<GameObject> HangingPile(int count, Vector3 at, Transform parent)
    {
        var pile = table.Pile(count, at);
        var below = parent;
        foreach (var card in pile)
        {
            card.Transform.SetParent(below, keepWorldPose: true);
            below = card.Transform;
        }
        return pile;
    }

    [Fact]
    public void A_blast_scatters_a_pile_whose_cards_hang_below_each_other()
    {
        var slot = new GameObject(table.Runtime, "slot");
        var pile = HangingPile(13, new Vector3(0, 0, 0), slot.Transform);
        table.Host.RunSeconds(0.5f);

        var centre = new Vector3(6, -4, 6);
        foreach (var card in pile)
        {
            var body = Body(card);
            body.WakeUp();
            body.AddExplosionForce(300, centre, 50, 3, ForceMode.Impulse);
        }
        // Each card's push differs with its height above the centre; so must where it ends up.
        var start = pile.Select(c => c.Transform.Position).ToList();
        table.Host.RunSeconds(0.6f);
        var offsets = pile.Skip(1).Select((c, i) =>
            Vector3.Distance(c.Transform.Position - pile[i].Transform.Position, start[i + 1] - start[i])).ToList();
        Assert.True(offsets.Max() > 0.5f, $"the pile flew as one block: offsets {string.Join(", ", offsets)}");
    }

    [Fact]
    public void A_card_lying_loose_on_a_card_that_is_moved_away_stays_where_the_physics_has_it()
    {
        var lower = table.Card(new Vector3(0, Thickness / 2, 0), "lower");
        var upper = table.Card(new Vector3(0, Thickness / 2 + PileStep, 0), "upper");
        upper.Transform.SetParent(lower.Transform, keepWorldPose: true);
        Body(lower).IsKinematic = true;
        table.Host.RunSeconds(0.5f);
        var resting = upper.Transform.Position;

        // The lower card is carried off sideways by the game; the upper one is nobody's to carry.
        lower.Transform.Position += new Vector3(8, 0, 0);
        table.Host.RunSeconds(1f);
        Assert.True(MathF.Abs(upper.Transform.Position.X - resting.X) < 0.5f,
            $"the loose card went along with its parent to {upper.Transform.Position}");
    }
}
