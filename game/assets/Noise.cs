namespace Pelloran.Game.Assets;

/// <summary>
/// Smooth lattice noise that wraps with a given period, so a texture made from it tiles without a seam.
/// Deterministic: the same seed gives the same picture on every machine.
/// </summary>
internal static class Noise
{
    /// <summary>A hash of a lattice point, 0..1.</summary>
    public static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / 16777215f;
        }
    }

    /// <summary>Value noise at (x, y) in lattice units, repeating every <paramref name="period"/> cells; 0..1.</summary>
    public static float Value(float x, float y, int period, int seed)
    {
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float fx = x - xi, fy = y - yi;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        int x0 = Wrap(xi, period), x1 = Wrap(xi + 1, period), y0 = Wrap(yi, period), y1 = Wrap(yi + 1, period);
        float a = Hash(x0, y0, seed), b = Hash(x1, y0, seed), c = Hash(x0, y1, seed), d = Hash(x1, y1, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>
    /// Fractal noise over a square picture: <paramref name="u"/>, <paramref name="v"/> in 0..1 across it,
    /// <paramref name="cells"/> lattice cells at the coarsest octave; about 0..1.
    /// </summary>
    public static float Fractal(float u, float v, int cells, int octaves, int seed)
    {
        float sum = 0, amplitude = 0.5f, norm = 0;
        for (int o = 0; o < octaves; o++)
        {
            sum += amplitude * Value(u * cells, v * cells, cells, seed + o * 101);
            norm += amplitude;
            amplitude *= 0.5f;
            cells *= 2;
        }
        return sum / norm;
    }

    private static int Wrap(int i, int period)
    {
        int m = i % period;
        return m < 0 ? m + period : m;
    }
}
