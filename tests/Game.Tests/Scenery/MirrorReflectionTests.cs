/*
 * Checks MirrorReflection, first its two static matrix helpers on plain numbers, then the whole
 * component on a stage with a mirror floor and a viewing camera. Rendering a viewer makes the
 * mirror set up a reflection camera for that viewer, draw it into a texture shared by its viewers,
 * and hand texture and projection matrix to the floor's material. The tests read the results from
 * the mirror's fields, the material and the graphics state. They also cover viewers that get no
 * reflection, a draw that throws, and the release of cameras and texture when the mirror is
 * switched off.
 */
using System.Numerics;
using Pelloran.Engine.Core;
using Pelloran.Engine.Hosting;
using Pelloran.Engine.Platform;
using Pelloran.Engine.Rendering;
using Pelloran.Game.Scenery;

namespace Pelloran.Game.Tests.Scenery;

public sealed class MirrorReflectionTests
{
    /// <summary>
    /// Reflected in the plane y = 0.07 this eye lands at 0.14 − 2 = −1.86, the height the tests
    /// below expect.
    /// </summary>
    private static readonly Vector3 Eye = new(0, 2, -5);

    /// <summary>A mirror floor at height 0 facing up and a camera at (0, 2, −5) looking at its middle.</summary>
    private sealed class MirrorStage
    {
        /// <summary>
        /// With strict off an exception in a component is logged instead of thrown, which the test
        /// with the failing backend needs.
        /// </summary>
        public MirrorStage(bool strict = true)
        {
            ClassWideState.ResetAll();
            Log.Quiet = true;
            Host = new HeadlessHost(new RuntimeOptions { GameSeed = 1, PitchSeed = 2, StrictExceptions = strict, ScreenWidth = 800, ScreenHeight = 450 });
            Host.Runtime.RegisterScene("Mirror", r =>
            {
                var floor = new GameObject(r, "Floor");
                var renderer = floor.AddComponent<MeshRenderer>();
                renderer.Mesh = Mesh.Plane("Floor", 10, 10);
                Material = new Material("Floor");
                // The property is there but empty before the first draw, so a texture found in it
                // later was put there by the mirror.
                Material.SetRenderTexture(MaterialProperties.ReflectionTexture, null);
                renderer.Materials = new Material?[] { Material };
                Mirror = floor.AddComponent<MirrorReflection>();
                Camera = AddCamera(r, "Main Camera", Eye);
                Camera.IsMain = true;
            });
            Host.Runtime.LoadScene("Mirror");
            // This frame draws no reflection: after it a single explicit Render brings the
            // texture's RenderCount to 1.
            Host.Frame();
        }

        public HeadlessHost Host { get; }
        public Runtime Runtime => Host.Runtime;
        public Graphics Graphics => Runtime.Graphics;
        public MirrorReflection Mirror { get; private set; } = null!;
        public Material Material { get; private set; } = null!;
        public Engine.Rendering.Camera Camera { get; private set; } = null!;

        public Engine.Rendering.Camera AddCamera(Runtime r, string name, Vector3 at)
        {
            var obj = new GameObject(r, name);
            obj.Transform.Position = at;
            // A null rotation throws here, so the position must have a direction to the origin.
            obj.Transform.Rotation = LookRotation.Towards(at, Vector3.Zero)!.Value;
            return obj.AddComponent<Engine.Rendering.Camera>();
        }

        /// <summary>
        /// Only viewers that have already drawn the mirror have an entry; for others the lookup
        /// fails.
        /// </summary>
        public Engine.Rendering.Camera Reflection(Engine.Rendering.Camera viewer) => Mirror.m_ReflectionCameras[viewer];
    }

    private static Vector3 EyeOf(Matrix4x4 worldToCamera)
    {
        // A world-to-camera matrix takes the eye to the origin, so the translation of its inverse
        // is the eye in the world. A matrix with no inverse yields NaN, and the distance checks on
        // the result then fail.
        Matrix4x4.Invert(worldToCamera, out var toWorld);
        return toWorld.Translation;
    }

