using Pelloran.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pelloran.Engine.Raylib.Ui;

/// <summary>
/// Uploads the white "ink" pictures the widgets are drawn with (text, rounded shapes), to be tinted
/// when drawn. Every pixel's colour is set to white, the transparent ones too: otherwise filtering
/// between an inked pixel and its transparent black neighbour would leave a dark fringe round every
/// edge, as the pixels are straight alpha.
/// </summary>
internal static class InkTexture
{
    public static Texture2D Upload(PixelImage image)
    {
        var rgba = (byte[])image.Rgba.Clone();
        for (int i = 0; i < rgba.Length; i += 4)
        {
            rgba[i] = 255;
            rgba[i + 1] = 255;
            rgba[i + 2] = 255;
        }
        var texture = TextureCache.LoadRgba(rgba, image.Width, image.Height);
        RL.SetTextureFilter(texture, TextureFilter.Bilinear);
        RL.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }
}
