using System.Numerics;
using Raylib_cs;

namespace Pelloran.Window.Tests.Support;

/// <summary>A screenshot read back from its PNG file: pixels by column and row from the top left.</summary>
public sealed class ScreenImage
{
    private readonly (byte R, byte G, byte B)[] pixels;

    private ScreenImage(string path, int width, int height, (byte, byte, byte)[] pixels)
    {
        Path = path;
        Width = width;
        Height = height;
        this.pixels = pixels;
    }

    public string Path { get; }
    public int Width { get; }
    public int Height { get; }

    public static unsafe ScreenImage Load(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        var image = Raylib.LoadImage(path);
        Assert.True(image.Width > 0 && image.Height > 0, $"{path} is not a picture");
        try
        {
            var colors = Raylib.LoadImageColors(image);
            var copy = new (byte, byte, byte)[image.Width * image.Height];
            for (int i = 0; i < copy.Length; i++) copy[i] = (colors[i].R, colors[i].G, colors[i].B);
            Raylib.UnloadImageColors(colors);
            return new ScreenImage(path, image.Width, image.Height, copy);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public (byte R, byte G, byte B) this[int x, int y] => pixels[y * Width + x];

    /// <summary>The pixel under a screen point given the engine's way: pixels from the lower left.</summary>
    public (byte R, byte G, byte B) AtScreenPoint(Vector3 screen) =>
        this[Math.Clamp((int)screen.X, 0, Width - 1), Math.Clamp(Height - 1 - (int)screen.Y, 0, Height - 1)];

    /// <summary>Mean brightness (0..255) of a small square around a screen point (engine convention).</summary>
    public double BrightnessAround(Vector3 screen, int radius = 3)
    {
        double sum = 0;
        int n = 0;
        int cx = (int)screen.X, cy = Height - 1 - (int)screen.Y;
        for (int y = cy - radius; y <= cy + radius; y++)
            for (int x = cx - radius; x <= cx + radius; x++)
            {
                if (x < 0 || y < 0 || x >= Width || y >= Height) continue;
                var p = this[x, y];
                sum += (p.R + p.G + p.B) / 3.0;
                n++;
            }
        return n == 0 ? 0 : sum / n;
    }

    /// <summary>
    /// The centre of the pixels matching the colour test, in the engine's screen convention
    /// (x from the left, y from the bottom), and how many matched.
    /// </summary>
    public (Vector2 Centre, int Count) Find(Func<(byte R, byte G, byte B), bool> match)
    {
        double sx = 0, sy = 0;
        int n = 0;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                if (!match(this[x, y])) continue;
                sx += x + 0.5;
                sy += y + 0.5;
                n++;
            }
        return n == 0 ? (new Vector2(float.NaN), 0) : (new Vector2((float)(sx / n), (float)(Height - sy / n)), n);
    }
}
