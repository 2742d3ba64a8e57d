using Raylib_cs;
using Pelloran.Engine.Raylib.Rendering;
using RL = Raylib_cs.Raylib;
using EngineTexture = Pelloran.Engine.Rendering.Texture;

namespace Pelloran.Engine.Raylib;

/// <summary>
/// The GPU copies of our textures. A texture's pixels go up once, with mipmaps and trilinear filtering
/// leaning half a level towards the sharper mipmap, so that a card's index stays crisp when the table
/// is seen at an angle, and again only when the texture's pixels are replaced. (Anisotropic filtering
/// looked no sharper at the table's tilt and cost software GL a third of a frame.) Every object
/// showing the same texture shares the one copy, kept in <see cref="EngineTexture.BackendHandle"/>.
/// <para>
/// Once up, the pixels a texture can draw again are dropped from main memory: a card set would
/// otherwise be held twice, once as our pixels and once as the driver's copy (which software GL keeps
/// in main memory too). A closed and reopened window draws them anew.
/// </para>
/// <para>
/// Textures clamp at their edges, so a card's or a picture's border never picks up the opposite
/// edge when filtered; a surface whose texture coordinates run past 0..1 asks for repeat.
/// </para>
/// </summary>
public static class TextureCache
{
    // rlgl's mipmap bias parameter, in hundredths of a level.
    private const int RlTextureMipmapBiasRatio = 0x4000;
    private const int MipmapBias = -50;

    private sealed class Entry(Texture2D texture, int version, int context)
    {
        public Texture2D Texture { get; } = texture;
        public int Version { get; } = version;
        public int Context { get; } = context;
        public bool Repeats { get; set; }
        public bool Unloaded { get; set; }
    }

    // Every upload with the texture it came from, held weakly: a texture the game dropped is unloaded
    // from the card once it has been collected.
    private static readonly List<(WeakReference<EngineTexture> Owner, Entry Entry)> uploads = new();

    /// <summary>The texture on the card, uploading it first if it is new or its pixels changed.</summary>
    /// <param name="t">The texture.</param>
    /// <param name="repeat">Whether it is drawn with texture coordinates past 0..1, to be tiled.</param>
    /// <summary>Textures uploaded and not unloaded in the open window (the bench watches it for leaks).</summary>
    public static int Live => uploads.Count(u => !u.Entry.Unloaded && u.Entry.Context == GraphicsContext.Generation);

    /// <param name="pack">Whether an opaque texture may go up in 16 bits a pixel (the table's: see <see cref="PackedMipmaps"/>).</param>
    public static Texture2D Get(EngineTexture t, bool repeat = false, bool pack = true)
    {
        if (t.BackendHandle is Entry e)
        {
            // A copy in a closed window's context is gone with it.
            if (e.Context != GraphicsContext.Generation) t.BackendHandle = null;
            else if (e.Version == t.Version)
            {
                if (repeat && !e.Repeats)
                {
                    // Once tiled somewhere, it stays tiled: a clamped draw of coordinates inside 0..1 looks the same.
                    RL.SetTextureWrap(e.Texture, TextureWrap.Repeat);
                    e.Repeats = true;
                }
                return e.Texture;
            }
            else
            {
                Unload(e);
                t.BackendHandle = null;
            }
        }
        var texture = Upload(t.Image, repeat, pack);
        var entry = new Entry(texture, t.Version, GraphicsContext.Generation) { Repeats = repeat };
        uploads.Add((new WeakReference<EngineTexture>(t), entry));
        t.BackendHandle = entry;
        t.ReleaseImage();
        return texture;
    }

    /// <summary>Frees the GPU copy (a later <see cref="Get"/> uploads the pixels again, drawing them anew if they were dropped).</summary>
    public static void Release(EngineTexture t)
    {
        if (t.BackendHandle is not Entry e) return;
        if (e.Context == GraphicsContext.Generation && GraphicsContext.IsOpen) Unload(e);
        t.BackendHandle = null;
    }

    /// <summary>Unloads the uploads whose texture is gone: nothing can draw them any more. Returns how many.</summary>
    public static int ReleaseOrphans()
    {
        int released = 0;
        uploads.RemoveAll(u =>
        {
            if (u.Entry.Unloaded) return true;
            if (u.Entry.Context != GraphicsContext.Generation)
            {
                // It went with the window it was made in.
                u.Entry.Unloaded = true;
                return true;
            }
            if (u.Owner.TryGetTarget(out _)) return false;
            if (!GraphicsContext.IsOpen) return false;
            Unload(u.Entry);
            released++;
            return true;
        });
        return released;
    }

