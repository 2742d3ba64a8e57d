namespace Pelloran.Engine.Audio;

/// <summary>
/// A sound: either samples made in code (mono or stereo floats, −1..1) or encoded bytes (MP3, OGG, WAV)
/// that the device decodes. Its length runs the playing state on the engine clock, headless too.
/// </summary>
public sealed class AudioClip
{
    private AudioClip(string name, float[]? samples, byte[]? encoded, string? format, int channels, int frequency, float length)
    {
        Name = name;
        Samples = samples;
        Encoded = encoded;
        Format = format;
        Channels = channels;
        Frequency = frequency;
        Length = length;
    }

    public string Name { get; }

    /// <summary>Interleaved samples, when made in code.</summary>
    public float[]? Samples { get; }

    /// <summary>The file's bytes, when loaded from one.</summary>
    public byte[]? Encoded { get; }

    /// <summary>"mp3", "ogg" or "wav" for encoded clips.</summary>
    public string? Format { get; }

    public int Channels { get; }

    public int Frequency { get; }

    /// <summary>Seconds.</summary>
    public float Length { get; }

    /// <summary>Owned by the device (its decoded sound); null headless.</summary>
    public object? BackendHandle { get; set; }

    public static AudioClip FromSamples(string name, float[] samples, int channels, int frequency)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels));
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency));
        return new AudioClip(name, samples, null, null, channels, frequency, samples.Length / (float)(channels * frequency));
    }

    /// <summary>A clip from a file's bytes; its length comes from the caller's decoder or header reading.</summary>
    public static AudioClip FromEncoded(string name, byte[] bytes, string format, float lengthSeconds) =>
        new(name, null, bytes, format.ToLowerInvariant(), 2, 44100, lengthSeconds);

    public override string ToString() => $"AudioClip({Name}, {Length:0.00}s)";
}
