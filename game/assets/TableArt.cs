using System.Runtime.InteropServices;
using Pelloran.Engine.Rendering;
using Pelloran.Engine.Text;
using SkiaSharp;

namespace Pelloran.Game.Assets;

/// <summary>
/// The six table tops, one per card set: green felt, blue felt, wood, dark slate, red felt and leather.
/// Made of wrapping noise (so the cloth has no seam where it repeats) with a soft vignette towards the
/// edges, to be stretched over the table. The mobile version is smaller with a coarser grain, which
/// reads better when the table is drawn small.
/// </summary>
public static class TableArt
{
    public const int Size = 1024;
    public const int MobileSize = 512;

    private enum Kind { Felt, Wood, Slate, Leather }

    private static readonly (Kind Kind, SKColor Color)[] Tables =
    {
        (Kind.Felt, new SKColor(0x1F, 0x6E, 0x3D)),
        (Kind.Felt, new SKColor(0x1D, 0x50, 0x80)),
        (Kind.Wood, new SKColor(0x7A, 0x4C, 0x2A)),
        (Kind.Slate, new SKColor(0x2C, 0x33, 0x3D)),
        (Kind.Felt, new SKColor(0x80, 0x20, 0x28)),
        (Kind.Leather, new SKColor(0x62, 0x3F, 0x26)),
    };

    /// <summary>The table's main colour (the empty-pile slots are tinted from it).</summary>
    internal static SKColor BaseColor(int set) => Tables[set].Color;