    [Fact]
    public void TheReflectionIsTakenInThePlaneJustAboveTheMirror()
    {
        // The plane is given as a normal and an offset, with normal · p + offset = 0: here y −
        // 0.07 = 0.
        var plane = new Vector4(0, 1, 0, -0.07f);
        var r = new Matrix4x4();
        MirrorReflection.CalculateReflectionMatrix(ref r, plane);
        Assert.True(Vector3.Distance(new Vector3(0, -1.86f, -5), Vector3.Transform(Eye, r)) < 1e-5f);
        // A reflection twice over is no change, and it keeps the plane's own points.
        Assert.True((r * r - Matrix4x4.Identity).GetDeterminant() == 0 && Math.Abs((r * r).M42) < 1e-6f);
        // A point on the plane has distance 0 to it and must come back unchanged.
        Assert.Equal(new Vector3(3, 0.07f, 1), Vector3.Transform(new Vector3(3, 0.07f, 1), r));
        // A tilted plane: the reflection of a point lands as far on the other side.
        var tilted = Vector3.Normalize(new Vector3(1, 1, 0));
        // The same matrix is passed in again, so the helper has to overwrite what the first plane
        // left. By hand: (1, 1, 0) lies √2 from this plane through the origin, and going back
        // twice that distance gives (−1, −1, 0).
        MirrorReflection.CalculateReflectionMatrix(ref r, new Vector4(tilted, 0));
        Assert.True(Vector3.Distance(new Vector3(-1, -1, 0), Vector3.Transform(new Vector3(1, 1, 0), r)) < 1e-5f);
    }

    [Fact]
    public void TheObliqueProjectionPutsItsNearPlaneOnTheClipPlane()
    {
        var projection = Engine.Rendering.Camera.Perspective(60, 16f / 9f, 0.3f, 100f);
        // The plane lies two units from the eye along the normal (0, 0.8, 0.6), which is tilted
        // against the view so that an ordinary near plane could not match it.
        var clip = new Vector4(Vector3.Normalize(new Vector3(0, 0.8f, 0.6f)), -2f);
        // The helper rewrites its argument, so it gets a copy and the plain projection stays for
        // comparison. With row vectors column 3 alone yields depth; columns 1, 2 and 4 yield x, y
        // and w and must stay equal.
        var oblique = projection;
        MirrorReflection.CalculateObliqueMatrix(ref oblique, clip);
        var normal = new Vector3(clip.X, clip.Y, clip.Z);
        // Points on the clip plane land on the near plane (depth −1 after the divide) ...
        foreach (var along in new[] { new Vector3(1, 0, 0), new Vector3(0.3f, 0.6f, -0.8f) })
        {
            // Twice the normal is the plane's point nearest the eye. The cross product is at right
            // angles to the normal, so moving 0.7 along it stays on the plane.
            var onPlane = normal * 2f + Vector3.Normalize(Vector3.Cross(normal, along)) * 0.7f;
            var c = Vector4.Transform(new Vector4(onPlane, 1), oblique);
            Assert.Equal(-1f, c.Z / c.W, 4);
        }
        // ... points beyond it in front, points short of it behind the near plane.
        var kept = Vector4.Transform(new Vector4(normal * 3f, 1), oblique);
        // The plane equation gives 3 − 2 = 1 for the kept point and 1.5 − 2 = −0.5 for this one;
        // the sign decides the side.
        var cut = Vector4.Transform(new Vector4(normal * 1.5f, 1), oblique);
        Assert.True(kept.Z / kept.W > -1f && kept.Z / kept.W <= 1f);
        Assert.True(cut.Z / cut.W < -1f);
        // Where a point falls on the picture does not change.
        Assert.Equal(new Vector4(projection.M11, projection.M21, projection.M31, projection.M41), new Vector4(oblique.M11, oblique.M21, oblique.M31, oblique.M41));
        Assert.Equal(new Vector4(projection.M12, projection.M22, projection.M32, projection.M42), new Vector4(oblique.M12, oblique.M22, oblique.M32, oblique.M42));
        Assert.Equal(new Vector4(projection.M14, projection.M24, projection.M34, projection.M44), new Vector4(oblique.M14, oblique.M24, oblique.M34, oblique.M44));
    }

