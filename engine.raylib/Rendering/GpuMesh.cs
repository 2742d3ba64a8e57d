using System.Numerics;
using RMesh = Raylib_cs.Mesh;
using RL = Raylib_cs.Raylib;
using Mesh = Pelloran.Engine.Rendering.Mesh;

namespace Pelloran.Engine.Raylib.Rendering;

/// <summary>
/// A mesh on the graphics card: one or more raylib meshes per sub-mesh. raylib indexes with 16 bits,
/// so each sub-mesh keeps only the vertices it uses and is cut into pieces of at most 65 535 of them.
/// Triangles are reversed on the way up, because the view flips the winding (see <see cref="GlMatrices"/>).
/// Uploaded once and kept in <see cref="Mesh.BackendHandle"/>.
/// </summary>
internal sealed class GpuMesh : IDisposable
{
    private const int MaxVertices = 65535;
    private static readonly int[] Reversed = { 0, 2, 1 };

    // Every upload with the mesh it came from, held weakly: a mesh the game dropped (a scene built anew
    // makes its own) is unloaded from the card once it has been collected.
    private static readonly List<(WeakReference<Mesh> Owner, GpuMesh Gpu)> uploads = new();
    private bool unloaded;

    private GpuMesh(RMesh[][] subMeshes, RMesh[] whole, bool tiles, FlatSide?[] flatSides, bool convex)
    {
        Convex = convex;
        SubMeshes = subMeshes;
        Whole = whole;
        Tiles = tiles;
        FlatSides = flatSides;
        Context = GraphicsContext.Generation;
    }

    /// <summary>The plane of a sub-mesh whose triangles all lie in it and face one way, in mesh space.</summary>
    public readonly record struct FlatSide(Vector3 Normal, Vector3 Point);

    /// <summary>
    /// Per sub-mesh, its plane when it is one flat side (a card's face or back), else null. Such a side
    /// seen from behind is culled anyway, so the renderer can skip it, and its texture, altogether.
    /// </summary>
    public FlatSide?[] FlatSides { get; }

    /// <summary>
    /// All sub-meshes as one, for the shadow pass, which needs no materials: a card casts with one draw
    /// instead of two. The very pieces of the only sub-mesh when there is one.
    /// </summary>
    public RMesh[] Whole { get; }

    /// <summary>
    /// Whether the mesh is known to be convex (a box, a card, a plane): then it casts no shadow on its own sides
    /// that face the light. Meshes of many vertices are not looked at and count as not convex.
    /// </summary>
    public bool Convex { get; }

    /// <summary>Whether a texture coordinate runs past 0..1, so the texture must repeat over the surface.</summary>
    public bool Tiles { get; }

    /// <summary>The window context the pieces live in.</summary>
    public int Context { get; }

    /// <summary>Per sub-mesh, its uploaded pieces (none for an empty sub-mesh).</summary>
    public RMesh[][] SubMeshes { get; }

    /// <summary>Meshes uploaded and not unloaded in the open window.</summary>
    public static int Live => uploads.Count(u => !u.Gpu.unloaded && u.Gpu.Context == GraphicsContext.Generation);

    public static GpuMesh Get(Mesh mesh)
    {
        if (mesh.BackendHandle is GpuMesh ready && ready.Context == GraphicsContext.Generation) return ready;
        var gpu = Upload(mesh);
        uploads.Add((new WeakReference<Mesh>(mesh), gpu));
        mesh.BackendHandle = gpu;
        return gpu;
    }

    private static GpuMesh Upload(Mesh mesh)
    {
        var subs = new RMesh[mesh.SubMeshes.Length][];
        for (int s = 0; s < subs.Length; s++)
            subs[s] = UploadSub(mesh, mesh.SubMeshes[s]);
        var filled = subs.Where(p => p.Length > 0).ToList();
        var whole = filled.Count == 1 ? filled[0] : UploadSub(mesh, mesh.SubMeshes.SelectMany(sub => sub).ToArray());
        bool tiles = mesh.Uvs.Any(uv => uv.X < 0 || uv.X > 1 || uv.Y < 0 || uv.Y > 1);
        return new GpuMesh(subs, whole, tiles, mesh.SubMeshes.Select(sub => Flat(mesh, sub)).ToArray(), IsConvex(mesh));
    }

    private const int MostVerticesLookedAt = 256;

