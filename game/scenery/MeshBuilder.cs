using System.Numerics;
using Pelloran.Engine.Rendering;

namespace Pelloran.Game.Scenery;

/// <summary>Collects quads and triangles for a scenery mesh, wound counter-clockwise seen from outside.</summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> vertices = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<int> indices = new();

    public int VertexCount => vertices.Count;

    /// <summary>A flat quad a → b → c → d around its edge, facing <paramref name="normal"/>.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Vector2 uvA, Vector2 uvB, Vector2 uvC, Vector2 uvD)
    {
        int start = Add(a, normal, uvA);
        Add(b, normal, uvB);
        Add(c, normal, uvC);
        Add(d, normal, uvD);
        bool outward = Vector3.Dot(Vector3.Cross(b - a, c - a), normal) >= 0;
        if (outward) indices.AddRange(new[] { start, start + 1, start + 2, start, start + 2, start + 3 });
        else indices.AddRange(new[] { start, start + 2, start + 1, start, start + 3, start + 2 });
    }

    /// <summary>A flat quad facing <paramref name="face"/>, each corner with a normal of its own (smooth shading).</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 face, Vector3 na, Vector3 nb, Vector3 nc, Vector3 nd)
    {
        int start = Add(a, na, Vector2.Zero);
        Add(b, nb, Vector2.Zero);
        Add(c, nc, Vector2.Zero);
        Add(d, nd, Vector2.Zero);
        bool outward = Vector3.Dot(Vector3.Cross(b - a, c - a), face) >= 0;
        if (outward) indices.AddRange(new[] { start, start + 1, start + 2, start, start + 2, start + 3 });
        else indices.AddRange(new[] { start, start + 2, start + 1, start, start + 3, start + 2 });
    }

    public int Add(Vector3 position, Vector3 normal, Vector2 uv)
    {
        vertices.Add(position);
        normals.Add(normal);
        uvs.Add(uv);
        return vertices.Count - 1;
    }

    public void Triangle(int a, int b, int c) => indices.AddRange(new[] { a, b, c });

    public Mesh Build(string name) =>
        new(name, vertices.ToArray(), normals.ToArray(), uvs.ToArray(), new[] { indices.ToArray() });
}
