/*
 * Counts rigidbodies over a small tree in which five cards hang one below the other under slot, so
 * that depth, inactive objects, objects without a body and destruction each act on a known total.
 */
using Pelloran.Engine.Core;
using Pelloran.Engine.Physics;

namespace Pelloran.Engine.Tests.Physics;

public class RigidbodyCounts
{
    [Fact]
    public void The_count_covers_the_whole_hierarchy_and_skips_the_destroyed()
    {
        var runtime = new Runtime(new RuntimeOptions { StrictExceptions = true });
        var slot = new GameObject(runtime, "slot");
        var below = slot;
        var chain = new List<GameObject>();
        for (int i = 0; i < 5; i++)
        {
            var card = new GameObject(runtime, $"card{i}");
            card.AddComponent<Rigidbody>();
            card.Transform.SetParent(below.Transform);
            chain.Add(card);
            below = card;
        }
        var marker = new GameObject(runtime, "marker");
        marker.Transform.SetParent(slot.Transform);
        var hidden = new GameObject(runtime, "hidden");
        hidden.AddComponent<Rigidbody>();
        hidden.Transform.SetParent(slot.Transform);
        hidden.SetActive(false);

        Assert.Equal(5, PhysicsWorld.RigidbodyCount(slot));
        Assert.Equal(6, PhysicsWorld.RigidbodyCount(slot, includeInactive: true));
        // Destroying card3 takes its child card4 with it, so card0 to card2 remain. Counted from
        // card1 the result is 2, card1 and card2: the starting object is included.
        runtime.DestroyImmediate(chain[3]);
        Assert.Equal(3, PhysicsWorld.RigidbodyCount(slot));
        Assert.Equal(2, PhysicsWorld.RigidbodyCount(chain[1]));
    }
}
