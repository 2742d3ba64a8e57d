using Raylib_cs;
using Pelloran.Engine.Audio;
using Pelloran.Engine.Core;
using Pelloran.Engine.Platform;
using RL = Raylib_cs.Raylib;

namespace Pelloran.Engine.Raylib.Audio;

/// <summary>
/// The sound card. Short clips are decoded once and played from memory, several at a time; a long
/// encoded clip played as a source's own clip (a song) is streamed instead. Every play is also
/// recorded as the headless device records it, and with no sound card the device stays silent and
/// only records, so the game runs the same either way.
/// </summary>
public sealed class RaylibAudioDevice : RecordingAudioDevice, IDisposable
{
    /// <summary>Encoded clips longer than this (seconds), played as a source's own clip, stream rather than decode whole.</summary>
    public const float StreamLongerThan = 15f;

    private static int openings;
    private readonly int opening;
    private readonly Dictionary<AudioSource, Voice> voices = new();
    private readonly List<ClipSound> decoded = new();
    private bool disposed;

    private sealed class Voice
    {
        public Sound? Sound;
        public MusicStream? Music;
    }

    public RaylibAudioDevice()
    {
        AlsaMessages.Silence();
        RL.InitAudioDevice();
        IsReady = RL.IsAudioDeviceReady();
        opening = ++openings;
        if (!IsReady) Log.Warning("No sound device could be opened: the game runs without sound.");
    }

    /// <summary>A sound card is open; when false every play is only recorded.</summary>
    public bool IsReady { get; }

    public override void Play(AudioSource source, AudioClip clip, float volume, float pitch, bool oneShot)
    {
        base.Play(source, clip, volume, pitch, oneShot);
        if (!IsReady || disposed) return;
        pitch = Math.Max(0.01f, Math.Abs(pitch));
        if (!oneShot)
        {
            StopVoice(source);
            // A song, or a file whose length nobody told us: stream it rather than decode it whole.
            if (clip.Encoded != null && clip.Format != null && (clip.Length > StreamLongerThan || clip.Length <= 0))
            {
                var music = MusicStream.Open(clip.Encoded, clip.Format);
                if (music == null)
                {
                    Log.Warning($"{clip} could not be decoded; it stays silent.");
                    return;
                }
                music.Looping = source.Loop;
                music.SetVolume(volume);
                music.SetPitch(pitch);
                music.Play();
                voices[source] = new Voice { Music = music };
                return;
            }
        }
        var sound = Decoded(clip);
        if (sound == null) return;
        var voice = sound.NextVoice();
        RL.SetSoundVolume(voice, Math.Clamp(volume, 0f, 1f));
        RL.SetSoundPitch(voice, pitch);
        RL.PlaySound(voice);
        if (!oneShot) voices[source] = new Voice { Sound = voice };
    }

    /// <summary>Whether the sound card is playing the source's own clip right now (a song streaming, a clip sounding).</summary>
    public bool IsSounding(AudioSource source)
    {
        if (!IsReady || disposed || !voices.TryGetValue(source, out var voice)) return false;
        if (voice.Music is MusicStream music) return music.IsPlaying;
        return voice.Sound is Sound sound && RL.IsSoundPlaying(sound);
    }

    public override void Stop(AudioSource source)
    {
        base.Stop(source);
        StopVoice(source);
    }

    public override void Advance(Runtime runtime, float deltaTime)
    {
        base.Advance(runtime, deltaTime);
        if (!IsReady || disposed || voices.Count == 0) return;
        List<AudioSource>? finished = null;
        foreach (var (source, voice) in voices)
        {
            if (source.IsDestroyed)
            {
                (finished ??= new()).Add(source);
                continue;
            }
            float volume = source.EffectiveVolume;
            float pitch = Math.Max(0.01f, Math.Abs(source.Pitch));
            if (voice.Music is MusicStream music)
            {
                music.Looping = source.Loop;
                music.SetVolume(volume);
                music.SetPitch(pitch);
                music.Update();
                if (!music.IsPlaying && !source.IsPlaying) (finished ??= new()).Add(source);
            }
            else if (voice.Sound is Sound sound)
            {
                RL.SetSoundVolume(sound, volume);
                RL.SetSoundPitch(sound, pitch);
                if (!RL.IsSoundPlaying(sound))
                {
                    // Sounds do not loop by themselves: start the loop again where it ended.
                    if (source.IsPlaying && source.Loop) RL.PlaySound(sound);
                    else (finished ??= new()).Add(source);
                }
            }
        }
        if (finished != null)
            foreach (var source in finished) StopVoice(source);
    }

    private ClipSound? Decoded(AudioClip clip)
    {
        bool known = clip.BackendHandle is ClipSound ready && ready.Device == opening;
        var sound = ClipSound.Get(clip, opening);
        if (sound == null)
        {
            Log.Warning($"{clip} could not be decoded; it stays silent.");
            return null;
        }
        if (!known) decoded.Add(sound);
        return sound;
    }

    private void StopVoice(AudioSource source)
    {
        if (!voices.Remove(source, out var voice)) return;
        if (voice.Music is MusicStream music)
        {
            music.Stop();
            music.Dispose();
        }
        else if (voice.Sound is Sound sound && IsReady)
        {
            RL.StopSound(sound);
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        foreach (var source in voices.Keys.ToList()) StopVoice(source);
        disposed = true;
        if (!IsReady) return;
        foreach (var sound in decoded) sound.Dispose();
        decoded.Clear();
        RL.CloseAudioDevice();
    }
}