    public static PixelImage Table(int set, bool mobile)
    {
        CardArt.StyleOf(set);
        int size = mobile ? MobileSize : Size;
        var (kind, color) = Tables[set];
        var rgba = new byte[size * size * 4];
        float grainScale = mobile ? 0.5f : 1f;
        Parallel.For(0, size, y =>
        {
            float v = (y + 0.5f) / size;
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size;
                var (r, g, b) = kind switch
                {
                    Kind.Felt => Felt(u, v, x, y, color, set, grainScale),
                    Kind.Wood => Wood(u, v, x, y, color, set),
                    Kind.Slate => Slate(u, v, x, y, color, set),
                    _ => Leather(u, v, x, y, color, set, grainScale),
                };
                float shade = Vignette(u, v);
                int i = (y * size + x) * 4;
                rgba[i] = ToByte(r * shade);
                rgba[i + 1] = ToByte(g * shade);
                rgba[i + 2] = ToByte(b * shade);
                rgba[i + 3] = 255;
            }
        });
        if (kind == Kind.Leather) rgba = Stitch(rgba, size, color);
        return new PixelImage(size, size, rgba);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v + 0.5f), 0, 255);

    private static float Vignette(float u, float v)
    {
        float dx = u - 0.5f, dy = v - 0.5f;
        float d = MathF.Sqrt(dx * dx + dy * dy) / 0.7071f;
        return 1f - 0.38f * MathF.Pow(d, 2.4f);
    }

    private static (float, float, float) Tint(SKColor c, float f) => (c.Red * f, c.Green * f, c.Blue * f);

    private static (float, float, float) Felt(float u, float v, int x, int y, SKColor c, int seed, float grainScale)
    {
        // Broad, soft mottling, a fuzzy mid grain and a per-fibre speckle.
        float mottle = Noise.Fractal(u, v, 6, 3, seed) - 0.5f;
        float fuzz = Noise.Fractal(u, v, (int)(256 * grainScale), 2, seed + 7) - 0.5f;
        float speckle = Noise.Hash(x, y, seed + 13) - 0.5f;
        float f = 1f + mottle * 0.16f + fuzz * 0.16f + speckle * 0.07f;
        // A light from above: the middle of the cloth a touch brighter.
        return Tint(c, f * 1.06f);
    }

    private static (float, float, float) Wood(float u, float v, int x, int y, SKColor c, int seed)
    {
        // Planks across the table, each with its own tone and grain offset.
        const int planks = 6;
        float pv = v * planks;
        int plank = Math.Min(planks - 1, (int)pv);
        float within = pv - plank;
        float tone = 0.86f + 0.22f * Noise.Hash(plank, 3, seed);
        float shift = Noise.Hash(plank, 9, seed) * 17f;
        float warp = Noise.Fractal(u, v, 3, 3, seed + plank) * 2.2f;
        float rings = (within * 2.4f + warp + shift) * 2.6f;
        float ring = rings - MathF.Floor(rings);
        ring = MathF.Pow(MathF.Sin(ring * MathF.PI), 8);
        // Fine fibres running along the plank.
        float fibre = Noise.Value(u * 24, v * 700, 24, seed + 17 + plank) - 0.5f;
        float streak = Noise.Fractal(u * 0.25f, v * 4f, 16, 3, seed + 31 + plank) - 0.5f;
        float f = tone * (0.95f - ring * 0.17f + streak * 0.3f + fibre * 0.12f) + (Noise.Hash(x, y, seed) - 0.5f) * 0.03f;
        // Dark seams between the planks.
        float edge = MathF.Min(within, 1 - within) * Size / planks;
        if (edge < 2.2f) f *= 0.55f + 0.2f * edge;
        var light = (c.Red * 1.12f, c.Green * 1.08f, c.Blue * 1.02f);
        return (light.Item1 * f, light.Item2 * f, light.Item3 * f);
    }

    private static (float, float, float) Slate(float u, float v, int x, int y, SKColor c, int seed)
    {
        float cloud = Noise.Fractal(u, v, 5, 5, seed) - 0.5f;
        float layer = Noise.Fractal(u * 0.3f + v, v * 0.3f, 12, 3, seed + 3) - 0.5f;
        float speck = Noise.Hash(x, y, seed + 5);
        float f = 1f + cloud * 0.3f + layer * 0.12f + (speck > 0.985f ? 0.18f : (speck - 0.5f) * 0.05f);
        return (c.Red * f, c.Green * f, c.Blue * f * 1.04f);
    }

    private static (float, float, float) Leather(float u, float v, int x, int y, SKColor c, int seed, float grainScale)
    {
        // Pebbled grain: ridged noise gives the creases, soft noise the worn patches.
        float pebble = Noise.Value(u * 160 * grainScale, v * 160 * grainScale, (int)(160 * grainScale), seed);
        float pebble2 = Noise.Value(u * 330 * grainScale, v * 330 * grainScale, (int)(330 * grainScale), seed + 1);
        float crease = 1 - MathF.Abs(pebble * 2 - 1);
        float wear = Noise.Fractal(u, v, 5, 4, seed + 2) - 0.5f;
        float f = 0.95f + wear * 0.3f - crease * crease * 0.16f + (pebble2 - 0.5f) * 0.08f;
        return (c.Red * f * 1.04f, c.Green * f, c.Blue * f * 0.96f);
    }

    // A stitched seam near the edge of the leather top.
    private static byte[] Stitch(byte[] rgba, int size, SKColor color)
    {
        using var bitmap = SkiaPixels.NewBitmap(size, size);
        Marshal.Copy(rgba, 0, bitmap.GetPixels(), rgba.Length);
        using (var canvas = new SKCanvas(bitmap))
        {
            float inset = size * 0.035f;
            var rect = new SKRect(inset, inset, size - inset, size - inset);
            using var groove = CardArt.Stroke(CardArt.Darken(color, 0.55f).WithAlpha(150), size / 340f);
            canvas.DrawRoundRect(new SKRoundRect(SKRect.Inflate(rect, size / 110f, size / 110f), size / 40f), groove);
            using var thread = CardArt.Stroke(new SKColor(0xE8, 0xCF, 0xA0, 0xD8), size / 300f);
            thread.StrokeCap = SKStrokeCap.Round;
            thread.PathEffect = SKPathEffect.CreateDash(new[] { size / 110f, size / 160f }, 0);
            canvas.DrawRoundRect(new SKRoundRect(rect, size / 48f), thread);
        }
        return SkiaPixels.ToPixelImage(bitmap).Rgba;
    }
}
