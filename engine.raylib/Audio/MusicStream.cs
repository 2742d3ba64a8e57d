using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pelloran.Engine.Raylib.Audio;

/// <summary>
/// A song streamed from its encoded bytes (MP3, OGG, WAV) while it plays. The decoder keeps reading
/// the buffer it was given for as long as the music lives, so the bytes are copied into native memory
/// that is freed only with the music; a managed array would move or go away under it.
/// Call <see cref="Update"/> once a frame to keep the sound card fed.
/// </summary>
public sealed unsafe class MusicStream : IDisposable
{
    private Music music;
    private byte* buffer;
    private bool disposed;

    private MusicStream(Music music, byte* buffer)
    {
        this.music = music;
        this.buffer = buffer;
    }

    /// <summary>Opens a stream over a copy of the bytes; null when they cannot be decoded (or no audio device is up).</summary>
    public static MusicStream? Open(byte[] bytes, string format)
    {
        if (bytes.Length == 0 || !RL.IsAudioDeviceReady()) return null;
        var copy = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
        bytes.AsSpan().CopyTo(new Span<byte>(copy, bytes.Length));
        var type = Encoding.ASCII.GetBytes("." + format.TrimStart('.').ToLowerInvariant() + "\0");
        Music music;
        fixed (byte* t = type)
            music = RL.LoadMusicStreamFromMemory((sbyte*)t, copy, bytes.Length);
        if (!RL.IsMusicValid(music))
        {
            NativeMemory.Free(copy);
            return null;
        }
        return new MusicStream(music, copy);
    }

    public bool Looping
    {
        get => music.Looping;
        set => music.Looping = value;
    }

    public bool IsPlaying => !disposed && RL.IsMusicStreamPlaying(music);

    /// <summary>Seconds played from the start of the song.</summary>
    public float TimePlayed => disposed ? 0f : RL.GetMusicTimePlayed(music);

    public float Length => disposed ? 0f : RL.GetMusicTimeLength(music);

    public void Play()
    {
        if (!disposed) RL.PlayMusicStream(music);
    }

    public void Stop()
    {
        if (!disposed) RL.StopMusicStream(music);
    }

    public void SetVolume(float volume)
    {
        if (!disposed) RL.SetMusicVolume(music, Math.Clamp(volume, 0f, 1f));
    }

    public void SetPitch(float pitch)
    {
        if (!disposed) RL.SetMusicPitch(music, Math.Max(0.01f, pitch));
    }

    /// <summary>Decodes the next part of the song into the sound card's buffers.</summary>
    public void Update()
    {
        if (!disposed) RL.UpdateMusicStream(music);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        RL.UnloadMusicStream(music);
        NativeMemory.Free(buffer);
        buffer = null;
    }
}
