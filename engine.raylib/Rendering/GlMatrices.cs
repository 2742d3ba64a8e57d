using System.Numerics;

namespace Pelloran.Engine.Raylib.Rendering;

/// <summary>
/// Matrices between our left-handed world and OpenGL. The world and camera space are left-handed
/// (camera +z looks into the picture); OpenGL's eye space is right-handed looking down −z. The view
/// matrix given to the shader therefore ends in a z flip, which mirrors the winding of every triangle:
/// meshes are uploaded with their triangles reversed so that the usual back-face culling holds.
/// All matrices here use System.Numerics' row-vector convention (v * M); raylib wants them transposed.
/// </summary>
public static class GlMatrices
{
    public static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1, 1, -1);

    /// <summary>Camera space (left-handed, +z forward) to OpenGL eye space.</summary>
    public static Matrix4x4 ViewFromWorldToCamera(Matrix4x4 worldToCamera) => worldToCamera * FlipZ;

    /// <summary>
    /// A perspective projection from left-handed camera space (+z forward) to OpenGL clip space
    /// (depth −1..1 between near and far). This is the form a hand-set projection override takes.
    /// </summary>
    public static Matrix4x4 PerspectiveLeftHanded(float verticalFovDegrees, float aspect, float near, float far) =>
        Pelloran.Engine.Rendering.Camera.Perspective(verticalFovDegrees, aspect, near, far);

    /// <summary>An orthographic box in left-handed light space to OpenGL clip space.</summary>
    public static Matrix4x4 OrthographicLeftHanded(float left, float right, float bottom, float top, float near, float far) =>
        new(
            2f / (right - left), 0, 0, 0,
            0, 2f / (top - bottom), 0, 0,
            0, 0, 2f / (far - near), 0,
            -(right + left) / (right - left), -(top + bottom) / (top - bottom), -(far + near) / (far - near), 1);

    /// <summary>A left-handed projection turned into the right-handed one that follows the flipped view.</summary>
    public static Matrix4x4 ProjectionForFlippedView(Matrix4x4 leftHandedProjection) => FlipZ * leftHandedProjection;

    /// <summary>
    /// World to a left-handed "camera" at <paramref name="eye"/> looking along <paramref name="forward"/>:
    /// +z forward, +y as close to <paramref name="up"/> as the forward axis allows, +x to its right.
    /// </summary>
    public static Matrix4x4 LookAlong(Vector3 eye, Vector3 forward, Vector3 up)
    {
        var z = Vector3.Normalize(forward);
        if (MathF.Abs(Vector3.Dot(z, Vector3.Normalize(up))) > 0.999f)
            up = MathF.Abs(z.Z) < 0.9f ? Vector3.UnitZ : Vector3.UnitX;
        // Left-handed: right = up × forward.
        var x = Vector3.Normalize(Vector3.Cross(up, z));
        var y = Vector3.Cross(z, x);
        return new Matrix4x4(
            x.X, y.X, z.X, 0,
            x.Y, y.Y, z.Y, 0,
            x.Z, y.Z, z.Z, 0,
            -Vector3.Dot(x, eye), -Vector3.Dot(y, eye), -Vector3.Dot(z, eye), 1);
    }
}
