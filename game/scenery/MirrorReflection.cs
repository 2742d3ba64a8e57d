using System.Numerics;
using Pelloran.Engine.Core;
using Pelloran.Engine.Rendering;

namespace Pelloran.Game.Scenery;

/// <summary>
/// Turns a flat object (a polished floor) into a planar mirror. Each time a camera is about to draw
/// it, a hidden reflection camera of that viewing camera renders the scene mirrored in the mirror's
/// plane into a texture, its near plane bent onto the mirror so nothing below shows; the material then
/// samples that texture at the screen position of each of its points.
/// <para>
/// Matrices here are System.Numerics' and act on row vectors (v × M): each is the transpose of the same
/// matrix written for column vectors. Planes are (normal, d) with normal · p + d = 0.
/// </para>
/// </summary>
public sealed class MirrorReflection : RenderHook
{
    /// <summary>Never shown in a reflection.</summary>
    public const int UnreflectedLayer = 4;

    public const string ReflectionTextureProperty = MaterialProperties.ReflectionTexture;
    public const string ProjectionProperty = MaterialProperties.ReflectionProjection;

    // True while any mirror renders its reflection: a mirror seen in another's reflection keeps its old picture.
    private static bool s_InsideRendering;

    static MirrorReflection() => ClassWideState.Register(() => s_InsideRendering = false);

    public bool m_DisablePixelLights = true;
    public int m_TextureSize = 256;
    public float m_ClipPlaneOffset = 0.07f;
    public int m_ReflectLayers = -1;

    public readonly Dictionary<Camera, Camera> m_ReflectionCameras = new();
    public RenderTexture? m_ReflectionTexture;
    public int m_OldReflectionTextureSize;

    /// <summary>Whether a reflection is being rendered at this moment, for any mirror.</summary>
    public static bool InsideRendering => s_InsideRendering;

    /// <summary>Frames skipped because the viewing camera was on or behind the mirror.</summary>
    public int SkippedFrames { get; private set; }

    protected override void OnWillRenderObject()
    {
        var renderer = GameObject.GetComponent<MeshRenderer>();
        var graphics = Runtime.Graphics;
        var current = graphics.CurrentCamera;
        if (!Enabled || renderer == null || renderer.GetMaterial(0) == null || !renderer.Enabled || current == null) return;
        if (s_InsideRendering) return;

        var pos = Transform.Position;
        var normal = Transform.Up;
        // Seen from on or behind the reflecting plane there is nothing to reflect, and the bent near plane
        // would come out behind the camera: keep the last picture for this frame.
        if (Vector3.Dot(normal, current.Transform.Position - pos) - m_ClipPlaneOffset <= 0f)
        {
            SkippedFrames++;
            return;
        }

        s_InsideRendering = true;
        int oldPixelLightCount = graphics.PixelLightCount;
        bool oldInvertCulling = graphics.InvertCulling;
        Camera? reflectionCamera = null;
        try
        {
            CreateMirrorObjects(current, out reflectionCamera);
            if (m_DisablePixelLights) graphics.PixelLightCount = 0;
            UpdateCameraModes(current, reflectionCamera);

            float d = -Vector3.Dot(normal, pos) - m_ClipPlaneOffset;
            var reflectionPlane = new Vector4(normal, d);
            var reflection = new Matrix4x4();
            CalculateReflectionMatrix(ref reflection, reflectionPlane);
            var eye = current.Transform.Position;
            var newpos = Vector3.Transform(eye, reflection);
            reflectionCamera.WorldToCameraOverride = reflection * current.WorldToCamera;

            var clipPlane = CameraSpacePlane(reflectionCamera, pos, normal, 1f);
            var projection = current.Projection;
            CalculateObliqueMatrix(ref projection, clipPlane);
            reflectionCamera.ProjectionOverride = projection;

            reflectionCamera.CullingMask = ~(1 << UnreflectedLayer) & m_ReflectLayers;
            reflectionCamera.TargetTexture = m_ReflectionTexture;

            // The reflection turns the winding of every triangle round.
            graphics.InvertCulling = !oldInvertCulling;
            var euler = current.Transform.EulerAngles;
            reflectionCamera.Transform.Position = newpos;
            reflectionCamera.Transform.EulerAngles = new Vector3(0f, euler.Y, euler.Z);
            graphics.Render(reflectionCamera);
            reflectionCamera.Transform.Position = eye;
            graphics.InvertCulling = oldInvertCulling;

            foreach (var material in renderer.Materials)
                if (material != null && material.HasProperty(ReflectionTextureProperty))
                    material.SetRenderTexture(ReflectionTextureProperty, m_ReflectionTexture);

            var projectionForMaterial = MaterialProjection(current, Transform);
            foreach (var material in renderer.Materials) material?.SetMatrix(ProjectionProperty, projectionForMaterial);
        }
        finally
        {
            // Whatever went wrong, the next camera draws with the usual lights and culling.
            graphics.InvertCulling = oldInvertCulling;
            if (m_DisablePixelLights) graphics.PixelLightCount = oldPixelLightCount;
            if (reflectionCamera != null && !reflectionCamera.IsDestroyed) reflectionCamera.Transform.Position = current.Transform.Position;
            s_InsideRendering = false;
        }
    }

    protected override void OnDisabled()
    {
        if (m_ReflectionTexture != null)
        {
            Runtime.Graphics.Release(m_ReflectionTexture);
            m_ReflectionTexture = null;
        }
        foreach (var camera in m_ReflectionCameras.Values)
            if (!camera.IsDestroyed) Runtime.DestroyImmediate(camera.GameObject);
        m_ReflectionCameras.Clear();
    }

