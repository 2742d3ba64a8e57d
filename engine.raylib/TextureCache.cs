using System.Runtime.InteropServices;
using Raylib_cs;
using Pelloran.Engine.Raylib.Rendering;
using Pelloran.Engine.Rendering;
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
        var texture = Upload(t, repeat, pack);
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

    private static unsafe Texture2D Upload(EngineTexture t, bool repeat, bool pack)
    {
        // The smaller levels made here, not by the driver (see MipChain), unless made ahead on a worker; an
        // opaque picture goes up packed (see Rgb565). Their memory is given back right after.
        using var levels = t.TakePreparedLevels(pack) ?? MipLevels.Make(t.Image, pack);
        var texture = new Texture2D
        {
            Id = NativeGl.LoadMipmapped(levels.Data, levels.Width, levels.Height, levels.LevelCount, levels.Packed),
            Width = levels.Width,
            Height = levels.Height,
            Mipmaps = levels.LevelCount,
            Format = levels.Packed ? PixelFormat.UncompressedR5G6B5 : PixelFormat.UncompressedR8G8B8A8,
        };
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
}
