/*
 * Checks that the layer matrix decides whether two cards touch, by dropping a card over one that
 * lies on the table.
 */
using System.Numerics;
using static Pelloran.Engine.Tests.Physics.CardTable;

namespace Pelloran.Engine.Tests.Physics;

public class CollisionLayers
{
    private readonly CardTable table = new();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_dragged_card_lands_on_a_table_card_only_when_their_layers_collide(bool collide)
    {
        table.Runtime.Physics.SetLayerCollision(9, 10, collide);
        var lying = table.Card(new Vector3(0, Thickness / 2, 0), "lying", layer: 9);
        var dropped = table.Card(new Vector3(0.2f, 0.5f, 0), "dropped", layer: 10);
        Assert.True(table.Host.RunUntilIdle(5));

        // Colliding, the card rests on the other at 0.02 + 0.01 = 0.03; otherwise it passes
        // through to the table, at 0.01. The tolerance of 0.006 keeps the two apart.
        float expected = collide ? Thickness / 2 + Thickness : Thickness / 2;
        Assert.Equal(expected, dropped.Transform.Position.Y, 0.006f);
        Assert.Equal(collide ? 1 : 0, Log(dropped).With(lying));
        Assert.Equal(collide ? 0 : 1, Log(dropped).With(table.Ground));
        // Set as (9, 10) and read as (10, 9): the order of the layers doesn't matter.
        Assert.Equal(collide, table.Runtime.Physics.GetLayerCollision(10, 9));
    }
}
