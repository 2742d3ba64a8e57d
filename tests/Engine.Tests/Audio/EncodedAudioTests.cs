/*
 * Checks how EncodedAudio.Length works out the seconds of MPEG and Ogg Vorbis bytes, and that it
 * gives null for bytes it cannot read. The input is built in memory: StandInSong makes the MPEG
 * song, and the helpers here wrap it in tags or write small Ogg pages. Two tables feed the two
 * tests, one of files with a known length and one of bytes to refuse.
 */
using System.Buffers.Binary;
using System.Text;
using Pelloran.Engine.Audio;

namespace Pelloran.Engine.Tests.Audio;

public class EncodedAudioTests
{
    /// <summary>
    /// 2.5 s at 48 kHz is 312.5 frames of 384 samples, which Mpeg rounds up to 313 whole frames of
    /// 64 bytes.
    /// </summary>
    private static readonly byte[] Song = StandInSong.Mpeg(2.5, seed: 4);

    // 313 frames of 384 samples at 48 kHz.
    private const float SongSeconds = 313 * 384 / 48000f;

    private static byte[] Join(params byte[][] parts) => parts.SelectMany(p => p).ToArray();

    // An ID3v2 tag of the given body size (sizes are written seven bits a byte).
    private static byte[] Id3(int size) =>
        Join("ID3"u8.ToArray(), new byte[] { 4, 0, 0, (byte)(size >> 21 & 0x7F), (byte)(size >> 14 & 0x7F), (byte)(size >> 7 & 0x7F), (byte)(size & 0x7F) }, new byte[size]);

    // MPEG-1 layer III, 128 kbit/s, 44.1 kHz, no padding: 417 bytes a frame.
    private static byte[] LayerThree(int frames) =>
        Enumerable.Range(0, frames).SelectMany(_ => new byte[] { 0xFF, 0xFB, 0x90, 0x64 }.Concat(new byte[413])).ToArray();

    /// <summary>
    /// One Ogg page with one packet: a 27-byte header, one length byte, then the data. The single
    /// length byte limits data to 254 bytes, since 255 would mean that the packet goes on. The
    /// checksum stays zero.
    /// </summary>
    private static byte[] OggPage(long granule, byte[] data)
    {
        var page = new byte[27 + 1 + data.Length];
        "OggS"u8.CopyTo(page);
        BinaryPrimitives.WriteInt64LittleEndian(page.AsSpan(6), granule);
        page[26] = 1;
        page[27] = (byte)data.Length;
        data.CopyTo(page, 28);
        return page;
    }

    private static byte[] Vorbis(long samples, uint rate)
    {
        var id = new byte[30];
        id[0] = 1;
        "vorbis"u8.CopyTo(id.AsSpan(1));
        id[11] = 2;
        BinaryPrimitives.WriteUInt32LittleEndian(id.AsSpan(12), rate);
        // The last page's granule is the sample total, so 3 * 44100 at 44100 Hz gives 3 s;
        // stopping at the middle page would give 1.5 s.
        return Join(OggPage(0, id), OggPage(samples / 2, new byte[40]), OggPage(samples, new byte[40]));
    }

    public static TheoryData<string, byte[], string, float> Playable => new()
    {
        { "our song", Song, "mp3", SongSeconds },
        { "with a leading dot", Song, ".MP3", SongSeconds },
        { "behind an ID3v2 tag", Join(Id3(300), Song), "mp3", SongSeconds },
        { "with an ID3v1 tag at the end", Join(Song, "TAG"u8.ToArray(), new byte[125]), "mp3", SongSeconds },
        { "cut off inside its last frame", Song[..(Song.Length - 10)], "mp3", SongSeconds - 384 / 48000f },
        { "layer III", LayerThree(10), "mp3", 10 * 1152 / 44100f },
        { "Ogg Vorbis", Vorbis(3 * 44100, 44100), "ogg", 3f },
    };

    [Theory]
    [MemberData(nameof(Playable))]
    public void The_length_of_a_playable_file_comes_from_its_headers(string what, byte[] bytes, string format, float seconds)
    {
        var length = EncodedAudio.Length(bytes, format);
        Assert.True(length.HasValue, what);
        Assert.Equal(seconds, length!.Value, 3);
    }

    /// <summary>
    /// The random bytes stay below 251, so they hold no 0xFF to start a sync. The junk case has a
    /// valid first header, but an x stands at byte 417, where the next frame should begin.
    /// </summary>
    public static TheoryData<string, byte[], string> NotAudio => new()
    {
        { "nothing", Array.Empty<byte>(), "mp3" },
        { "an error page", Encoding.UTF8.GetBytes("<html><body>404 Not Found</body></html>"), "mp3" },
        { "random bytes", Enumerable.Range(0, 4000).Select(i => (byte)(i * 7919 % 251)).ToArray(), "mp3" },
        { "a sync word and then junk", Join(new byte[] { 0xFF, 0xFB, 0x90, 0x64 }, Encoding.ASCII.GetBytes(new string('x', 900))), "mp3" },
        { "less than one frame", Song[..40], "mp3" },
        { "MPEG read as Ogg", Song, "ogg" },
        { "Ogg read as MPEG", Vorbis(44100, 44100), "mp3" },
        { "an Ogg stream that is not Vorbis", Join(OggPage(0, new byte[30]), OggPage(100, new byte[40])), "ogg" },
        { "a format we do not read", Song, "wav" },
    };

    [Theory]
    [MemberData(nameof(NotAudio))]
    public void Bytes_that_are_no_audio_file_have_no_length(string what, byte[] bytes, string format) =>
        Assert.True(EncodedAudio.Length(bytes, format) == null, what);
}
