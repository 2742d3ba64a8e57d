using System.Buffers.Binary;

namespace Pelloran.Engine.Audio;

/// <summary>
/// Reads the frame headers of an MPEG audio file, or the pages of an Ogg Vorbis file, far enough to say
/// whether it holds playable audio and how long it lasts, without decoding a sample. The headless host
/// has no decoder, and a song must be judged before it is kept: bytes that are no audio file (an error
/// page, a cut-off download of something else) come back as null.
/// </summary>
public static class EncodedAudio
{
    // Two frames in a row with the same layout are what tells an MPEG stream from bytes that happen
    // to hold a sync word.
    private const int FramesToTrust = 2;

    // A file may start with a little junk before the first frame; beyond this it is not audio.
    private const int MaxLeadingJunk = 64 * 1024;

    private static readonly int[][] BitratesV1 =
    {
        new[] { 0, 32, 64, 96, 128, 160, 192, 224, 256, 288, 320, 352, 384, 416, 448 },
        new[] { 0, 32, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320, 384 },
        new[] { 0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320 },
    };

    private static readonly int[][] BitratesV2 =
    {
        new[] { 0, 32, 48, 56, 64, 80, 96, 112, 128, 144, 160, 176, 192, 224, 256 },
        new[] { 0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160 },
        new[] { 0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160 },
    };

    private static readonly int[] RatesV1 = { 44100, 48000, 32000 };

    /// <summary>
    /// The length in seconds of the audio in <paramref name="bytes"/>, read as MPEG audio for "mp3" and as
    /// Ogg Vorbis for "ogg" (a leading dot is allowed); null when the bytes are not such a file.
    /// </summary>
    public static float? Length(ReadOnlySpan<byte> bytes, string format) =>
        format.TrimStart('.').ToLowerInvariant() switch
        {
            "mp3" => MpegLength(bytes),
            "ogg" => VorbisLength(bytes),
            _ => null,
        };

    // ------------------------------------------------------------------ MPEG audio

    private readonly record struct Frame(int Version, int Layer, int Rate, int Size, int Samples);

    private static float? MpegLength(ReadOnlySpan<byte> bytes)
    {
        int start = SkipId3(bytes);
        int limit = Math.Min(bytes.Length - 4, start + MaxLeadingJunk);
        for (int at = start; at <= limit; at++)
        {
            if (bytes[at] != 0xFF || !ReadFrame(bytes[at..], out var first)) continue;
            if (!Follows(bytes, at, at == start, first)) continue;
            long samples = 0;
            int frames = 0;
            int pos = at;
            // A frame cut off at the end is not counted: what is there of it cannot be played.
            while (pos + 4 <= bytes.Length && ReadFrame(bytes[pos..], out var frame) && Same(frame, first) && pos + frame.Size <= bytes.Length)
            {
                samples += frame.Samples;
                frames++;
                pos += frame.Size;
            }
            if (frames == 0) return null;
            return (float)(samples / (double)first.Rate);
        }
        return null;
    }

    // The first frame is trusted when the next one carries the same layout, or when it alone is the
    // whole file; a lone frame found further in is a sync word by chance.
    private static bool Follows(ReadOnlySpan<byte> bytes, int at, bool atStart, Frame first)
    {
        int pos = at;
        for (int i = 0; i < FramesToTrust; i++)
        {
            if (!ReadFrame(bytes[pos..], out var frame) || !Same(frame, first)) return false;
            pos += frame.Size;
            if (pos > bytes.Length) return false;
            if (pos == bytes.Length || IsTrailingTag(bytes[pos..])) return i > 0 || atStart;
            if (pos + 4 > bytes.Length) return false;
        }
        return true;
    }

    private static bool Same(Frame a, Frame b) => a.Version == b.Version && a.Layer == b.Layer && a.Rate == b.Rate;

    private static bool IsTrailingTag(ReadOnlySpan<byte> rest) =>
        (rest.Length == 128 && rest.StartsWith("TAG"u8)) || rest.StartsWith("APETAGEX"u8) || rest.StartsWith("LYRICS"u8);

    /// <summary>A frame header at the start of <paramref name="b"/>: version 1, 2 or 25 (2.5), layer 1..3.</summary>
    private static bool ReadFrame(ReadOnlySpan<byte> b, out Frame frame)
    {
        frame = default;
        if (b.Length < 4 || b[0] != 0xFF || (b[1] & 0xE0) != 0xE0) return false;
        int version = ((b[1] >> 3) & 3) switch { 3 => 1, 2 => 2, 0 => 25, _ => 0 };
        int layer = ((b[1] >> 1) & 3) switch { 3 => 1, 2 => 2, 1 => 3, _ => 0 };
        int bitrateIndex = b[2] >> 4;
        int rateIndex = (b[2] >> 2) & 3;
        int padding = (b[2] >> 1) & 1;
        // Free-format frames carry no size in their header; they are too rare to be worth reading.
        if (version == 0 || layer == 0 || bitrateIndex is 0 or 15 || rateIndex == 3) return false;
        int bitrate = (version == 1 ? BitratesV1 : BitratesV2)[layer - 1][bitrateIndex] * 1000;
        int rate = RatesV1[rateIndex] / (version == 1 ? 1 : version == 2 ? 2 : 4);
        int size, samples;
        if (layer == 1)
        {
            size = (12 * bitrate / rate + padding) * 4;
            samples = 384;
        }
        else if (layer == 2 || version == 1)
        {
            size = 144 * bitrate / rate + padding;
            samples = 1152;
        }
        else
        {
            size = 72 * bitrate / rate + padding;
            samples = 576;
        }
        if (size < 4) return false;
        frame = new Frame(version, layer, rate, size, samples);
        return true;
    }

    private static int SkipId3(ReadOnlySpan<byte> b)
    {
        if (b.Length < 10 || !b.StartsWith("ID3"u8)) return 0;
        int size = (b[6] & 0x7F) << 21 | (b[7] & 0x7F) << 14 | (b[8] & 0x7F) << 7 | (b[9] & 0x7F);
        bool footer = (b[5] & 0x10) != 0;
        long end = 10L + size + (footer ? 10 : 0);
        return (int)Math.Min(end, b.Length);
    }

    // ------------------------------------------------------------------ Ogg Vorbis

    private static float? VorbisLength(ReadOnlySpan<byte> b)
    {
        // The first page holds the identification header: "\x01vorbis", version, channels, rate.
        if (b.Length < 58 || !b.StartsWith("OggS"u8)) return null;
        int segments = b[26];
        int header = 27 + segments;
        if (b.Length < header + 16 || b[header] != 1 || !b[(header + 1)..].StartsWith("vorbis"u8)) return null;
        uint rate = BinaryPrimitives.ReadUInt32LittleEndian(b[(header + 12)..]);
        if (rate == 0 || b[header + 11] == 0) return null;
        // The last page's granule position is the number of samples per channel in the stream.
        for (int at = b.Length - 27; at >= 0; at--)
        {
            if (b[at] != (byte)'O' || !b[at..].StartsWith("OggS"u8)) continue;
            long granule = BinaryPrimitives.ReadInt64LittleEndian(b[(at + 6)..]);
            if (granule <= 0) return null;
            return (float)(granule / (double)rate);
        }
        return null;
    }
}
