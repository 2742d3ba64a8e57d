/*
 * Builds test scenes inside a given runtime: each Add helper makes a GameObject, places it,
 * attaches one component and returns that component so a test can adjust it further. Boxes, planes
 * and cards all pass through AddMesh, and the camera aimed at the origin through AddCamera, so a
 * change to either reaches its callers. The class holds no state of its own. Flat and Quadrants
 * need no runtime and only make a material and a picture.
 */
using System.Numerics;
using Pelloran.Engine.Core;
using Pelloran.Engine.Rendering;

namespace Pelloran.Window.Tests.Support;

/// <summary>Small pieces to build test scenes from: cameras, lights, boxes, planes and cards.</summary>
public static class SceneKit
{
    public const float CardWidth = 1f;
    public const float CardHeight = 1.4f;
    public const float CardThickness = 0.02f;

    public static Camera AddCamera(Runtime runtime, Vector3 position, Vector3 euler, float fieldOfView = 60f)
    {
        var obj = new GameObject(runtime, "Camera");
        obj.Transform.Position = position;
        obj.Transform.EulerAngles = euler;
        var camera = obj.AddComponent<Camera>();
        camera.IsMain = true;
        camera.FieldOfView = fieldOfView;
        camera.BackgroundColor = new Color(0.05f, 0.05f, 0.08f);
        return camera;
    }

    /// <summary>A camera at <paramref name="position"/> looking down at the origin, without roll.</summary>
    public static Camera AddCameraLookingAtOrigin(Runtime runtime, Vector3 position, float fieldOfView = 60f)
    {
        // Positive pitch looks down and yaw 0 faces +Z: from (0, 5, -5), flat is 5, pitch 45 and
        // yaw 0. Straight above the origin flat is 0 and pitch 90, so yaw then only turns the
        // picture.
        var flat = MathF.Sqrt(position.X * position.X + position.Z * position.Z);
        float pitch = MathF.Atan2(position.Y, flat) * 180f / MathF.PI;
        float yaw = MathF.Atan2(-position.X, -position.Z) * 180f / MathF.PI;
        return AddCamera(runtime, position, new Vector3(pitch, yaw, 0), fieldOfView);
    }

    /// <summary>
    /// Spot angle and range are written whatever the type, so their defaults apply unless the
    /// caller passes others.
    /// </summary>
    public static Light AddLight(Runtime runtime, LightType type, Vector3 position, Vector3 euler, float intensity = 1f,
        ShadowMode shadows = ShadowMode.None, float spotAngle = 40f, float range = 50f)
    {
        var obj = new GameObject(runtime, type + " light");
        obj.Transform.Position = position;
        obj.Transform.EulerAngles = euler;
        var light = obj.AddComponent<Light>();
        light.Type = type;
        light.Intensity = intensity;
        light.Shadows = shadows;
        light.SpotAngle = spotAngle;
        light.Range = range;
        return light;
    }

    public static Material Flat(Color color, bool unlit = false) => new("flat") { Color = color, Unlit = unlit, Glossiness = 0f };

    /// <summary>
    /// The order of the materials is the order of the mesh's slots, which AddCard relies on.
    /// </summary>
    public static MeshRenderer AddMesh(Runtime runtime, string name, Mesh mesh, Vector3 position, params Material[] materials)
    {
        var obj = new GameObject(runtime, name);
        obj.Transform.Position = position;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Materials = materials;
        return renderer;
    }

    public static MeshRenderer AddBox(Runtime runtime, string name, Vector3 position, Vector3 size, Material material) =>
        AddMesh(runtime, name, Mesh.Box(name, size), position, material);

    public static MeshRenderer AddPlane(Runtime runtime, string name, Vector3 position, float width, float depth, Material material) =>
        AddMesh(runtime, name, Mesh.Plane(name, width, depth), position, material);

    /// <summary>A card lying flat: face down shows its back (slot 0) upward, face up its face (slot 1).</summary>
    public static MeshRenderer AddCard(Runtime runtime, string name, Vector3 position, bool faceUp, Material back, Material face, float yaw = 0f)
    {
        var renderer = AddMesh(runtime, name, Mesh.Card(name, CardWidth, CardHeight, CardThickness), position, back, face);
        var t = renderer.Transform;
        t.Rotation = Euler.ToQuaternion(new Vector3(90, 0, 0));
        // A half turn about the card's own Y axis, which the tilt has laid level, brings the other
        // side up.
        if (faceUp) t.Rotate(Vector3.UnitY, 180);
        // Yaw comes last and about the world's vertical; about the card's own axis it would lift
        // an edge off the table.
        if (yaw != 0) t.Rotate(Vector3.UnitY, yaw, Space.World);
        return renderer;
    }

    /// <summary>A picture split in four colours: top left, top right, bottom left, bottom right.</summary>
    public static PixelImage Quadrants(int width, int height, Color topLeft, Color topRight, Color bottomLeft, Color bottomRight)
    {
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                // Row 0 is the top. Halves round down, so a width of 5 gives two left columns and
                // three right.
                var c = y < height / 2 ? (x < width / 2 ? topLeft : topRight) : (x < width / 2 ? bottomLeft : bottomRight);
                int i = (y * width + x) * 4;
                // The cast drops the fraction, so 0.5 becomes 127; channels are expected within 0
                // to 1. The colour's alpha is ignored and every pixel is opaque.
                rgba[i] = (byte)(c.R * 255);
                rgba[i + 1] = (byte)(c.G * 255);
                rgba[i + 2] = (byte)(c.B * 255);
                rgba[i + 3] = 255;
            }
        return new PixelImage(width, height, rgba);
    }
}
