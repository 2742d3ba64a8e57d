using Pelloran.Engine.Core;

namespace Pelloran.Engine.Audio;

/// <summary>Where sounds go: the window's sound card, or a recorder in tests.</summary>
public interface IAudioDevice
{
    void Play(AudioSource source, AudioClip clip, float volume, float pitch, bool oneShot);

    void Stop(AudioSource source);

    /// <summary>Once a frame: advance the playing states and feed the sound card.</summary>
    void Advance(Runtime runtime, float deltaTime);
}
