using System.Buffers.Binary;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Pelloran.Engine.Raylib.Native;

/// <summary>A symbol's value (for a library, its offset from where the library is loaded) and size in bytes.</summary>
public readonly record struct ElfSymbol(ulong Value, ulong Size);

/// <summary>
/// Reads the values and sizes of named symbols from the full symbol table of a 64-bit little-endian ELF file.
/// The window library keeps its windowing layer's functions out of its exported table but leaves
/// them in the full one; their values are offsets from where the library is loaded. Only the headers
/// and the symbol tables with their names are read, a small part of the file: this runs while the
/// window opens.
/// </summary>
public static class ElfSymbols
{
    private const uint SectionSymbolTable = 2;
    private const int SymbolSize = 24;
    private const int HeaderSize = 64;

    /// <summary>Each name found; names the file lacks are missing from the answer.</summary>
    public static IReadOnlyDictionary<string, ElfSymbol> Find(string path, IEnumerable<string> names)
    {
        var wanted = names.Distinct(StringComparer.Ordinal).Select(n => (Name: n, Bytes: Encoding.ASCII.GetBytes(n))).ToList();
        var found = new Dictionary<string, ElfSymbol>(StringComparer.Ordinal);
        using var file = File.OpenHandle(path);
        long length = RandomAccess.GetLength(file);
        if (length < HeaderSize) throw new InvalidDataException($"{path} is not an ELF file");
        var header = Read(file, 0, HeaderSize, length, path);
        if (header[0] != 0x7F || header[1] != (byte)'E' || header[2] != (byte)'L' || header[3] != (byte)'F')
            throw new InvalidDataException($"{path} is not an ELF file");
        if (header[4] != 2 || header[5] != 1)
            throw new InvalidDataException($"{path} is not a 64-bit little-endian ELF file");

        ulong sectionsAt = BinaryPrimitives.ReadUInt64LittleEndian(header.AsSpan(0x28));
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(0x3A));
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(0x3C));
        if (sectionSize < 64 || sectionsAt + (ulong)(sectionSize * sectionCount) > (ulong)length)
            throw new InvalidDataException($"{path} has a damaged section table");
        var sections = Read(file, sectionsAt, (ulong)(sectionSize * sectionCount), length, path);

        for (int s = 0; s < sectionCount && found.Count < wanted.Count; s++)
        {
            var section = sections.AsSpan(s * sectionSize, sectionSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != SectionSymbolTable) continue;
            uint link = BinaryPrimitives.ReadUInt32LittleEndian(section[40..]);
            if (link >= sectionCount) throw new InvalidDataException($"{path} has a damaged symbol table");
            var symbols = Contents(file, section, length, path);
            var strings = Contents(file, sections.AsSpan((int)link * sectionSize, sectionSize), length, path).AsSpan();

            for (int at = 0; at + SymbolSize <= symbols.Length; at += SymbolSize)
            {
                var symbol = symbols.AsSpan(at, SymbolSize);
                uint nameAt = BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                ulong size = BinaryPrimitives.ReadUInt64LittleEndian(symbol[16..]);
                if (value == 0 || nameAt >= strings.Length) continue;
                var rest = strings[(int)nameAt..];
                int end = rest.IndexOf((byte)0);
                if (end < 0) continue;
                var name = rest[..end];
                foreach (var (text, bytes) in wanted)
                    if (name.SequenceEqual(bytes)) found.TryAdd(text, new ElfSymbol(value, size));
            }
        }
        return found;
    }

    /// <summary>The bytes of the section <paramref name="header"/> describes.</summary>
    private static byte[] Contents(SafeFileHandle file, ReadOnlySpan<byte> header, long length, string path)
    {
        ulong offset = BinaryPrimitives.ReadUInt64LittleEndian(header[24..]);
        ulong size = BinaryPrimitives.ReadUInt64LittleEndian(header[32..]);
        return Read(file, offset, size, length, path);
    }

    private static byte[] Read(SafeFileHandle file, ulong offset, ulong size, long length, string path)
    {
        if (offset > (ulong)length || size > (ulong)length - offset)
            throw new InvalidDataException($"{path}: a section lies past the end of the file");
        var bytes = new byte[size];
        int done = 0;
        while (done < bytes.Length)
        {
            int read = RandomAccess.Read(file, bytes.AsSpan(done), (long)offset + done);
            if (read <= 0) throw new InvalidDataException($"{path} ended while it was read");
            done += read;
        }
        return bytes;
    }
}