    private static void Unload(Entry e)
    {
        if (e.Unloaded) return;
        e.Unloaded = true;
        RL.UnloadTexture(e.Texture);
    }

    private static unsafe Texture2D Upload(Pelloran.Engine.Rendering.PixelImage image, bool repeat, bool pack)
    {
        Texture2D texture;
        var levels = pack ? PackedMipmaps(image) : null;
        if (levels != null)
        {
            texture = new Texture2D
            {
                Id = NativeGl.LoadTexture565(levels),
                Width = image.Width,
                Height = image.Height,
                Mipmaps = levels.Count,
                Format = PixelFormat.UncompressedR5G6B5,
            };
        }
        else
        {
            texture = LoadRgba(image.Rgba, image.Width, image.Height);
            RL.GenTextureMipmaps(ref texture);
        }
        RL.SetTextureFilter(texture, TextureFilter.Trilinear);
        RL.SetTextureWrap(texture, repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        Rlgl.TextureParameters(texture.Id, RlTextureMipmapBiasRatio, MipmapBias);
        return texture;
    }

    /// <summary>A texture of straight RGBA pixels, 8 bits a channel, as they are: one level, raylib's defaults.</summary>
    internal static unsafe Texture2D LoadRgba(byte[] rgba, int width, int height)
    {
        fixed (byte* pixels = rgba)
        {
            var staged = new Image
            {
                Data = pixels,
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            return RL.LoadTextureFromImage(staged);
        }
    }

    /// <summary>
    /// An opaque picture and its mipmaps down to one pixel, each in 5-6-5 bits a pixel: half the memory
    /// (software GL keeps every texture in main memory); null when a pixel is not fully opaque. Each level
    /// halves the one above by averaging 2 × 2 pixels at 8 bits a channel, and only then is packed, so the
    /// steps of 5 and 6 bits do not add up down the chain; made here, they also spare software GL the
    /// shader it would compile to make them. On the table a texture is shaded, filtered and seen smaller
    /// than drawn, which hides the coarser steps; a picture shown pixel for pixel (the screens' own) keeps
    /// its 8 bits a channel.
    /// </summary>
    public static List<(int Width, int Height, ushort[] Pixels)>? PackedMipmaps(Pelloran.Engine.Rendering.PixelImage image)
    {
        var rgba = image.Rgba;
        for (int i = 3; i < rgba.Length; i += 4)
            if (rgba[i] != 255) return null;
        int w = image.Width, h = image.Height;
        // Three channels of the level being made, from the four of the picture.
        var rgb = new byte[w * h * 3];
        for (int p = 0; p < w * h; p++)
        {
            rgb[p * 3] = rgba[p * 4];
            rgb[p * 3 + 1] = rgba[p * 4 + 1];
            rgb[p * 3 + 2] = rgba[p * 4 + 2];
        }
        var levels = new List<(int, int, ushort[])>();
        while (true)
        {
            var packed = new ushort[w * h];
            for (int p = 0; p < packed.Length; p++)
                packed[p] = (ushort)(Scale(rgb[p * 3], 31) << 11 | Scale(rgb[p * 3 + 1], 63) << 5 | Scale(rgb[p * 3 + 2], 31));
            levels.Add((w, h, packed));
            if (w == 1 && h == 1) return levels;
            int w2 = Math.Max(1, w / 2), h2 = Math.Max(1, h / 2);
            var next = new byte[w2 * h2 * 3];
            for (int y = 0; y < h2; y++)
            {
                int y0 = Math.Min(2 * y, h - 1), y1 = Math.Min(2 * y + 1, h - 1);
                for (int x = 0; x < w2; x++)
                {
                    int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1);
                    for (int c = 0; c < 3; c++)
                        next[(y * w2 + x) * 3 + c] = (byte)((rgb[(y0 * w + x0) * 3 + c] + rgb[(y0 * w + x1) * 3 + c]
                                                             + rgb[(y1 * w + x0) * 3 + c] + rgb[(y1 * w + x1) * 3 + c] + 2) / 4);
                }
            }
            (rgb, w, h) = (next, w2, h2);
        }
    }

    private static int Scale(byte channel, int most) => (channel * most + 127) / 255;
}
