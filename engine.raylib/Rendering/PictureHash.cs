using System.Numerics;
using System.Runtime.CompilerServices;

namespace Pelloran.Engine.Raylib.Rendering;

/// <summary>
/// A running 64-bit hash (FNV-1a over 32-bit words) of everything a picture is drawn from, so that a
/// frame showing exactly what the last one showed can be told apart without drawing it.
/// </summary>
internal struct PictureHash
{
    private ulong value;

    public static PictureHash Start() => new() { value = 14695981039346656037UL };

    public readonly long Value => (long)value;

    public void Add(int word)
    {
        for (int i = 0; i < 4; i++)
        {
            value ^= (byte)(word >> (8 * i));
            value *= 1099511628211UL;
        }
    }

    public void Add(bool flag) => Add(flag ? 1 : 0);

    public void Add(float number) => Add(BitConverter.SingleToInt32Bits(number));

    public void Add(long number)
    {
        Add((int)number);
        Add((int)(number >> 32));
    }

    public void Add(Vector2 v)
    {
        Add(v.X);
        Add(v.Y);
    }

    public void Add(Vector3 v)
    {
        Add(v.X);
        Add(v.Y);
        Add(v.Z);
    }

    public void Add(Pelloran.Engine.Rendering.Color c)
    {
        Add(c.R);
        Add(c.G);
        Add(c.B);
        Add(c.A);
    }

    public void Add(Matrix4x4 m)
    {
        Add(m.M11); Add(m.M12); Add(m.M13); Add(m.M14);
        Add(m.M21); Add(m.M22); Add(m.M23); Add(m.M24);
        Add(m.M31); Add(m.M32); Add(m.M33); Add(m.M34);
        Add(m.M41); Add(m.M42); Add(m.M43); Add(m.M44);
    }

    public void Add(Pelloran.Engine.UI.Rect r)
    {
        Add(r.X);
        Add(r.Y);
        Add(r.Width);
        Add(r.Height);
    }

    /// <summary>Every character, so two texts of the same length never share a picture by chance of a short hash.</summary>
    public void Add(string? text)
    {
        if (text == null)
        {
            Add(-1);
            return;
        }
        Add(text.Length);
        foreach (char c in text)
        {
            value ^= (byte)c;
            value *= 1099511628211UL;
            value ^= (byte)(c >> 8);
            value *= 1099511628211UL;
        }
    }

    /// <summary>Which object it is (not what it holds).</summary>
    public void AddIdentity(object? o) => Add(o == null ? 0 : RuntimeHelpers.GetHashCode(o));
}
