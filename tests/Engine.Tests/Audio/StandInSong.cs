namespace Pelloran.Engine.Tests.Audio;

/// <summary>
/// Songs made in the test, with no audio file from anywhere: MPEG-1 audio (layer I, 48 kHz, mono,
/// 64 kbit/s) that plays a short tune. The tune is written straight into the lowest sub-band, which
/// carries 0..750 Hz as it is, so no filter bank is needed to make a real, playable file. Each seed
/// makes another tune, so songs of a test differ byte for byte.
/// </summary>
public static class StandInSong
{
    public const int SampleRate = 48000;
    private const int FrameBytes = 64;
    private const int SamplesPerFrame = 384;
    private const int SubbandRate = SampleRate / 32;

    private static readonly double[] Notes = { 262, 294, 330, 392, 440, 523, 587, 659 };

    /// <summary>The song's bytes: as many whole frames as fill <paramref name="seconds"/>.</summary>
    public static byte[] Mpeg(double seconds, int seed = 1)
    {
        int frames = (int)Math.Ceiling(seconds * SampleRate / SamplesPerFrame);
        var bytes = new byte[frames * FrameBytes];
        var random = new Random(seed);
        double note = Notes[random.Next(Notes.Length)], phase = 0, under = 0;
        int n = 0;
        for (int f = 0; f < frames; f++)
        {
            var w = new BitWriter(bytes, f * FrameBytes);
            // Sync, MPEG-1, layer I, no CRC; 64 kbit/s, 48 kHz, no padding; mono.
            w.Write(0xFFFF, 16);
            w.Write(0x24, 8);
            w.Write(0xC0, 8);
            // Eight-bit samples in sub-band 0, nothing in the other 31.
            w.Write(7, 4);
            for (int sb = 1; sb < 32; sb++) w.Write(0, 4);
            // Scale factor 0.5.
            w.Write(6, 6);
            for (int s = 0; s < 12; s++, n++)
            {
                // A new note every quarter of a second.
                if (n % (SubbandRate / 4) == 0) note = Notes[random.Next(Notes.Length)];
                phase += 2 * Math.PI * note / SubbandRate;
                under += 2 * Math.PI * note / 2 / SubbandRate;
                double v = 0.6 * Math.Sin(phase) + 0.25 * Math.Sin(under);
                w.Write(127 + (int)Math.Round(Math.Clamp(v, -1, 1) * 127), 8);
            }
        }
        return bytes;
    }

    private ref struct BitWriter(byte[] bytes, int start)
    {
        private int bit = start * 8;

        public void Write(int value, int count)
        {
            for (int i = count - 1; i >= 0; i--, bit++)
                if (((value >> i) & 1) != 0) bytes[bit >> 3] |= (byte)(0x80 >> (bit & 7));
        }
    }
}
