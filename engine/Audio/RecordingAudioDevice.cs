/*
 * Logs plays in call order and steps every source's playing state by the frame time, so clips end
 * without a sound card.
 */
using Pelloran.Engine.Core;

namespace Pelloran.Engine.Audio;

/// <summary>The headless device: it plays nothing and remembers every play, for tests.</summary>
public class RecordingAudioDevice : IAudioDevice
{
    public sealed record PlayRecord(string Source, string Clip, float Volume, float Pitch, bool OneShot, double Time);

    public List<PlayRecord> Plays { get; } = new();

    /// <summary>
    /// A muted source is still recorded, at volume 0; a one-shot's scale is applied after clamping,
    /// so volume can exceed 1.
    /// </summary>
    public virtual void Play(AudioSource source, AudioClip clip, float volume, float pitch, bool oneShot) =>
        Plays.Add(new PlayRecord(source.GameObject.Name, clip.Name, volume, pitch, oneShot, source.Runtime.Clock.Time));

    /// <summary>
    /// AudioSource has already cleared its playing state before calling this.
    /// </summary>
    public virtual void Stop(AudioSource source)
    {
    }

    public virtual void Advance(Runtime runtime, float deltaTime)
    {
        foreach (var s in runtime.ComponentsOf<AudioSource>())
            s.Advance(deltaTime);
    }
}
