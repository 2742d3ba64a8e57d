using System.Numerics;
using Pelloran.Engine.Rendering;

namespace Pelloran.Game.Scenery;

/// <summary>The shapes of the start-up scenery: solid letters and emblems, logo tiles and a ball.</summary>
public static class SceneryMeshes
{
    /// <summary>
    /// A solid made by pushing the filled cells of <paramref name="grid"/> (row 0 at the top) out along z:
    /// its face looks towards −z, the viewer of the start-up screen. One grid cell is <paramref name="cell"/>
    /// units square; the grid point (originColumn, originRow) lies at the origin. Neighbouring faces are
    /// merged into strips, so a letter costs a few hundred quads. The walls are shaded as the smooth
    /// outline they step along, not as the steps, so a curve catches the light evenly.
    /// </summary>
    public static Mesh Extrude(string name, bool[,] grid, float cell, float depth, float originColumn, float originRow)
    {
        int rows = grid.GetLength(0), columns = grid.GetLength(1);
        bool Filled(int r, int c) => r >= 0 && r < rows && c >= 0 && c < columns && grid[r, c];
        float X(float c) => (c - originColumn) * cell;
        float Y(float r) => (originRow - r) * cell;
        float front = -depth / 2, back = depth / 2;
        var b = new MeshBuilder();
        var zero = Vector2.Zero;
        var outline = new OutlineNormals(grid);
        void Wall(float c0, float r0, float c1, float r1, Vector3 face)
        {
            var n0 = outline.At(c0, r0, face);
            var n1 = outline.At(c1, r1, face);
            b.Quad(new Vector3(X(c0), Y(r0), front), new Vector3(X(c1), Y(r1), front), new Vector3(X(c1), Y(r1), back), new Vector3(X(c0), Y(r0), back),
                face, n0, n1, n1, n0);
        }

        for (int r = 0; r < rows; r++)
        {
            // Front and back: one strip per run of filled cells in a row.
            for (int c = 0; c < columns;)
            {
                if (!grid[r, c]) { c++; continue; }
                int end = c;
                while (end < columns && grid[r, end]) end++;
                Strip(b, X(c), X(end), Y(r), Y(r + 1), front, -Vector3.UnitZ);
                Strip(b, X(c), X(end), Y(r), Y(r + 1), back, Vector3.UnitZ);
                c = end;
            }
            // Tops and bottoms: runs of cells whose neighbour above (or below) is empty.
            foreach (int side in new[] { -1, 1 })
            {
                for (int c = 0; c < columns;)
                {
                    if (!grid[r, c] || Filled(r + side, c)) { c++; continue; }
                    int end = c;
                    while (end < columns && grid[r, end] && !Filled(r + side, end)) end++;
                    int edge = side < 0 ? r : r + 1;
                    Wall(c, edge, end, edge, side < 0 ? Vector3.UnitY : -Vector3.UnitY);
                    c = end;
                }
            }
        }
        // Left and right sides: runs down a column of cells whose neighbour to that side is empty.
        for (int c = 0; c < columns; c++)
        {
            foreach (int side in new[] { -1, 1 })
            {
                for (int r = 0; r < rows;)
                {
                    if (!grid[r, c] || Filled(r, c + side)) { r++; continue; }
                    int end = r;
                    while (end < rows && grid[end, c] && !Filled(end, c + side)) end++;
                    int edge = side < 0 ? c : c + 1;
                    Wall(edge, r, edge, end, side < 0 ? -Vector3.UnitX : Vector3.UnitX);
                    r = end;
                }
            }
        }
        return b.Build(name);
    }

    /// <summary>
    /// Outward normals of a grid's outline: the downhill direction of the inked area blurred over a few
    /// cells, read at cell corners. Where the blur is flat (a thin stroke's middle) the wall's own
    /// direction stands in.
    /// </summary>
    private sealed class OutlineNormals
    {
        private const int Reach = 2;
        private readonly float[,] blurred;
        private readonly int rows, columns;

        public OutlineNormals(bool[,] grid)
        {
            rows = grid.GetLength(0);
            columns = grid.GetLength(1);
            blurred = new float[rows, columns];
            for (int r = 0; r < rows; r++)
                for (int c = 0; c < columns; c++)
                {
                    int inked = 0;
                    for (int dr = -Reach; dr <= Reach; dr++)
                        for (int dc = -Reach; dc <= Reach; dc++)
                        {
                            int rr = r + dr, cc = c + dc;
                            if (rr >= 0 && rr < rows && cc >= 0 && cc < columns && grid[rr, cc]) inked++;
                        }
                    blurred[r, c] = inked;
                }
        }

