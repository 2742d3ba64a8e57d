/*
 * Runs thousands of frames of blasts over four piles of parented cards while Disturb changes
 * random cards between steps. There is no assertion: CardTable sets StrictExceptions, so an error
 * inside a step surfaces as an exception and fails the test. The cards list is shared with
 * Disturb, which puts a new card in the slot of one that is gone, so the count stays at 52.
 */
using System.Numerics;
using Pelloran.Engine.Core;
using Pelloran.Engine.Physics;
using static Pelloran.Engine.Tests.Physics.CardTable;

namespace Pelloran.Engine.Tests.Physics;

/// <summary>The step holds whatever the game does to the cards between two steps, during a blast above all.</summary>
public class Robustness
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Cards_removed_re_parented_hidden_and_rebuilt_at_random_frames_of_a_blast_never_break_the_step(int seed)
    {
        // The table throws on any error inside a step: one is enough to fail.
        var table = new CardTable();
        // All choices come from this one generator, so a failing seed repeats the same sequence of
        // disturbances.
        var random = new Random(seed);
        var cards = new List<GameObject>();
        // The piles stand at x = -4.5, -1.5, 1.5 and 4.5, one unit clear of each other as a card
        // is 2 wide.
        for (int p = 0; p < 4; p++) cards.AddRange(table.Pile(13, new Vector3(p * 3 - 4.5f, 0, 0)));
        // Each card hangs from the one below it; indexes 0, 13, 26 and 39 are the lowest cards of
        // their piles and stay without a parent.
        for (int i = 1; i < cards.Count; i++)
            if (i % 13 != 0) cards[i].Transform.SetParent(cards[i - 1].Transform, keepWorldPose: true);
        table.Host.RunSeconds(0.3f);

        var centre = new Vector3(2, -3, 2);
        for (int frame = 0; frame < 10_000; frame++)
        {
            if (frame % 150 == 0)
            {
                // Disturb may have destroyed or hidden cards since the last blast, and those are
                // passed over.
                foreach (var c in cards.Where(c => GameObject.IsAlive(c) && c.ActiveInHierarchy))
                {
                    var body = Body(c);
                    // Disturb may have made the body kinematic; a kinematic body would not be
                    // moved by the blast.
                    body.IsKinematic = false;
                    body.WakeUp();
                    body.AddExplosionForce(60, centre, 40, 3, ForceMode.Impulse);
                }
            }
            if (random.NextDouble() < 0.3) Disturb(table, cards, random);
            table.Host.Frame();
            // Cards that flew off the table are caught and put back above it, to keep the contacts coming.
            foreach (var c in cards)
                if (GameObject.IsAlive(c) && c.Transform.Position.Y < -3) c.Transform.Position = new Vector3(random.Next(-4, 5), 1, random.Next(-4, 5));
        }
    }

    private static void Disturb(CardTable table, List<GameObject> cards, Random random)
    {
        int i = random.Next(cards.Count);
        var card = cards[i];
        if (!GameObject.IsAlive(card))
        {
            // It went with a parent that was taken away.
            cards[i] = table.Card(new Vector3(random.Next(-4, 5), 0.5f, random.Next(-4, 5)), "new");
            return;
        }
        switch (random.Next(6))
        {
            case 0:
                table.Runtime.Destroy(card);
                // The slot is refilled at once, so the destroyed card is not picked again; its
                // children may die with it and are found later by the IsAlive check above.
                cards[i] = table.Card(new Vector3(random.Next(-4, 5), 0.5f, random.Next(-4, 5)), "new");
                break;
            case 1:
                var other = cards[random.Next(cards.Count)];
                // A card may not hang from itself or from its own descendant, as that would close
                // a loop in the hierarchy.
                if (other != card && GameObject.IsAlive(other) && !other.Transform.IsChildOf(card.Transform))
                    card.Transform.SetParent(other.Transform, keepWorldPose: random.Next(2) == 0);
                break;
            case 2:
                card.Transform.SetParent(null, keepWorldPose: true);
                break;
            case 3:
                card.SetActive(!card.ActiveSelf);
                break;
            case 4:
                Body(card).IsKinematic = !Body(card).IsKinematic;
                break;
            default:
                var box = card.GetComponent<BoxCollider>()!;
                // The length varies between 2.8 and 2.9, so the collider's shape changes while the
                // card may be touching others.
                box.Size = new Vector3(2f, 2.8f + (float)random.NextDouble() * 0.1f, Thickness);
                break;
        }
    }
}
