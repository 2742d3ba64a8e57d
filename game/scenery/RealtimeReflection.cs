using Pelloran.Engine.Core;
using Pelloran.Engine.Rendering;

namespace Pelloran.Game.Scenery;

/// <summary>
/// Gives a shiny object's material an environment reflection: its surroundings, rendered once into a
/// cube map from where it stands when the scene starts, and never again.
/// </summary>
public class RealtimeReflection : Component
{
    public const string CubeProperty = MaterialProperties.EnvironmentCube;

    public int cubemapSize = 128;
    public Camera? cam;
    public RenderTexture? rtex;

    protected override void OnStart() => UpdateCubemap(63);

    /// <summary>Renders the faces that <paramref name="faceMask"/> selects (bit 0..5 for +x, −x, +y, −y, +z, −z; 63 all).</summary>
    public virtual void UpdateCubemap(int faceMask)
    {
        if (cam == null || cam.IsDestroyed)
        {
            var holder = new GameObject(Runtime, "CubemapCamera");
            cam = holder.AddComponent<Camera>();
            holder.Transform.SetPositionAndRotation(Transform.Position, System.Numerics.Quaternion.Identity);
            cam.FarClip = 100f;
            // It draws only when asked.
            cam.Enabled = false;
        }
        if (rtex == null)
        {
            int size = Math.Max(1, cubemapSize);
            rtex = new RenderTexture($"Cubemap {Name}", size, size, isCube: true);
            GameObject.GetComponent<MeshRenderer>()?.GetMaterial(0)?.SetRenderTexture(CubeProperty, rtex);
        }
        cam.Transform.Position = Transform.Position;
        Runtime.Graphics.RenderToCubemap(cam, rtex, faceMask);
    }

    protected override void OnDisabled()
    {
        if (cam != null && !cam.IsDestroyed) Runtime.DestroyImmediate(cam.GameObject);
        cam = null;
        if (rtex != null) Runtime.Graphics.Release(rtex);
        rtex = null;
    }
}
