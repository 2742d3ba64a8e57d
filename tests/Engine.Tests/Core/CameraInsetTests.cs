/*
 * Checks that a camera with a TopInset draws a point where the pointer mapping expects it. The
 * same posed camera is tried with three insets. First the middle of its view is checked, then
 * fifty points go through WorldToScreenPoint, through the raw matrices and back along a pointer
 * ray.
 */
using System.Numerics;
using Pelloran.Engine.Core;
using Pelloran.Engine.Hosting;
using Pelloran.Engine.Rendering;

namespace Pelloran.Engine.Tests.Core;

/// <summary>A camera that keeps the top of its picture clear frames its view in the area below, in the picture and for the pointer alike.</summary>
public class CameraInsetTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(64f)]
    [InlineData(200f)]
    public void The_projection_the_picture_uses_and_the_pointer_mapping_agree(float inset)
    {
        var host = new HeadlessHost(new RuntimeOptions { ScreenWidth = 1280, ScreenHeight = 720 });
        var obj = new GameObject(host.Runtime, "camera");
        obj.Transform.Position = new Vector3(1, 12, -9);
        obj.Transform.Rotation = Euler.ToQuaternion(new Vector3(60, 10, 0));
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = 55;
        camera.TopInset = inset;

        // Straight ahead lies in the middle of the area below the inset.
        var ahead = obj.Transform.Position + Vector3.Transform(Vector3.UnitZ, obj.Transform.Rotation) * 20;
        // Screen y counts up from the bottom, so the inset cuts off the high end: 64 pixels leave
        // 656, with the middle at 328.
        var middle = camera.WorldToScreenPoint(ahead);
        Assert.Equal(640, middle.X, 2);
        Assert.Equal((720 - inset) / 2, middle.Y, 2);

        var random = new Random(3);
        for (int i = 0; i < 50; i++)
        {
            var world = new Vector3(random.Next(-12, 14), random.Next(0, 3), random.Next(-2, 14));
            var screen = camera.WorldToScreenPoint(world);
            var clip = Vector4.Transform(new Vector4(Vector3.Transform(world, camera.WorldToCamera), 1), camera.Projection);
            // Dividing by W gives -1..1 on both axes; adding 1 and halving turns that into a share
            // of the full 1280 x 720 picture, inset included.
            var pixels = new Vector2((clip.X / clip.W + 1) / 2 * 1280, (clip.Y / clip.W + 1) / 2 * 720);
            Assert.True(Vector2.Distance(pixels, new Vector2(screen.X, screen.Y)) < 0.05f, $"{world}: picture {pixels}, pointer {screen}");
            var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
            // The dot product is the distance along the ray to the point, which holds only for a
            // direction of length one.
            var back = ray.GetPoint(Vector3.Dot(world - ray.Origin, ray.Direction));
            Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{world} came back as {back}");
        }
    }
}
