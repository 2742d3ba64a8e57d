using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EngineRenderTexture = Pelloran.Engine.Rendering.RenderTexture;

namespace Pelloran.Engine.Raylib.Rendering;

/// <summary>
/// The GPU side of a render texture: a framebuffer with a colour texture and a depth buffer, made on
/// first use and kept in <see cref="EngineRenderTexture.BackendHandle"/>. Its colour texture is stored
/// bottom row first, as OpenGL draws it: whoever shows it as a picture flips it.
/// </summary>
public static class RenderTargets
{
    public static RenderTexture2D Get(EngineRenderTexture target)
    {
        if (target.BackendHandle is Entry ready && ready.Context == GraphicsContext.Generation) return ready.Target;
        var made = RL.LoadRenderTexture(Math.Max(1, target.Width), Math.Max(1, target.Height));
        RL.SetTextureFilter(made.Texture, TextureFilter.Bilinear);
        RL.SetTextureWrap(made.Texture, TextureWrap.Clamp);
        target.BackendHandle = new Entry(made, GraphicsContext.Generation);
        return made;
    }

    public static void Release(EngineRenderTexture target)
    {
        if (target.BackendHandle is not Entry made) return;
        if (made.Context == GraphicsContext.Generation && GraphicsContext.IsOpen) RL.UnloadRenderTexture(made.Target);
        target.BackendHandle = null;
    }

    private sealed record Entry(RenderTexture2D Target, int Context);
}
