using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EngineTexture = Pelloran.Engine.Rendering.Texture;

namespace Pelloran.Engine.Raylib;

/// <summary>
/// The GPU copies of our textures. A texture's pixels go up once, with mipmaps and trilinear,
/// anisotropic filtering so that a card face stays crisp when the table is seen at an angle, and
/// again only when the texture's pixels are replaced. Every object showing the same texture shares
/// the one copy, kept in <see cref="EngineTexture.BackendHandle"/>.
/// </summary>
public static class TextureCache
{
    private const int RlTextureFilterAnisotropic = 0x3000;
    private const int Anisotropy = 8;

    private sealed class Entry(Texture2D texture, int version, int context)
    {
        public Texture2D Texture { get; } = texture;
        public int Version { get; } = version;
        public int Context { get; } = context;
    }

    /// <summary>The texture on the card, uploading it first if it is new or its pixels changed.</summary>
    public static Texture2D Get(EngineTexture t)
    {
        if (t.BackendHandle is Entry e)
        {
            // A copy in a closed window's context is gone with it.
            if (e.Context != GraphicsContext.Generation) t.BackendHandle = null;
            else if (e.Version == t.Version) return e.Texture;
            else
            {
                RL.UnloadTexture(e.Texture);
                t.BackendHandle = null;
            }
        }
        var texture = Upload(t.Image);
        t.BackendHandle = new Entry(texture, t.Version, GraphicsContext.Generation);
        return texture;
    }

    /// <summary>Frees the GPU copy (the pixels stay; a later <see cref="Get"/> uploads them again).</summary>
    public static void Release(EngineTexture t)
    {
        if (t.BackendHandle is not Entry e) return;
        if (e.Context == GraphicsContext.Generation && GraphicsContext.IsOpen) RL.UnloadTexture(e.Texture);
        t.BackendHandle = null;
    }

    private static unsafe Texture2D Upload(Pelloran.Engine.Rendering.PixelImage image)
    {
        Texture2D texture;
        fixed (byte* pixels = image.Rgba)
        {
            var staged = new Image
            {
                Data = pixels,
                Width = image.Width,
                Height = image.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = RL.LoadTextureFromImage(staged);
        }
        RL.GenTextureMipmaps(ref texture);
        RL.SetTextureFilter(texture, TextureFilter.Trilinear);
        Rlgl.TextureParameters(texture.Id, RlTextureFilterAnisotropic, Anisotropy);
        return texture;
    }
}
