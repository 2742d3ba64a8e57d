using System.Numerics;
using Pelloran.Engine.Rendering;
using Pelloran.Game.Shell;

namespace Pelloran.Game.Tests.Scenes;

public class GameSceneTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void CardsLandOnGroundAtHeightZeroWithOrWithoutTheTable(bool showTable)
    {
        var world = new TestWorld();
        UISettings.showTable = showTable;
        world.EnterGame();

        // Beside the layout, on the table and beyond its rim.
        foreach (var at in new[] { new Vector3(8, 5, 12), new Vector3(33, 5, 2), new Vector3(-10, 5, 40) })
        {
            Assert.True(world.Runtime.Physics.Raycast(new Ray(at, -Vector3.UnitY), out var hit));
            Assert.Equal("Ground", hit.GameObject.Name);
            Assert.Equal(0f, hit.Point.Y, 4);
        }
    }

    /// <summary>At 16:9 the Klondike layout fits: the top row, and columns fanned far toward the player.</summary>
    [Fact]
    public void MainCameraFramesTheWholeLayout()
    {
        var world = new TestWorld();
        world.EnterGame();
        var camera = world.Host.MainCamera;
        Assert.Equal(16f / 9f, camera.Aspect, 3);

        // Card corners of the leftmost and rightmost columns, from the top row down to the lowest card of a
        // long column, which the fan keeps at z 9 or above, with half a card to spare below it; all of it
        // below the tab bar.
        foreach (var x in new[] { 13.85f - 1f, 27.05f + 1f })
        {
            foreach (var z in new[] { 19f + 1.4f, 9f - 1.4f - 1.4f })
            {
                var s = camera.WorldToScreenPoint(new Vector3(x, 0, z));
                Assert.True(s.Z > 0, "behind the camera");
                Assert.InRange(s.X, 0.05f * camera.PixelWidth, 0.95f * camera.PixelWidth);
                Assert.InRange(s.Y, 0.02f * camera.PixelHeight, camera.PixelHeight - camera.TopInset);
            }
        }
        // Seen from the player's side, looking down at an angle.
        Assert.True(camera.Transform.Position.Z < 10 && camera.Transform.Forward.Y < -0.5f && camera.Transform.Forward.Z > 0);
    }

    [Theory]
    [InlineData(false, ShadowMode.Soft)]
    [InlineData(true, ShadowMode.None)]
    public void MainLightCastsSoftShadowsUnlessRenderingFaster(bool faster, ShadowMode shadows)
    {
        var world = new TestWorld();
        UISettings.fasterRender = faster;
        world.EnterGame();

        var main = world.Find("Directional Light").GetComponent<Light>()!;
        Assert.Equal(LightType.Directional, main.Type);
        Assert.Equal(shadows, main.Shadows);
    }
}