    /// <summary>
    /// Makes the reflection texture (again, when its size setting changed) and the reflection camera of
    /// <paramref name="currentCamera"/>, on that camera's first draw of the mirror.
    /// </summary>
    public void CreateMirrorObjects(Camera currentCamera, out Camera reflectionCamera)
    {
        if (m_ReflectionTexture == null || m_OldReflectionTextureSize != m_TextureSize)
        {
            if (m_ReflectionTexture != null) Runtime.Graphics.Release(m_ReflectionTexture);
            int size = Math.Max(1, m_TextureSize);
            m_ReflectionTexture = new RenderTexture($"__MirrorReflection{InstanceId}", size, size);
            m_OldReflectionTextureSize = m_TextureSize;
        }

        if (m_ReflectionCameras.TryGetValue(currentCamera, out var known) && !known.IsDestroyed)
        {
            reflectionCamera = known;
            return;
        }
        var holder = new GameObject(Runtime, $"Mirror Refl Camera id{InstanceId} for {currentCamera.InstanceId}");
        reflectionCamera = holder.AddComponent<Camera>();
        holder.AddComponent<Skybox>();
        // Drawn only when asked, from the mirror.
        reflectionCamera.Enabled = false;
        holder.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        m_ReflectionCameras[currentCamera] = reflectionCamera;
    }

    /// <summary>Gives <paramref name="dest"/> the viewing settings of <paramref name="src"/>.</summary>
    public static void UpdateCameraModes(Camera src, Camera? dest)
    {
        if (dest == null) return;
        dest.ClearMode = src.ClearMode;
        dest.BackgroundColor = src.BackgroundColor;
        if (src.ClearMode == CameraClear.Skybox)
        {
            var sky = src.GameObject.GetComponent<Skybox>();
            var destSky = dest.GameObject.GetComponent<Skybox>();
            if (destSky != null)
            {
                if (sky?.Material is { } material)
                {
                    destSky.Enabled = true;
                    destSky.Material = material;
                }
                else
                {
                    destSky.Enabled = false;
                }
            }
        }
        dest.FarClip = src.FarClip;
        dest.NearClip = src.NearClip;
        dest.FieldOfView = src.FieldOfView;
    }

    /// <summary>The reflection in <paramref name="plane"/>, written into <paramref name="reflectionMat"/>.</summary>
    public static void CalculateReflectionMatrix(ref Matrix4x4 reflectionMat, Vector4 plane)
    {
        float a = plane.X, b = plane.Y, c = plane.Z, d = plane.W;
        reflectionMat.M11 = 1f - 2f * a * a;
        reflectionMat.M12 = -2f * a * b;
        reflectionMat.M13 = -2f * a * c;
        reflectionMat.M14 = 0f;
        reflectionMat.M21 = -2f * a * b;
        reflectionMat.M22 = 1f - 2f * b * b;
        reflectionMat.M23 = -2f * b * c;
        reflectionMat.M24 = 0f;
        reflectionMat.M31 = -2f * a * c;
        reflectionMat.M32 = -2f * b * c;
        reflectionMat.M33 = 1f - 2f * c * c;
        reflectionMat.M34 = 0f;
        reflectionMat.M41 = -2f * a * d;
        reflectionMat.M42 = -2f * b * d;
        reflectionMat.M43 = -2f * c * d;
        reflectionMat.M44 = 1f;
    }

    /// <summary>The mirror plane (moved out by the clip offset) in the view space of <paramref name="cam"/>.</summary>
    public Vector4 CameraSpacePlane(Camera cam, Vector3 pos, Vector3 normal, float sideSign)
    {
        var offsetPos = pos + normal * m_ClipPlaneOffset;
        var m = cam.WorldToCamera;
        var cpos = Vector3.Transform(offsetPos, m);
        var cn = Vector3.TransformNormal(normal, m);
        float length = cn.Length();
        cn = length > 1e-5f ? cn / length * sideSign : Vector3.Zero;
        return new Vector4(cn, -Vector3.Dot(cpos, cn));
    }

    /// <summary>
    /// Bends <paramref name="projection"/> so that its near plane is <paramref name="clipPlane"/> (in view
    /// space, its kept side positive); the far plane tilts with it, staying as close to the old one as it can.
    /// </summary>
    public static void CalculateObliqueMatrix(ref Matrix4x4 projection, Vector4 clipPlane)
    {
        if (!Matrix4x4.Invert(projection, out var inverse)) return;
        var q = Vector4.Transform(new Vector4(sgn(clipPlane.X), sgn(clipPlane.Y), 1f, 1f), inverse);
        float dot = Vector4.Dot(clipPlane, q);
        if (MathF.Abs(dot) < 1e-12f) return;
        var c = clipPlane * (2f / dot);
        // The third row for column vectors is the third column here.
        projection.M13 = c.X - projection.M14;
        projection.M23 = c.Y - projection.M24;
        projection.M33 = c.Z - projection.M34;
        projection.M43 = c.W - projection.M44;
    }

    public static float sgn(float a) => a > 0f ? 1f : a < 0f ? -1f : 0f;

    /// <summary>
    /// The mirror's points (in its own space, without its scale) to texture coordinates of the reflection,
    /// homogeneous: the viewing camera's projection and view, then clip space's −1..1 taken to 0..1.
    /// </summary>
    public static Matrix4x4 MaterialProjection(Camera current, Transform mirror)
    {
        var scale = mirror.LossyScale;
        var unscale = Matrix4x4.CreateScale(1f / scale.X, 1f / scale.Y, 1f / scale.Z);
        var local = unscale * mirror.LocalToWorld;
        var toTexture = Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateTranslation(0.5f, 0.5f, 0.5f);
        return local * current.WorldToCamera * current.Projection * toTexture;
    }
}
