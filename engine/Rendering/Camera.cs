using System.Numerics;
using Pelloran.Engine.Core;

namespace Pelloran.Engine.Rendering;

public enum CameraClear
{
    SolidColor,
    Skybox,
    DepthOnly,
    Nothing,
}

/// <summary>
/// A perspective camera. It looks along its object's forward (+z) axis with its up (+y) axis up on
/// screen and +x to the right; screen points are pixels from the lower-left corner, y growing upward.
/// It draws to the window, or to <see cref="TargetTexture"/> when one is set.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    public Color BackgroundColor { get; set; } = new(0.1f, 0.1f, 0.12f);

    public CameraClear ClearMode { get; set; } = CameraClear.SolidColor;

    /// <summary>Only the main camera receives the pointer; the window draws it last unless it has a target.</summary>
    public bool IsMain { get; set; }

    /// <summary>Cameras draw in increasing depth.</summary>
    public float Depth { get; set; }

    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Layers this camera draws, as a bit mask.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>When set, used instead of the transform's pose (a reflection camera sets it by hand).</summary>
    public Matrix4x4? WorldToCameraOverride { get; set; }

    public Matrix4x4? ProjectionOverride { get; set; }

    public bool InvertCulling { get; set; }

    public int PixelWidth => TargetTexture?.Width ?? Math.Max(1, Runtime.ScreenWidth);

    public int PixelHeight => TargetTexture?.Height ?? Math.Max(1, Runtime.ScreenHeight);

    public float Aspect => (float)PixelWidth / PixelHeight;

    /// <summary>
    /// Pixels at the top of the picture kept for something drawn over the view (a bar of tabs): the
    /// field of view and the middle of the view belong to the area below them. The picture still
    /// fills the whole screen, so what lies beyond shows faintly through a see-through bar.
    /// </summary>
    public float TopInset { get; set; }

    /// <summary>The height of the area the view is framed in: the picture's height less the inset.</summary>
    private float ViewHeight => Math.Clamp(PixelHeight - TopInset, 1f, PixelHeight);

    /// <summary>The enabled main camera of the live scene, if any.</summary>
    public static Camera? Main(Runtime runtime)
    {
        foreach (var c in runtime.ComponentsOf<Camera>())
            if (c.IsMain && c.IsActiveAndEnabled) return c;
        return null;
    }

    /// <summary>World to camera space, in which +z points along the view direction.</summary>
    public Matrix4x4 WorldToCamera
    {
        get
        {
            if (WorldToCameraOverride is Matrix4x4 m) return m;
            var pose = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(pose, out var inverse);
            return inverse;
        }
    }

    /// <summary>
    /// Camera space (+z forward) to OpenGL's clip space (depth −1 at the near plane, 1 at the far one):
    /// the hand-set matrix when there is one, else the perspective of the field of view framed on the
    /// area below <see cref="TopInset"/>: the same picture as a full-height view of that area, with the
    /// rows above it drawn as well.
    /// </summary>
    public Matrix4x4 Projection
    {
        get
        {
            if (ProjectionOverride is Matrix4x4 m) return m;
            var p = Perspective(FieldOfView, PixelWidth / ViewHeight, NearClip, FarClip);
            float share = ViewHeight / PixelHeight;
            p.M22 *= share;
            p.M32 = share - 1f;
            return p;
        }
    }

    /// <summary>A perspective projection from camera space (+z forward) to OpenGL's clip space, for row vectors.</summary>
    public static Matrix4x4 Perspective(float verticalFovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(verticalFovDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    private float TanHalf => MathF.Tan(FieldOfView * MathF.PI / 360f);

    /// <summary>A world point to screen pixels (x, y from the lower left) and its depth along the view (z).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var c = Vector3.Transform(world, WorldToCamera);
        float depth = c.Z;
        float d = MathF.Abs(depth) < 1e-6f ? 1e-6f : depth;
        float aspect = PixelWidth / ViewHeight;
        float ndcX = c.X / (d * TanHalf * aspect);
        float ndcY = c.Y / (d * TanHalf);
        return new Vector3((ndcX + 1f) * 0.5f * PixelWidth, (ndcY + 1f) * 0.5f * ViewHeight, depth);
    }

    /// <summary>A screen point (pixels, y up) at a depth along the view (z) back to the world.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        float aspect = PixelWidth / ViewHeight;
        float ndcX = screen.X / PixelWidth * 2f - 1f;
        float ndcY = screen.Y / ViewHeight * 2f - 1f;
        var c = new Vector3(ndcX * screen.Z * TanHalf * aspect, ndcY * screen.Z * TanHalf, screen.Z);
        Matrix4x4.Invert(WorldToCamera, out var toWorld);
        return Vector3.Transform(c, toWorld);
    }

    /// <summary>The ray from the near plane through a screen point.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var near = ScreenToWorldPoint(new Vector3(screen, NearClip));
        var far = ScreenToWorldPoint(new Vector3(screen, NearClip + 1f));
        return new Ray(near, Vector3.Normalize(far - near));
    }
}
