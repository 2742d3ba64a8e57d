using System.Buffers.Binary;
using System.Text;

namespace Pelloran.Engine.Raylib.Native;

/// <summary>
/// Reads the values of named symbols from the full symbol table of a 64-bit little-endian ELF file.
/// The window library keeps its windowing layer's functions out of its exported table but leaves
/// them in the full one; their values are offsets from where the library is loaded.
/// </summary>
public static class ElfSymbols
{
    private const uint SectionSymbolTable = 2;
    private const int SymbolSize = 24;

    /// <summary>The value of each name found; names the file lacks are missing from the answer.</summary>
    public static IReadOnlyDictionary<string, ulong> Find(string path, IEnumerable<string> names)
    {
        var wanted = new HashSet<string>(names, StringComparer.Ordinal);
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        byte[] elf = File.ReadAllBytes(path);
        var span = elf.AsSpan();
        if (elf.Length < 64 || span[0] != 0x7F || span[1] != (byte)'E' || span[2] != (byte)'L' || span[3] != (byte)'F')
            throw new InvalidDataException($"{path} is not an ELF file");
        if (span[4] != 2 || span[5] != 1)
            throw new InvalidDataException($"{path} is not a 64-bit little-endian ELF file");

        ulong sectionsAt = BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        if (sectionSize < 64 || sectionsAt + (ulong)(sectionSize * sectionCount) > (ulong)elf.Length)
            throw new InvalidDataException($"{path} has a damaged section table");

        for (int s = 0; s < sectionCount && found.Count < wanted.Count; s++)
        {
            var header = span.Slice((int)sectionsAt + s * sectionSize, sectionSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SectionSymbolTable) continue;
            var symbols = Section(span, header);
            uint link = BinaryPrimitives.ReadUInt32LittleEndian(header[40..]);
            if (link >= sectionCount) throw new InvalidDataException($"{path} has a damaged symbol table");
            var strings = Section(span, span.Slice((int)sectionsAt + (int)link * sectionSize, sectionSize));

            for (int at = 0; at + SymbolSize <= symbols.Length; at += SymbolSize)
            {
                var symbol = symbols.Slice(at, SymbolSize);
                uint nameAt = BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                if (value == 0 || nameAt >= strings.Length) continue;
                var rest = strings[(int)nameAt..];
                int end = rest.IndexOf((byte)0);
                if (end < 0) continue;
                string name = Encoding.ASCII.GetString(rest[..end]);
                if (wanted.Contains(name)) found.TryAdd(name, value);
            }
        }
        return found;
    }

    private static ReadOnlySpan<byte> Section(ReadOnlySpan<byte> elf, ReadOnlySpan<byte> header)
    {
        ulong offset = BinaryPrimitives.ReadUInt64LittleEndian(header[24..]);
        ulong size = BinaryPrimitives.ReadUInt64LittleEndian(header[32..]);
        if (offset + size > (ulong)elf.Length) throw new InvalidDataException("a section lies past the end of the file");
        return elf.Slice((int)offset, (int)size);
    }
}