    /// <summary>Every vertex on or behind the plane of every triangle (by its winding), within a hair of the mesh's size.</summary>
    private static bool IsConvex(Mesh mesh)
    {
        if (mesh.Vertices.Length > MostVerticesLookedAt) return false;
        float size = MathF.Max(1e-6f, (mesh.BoundsMax - mesh.BoundsMin).Length());
        int sign = 0;
        foreach (var sub in mesh.SubMeshes)
            for (int t = 0; t + 2 < sub.Length; t += 3)
            {
                var a = mesh.Vertices[sub[t]];
                var cross = Vector3.Cross(mesh.Vertices[sub[t + 1]] - a, mesh.Vertices[sub[t + 2]] - a);
                float length = cross.Length();
                if (length < 1e-12f) continue;
                var normal = cross / length;
                foreach (var v in mesh.Vertices)
                {
                    float d = Vector3.Dot(v - a, normal);
                    if (MathF.Abs(d) <= size * 1e-5f) continue;
                    // All triangles must wind alike: every other vertex in front of them all, or behind them all.
                    int side = d > 0 ? 1 : -1;
                    if (sign == 0) sign = side;
                    else if (side != sign) return false;
                }
            }
        return true;
    }

    private static FlatSide? Flat(Mesh mesh, int[] indices)
    {
        if (indices.Length < 3) return null;
        var point = mesh.Vertices[indices[0]];
        var normal = mesh.Normals[indices[0]];
        if (normal.LengthSquared() < 1e-12f) return null;
        normal = Vector3.Normalize(normal);
        // Tolerances relative to the mesh's size: a card is a few units across and a hair thick.
        float size = MathF.Max(1e-6f, (mesh.BoundsMax - mesh.BoundsMin).Length());
        foreach (int i in indices)
        {
            var n = mesh.Normals[i];
            if (n.LengthSquared() < 1e-12f || Vector3.Dot(Vector3.Normalize(n), normal) < 0.9999f) return null;
            if (MathF.Abs(Vector3.Dot(mesh.Vertices[i] - point, normal)) > size * 1e-5f) return null;
        }
        // The triangles must wind the way the normals face, or culling by winding would show the other side.
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            var a = mesh.Vertices[indices[t]];
            var cross = Vector3.Cross(mesh.Vertices[indices[t + 1]] - a, mesh.Vertices[indices[t + 2]] - a);
            if (Vector3.Dot(cross, normal) <= 0) return null;
        }
        return new FlatSide(normal, point);
    }

    private static RMesh[] UploadSub(Mesh mesh, int[] indices)
    {
        var pieces = new List<RMesh>();
        var remap = new Dictionary<int, int>();
        var used = new List<int>();
        var tris = new List<int>();
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            int newVertices = 0;
            for (int k = 0; k < 3; k++)
                if (!remap.ContainsKey(indices[t + k])) newVertices++;
            if (used.Count + newVertices > MaxVertices)
            {
                pieces.Add(Build(mesh, used, tris));
                remap.Clear();
                used.Clear();
                tris.Clear();
            }
            foreach (int k in Reversed)
            {
                int original = indices[t + k];
                if (!remap.TryGetValue(original, out int local))
                {
                    local = used.Count;
                    remap[original] = local;
                    used.Add(original);
                }
                tris.Add(local);
            }
        }
        if (tris.Count > 0) pieces.Add(Build(mesh, used, tris));
        return pieces.ToArray();
    }

    private static unsafe RMesh Build(Mesh mesh, List<int> used, List<int> tris)
    {
        var m = new RMesh(used.Count, tris.Count / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocIndices();
        for (int i = 0; i < used.Count; i++)
        {
            var v = mesh.Vertices[used[i]];
            var n = mesh.Normals[used[i]];
            var uv = mesh.Uvs[used[i]];
            m.Vertices[i * 3] = v.X;
            m.Vertices[i * 3 + 1] = v.Y;
            m.Vertices[i * 3 + 2] = v.Z;
            m.Normals[i * 3] = n.X;
            m.Normals[i * 3 + 1] = n.Y;
            m.Normals[i * 3 + 2] = n.Z;
            m.TexCoords[i * 2] = uv.X;
            m.TexCoords[i * 2 + 1] = uv.Y;
        }
        for (int i = 0; i < tris.Count; i++) m.Indices[i] = (ushort)tris[i];
        RL.UploadMesh(ref m, false);
        return m;
    }

    /// <summary>Unloads the uploads whose mesh is gone: nothing can draw them any more. Returns how many.</summary>
    public static int ReleaseOrphans()
    {
        int released = 0;
        uploads.RemoveAll(u =>
        {
            if (u.Gpu.unloaded) return true;
            if (u.Gpu.Context != GraphicsContext.Generation)
            {
                // It went with the window it was made in.
                u.Gpu.unloaded = true;
                return true;
            }
            if (u.Owner.TryGetTarget(out _)) return false;
            u.Gpu.Dispose();
            released++;
            return true;
        });
        return released;
    }

    public void Dispose()
    {
        if (unloaded || Context != GraphicsContext.Generation || !GraphicsContext.IsOpen) return;
        unloaded = true;
        foreach (var sub in SubMeshes)
            foreach (var piece in sub)
                RL.UnloadMesh(piece);
        if (!SubMeshes.Any(sub => ReferenceEquals(sub, Whole)))
            foreach (var piece in Whole)
                RL.UnloadMesh(piece);
    }
}