        private float Cell(int r, int c) => r >= 0 && r < rows && c >= 0 && c < columns ? blurred[r, c] : 0f;

        /// <summary>The normal at the corner between cells (row − 1, column − 1) and (row, column).</summary>
        public Vector3 At(float column, float row, Vector3 wall)
        {
            int c = (int)column, r = (int)row;
            // Across the corner's four cells: how the ink grows to the right and downwards.
            float right = Cell(r - 1, c) + Cell(r, c) - Cell(r - 1, c - 1) - Cell(r, c - 1);
            float down = Cell(r, c - 1) + Cell(r, c) - Cell(r - 1, c - 1) - Cell(r - 1, c);
            // Outward is where the ink falls away; rows count downwards, y upwards.
            var n = new Vector3(-right, down, 0f);
            if (n.LengthSquared() < 1e-6f) return wall;
            n = Vector3.Normalize(n);
            // Never turned away from the wall it shades.
            return Vector3.Dot(n, wall) > 0.2f ? n : Vector3.Normalize(n + wall * 2f);
        }
    }

    private static void Strip(MeshBuilder b, float x0, float x1, float yTop, float yBottom, float z, Vector3 normal) =>
        b.Quad(new Vector3(x0, yTop, z), new Vector3(x1, yTop, z), new Vector3(x1, yBottom, z), new Vector3(x0, yBottom, z),
            normal, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);

    /// <summary>
    /// A box centred on the origin whose −z face shows the part <paramref name="uvMin"/>..<paramref name="uvMax"/>
    /// of a picture (v down the picture); the other faces take the picture's corner, its border colour.
    /// </summary>
    public static Mesh Tile(string name, Vector3 size, Vector2 uvMin, Vector2 uvMax, Vector2 borderUv)
    {
        var h = size / 2;
        var b = new MeshBuilder();
        var e = borderUv;
        // Seen from −z, +x is to the right and +y up: the picture's left edge at −x, its top at +y.
        b.Quad(new Vector3(-h.X, h.Y, -h.Z), new Vector3(h.X, h.Y, -h.Z), new Vector3(h.X, -h.Y, -h.Z), new Vector3(-h.X, -h.Y, -h.Z),
            -Vector3.UnitZ, uvMin, new Vector2(uvMax.X, uvMin.Y), uvMax, new Vector2(uvMin.X, uvMax.Y));
        b.Quad(new Vector3(-h.X, h.Y, h.Z), new Vector3(h.X, h.Y, h.Z), new Vector3(h.X, -h.Y, h.Z), new Vector3(-h.X, -h.Y, h.Z), Vector3.UnitZ, e, e, e, e);
        b.Quad(new Vector3(-h.X, h.Y, -h.Z), new Vector3(h.X, h.Y, -h.Z), new Vector3(h.X, h.Y, h.Z), new Vector3(-h.X, h.Y, h.Z), Vector3.UnitY, e, e, e, e);
        b.Quad(new Vector3(-h.X, -h.Y, -h.Z), new Vector3(h.X, -h.Y, -h.Z), new Vector3(h.X, -h.Y, h.Z), new Vector3(-h.X, -h.Y, h.Z), -Vector3.UnitY, e, e, e, e);
        b.Quad(new Vector3(h.X, -h.Y, -h.Z), new Vector3(h.X, h.Y, -h.Z), new Vector3(h.X, h.Y, h.Z), new Vector3(h.X, -h.Y, h.Z), Vector3.UnitX, e, e, e, e);
        b.Quad(new Vector3(-h.X, -h.Y, -h.Z), new Vector3(-h.X, h.Y, -h.Z), new Vector3(-h.X, h.Y, h.Z), new Vector3(-h.X, -h.Y, h.Z), -Vector3.UnitX, e, e, e, e);
        return b.Build(name);
    }

    /// <summary>A ball of radius <paramref name="radius"/> in rings and segments, its normals pointing out.</summary>
    public static Mesh Ball(string name, float radius, int segments = 32, int rings = 20)
    {
        var b = new MeshBuilder();
        for (int ring = 0; ring <= rings; ring++)
        {
            float polar = MathF.PI * ring / rings;
            for (int s = 0; s <= segments; s++)
            {
                float azimuth = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(polar) * MathF.Cos(azimuth), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(azimuth));
                b.Add(n * radius, n, new Vector2((float)s / segments, (float)ring / rings));
            }
        }
        int stride = segments + 1;
        for (int ring = 0; ring < rings; ring++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = ring * stride + s, c = a + stride;
                // Counter-clockwise seen from outside, as the normal points.
                b.Triangle(a, a + 1, c);
                b.Triangle(a + 1, c + 1, c);
            }
        }
        return b.Build(name);
    }
}
