using System.Numerics;
using Raylib_cs;
using Pelloran.Engine.Platform;

namespace Pelloran.Engine.Raylib.Rendering;

/// <summary>
/// The depth picture of the scene seen from the shadow-casting light: a framebuffer with only a depth
/// texture, set up so that the scene shader reads it with filtered comparisons.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    private ShadowMap(uint framebuffer, Texture2D depth, int size)
    {
        Framebuffer = framebuffer;
        Depth = depth;
        Size = size;
    }

    public uint Framebuffer { get; }

    public Texture2D Depth { get; }

    public int Size { get; }

    /// <summary>World to the light's clip space (row-vector convention), valid after a shadow pass.</summary>
    public Matrix4x4 ViewProjection { get; set; }

    /// <summary>
    /// For a directional light, the box (in the light's turn, z along the light) that the map covers: a caster
    /// outside it casts no shadow, and a point beyond its far side takes none. Unbounded for a spot light.
    /// </summary>
    public (Vector3 Min, Vector3 Max) LightBox { get; set; } = (new Vector3(float.MinValue), new Vector3(float.MaxValue));

    /// <summary>About how many world units one texel of the map covers where the casters are.</summary>
    public float TexelWorldSize { get; set; }

    public static ShadowMap? Create(int size)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0)
        {
            Log.Warning("Shadows are off: the graphics driver made no framebuffer for the shadow map.");
            return null;
        }
        Rlgl.EnableFramebuffer(fbo);
        uint depthId = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(fbo, depthId, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (!complete || !NativeGl.MakeShadowSampler(depthId))
        {
            Log.Warning("Shadows are off: the shadow map's depth framebuffer could not be set up.");
            Rlgl.UnloadFramebuffer(fbo);
            Rlgl.UnloadTexture(depthId);
            return null;
        }
        var depth = new Texture2D { Id = depthId, Width = size, Height = size, Mipmaps = 1, Format = (PixelFormat)19 };
        return new ShadowMap(fbo, depth, size);
    }

    public void Dispose()
    {
        Rlgl.UnloadFramebuffer(Framebuffer);
        Rlgl.UnloadTexture(Depth.Id);
    }
}
