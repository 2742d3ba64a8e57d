using Raylib_cs;
using Pelloran.Engine.Platform;
using EngineRenderTexture = Pelloran.Engine.Rendering.RenderTexture;

namespace Pelloran.Engine.Raylib.Rendering;

/// <summary>
/// The GPU side of a cube-map render texture: a cube texture, a depth buffer of one face's size and a
/// framebuffer that each face in turn is attached to. Made on first use and kept in the texture's
/// <see cref="EngineRenderTexture.BackendHandle"/>; null when the driver cannot make one.
/// </summary>
internal static class CubeTargets
{
    public sealed record Entry(uint Framebuffer, uint Cube, uint Depth, int Size, int Context);

    public static unsafe Entry? Get(EngineRenderTexture target)
    {
        if (target.BackendHandle is Entry ready && ready.Context == GraphicsContext.Generation) return ready;
        if (target.BackendHandle is Failed) return null;
        int size = Math.Max(1, target.Width);
        uint fbo = Rlgl.LoadFramebuffer();
        uint cube = Rlgl.LoadTextureCubemap(null, size, PixelFormat.UncompressedR8G8B8A8, 1);
        uint depth = Rlgl.LoadTextureDepth(size, size, true);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        Rlgl.FramebufferAttach(fbo, cube, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.CubemapPositiveX, 0);
        bool complete = fbo != 0 && cube != 0 && Rlgl.FramebufferComplete(fbo);
        if (!complete || !NativeGl.SmoothCubemap(cube))
        {
            Log.Warning($"The cube map {target.Name} could not be set up on this graphics driver; its surface shows no reflection.");
            if (fbo != 0) Rlgl.UnloadFramebuffer(fbo);
            if (cube != 0) Rlgl.UnloadTexture(cube);
            target.BackendHandle = new Failed();
            return null;
        }
        var entry = new Entry(fbo, cube, depth, size, GraphicsContext.Generation);
        target.BackendHandle = entry;
        return entry;
    }

    /// <summary>Points the framebuffer at one face (0..5: +x, −x, +y, −y, +z, −z).</summary>
    public static void AttachFace(Entry entry, int face) =>
        Rlgl.FramebufferAttach(entry.Framebuffer, entry.Cube, FramebufferAttachType.ColorChannel0,
            FramebufferAttachTextureType.CubemapPositiveX + face, 0);

    public static void Release(EngineRenderTexture target)
    {
        if (target.BackendHandle is Entry made && made.Context == GraphicsContext.Generation && GraphicsContext.IsOpen)
        {
            Rlgl.UnloadFramebuffer(made.Framebuffer);
            Rlgl.UnloadTexture(made.Cube);
        }
        target.BackendHandle = null;
    }

    private sealed record Failed;
}
