namespace Pelloran.Engine.Raylib.Rendering;

/// <summary>
/// The parts of the window a surface must be shaded again in, gathered on a grid of square tiles: many small
/// rectangles (one per moving card's shadow) are marked in, and come out as a few rectangles that cover them
/// without overlapping, so that where shadows overlap the surface is shaded once, and between them not at all.
/// </summary>
internal sealed class ScreenTiles
{
    public const int TileSize = 16;

    private bool[] marked = Array.Empty<bool>();
    private int columns, rows, width, height;
    private bool any;
    private readonly List<(int C0, int C1, int RowStart)> open = new();
    private readonly List<(int C0, int C1, int RowStart)> stillOpen = new();

    /// <summary>Starts afresh, nothing marked, over a window of this size.</summary>
    public void Reset(int windowWidth, int windowHeight)
    {
        width = Math.Max(0, windowWidth);
        height = Math.Max(0, windowHeight);
        columns = (width + TileSize - 1) / TileSize;
        rows = (height + TileSize - 1) / TileSize;
        if (marked.Length < columns * rows) marked = new bool[columns * rows];
        else Array.Clear(marked, 0, columns * rows);
        any = false;
    }

    public bool Any => any;

    /// <summary>Marks every tile the rectangle touches (clipped to the window).</summary>
    public void Mark(ScreenRect rect)
    {
        int c0 = Math.Max(0, rect.X0) / TileSize, r0 = Math.Max(0, rect.Y0) / TileSize;
        int c1 = (Math.Min(width, rect.X1) + TileSize - 1) / TileSize, r1 = (Math.Min(height, rect.Y1) + TileSize - 1) / TileSize;
        for (int r = r0; r < r1; r++)
            for (int c = c0; c < c1; c++)
            {
                marked[r * columns + c] = true;
                any = true;
            }
    }

    /// <summary>
    /// Rectangles that together cover exactly the marked tiles (or, <paramref name="ofMarked"/> false, the others),
    /// clipped to the window, none overlapping: each row's runs of such tiles, a run carried on down while the rows
    /// below have the very same run.
    /// </summary>
    public void Rectangles(List<ScreenRect> into, bool ofMarked = true)
    {
        into.Clear();
        open.Clear();
        for (int r = 0; r <= rows; r++)
        {
            stillOpen.Clear();
            int c = 0;
            while (r < rows && c < columns)
            {
                if (marked[r * columns + c] != ofMarked)
                {
                    c++;
                    continue;
                }
                int start = c;
                while (c < columns && marked[r * columns + c] == ofMarked) c++;
                int match = open.FindIndex(o => o.C0 == start && o.C1 == c);
                if (match >= 0)
                {
                    stillOpen.Add(open[match]);
                    open.RemoveAt(match);
                }
                else
                {
                    stillOpen.Add((start, c, r));
                }
            }
            // What did not go on into this row ends above it.
            foreach (var (c0, c1, rowStart) in open) into.Add(Tiles(c0, rowStart, c1, r));
            open.Clear();
            open.AddRange(stillOpen);
        }
    }

    private ScreenRect Tiles(int c0, int r0, int c1, int r1) =>
        new(c0 * TileSize, r0 * TileSize, Math.Min(width, c1 * TileSize), Math.Min(height, r1 * TileSize));
}
