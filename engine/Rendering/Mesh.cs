using System.Numerics;

namespace Pelloran.Engine.Rendering;

/// <summary>
/// Triangles with normals and texture coordinates, split into sub-meshes: sub-mesh i is drawn with
/// the renderer's material slot i. Triangles wind counter-clockwise seen from outside.
/// </summary>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uvs, int[][] subMeshes)
    {
        if (normals.Length != vertices.Length || uvs.Length != vertices.Length)
            throw new ArgumentException("every vertex needs a normal and a texture coordinate");
        foreach (var sub in subMeshes)
            foreach (var i in sub)
                if (i < 0 || i >= vertices.Length) throw new ArgumentException("index outside the vertices");
        Name = name;
        Vertices = vertices;
        Normals = normals;
        Uvs = uvs;
        SubMeshes = subMeshes;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        BoundsMin = vertices.Length > 0 ? min : Vector3.Zero;
        BoundsMax = vertices.Length > 0 ? max : Vector3.Zero;
    }

    public string Name { get; }
    public Vector3[] Vertices { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }
    public int[][] SubMeshes { get; }
    public Vector3 BoundsMin { get; }
    public Vector3 BoundsMax { get; }

    /// <summary>Owned by the window back-end; null headless.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>A box centred on the origin; one sub-mesh, each face showing the whole texture upright.</summary>
    public static Mesh Box(string name, Vector3 size)
    {
        var b = new Builder();
        var h = size / 2;
        // +x, -x, +y, -y, +z, -z faces: (normal, u axis, v axis), v axis pointing "down" the picture.
        b.Face(new Vector3(h.X, 0, 0), new Vector3(0, 0, -h.Z), new Vector3(0, -h.Y, 0), 0);
        b.Face(new Vector3(-h.X, 0, 0), new Vector3(0, 0, h.Z), new Vector3(0, -h.Y, 0), 0);
        b.Face(new Vector3(0, h.Y, 0), new Vector3(h.X, 0, 0), new Vector3(0, 0, -h.Z), 0);
        b.Face(new Vector3(0, -h.Y, 0), new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z), 0);
        b.Face(new Vector3(0, 0, h.Z), new Vector3(-h.X, 0, 0), new Vector3(0, -h.Y, 0), 0);
        b.Face(new Vector3(0, 0, -h.Z), new Vector3(h.X, 0, 0), new Vector3(0, -h.Y, 0), 0);
        return b.Build(name, 1);
    }

    /// <summary>
    /// A playing card: a thin slab in the local x-y plane, its top edge toward +y. The face is sub-mesh 1,
    /// seen upright from the +z side; the back and the edges are sub-mesh 0, the back seen upright from −z.
    /// </summary>
    public static Mesh Card(string name, float width, float height, float thickness)
    {
        var b = new Builder();
        float hx = width / 2, hy = height / 2, hz = thickness / 2;
        b.Face(new Vector3(0, 0, hz), new Vector3(-hx, 0, 0), new Vector3(0, -hy, 0), 1); // face
        b.Face(new Vector3(0, 0, -hz), new Vector3(hx, 0, 0), new Vector3(0, -hy, 0), 0); // back
        // Edges take a thin strip of the back's border.
        b.Face(new Vector3(hx, 0, 0), new Vector3(0, 0, -hz), new Vector3(0, -hy, 0), 0, edge: true);
        b.Face(new Vector3(-hx, 0, 0), new Vector3(0, 0, hz), new Vector3(0, -hy, 0), 0, edge: true);
        b.Face(new Vector3(0, hy, 0), new Vector3(hx, 0, 0), new Vector3(0, 0, -hz), 0, edge: true);
        b.Face(new Vector3(0, -hy, 0), new Vector3(hx, 0, 0), new Vector3(0, 0, hz), 0, edge: true);
        return b.Build(name, 2);
    }

    /// <summary>A flat rectangle in the x-z plane facing +y, the picture's top toward +z.</summary>
    public static Mesh Plane(string name, float width, float depth)
    {
        var b = new Builder();
        b.Face(Vector3.Zero, new Vector3(width / 2, 0, 0), new Vector3(0, 0, -depth / 2), 0, normal: Vector3.UnitY);
        return b.Build(name, 1);
    }

    private sealed class Builder
    {
        private readonly List<Vector3> vertices = new();
        private readonly List<Vector3> normals = new();
        private readonly List<Vector2> uvs = new();
        private readonly List<List<int>> subs = new();

        /// <summary>
        /// A rectangle centred at <paramref name="centre"/>, spanned by half-axes u (picture right) and
        /// v (picture down), facing along u × v... turned so it faces away from the origin.
        /// </summary>
        public void Face(Vector3 centre, Vector3 u, Vector3 v, int sub, bool edge = false, Vector3? normal = null)
        {
            var n = normal ?? Vector3.Normalize(centre);
            int start = vertices.Count;
            Vector3[] corners = { centre - u - v, centre + u - v, centre + u + v, centre - u + v };
            Vector2[] tex = edge
                ? new[] { new Vector2(0.01f, 0.01f), new Vector2(0.02f, 0.01f), new Vector2(0.02f, 0.02f), new Vector2(0.01f, 0.02f) }
                : new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) };
            for (int i = 0; i < 4; i++)
            {
                vertices.Add(corners[i]);
                normals.Add(n);
                uvs.Add(tex[i]);
            }
            while (subs.Count <= sub) subs.Add(new List<int>());
            // Wind counter-clockwise seen from outside (along the normal, looking back).
            var cross = Vector3.Cross(corners[1] - corners[0], corners[2] - corners[0]);
            if (Vector3.Dot(cross, n) >= 0)
                subs[sub].AddRange(new[] { start, start + 1, start + 2, start, start + 2, start + 3 });
            else
                subs[sub].AddRange(new[] { start, start + 2, start + 1, start, start + 3, start + 2 });
        }

        public Mesh Build(string name, int subCount)
        {
            while (subs.Count < subCount) subs.Add(new List<int>());
            return new Mesh(name, vertices.ToArray(), normals.ToArray(), uvs.ToArray(), subs.Select(s => s.ToArray()).ToArray());
        }
    }
}