    [Fact]
    public void ACameraDrawingTheMirrorGetsAReflectionCameraBelowIt()
    {
        var stage = new MirrorStage();
        stage.Graphics.Render(stage.Camera);

        var reflection = stage.Reflection(stage.Camera);
        Assert.Equal($"Mirror Refl Camera id{stage.Mirror.InstanceId} for {stage.Camera.InstanceId}", reflection.Name);
        // The camera is disabled and yet its texture is drawn once: the mirror renders it on
        // demand.
        Assert.False(reflection.Enabled);
        // It looks from the camera's image in the plane y = 0.07 ...
        Assert.True(Vector3.Distance(new Vector3(0, -1.86f, -5), EyeOf(reflection.WorldToCameraOverride!.Value)) < 1e-4f);
        // ... and is put back where the viewer stands once it has drawn.
        Assert.Equal(Eye, reflection.Transform.Position);
        // Its near plane is the raised mirror plane: a point 0.07 above the mirror lies on it, a lower one is cut off.
        var clip = reflection.WorldToCameraOverride.Value * reflection.ProjectionOverride!.Value;
        // The three points share x and z, so height alone decides. The one at 0.03 is above the
        // floor but still under the raised plane, and is cut off as well.
        var onPlane = Vector4.Transform(new Vector4(0.5f, 0.07f, 1f, 1), clip);
        var below = Vector4.Transform(new Vector4(0.5f, 0.03f, 1f, 1), clip);
        var above = Vector4.Transform(new Vector4(0.5f, 0.5f, 1f, 1), clip);
        Assert.Equal(-1f, onPlane.Z / onPlane.W, 3);
        Assert.True(below.Z / below.W < -1f);
        Assert.True(above.Z / above.W > -1f);
        // All bits but one: the reflection sees every layer except the unreflected one.
        Assert.Equal(~(1 << MirrorReflection.UnreflectedLayer), reflection.CullingMask);

        var texture = stage.Mirror.m_ReflectionTexture!;
        Assert.Equal($"__MirrorReflection{stage.Mirror.InstanceId}", texture.Name);
        // The stage leaves m_TextureSize alone, so this is the mirror's initial size; it does not
        // follow the 800 by 450 screen.
        Assert.Equal((256, 256), (texture.Width, texture.Height));
        Assert.Equal(1, texture.RenderCount);
        Assert.Same(texture, reflection.TargetTexture);
        Assert.Same(texture, stage.Material.GetRenderTexture(MaterialProperties.ReflectionTexture));

        // The material's matrix takes a mirror point to where the viewer sees it on screen, as 0..1.
        var point = new Vector3(1.5f, 0, 2);
        var m = stage.Material.GetMatrix(MaterialProperties.ReflectionProjection)!.Value;
        var uv = Vector4.Transform(new Vector4(point, 1), m);
        // The screen point is in pixels, hence the division by the stage's 800 and 450; change
        // both places together. The matrix result is homogeneous and needs its own division by W.
        var screen = stage.Camera.WorldToScreenPoint(point);
        Assert.Equal(screen.X / 800f, uv.X / uv.W, 3);
        Assert.Equal(screen.Y / 450f, uv.Y / uv.W, 3);

        // Everything the reflection changed is back as it was.
        Assert.Equal(4, stage.Graphics.PixelLightCount);
        // Reflecting turns the winding of triangles round, so culling is inverted during the draw
        // and must be set back for everything drawn later. InsideRendering is static: left set, it
        // would be seen by every mirror.
        Assert.False(stage.Graphics.InvertCulling);
        Assert.False(MirrorReflection.InsideRendering);
        Assert.Null(stage.Graphics.CurrentCamera);
    }

    [Fact]
    public void TwoViewersGetTwoReflectionCamerasAndANewSizeANewTexture()
    {
        var stage = new MirrorStage();
        var second = stage.AddCamera(stage.Runtime, "Second Camera", new Vector3(3, 4, -2));
        stage.Graphics.Render(stage.Camera);
        stage.Graphics.Render(second);
        // The first viewer draws again and must find its old camera: the count stays at two, while
        // the one shared texture has been drawn three times.
        stage.Graphics.Render(stage.Camera);
        Assert.Equal(2, stage.Mirror.m_ReflectionCameras.Count);
        Assert.EndsWith($" for {stage.Camera.InstanceId}", stage.Reflection(stage.Camera).Name);
        Assert.EndsWith($" for {second.InstanceId}", stage.Reflection(second).Name);
        var first = stage.Mirror.m_ReflectionTexture!;
        Assert.Equal(3, first.RenderCount);

        // The new size takes effect at the next render, which replaces the texture and must also
        // hand the new one to the material.
        stage.Mirror.m_TextureSize = 128;
        stage.Graphics.Render(second);
        Assert.NotSame(first, stage.Mirror.m_ReflectionTexture);
        Assert.Equal(128, stage.Mirror.m_ReflectionTexture!.Width);
        Assert.Same(stage.Mirror.m_ReflectionTexture, stage.Material.GetRenderTexture(MaterialProperties.ReflectionTexture));

        // Switched off, the mirror lets go of its texture and its cameras.
        var cameras = stage.Mirror.m_ReflectionCameras.Values.ToArray();
        // The cameras were copied to an array beforehand because switching off empties the
        // collection they are looked up in.
        stage.Mirror.Enabled = false;
        Assert.Null(stage.Mirror.m_ReflectionTexture);
        Assert.Empty(stage.Mirror.m_ReflectionCameras);
        Assert.All(cameras, c => Assert.True(c.IsDestroyed));
    }

