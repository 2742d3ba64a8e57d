/*
 * Drives audio sources through a headless host, where RunSeconds and Frame move the engine on, and
 * reads the outcome from the source or from the device that records each play. The clips are
 * silent buffers, since only their name and length matter here.
 */
using Pelloran.Engine.Audio;
using Pelloran.Engine.Core;
using Pelloran.Engine.Hosting;

namespace Pelloran.Engine.Tests.Audio;

public class AudioSourceTests
{
    private readonly HeadlessHost host = new();

    private static AudioClip Tone(string name, float seconds) =>
        AudioClip.FromSamples(name, new float[(int)(44100 * seconds)], 1, 44100);

    [Fact]
    public void Playing_state_runs_on_the_engine_clock_at_the_pitch()
    {
        // A 1 s clip at pitch 2 lasts 0.5 s: still playing at 0.4 s, ended at 0.6 s.
        var source = new GameObject(host.Runtime, "speaker").AddComponent(new AudioSource { Clip = Tone("jingle", 1f), Pitch = 2f });
        source.Play();
        host.RunSeconds(0.4f);
        Assert.True(source.IsPlaying);
        host.RunSeconds(0.2f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void One_shots_overlap_and_are_recorded_with_volume_and_pitch()
    {
        var device = (RecordingAudioDevice)host.Runtime.Audio;
        var source = new GameObject(host.Runtime, "card").AddComponent(new AudioSource { Volume = 0.5f, Pitch = 1.1f });
        source.PlayOneShot(Tone("flip", 0.3f));
        source.PlayOneShot(Tone("slide", 0.3f), 0.5f);
        Assert.Equal(2, source.OneShots.Count);
        // The source's volume multiplies the call's: 0.5 × 0.5 = 0.25 for the slide, while the
        // flip passes no volume and keeps 0.5.
        Assert.Equal(new[] { ("flip", 0.5f), ("slide", 0.25f) }, device.Plays.Select(p => (p.Clip, p.Volume)));
        Assert.All(device.Plays, p => Assert.Equal(1.1f, p.Pitch));
        host.RunSeconds(0.5f);
        Assert.Empty(source.OneShots);
    }

    [Fact]
    public void Hiding_a_source_silences_it()
    {
        var source = new GameObject(host.Runtime, "music").AddComponent(new AudioSource { Clip = Tone("song", 5f), Loop = true });
        host.Frame();
        source.Play();
        // The looping clip can't end by itself, so only the hiding can stop it.
        source.GameObject.SetActive(false);
        Assert.False(source.IsPlaying);
    }
}
