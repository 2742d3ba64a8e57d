using System.Numerics;
using Pelloran.Engine.Core;
using Pelloran.Engine.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pelloran.Engine.Raylib.Ui;

/// <summary>
/// The widgets kept as a picture while the scene under them moves: drawn once into a window-sized texture
/// of premultiplied colour and laid over each frame's scene, only over the tiles where the picture has
/// ink, texel for texel. On one software-GL thread the won game's picture and the tab bar cost some 5 ms
/// of every frame of the win drawn straight (the picture a mipmapped texture scaled and blended), and
/// some 2.5 ms laid over as a kept picture; the settings screen's widgets over its turning model, 12 ms
/// and 5 ms.
/// <para>
/// The picture is made again when the widgets' stamp says it changed. In the frame of a change, and while
/// they change frame after frame (a hover fading in, a slider dragged), the widgets are drawn straight over
/// the scene, as making the picture and laying it over costs more than drawing them once; the picture is
/// made again as soon as the widgets hold still for a frame, in a frame with room for it: making it costs
/// some 5 ms more than drawing straight, which would land on the longest frames of the win. A camera's live texture shown in a widget is
/// not in the stamp, so with one on screen the widgets are always drawn straight.
/// </para>
/// </summary>
public sealed class UiLayer : IDisposable
{
    /// <summary>The side of the squares the picture is laid over by, in pixels; an empty square is skipped.</summary>
    public const int Tile = 16;

    private RenderTexture2D target;
    private bool made;
    private long pictureStamp;
    private long lastStamp;
    private bool anyDrawn;
    private readonly List<Rectangle> blended = new(), opaque = new();

    /// <summary>Times the picture was made.</summary>
    public int Builds { get; private set; }

    /// <summary>How the last frame's widgets were drawn.</summary>
    public UiLayerWay LastWay { get; private set; }

    /// <summary>Pixels the kept picture is laid over in each frame (its inked tiles).</summary>
    public int InkedPixels { get; private set; }

