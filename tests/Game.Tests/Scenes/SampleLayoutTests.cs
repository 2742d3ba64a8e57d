using System.Numerics;
using Pelloran.Engine.Rendering;
using Pelloran.Game.Scenes;
using Pelloran.Game.Shell;
using Pelloran.Game.Table;
using Pelloran.Game.Games.Common;

namespace Pelloran.Game.Tests.Scenes;

public class SampleLayoutTests
{
    [Fact]
    public void FaceUpCardsShowTheirFaceAndFaceDownCardsTheirBack()
    {
        var world = new TestWorld();
        UISettings.selectionSet = 2;
        world.EnterGame();
        var bank = world.Find("Cards").GetComponent<Cards>()!;

        var root = SampleLayout.Lay(world.Runtime);
        var cards = root.GetComponentsInChildren<MeshRenderer>();

        Assert.Equal(5 + 4 + 28, cards.Count);
        var mesh = cards[0].Mesh!;
        Assert.Equal(new Vector3(2.0f, 2.8f, 0.02f), mesh.BoundsMax - mesh.BoundsMin);
        int up = 0;
        foreach (var card in cards)
        {
            Assert.Same(bank.Backs[2], card.GetMaterial(0));
            Assert.Contains(card.GetMaterial(1)!, bank.FacesOf(3));
            // The face is the card's +z side: up for a face-up card, down on the table for a face-down one.
            var facing = card.Transform.TransformDirection(Vector3.UnitZ);
            Assert.True(MathF.Abs(facing.Y) > 0.999f, $"{card.Name} does not lie flat");
            if (facing.Y > 0) up++;
            else Assert.Equal(new Vector3(90, 0, 0), card.Transform.EulerAngles);
            // Top edge away from the player either way.
            Assert.True(card.Transform.Up.Z > 0.999f);
            Assert.True(card.Transform.Position.Y > 0, $"{card.Name} is under the table");
        }
        // Four aces and the top card of each of the seven columns.
        Assert.Equal(4 + 7, up);
    }
}
