/*
 * Loads a one-object scene on a headless host and follows the cube map that a RealtimeReflection
 * makes, from its rendering to its removal. The scene callback hands the component out through a
 * captured local, so nothing can be read from it until the scene is loaded.
 */
using System.Numerics;
using Pelloran.Engine.Core;
using Pelloran.Engine.Hosting;
using Pelloran.Engine.Rendering;
using Pelloran.Game.Scenery;

namespace Pelloran.Game.Tests.Scenery;

public sealed class RealtimeReflectionTests
{
    [Fact]
    public void TheSurroundingsAreRenderedOnceAtSceneStartAndLetGoWhenSwitchedOff()
    {
        ClassWideState.ResetAll();
        var host = new HeadlessHost();
        RealtimeReflection reflection = null!;
        var chrome = new Material("Chrome");
        host.Runtime.RegisterScene("Ball", r =>
        {
            var ball = new GameObject(r, "Ball");
            // Neither the position nor the rotation is the default, so the camera checks below
            // prove that it takes the ball's place but not its turn.
            ball.Transform.Position = new Vector3(1, 2, 3);
            ball.Transform.EulerAngles = new Vector3(10, 20, 30);
            var renderer = ball.AddComponent<MeshRenderer>();
            renderer.Mesh = Mesh.Box("Ball", Vector3.One);
            renderer.Materials = new Material?[] { chrome };
            reflection = ball.AddComponent<RealtimeReflection>();
        });
        host.Runtime.LoadScene("Ball");
        // Over ten frames a cube map redrawn per frame would count far more than one rendering.
        host.Frame(10);

        var cube = reflection.rtex!;
        Assert.True(cube.IsCube);
        Assert.Equal((128, 128), (cube.Width, cube.Height));
        Assert.Equal(1, cube.RenderCount);
        Assert.Same(cube, chrome.GetRenderTexture(MaterialProperties.EnvironmentCube));
        var camera = reflection.cam!;
        Assert.Equal("CubemapCamera", camera.Name);
        Assert.False(camera.Enabled);
        Assert.Equal(100f, camera.FarClip);
        Assert.Equal(new Vector3(1, 2, 3), camera.Transform.Position);
        Assert.Equal(Quaternion.Identity, camera.Transform.Rotation);

        // The local still holds the camera after the component clears its field, so its
        // destruction can be checked.
        reflection.Enabled = false;
        Assert.True(camera.IsDestroyed);
        Assert.Null(reflection.rtex);
        Assert.Null(reflection.cam);
    }
}
