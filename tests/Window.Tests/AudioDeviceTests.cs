/*
 * Plays generated sine waves through the sound card device and checks what gets decoded, recorded
 * and streamed. Sounds are built in memory, either as raw samples or as WAV bytes from Wav. One
 * test goes through an AudioSource and Runtime.Step; the other drives a MusicStream directly and
 * must keep calling Update while real time passes.
 */
using System.Text;
using Pelloran.Engine.Audio;
using Pelloran.Engine.Core;
using Pelloran.Engine.Raylib.Audio;
using Pelloran.Window.Tests.Support;

namespace Pelloran.Window.Tests;

/// <summary>The sound card device on ALSA's null device: clips decode and play, songs stream.</summary>
public class AudioDeviceTests
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the silent card is chosen before any device
    /// opens.
    /// </summary>
    public AudioDeviceTests() => SilentSoundCard.Use();

    /// <summary>
    /// Builds a 16-bit mono PCM file: a 44-byte header, then two bytes per frame. 20 seconds at
    /// 8000 Hz give 160000 frames, so 320000 bytes of samples.
    /// </summary>
    private static byte[] Wav(float seconds, int rate = 8000)
    {
        int frames = (int)(seconds * rate);
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream, Encoding.ASCII);
        w.Write("RIFF"u8);
        // The RIFF size leaves out its own first 8 bytes: 44 - 8 = 36, plus the samples.
        w.Write(36 + frames * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(frames * 2);
        // A peak of 8000 stays well inside the range of a short.
        for (int i = 0; i < frames; i++) w.Write((short)(MathF.Sin(i * 0.2f) * 8000));
        w.Flush();
        return stream.ToArray();
    }

    [Fact]
    public void Clips_from_samples_and_from_files_play_on_the_sound_card_and_are_recorded()
    {
        using var device = new RaylibAudioDevice();
        Assert.True(device.IsReady, "the null sound card did not open");
        var runtime = new Runtime(new RuntimeOptions { Audio = device });
        var source = new GameObject(runtime, "speaker").AddComponent<AudioSource>();
        // 4410 samples at 44100 Hz last 0.1 seconds.
        var tone = AudioClip.FromSamples("tone", Enumerable.Range(0, 4410).Select(i => MathF.Sin(i * 0.1f) * 0.5f).ToArray(), 1, 44100);
        var blip = AudioClip.FromEncoded("blip", Wav(0.3f), "wav", 0.3f);

        source.Clip = tone;
        source.Play();
        for (int i = 0; i < 3; i++) source.PlayOneShot(blip); // overlapping plays of one clip
        runtime.Step(1f / 30f);

        // A handle shows that the clip was decoded for the device; the streamed song below must
        // stay without one.
        Assert.NotNull(tone.BackendHandle);
        Assert.NotNull(blip.BackendHandle);
        Assert.Equal(new[] { "tone", "blip", "blip", "blip" }, device.Plays.Select(p => p.Clip));
        source.Stop();
        runtime.Step(1f / 30f);

        // A song is streamed while it plays, never decoded whole into memory.
        var song = AudioClip.FromEncoded("song", Wav(20f), "wav", 20f);
        source.Clip = song;
        source.Play();
        // Five steps cover about 0.17 of the song's 20 seconds, so it must still be playing.
        for (int i = 0; i < 5; i++) runtime.Step(1f / 30f);
        Assert.True(source.IsPlaying);
        Assert.Null(song.BackendHandle);
        source.Stop();
    }

    [Fact]
    public void A_song_streams_from_bytes_that_the_caller_no_longer_holds()
    {
        using var device = new RaylibAudioDevice();
        Assert.True(device.IsReady, "the null sound card did not open");
        var bytes = Wav(3f);
        using var music = MusicStream.Open(bytes, "wav");
        Assert.NotNull(music);
        // The stream reads its own copy: wiping the caller's bytes must not disturb it.
        Array.Clear(bytes);
        music!.Play();
        // A real-time limit, so a stream that never advances fails the assertion below instead of
        // hanging.
        var until = DateTime.UtcNow.AddSeconds(3);
        while (music.TimePlayed < 0.3f && DateTime.UtcNow < until)
        {
            music.Update();
            Thread.Sleep(20);
        }
        Assert.True(music.TimePlayed >= 0.3f, $"the song did not advance ({music.TimePlayed:0.00} s)");
        Assert.InRange(music.Length, 2.9f, 3.1f);
        // Bytes that are no WAV give null, not an exception.
        Assert.Null(MusicStream.Open(Encoding.ASCII.GetBytes("not a song"), "wav"));
    }
}
