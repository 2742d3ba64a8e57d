using System.Runtime.InteropServices;
using Raylib_cs;
using Pelloran.Engine.Audio;
using RL = Raylib_cs.Raylib;

namespace Pelloran.Engine.Raylib.Audio;

/// <summary>
/// A clip decoded once into a sound, with aliases of it so that plays of the same clip overlap:
/// each alias shares the sound's samples and has its own play position, volume and pitch.
/// Kept in <see cref="AudioClip.BackendHandle"/>.
/// </summary>
internal sealed class ClipSound : IDisposable
{
    // More plays of one clip at once than this and the oldest is cut off.
    private const int MaxVoices = 8;

    private readonly Sound sound;
    private readonly List<Sound> aliases = new();
    private int next;

    private ClipSound(Sound sound, int device)
    {
        this.sound = sound;
        Device = device;
    }

    /// <summary>Which opening of the sound card the samples were loaded into.</summary>
    public int Device { get; }

    /// <summary>The clip's sound in the open device, decoding it on first use; null when it cannot be decoded.</summary>
    public static ClipSound? Get(AudioClip clip, int device)
    {
        if (clip.BackendHandle is ClipSound ready && ready.Device == device) return ready;
        var wave = Decode(clip);
        if (wave is not Wave w) return null;
        var sound = RL.LoadSoundFromWave(w);
        RL.UnloadWave(w);
        if (!RL.IsSoundValid(sound)) return null;
        var made = new ClipSound(sound, device);
        clip.BackendHandle = made;
        return made;
    }

    /// <summary>A voice of this clip that is free now (or the one that has played longest).</summary>
    public Sound NextVoice()
    {
        if (!RL.IsSoundPlaying(sound)) return sound;
        foreach (var alias in aliases)
            if (!RL.IsSoundPlaying(alias)) return alias;
        if (aliases.Count < MaxVoices - 1)
        {
            var alias = RL.LoadSoundAlias(sound);
            aliases.Add(alias);
            return alias;
        }
        var oldest = aliases[next];
        next = (next + 1) % aliases.Count;
        RL.StopSound(oldest);
        return oldest;
    }

    private static unsafe Wave? Decode(AudioClip clip)
    {
        if (clip.Samples is float[] samples)
        {
            // Our own clips are floats; raylib takes 16-bit samples made here, then copies them.
            int bytes = samples.Length * sizeof(short);
            var data = (short*)NativeMemory.Alloc((nuint)Math.Max(bytes, 2));
            for (int i = 0; i < samples.Length; i++)
                data[i] = (short)Math.Clamp(MathF.Round(samples[i] * 32767f), -32768f, 32767f);
            var wave = new Wave
            {
                SampleCount = (uint)(samples.Length / clip.Channels),
                SampleRate = (uint)clip.Frequency,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            // LoadSoundFromWave copies the samples; free ours through raylib's allocator path.
            var copy = RL.WaveCopy(wave);
            NativeMemory.Free(data);
            return copy.SampleCount > 0 ? copy : null;
        }
        if (clip.Encoded is byte[] encoded && clip.Format is string format)
        {
            Wave wave;
            fixed (byte* bytes = encoded)
            {
                var type = System.Text.Encoding.ASCII.GetBytes("." + format + "\0");
                fixed (byte* t = type)
                    wave = RL.LoadWaveFromMemory((sbyte*)t, bytes, encoded.Length);
            }
            return wave.SampleCount > 0 ? wave : null;
        }
        return null;
    }

    public void Dispose()
    {
        foreach (var alias in aliases) RL.UnloadSoundAlias(alias);
        aliases.Clear();
        RL.UnloadSound(sound);
    }
}
