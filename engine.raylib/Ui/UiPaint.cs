using System.Numerics;
using Raylib_cs;
using EngineColor = Pelloran.Engine.Rendering.Color;
using RL = Raylib_cs.Raylib;

namespace Pelloran.Engine.Raylib.Ui;

/// <summary>
/// The drawing primitives of the widgets, in window pixels with y growing down as raylib draws:
/// nine-sliced textures and the smooth shapes built on them.
/// </summary>
internal static class UiPaint
{
    public static Color ToRaylib(EngineColor c, float alpha = 1f)
    {
        static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return new Color(B(c.R), B(c.G), B(c.B), B(c.A * alpha));
    }

    /// <summary>
    /// Draws a texture in nine pieces: the corners at the given destination border sizes, the edges
    /// stretched one way, the middle both ways. Borders wider than the rectangle shrink to fit.
    /// </summary>
    public static void NineSlice(Texture2D texture, Vector4 source, Rectangle dest, Vector4 border, Color tint)
    {
        if (tint.A == 0 || dest.Width <= 0 || dest.Height <= 0) return;
        // x = left, y = top, z = right, w = bottom.
        float fitX = border.X + border.Z > dest.Width ? dest.Width / (border.X + border.Z) : 1;
        float fitY = border.Y + border.W > dest.Height ? dest.Height / (border.Y + border.W) : 1;
        float dl = border.X * fitX, dr = border.Z * fitX, dt = border.Y * fitY, db = border.W * fitY;

        float tw = texture.Width, th = texture.Height;
        Span<float> sx = stackalloc float[] { 0, source.X, tw - source.Z, tw };
        Span<float> sy = stackalloc float[] { 0, source.Y, th - source.W, th };
        Span<float> dx = stackalloc float[] { dest.X, dest.X + dl, dest.X + dest.Width - dr, dest.X + dest.Width };
        Span<float> dy = stackalloc float[] { dest.Y, dest.Y + dt, dest.Y + dest.Height - db, dest.Y + dest.Height };
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                float w = dx[col + 1] - dx[col], h = dy[row + 1] - dy[row];
                if (w <= 0 || h <= 0) continue;
                var src = new Rectangle(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]);
                if (src.Width <= 0 || src.Height <= 0) continue;
                RL.DrawTexturePro(texture, src, new Rectangle(dx[col], dy[row], w, h), Vector2.Zero, 0, tint);
            }
        }
    }

    public static void Rect(Rectangle dest, Color color)
    {
        if (color.A == 0 || dest.Width <= 0 || dest.Height <= 0) return;
        RL.DrawRectangleRec(dest, color);
    }

    /// <summary>A filled rectangle with smooth corners of <paramref name="radius"/> pixels (a pill or circle when large).</summary>
    public static void Rounded(Rectangle dest, float radius, Color color)
    {
        radius = MathF.Min(radius, MathF.Min(dest.Width, dest.Height) / 2);
        if (radius < 0.5f)
        {
            Rect(dest, color);
            return;
        }
        var (shape, scale) = Pick(radius, ShapeTextures.Rounded);
        Sliced(shape, dest, scale, color);
    }

    /// <summary>An outline <paramref name="width"/> pixels wide just inside the rectangle's edge.</summary>
    public static void Outline(Rectangle dest, float radius, float width, Color color)
    {
        if (width <= 0) return;
        radius = MathF.Min(radius, MathF.Min(dest.Width, dest.Height) / 2);
        int r = (int)MathF.Round(MathF.Min(radius, ShapeTextures.MaxRadius));
        float scale = radius > ShapeTextures.MaxRadius ? radius / ShapeTextures.MaxRadius : 1;
        var shape = ShapeTextures.Ring(r, (int)MathF.Max(1, MathF.Round(width / scale)));
        Sliced(shape, dest, scale, color);
    }

    /// <summary>A soft shadow of the rectangle, <paramref name="blur"/> pixels of fall-off, moved down by <paramref name="drop"/>.</summary>
    public static void Shadow(Rectangle dest, float radius, float blur, float drop, Color color)
    {
        if (blur < 1 || color.A == 0) return;
        radius = MathF.Min(radius, MathF.Min(dest.Width, dest.Height) / 2);
        int b = (int)MathF.Round(MathF.Min(blur, 64));
        int r = (int)MathF.Round(MathF.Min(radius, ShapeTextures.MaxRadius));
        var shape = ShapeTextures.Shadow(r, b);
        var grown = new Rectangle(dest.X - b, dest.Y - b + drop, dest.Width + 2 * b, dest.Height + 2 * b);
        Sliced(shape, grown, 1, color);
    }

    public static void Circle(Vector2 centre, float radius, Color color) =>
        Rounded(new Rectangle(centre.X - radius, centre.Y - radius, 2 * radius, 2 * radius), radius, color);

    public static void Check(Rectangle box, Color color)
    {
        int size = (int)MathF.Round(MathF.Min(box.Width, box.Height));
        if (size < 4 || color.A == 0) return;
        var tex = ShapeTextures.Check(size);
        float x = MathF.Round(box.X + (box.Width - size) / 2), y = MathF.Round(box.Y + (box.Height - size) / 2);
        RL.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), new Rectangle(x, y, size, size), Vector2.Zero, 0, color);
    }

    private static (ShapeTextures.Shape Shape, float Scale) Pick(float radius, Func<int, ShapeTextures.Shape> make)
    {
        if (radius <= ShapeTextures.MaxRadius) return (make((int)MathF.Round(radius)), 1);
        return (make(ShapeTextures.MaxRadius), radius / ShapeTextures.MaxRadius);
    }

    private static void Sliced(ShapeTextures.Shape shape, Rectangle dest, float scale, Color color)
    {
        float b = shape.Border;
        NineSlice(shape.Texture, new Vector4(b), dest, new Vector4(b * scale), color);
    }
}