    /// <summary>
    /// Draws the widgets over the picture on screen, given their stamp this frame (<see cref="UiRenderer.Stamp"/>)
    /// and whether the frame has room to make the picture again if it must (else they are drawn straight).
    /// Called between the begin and end of drawing, after the 3D pass.
    /// </summary>
    public void Draw(Runtime runtime, long stamp, bool room = true)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var items = runtime.Ui.Build();
        // Made only once the widgets held still for a frame: the frame of a change is often the heaviest
        // (the win's first, when the cards burst apart), and the widgets may go on changing (a tab's colour
        // fading after the win); a window's first picture shows soonest drawn straight.
        bool moving = !anyDrawn || stamp != lastStamp;
        lastStamp = stamp;
        anyDrawn = true;
        if (items.Count == 0)
        {
            LastWay = UiLayerWay.Nothing;
            return;
        }
        bool current = made && stamp == pictureStamp && target.Texture.Width == runtime.ScreenWidth && target.Texture.Height == runtime.ScreenHeight;
        if (!current && (moving || !room || UiRenderer.ShowsLiveTexture(items)))
        {
            UiRenderer.DrawItems(runtime, items);
            LastWay = UiLayerWay.Straight;
            return;
        }
        if (!current)
        {
            Make(runtime, items);
            pictureStamp = stamp;
            LastWay = UiLayerWay.Made;
        }
        else
        {
            LastWay = UiLayerWay.Kept;
        }
        LayOver();
    }

    /// <summary>Frees the picture (it is made again when next needed).</summary>
    public void Release()
    {
        if (made && GraphicsContext.IsOpen) RL.UnloadRenderTexture(target);
        target = default;
        made = false;
        blended.Clear();
        opaque.Clear();
        InkedPixels = 0;
    }

    public void Dispose() => Release();

    private void Make(Runtime runtime, IReadOnlyList<UiDrawItem> items)
    {
        int w = runtime.ScreenWidth, h = runtime.ScreenHeight;
        bool fresh = !made || target.Texture.Width != w || target.Texture.Height != h;
        if (fresh)
        {
            Release();
            target = RL.LoadRenderTexture(w, h);
            RL.SetTextureFilter(target.Texture, TextureFilter.Point);
            RL.SetTextureWrap(target.Texture, TextureWrap.Clamp);
            made = true;
        }
        RL.BeginTextureMode(target);
        if (fresh)
        {
            RL.ClearBackground(new Color(0, 0, 0, 0));
        }
        else
        {
            // Outside the last picture's inked tiles every pixel is clear already: only those are wiped.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            foreach (var r in blended.Concat(opaque)) RL.DrawRectangleRec(r, new Color(0, 0, 0, 0));
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        // Colour blended as over the scene; coverage added up as the scene's would be hidden, which leaves
        // the picture premultiplied: laid over with (1, 1 - a) it gives what drawing straight gives.
        Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, FuncAdd, FuncAdd);
        RL.BeginBlendMode(BlendMode.CustomSeparate);
        UiRenderer.DrawItems(runtime, items);
        RL.EndBlendMode();
        RL.EndTextureMode();
        FindInk(w, h);
        Builds++;
    }

    /// <summary>
    /// Reads the picture back and lists its inked tiles as rectangles: runs of tiles along each row, grown
    /// up into the rows above where those have the same run. Wholly opaque tiles are listed apart, to be
    /// laid over without blending (software GL then does not read the scene under them).
    /// </summary>
    private void FindInk(int w, int h)
    {
        blended.Clear();
        opaque.Clear();
        InkedPixels = 0;
        int columns = (w + Tile - 1) / Tile;
        var ink = new bool[columns];
        var seeThrough = new bool[columns];
        var image = RL.LoadImageFromTexture(target.Texture);
        try
        {
            ReadOnlySpan<uint> pixels;
            unsafe
            {
                pixels = new ReadOnlySpan<uint>(image.Data, w * h);
            }
            // The texture's rows run bottom up, as GL stores them: the tiles are counted from the bottom
            // row and placed in window rows (y down) when listed.
            for (int ty = 0; ty < h; ty += Tile)
            {
                int rows = Math.Min(Tile, h - ty);
                Array.Clear(ink);
                Array.Clear(seeThrough);
                for (int y = ty; y < ty + rows; y++)
                {
                    var row = pixels.Slice(y * w, w);
                    for (int c = 0; c < columns; c++)
                    {
                        if (ink[c] && seeThrough[c]) continue;
                        int x = c * Tile;
                        var part = row.Slice(x, Math.Min(Tile, w - x));
                        // Premultiplied: a clear pixel is all zero bytes; an opaque one has alpha, its top byte, at 255.
                        ink[c] |= part.IndexOfAnyExcept(0u) >= 0;
                        seeThrough[c] |= part.IndexOfAnyInRange(0u, 0xFEFF_FFFFu) >= 0;
                    }
                }
                for (int c = 0; c < columns; c++)
                {
                    if (!ink[c]) continue;
                    int first = c;
                    bool solid = !seeThrough[c];
                    while (c + 1 < columns && ink[c + 1] && seeThrough[c + 1] != solid) c++;
                    int x0 = first * Tile, x1 = Math.Min(w, (c + 1) * Tile);
                    InkedPixels += (x1 - x0) * rows;
                    Grow(solid ? opaque : blended, new Rectangle(x0, h - ty - rows, x1 - x0, rows));
                }
            }
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    /// <summary>Adds a run of a row, or grows the same run of the row below it into this row: software GL draws a few tall rectangles faster than many thin strips.</summary>
    private static void Grow(List<Rectangle> list, Rectangle run)
    {
        int below = list.FindIndex(r => r.X == run.X && r.Width == run.Width && r.Y == run.Y + run.Height);
        if (below < 0)
        {
            list.Add(run);
            return;
        }
        var r = list[below];
        list[below] = new Rectangle(r.X, run.Y, r.Width, r.Height + run.Height);
    }

    private void LayOver()
    {
        if (blended.Count > 0)
        {
            RL.BeginBlendMode(BlendMode.AlphaPremultiply);
            foreach (var r in blended) Copy(r);
            RL.EndBlendMode();
        }
        if (opaque.Count > 0)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            foreach (var r in opaque) Copy(r);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
    }

    /// <summary>The picture's pixels of a window rectangle, texel for texel.</summary>
    private void Copy(Rectangle r)
    {
        // The texture's rows run bottom up: a negative height reads the same rows the other way.
        var src = new Rectangle(r.X, target.Texture.Height - r.Y - r.Height, r.Width, -r.Height);
        RL.DrawTexturePro(target.Texture, src, r, Vector2.Zero, 0, Color.White);
    }

    // GL's blend factors and equation, as rlgl takes them.
    private const int One = 1;
    private const int SrcAlpha = 0x0302;
    private const int OneMinusSrcAlpha = 0x0303;
    private const int FuncAdd = 0x8006;
}

/// <summary>How a frame's widgets were drawn (see <see cref="UiLayer"/>).</summary>
public enum UiLayerWay
{
    /// <summary>No widget shows.</summary>
    Nothing,

    /// <summary>Straight over the scene: the picture was changing frame after frame, or shows a live texture.</summary>
    Straight,

    /// <summary>The picture was made again and laid over.</summary>
    Made,

    /// <summary>The kept picture was laid over.</summary>
    Kept,
}
