using System.Numerics;
using Pelloran.Engine.Core;
using Pelloran.Engine.Physics;
using static Pelloran.Engine.Tests.Physics.CardTable;

namespace Pelloran.Engine.Tests.Physics;

public class Contacts
{
    private readonly CardTable table = new();

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // as the game keeps its piles: kinematic cards, each lying on (and parented to) the one below
    public void A_card_thrown_down_onto_a_pile_lands_on_its_top_card_once(bool kinematicChain)
    {
        var pile = table.Pile(52, Vector3.Zero);
        if (kinematicChain)
        {
            for (int i = 0; i < pile.Count; i++)
            {
                Body(pile[i]).IsKinematic = true;
                if (i > 0) pile[i].Transform.SetParent(pile[i - 1].Transform);
            }
        }
        table.Host.Frame();
        var top = pile[^1];
        float topY = top.Transform.Position.Y;

        var card = table.Card(new Vector3(0.3f, topY + 1, 0.2f), "thrown");
        Body(card).Velocity = new Vector3(0, -10, 0);
        Assert.True(table.Host.RunUntilIdle(5));

        var landed = Assert.Single(Log(card).Contacts);
        Assert.Equal(top, landed.Other);
        Assert.True(landed.Normal.Y > 0.95f, $"normal {landed.Normal}");
        Assert.True(landed.RelativeSpeed > 9, $"speed {landed.RelativeSpeed}");
        Assert.Equal(topY + Thickness / 2, landed.Point.Y, 0.05f);
        var heard = Assert.Single(Log(top).Contacts);
        Assert.Equal(card, heard.Other);
        Assert.True(heard.Normal.Y < -0.95f, $"normal {heard.Normal}");
        Assert.All(pile.Take(51), c => Assert.Empty(Log(c).Contacts));

        // On the top card, not in the pile, and the pile did not budge.
        float y = card.Transform.Position.Y;
        Assert.InRange(y, topY + Thickness * 0.75f, topY + Thickness * 1.5f);
        Assert.Equal(topY, top.Transform.Position.Y, 0.001f);
        table.Host.RunSeconds(0.5f);
        Assert.True(Body(card).IsSleeping);
    }

    public static TheoryData<bool, bool> Spoilers => new()
    {
        { true, true },   // destroys the other card
        { true, false },  // hides the other card
        { false, true },  // destroys its own card: its second listener hears nothing
        { false, false }, // hides its own card
    };

    [Theory]
    [MemberData(nameof(Spoilers))]
    public void An_object_destroyed_or_hidden_in_a_contact_callback_hears_nothing_more(bool other, bool destroy)
    {
        var a = table.Card(new Vector3(-2, 1, 0), "a");
        var b = table.Card(new Vector3(2, 1, 0), "b");
        foreach (var (card, peer) in new[] { (a, b), (b, a) })
        {
            card.AddComponent(new Spoiler(other ? peer : card, destroy));
            card.AddComponent<LateLog>();
        }

        var logs = new Dictionary<GameObject, (ContactLog First, LateLog Last)>
        {
            [a] = (Log(a), a.GetComponent<LateLog>()!),
            [b] = (Log(b), b.GetComponent<LateLog>()!),
        };

        // Both land on the ground in the same step; the first told spoils a card before it hears of it.
        Assert.True(table.Host.RunUntil(() => logs[a].First.Contacts.Count + logs[b].First.Contacts.Count > 0, 3));
        table.Host.RunSeconds(1);

        var heard = logs[a].First.Contacts.Count > 0 ? a : b;
        var spoilt = heard == a ? b : a;
        if (other)
        {
            Assert.Empty(logs[spoilt].First.Contacts);
            Assert.Empty(logs[spoilt].Last.Contacts);
        }
        else
        {
            // The card that heard first spoilt itself; its listener after the spoiler heard nothing.
            Assert.Single(logs[heard].First.Contacts);
            Assert.Empty(logs[heard].Last.Contacts);
        }
        Assert.Equal(destroy, (other ? spoilt : heard).IsDestroyed);
    }

    /// <summary>On its object's first contact, destroys or hides a card.</summary>
    private sealed class Spoiler(GameObject victim, bool destroy) : Component
    {
        protected internal override void OnContact(Contact contact)
        {
            if (destroy) Runtime.DestroyImmediate(victim);
            else victim.SetActive(false);
        }
    }

    /// <summary>A listener that comes after the spoiler on its object.</summary>
    private sealed class LateLog : Component
    {
        public List<Contact> Contacts { get; } = new();

        protected internal override void OnContact(Contact contact) => Contacts.Add(contact);
    }
}