    /// <summary>
    /// 0 is on the mirror and −1.5 behind it; 0.05 is above its surface but under the raised plane
    /// at 0.07, and so counts as behind too.
    /// </summary>
    [Theory]
    [InlineData(0.0f)]
    [InlineData(-1.5f)]
    [InlineData(0.05f)]
    public void AViewerOnOrBehindTheMirrorSkipsTheFrame(float height)
    {
        var stage = new MirrorStage();
        stage.Camera.Transform.Position = new Vector3(0, height, -5);
        stage.Graphics.Render(stage.Camera);
        // The skip comes before anything is created, so neither a camera nor a texture exists yet.
        Assert.Equal(1, stage.Mirror.SkippedFrames);
        Assert.Empty(stage.Mirror.m_ReflectionCameras);
        Assert.Null(stage.Mirror.m_ReflectionTexture);
        Assert.False(MirrorReflection.InsideRendering);

        // Back in front, the same mirror draws at once: a skip leaves nothing behind that blocks
        // later frames.
        stage.Camera.Transform.Position = Eye;
        stage.Graphics.Render(stage.Camera);
        Assert.Equal(1, stage.Mirror.m_ReflectionTexture!.RenderCount);
    }

    [Fact]
    public void AFailedReflectionStillRestoresTheDrawingState()
    {
        var stage = new MirrorStage(strict: false);
        // The hooks are then run by hand inside Drawing, without a full render of the viewer, so
        // that the draw that fails is the reflection's.
        stage.Graphics.Backend = new FailingBackend();
        // The failure reaches the viewer's draw as a logged error, not a broken state.
        using (stage.Graphics.Drawing(stage.Camera)) stage.Graphics.RunWillRenderHooks(stage.Camera);
        Assert.Equal(4, stage.Graphics.PixelLightCount);
        Assert.False(stage.Graphics.InvertCulling);
        Assert.False(MirrorReflection.InsideRendering);
        // The reflection camera was created before the draw threw, and is put back at the viewer's
        // place even so.
        Assert.Equal(Eye, stage.Reflection(stage.Camera).Transform.Position);

        // Without a backend rendering works again and is still counted; a count of 1 shows that
        // the failed draw was not.
        stage.Graphics.Backend = null;
        stage.Graphics.Render(stage.Camera);
        Assert.Equal(1, stage.Mirror.m_ReflectionTexture!.RenderCount);
    }

    [Fact]
    public void AViewerClearingToASkyWithoutAMaterialGivesItsReflectionNoSky()
    {
        var stage = new MirrorStage();
        stage.Camera.ClearMode = CameraClear.Skybox;
        // Values unlike each other make it visible that background and far clip are copied from
        // the viewer.
        stage.Camera.BackgroundColor = new Color(0.2f, 0.3f, 0.4f);
        stage.Camera.FarClip = 70f;
        stage.Graphics.Render(stage.Camera);
        var reflection = stage.Reflection(stage.Camera);
        Assert.False(reflection.GameObject.GetComponent<Skybox>()!.Enabled);
        Assert.Equal(CameraClear.Skybox, reflection.ClearMode);
        Assert.Equal(new Color(0.2f, 0.3f, 0.4f), reflection.BackgroundColor);
        Assert.Equal(70f, reflection.FarClip);

        // The viewer's settings are taken over at each render, not just when the reflection camera
        // is made: the camera fetched earlier now shows the new sky.
        var sky = stage.Camera.GameObject.AddComponent<Skybox>();
        sky.Material = new Material("Sky");
        stage.Graphics.Render(stage.Camera);
        Assert.True(reflection.GameObject.GetComponent<Skybox>()!.Enabled);
        Assert.Same(sky.Material, reflection.GameObject.GetComponent<Skybox>()!.Material);
    }

    /// <summary>
    /// Throws on an ordinary render only; the other calls do nothing, so releasing a texture cannot
    /// add a second failure.
    /// </summary>
    private sealed class FailingBackend : IGraphicsBackend
    {
        public void Render(Engine.Rendering.Camera camera) => throw new InvalidOperationException("the driver lost the context");

        public void RenderToCubemap(Engine.Rendering.Camera camera, RenderTexture cube, int faceMask) { }

        public void Release(RenderTexture texture) { }
    }
}
