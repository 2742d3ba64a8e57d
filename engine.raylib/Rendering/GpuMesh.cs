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

    private GpuMesh(RMesh[][] subMeshes)
    {
        SubMeshes = subMeshes;
        Context = GraphicsContext.Generation;
    }

    /// <summary>The window context the pieces live in.</summary>
    public int Context { get; }

    /// <summary>Per sub-mesh, its uploaded pieces (none for an empty sub-mesh).</summary>
    public RMesh[][] SubMeshes { get; }

    public static GpuMesh Get(Mesh mesh)
    {
        if (mesh.BackendHandle is GpuMesh ready && ready.Context == GraphicsContext.Generation) return ready;
        var gpu = Upload(mesh);
        mesh.BackendHandle = gpu;
        return gpu;
    }

    private static GpuMesh Upload(Mesh mesh)
    {
        var subs = new RMesh[mesh.SubMeshes.Length][];
        for (int s = 0; s < subs.Length; s++)
            subs[s] = UploadSub(mesh, mesh.SubMeshes[s]);
        return new GpuMesh(subs);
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

    public void Dispose()
    {
        if (Context != GraphicsContext.Generation || !GraphicsContext.IsOpen) return;
        foreach (var sub in SubMeshes)
            foreach (var piece in sub)
                RL.UnloadMesh(piece);
    }
}
