using System.Numerics;
using Pelloran.Engine.Core;
using Pelloran.Engine.Rendering;
using Pelloran.Game.Scenes;
using Pelloran.Game.Table;
using Pelloran.Window.Tests.Support;
using Camera = Pelloran.Engine.Rendering.Camera;
using Pelloran.Game.Games.Common;

namespace Pelloran.Window.Tests.GameSceneLook;

/// <summary>
/// One picture of the game scene and what was on the table when it was taken, with the measures the
/// tests read off it: how a card side on the screen matches its texture, and how bright the cloth is.
/// </summary>
public sealed record Shot(
    string Name, ScreenImage Image, Camera Camera, Cards Bank, int CardSet, IReadOnlyList<GameObject> Cards,
    GameObject Held, bool Shadowed)
{
    private const float HalfWidth = SampleLayout.CardWidth / 2;
    private const float HalfHeight = SampleLayout.CardHeight / 2;
    private const float HalfThickness = SampleLayout.CardThickness / 2;

    public static bool IsFaceUp(GameObject card) => card.Transform.TransformDirection(Vector3.UnitZ).Y > 0;

    /// <summary>The face-up sample card nearest the player: the top of the longest column, the largest on screen.</summary>
    public GameObject NearestFaceUp => Cards.Where(IsFaceUp).MinBy(c => c.Transform.Position.Z)!;

    /// <summary>The top card of the face-down stock: its whole back shows.</summary>
    public GameObject StockTop => Cards.Where(c => !IsFaceUp(c)).MaxBy(c => c.Transform.Position.Z * 100 + c.Transform.Position.Y)!;

    /// <summary>(suite, number) of a sample card, from its name "Sample Card s-n".</summary>
    public static (int Suite, int Number) Identity(GameObject card)
    {
        var parts = card.Name["Sample Card ".Length..].Split('-');
        return (int.Parse(parts[0]), int.Parse(parts[1]));
    }

    public PixelImage FaceTexture(GameObject card)
    {
        var (suite, number) = Identity(card);
        return Bank.Face(CardSet, suite, number).MainTexture!.Image;
    }

    public PixelImage BackTexture => Bank.Back(CardSet).MainTexture!.Image;

    /// <summary>
    /// A point of a card's picture, (u, v) from the picture's top left, as a world point: the face lies
    /// on the card's +z side with the picture's right along −x, the back on −z with its right along +x.
    /// </summary>
    public static Vector3 PicturePoint(GameObject card, bool face, float u, float v)
    {
        var local = face
            ? new Vector3(HalfWidth - 2 * HalfWidth * u, HalfHeight - 2 * HalfHeight * v, HalfThickness)
            : new Vector3(-HalfWidth + 2 * HalfWidth * u, HalfHeight - 2 * HalfHeight * v, -HalfThickness);
        return card.Transform.TransformPoint(local);
    }

    public Vector3 OnScreen(Vector3 world) => Camera.WorldToScreenPoint(world);

    /// <summary>
    /// How well the screen matches the texture over a part of the picture: the correlation of their
    /// brightness at a grid of picture points, the texture averaged over about the texels one screen pixel
    /// covers there. <paramref name="mirrored"/> reads the texture right to left, as a mirrored face would show.
    /// </summary>
    public double Match(GameObject card, bool face, PixelImage texture, PicturePart part, bool mirrored = false)
    {
        const int columns = 18, rows = 10;
        var screen = new List<double>();
        var picture = new List<double>();
        var corner0 = OnScreen(PicturePoint(card, face, 0, 0));
        var corner1 = OnScreen(PicturePoint(card, face, 1, 0));
        float texelsPerPixel = texture.Width / MathF.Max(1, Vector2.Distance(new(corner0.X, corner0.Y), new(corner1.X, corner1.Y)));
        int box = Math.Max(1, (int)MathF.Round(texelsPerPixel));
        for (int row = 0; row < rows; row++)
        {
            for (int column = 0; column < columns; column++)
            {
                float u = part.X + part.Width * (column + 0.5f) / columns;
                float v = part.Y + part.Height * (row + 0.5f) / rows;
                screen.Add(Image.BrightnessAround(OnScreen(PicturePoint(card, face, u, v)), 0));
                picture.Add(Brightness(texture, mirrored ? 1 - u : u, v, box));
            }
        }
        return Correlation(screen, picture);
    }

    /// <summary>Mean brightness of the cloth (0..255) round the points where the held card's shadow falls, and of the points offset by <paramref name="offset"/> (world units).</summary>
    public double HeldShadowBrightness(Vector3 lightDirection, Vector3 offset = default)
    {
        double sum = 0;
        int n = 0;
        foreach (var p in HeldShadowPoints(lightDirection))
        {
            sum += Image.BrightnessAround(OnScreen(p + offset), 2);
            n++;
        }
        return sum / Math.Max(1, n);
    }

    /// <summary>
    /// Points of the cloth in the held card's shadow (the middle of its outline cast along the light onto
    /// the table) that the card itself does not hide from the camera.
    /// </summary>
    public IReadOnlyList<Vector3> HeldShadowPoints(Vector3 lightDirection)
    {
        var outline = new[] { (0f, 0f), (1f, 0f), (1f, 1f), (0f, 1f) }
            .Select(c => OnScreen(PicturePoint(Held, true, c.Item1, c.Item2))).Select(s => new Vector2(s.X, s.Y)).ToArray();
        var points = new List<Vector3>();
        for (float u = 0.1f; u <= 0.91f; u += 0.1f)
        {
            for (float v = 0.1f; v <= 0.91f; v += 0.1f)
            {
                var p = PicturePoint(Held, true, u, v);
                var onTable = p + lightDirection * ((TableModels.TopHeight - p.Y) / lightDirection.Y);
                var s = OnScreen(onTable);
                if (!Inside(outline, new Vector2(s.X, s.Y), margin: 6)) points.Add(onTable);
            }
        }
        return points;
    }

    /// <summary>The mean colour of a card side on the screen, over the middle of its picture.</summary>
    public (double R, double G, double B) MeanColour(GameObject card, bool face)
    {
        double r = 0, g = 0, b = 0;
        int n = 0;
        for (float u = 0.15f; u <= 0.86f; u += 0.05f)
        {
            for (float v = 0.15f; v <= 0.86f; v += 0.05f)
            {
                var p = Image.AtScreenPoint(OnScreen(PicturePoint(card, face, u, v)));
                r += p.R;
                g += p.G;
                b += p.B;
                n++;
            }
        }
        return (r / n, g / n, b / n);
    }

    private static double Brightness(PixelImage texture, float u, float v, int box)
    {
        int cx = (int)(u * texture.Width), cy = (int)(v * texture.Height);
        double sum = 0;
        int n = 0;
        for (int y = cy - box / 2; y <= cy + box / 2; y++)
            for (int x = cx - box / 2; x <= cx + box / 2; x++)
            {
                if (x < 0 || y < 0 || x >= texture.Width || y >= texture.Height) continue;
                var (r, g, b, _) = texture.GetPixel(x, y);
                sum += (r + g + b) / 3.0;
                n++;
            }
        return n == 0 ? 0 : sum / n;
    }

    private static double Correlation(IReadOnlyList<double> a, IReadOnlyList<double> b)
    {
        double ma = a.Average(), mb = b.Average();
        double cov = 0, va = 0, vb = 0;
        for (int i = 0; i < a.Count; i++)
        {
            cov += (a[i] - ma) * (b[i] - mb);
            va += (a[i] - ma) * (a[i] - ma);
            vb += (b[i] - mb) * (b[i] - mb);
        }
        return va <= 0 || vb <= 0 ? 0 : cov / Math.Sqrt(va * vb);
    }

    private static bool Inside(Vector2[] quad, Vector2 p, float margin)
    {
        // Inside a convex quad grown by the margin: on the inner side of every edge, less the margin.
        float sign = 0;
        for (int i = 0; i < quad.Length; i++)
        {
            var a = quad[i];
            var b = quad[(i + 1) % quad.Length];
            var edge = b - a;
            float cross = edge.X * (p.Y - a.Y) - edge.Y * (p.X - a.X);
            if (sign == 0) sign = MathF.Sign(Cross(quad));
            if (sign * cross / edge.Length() < -margin) return false;
        }
        return true;
    }

    private static float Cross(Vector2[] quad)
    {
        var e0 = quad[1] - quad[0];
        var e1 = quad[2] - quad[1];
        return e0.X * e1.Y - e0.Y * e1.X;
    }
}
