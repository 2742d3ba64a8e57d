using Pelloran.Engine.Core;

namespace Pelloran.Engine.Audio;

/// <summary>
/// Plays clips from an object. <see cref="Play"/> plays the source's own clip (restarting it);
/// <see cref="PlayOneShot"/> plays a clip over whatever else the source is playing.
/// </summary>
public sealed class AudioSource : Component
{
    private double position;
    private bool playing;

    public AudioClip? Clip { get; set; }

    public float Volume { get; set; } = 1f;

    /// <summary>Playback speed and pitch; 1 is normal.</summary>
    public float Pitch { get; set; } = 1f;

    public bool Loop { get; set; }

    public bool Mute { get; set; }

    /// <summary>Plays of one-shot clips still sounding (they overlap).</summary>
    internal List<(AudioClip Clip, double Remaining)> OneShots { get; } = new();

    /// <summary>The source's own clip is playing; runs on the engine clock.</summary>
    public bool IsPlaying => playing;

    /// <summary>Seconds into the clip.</summary>
    public float Time => (float)position;

    public void Play()
    {
        if (Clip == null) return;
        position = 0;
        playing = true;
        Runtime.Audio.Play(this, Clip, EffectiveVolume, Pitch, oneShot: false);
    }

    public void Stop()
    {
        if (!playing) return;
        playing = false;
        position = 0;
        Runtime.Audio.Stop(this);
    }

    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null) return;
        OneShots.Add((clip, clip.Length / Math.Max(0.01, Math.Abs(Pitch))));
        Runtime.Audio.Play(this, clip, EffectiveVolume * volumeScale, Pitch, oneShot: true);
    }

    public float EffectiveVolume => Mute ? 0f : Math.Clamp(Volume, 0f, 1f);

    internal void Advance(float deltaTime)
    {
        for (int i = OneShots.Count - 1; i >= 0; i--)
        {
            var (clip, remaining) = OneShots[i];
            remaining -= deltaTime;
            if (remaining <= 0) OneShots.RemoveAt(i);
            else OneShots[i] = (clip, remaining);
        }
        if (!playing || Clip == null) return;
        position += deltaTime * Math.Abs(Pitch);
        if (position >= Clip.Length)
        {
            if (Loop && Clip.Length > 0) position %= Clip.Length;
            else
            {
                playing = false;
                position = 0;
            }
        }
    }

    protected internal override void OnDisabled()
    {
        // A hidden source falls silent, as a hidden object would.
        if (playing) Stop();
    }
}
