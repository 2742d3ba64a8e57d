/*
 * Puts one song into the cache folder, starts the game with a real audio device and checks that
 * the radio plays that song on it. The order matters: the list and the song file are written
 * before the game starts, and the device is handed to the runtime before the game scene is
 * reached.
 */
using Pelloran.Engine.Raylib.Audio;
using Pelloran.Engine.Tests.Audio;
using Pelloran.Engine.Tests.Platform;
using Pelloran.Game.Music;
using Pelloran.Window.Tests.Screens;
using Pelloran.Window.Tests.Support;

namespace Pelloran.Window.Tests.Music;

/// <summary>The background music on the sound card (ALSA's null device): a cached song really streams.</summary>
public class MusicWindowTests : IDisposable
{
    private readonly TempFolder folder = new("pelloran-music-window-");

    public void Dispose() => folder.Dispose();

    [WindowFact]
    public void A_cached_song_plays_on_the_sound_card_once_the_game_is_on_screen()
    {
        SilentSoundCard.Use();
        var songs = Directory.CreateDirectory(folder.File(SongCache.FolderName)).FullName;
        File.WriteAllText(Path.Combine(songs, SongCache.ListFile), "Long Road,Mira Oss,25\n");
        // Longer than the device decodes whole: it streams from memory while it plays.
        File.WriteAllBytes(Path.Combine(songs, "LongRoad.mp3"), SongCache.Invert(StandInSong.Mpeg(20, 6)));
        // Declared before the device, so the device is disposed first, while the window is still
        // open.
        using var window = new GameWindow(folder.Path);
        using var device = new RaylibAudioDevice();
        Assert.True(device.IsReady, "the null sound card did not open");
        window.Runtime.Audio = device;

        window.StartIntoGame();
        var radio = window.Runtime.ComponentsOf<RadioStation>().Single();
        Assert.True(window.FramesUntil(() => radio.status == RadioStation.Playing));

        // Thirty frames are one second on the fixed clock; after them the device itself is asked,
        // as Playing is only the station's own state.
        Assert.True(window.Frames(30));
        Assert.True(device.IsSounding(radio.Speaker!), "the song is not playing on the sound card");
        Assert.Contains(device.Plays, p => p.Source == RadioStation.ObjectName && p.Clip == "Long Road");
    }
}
