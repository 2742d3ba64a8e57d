/*
 * Runs the whole game with a prepared song cache and checks that the start-up screen's single
 * RadioStation survives every change of scene and takes its volume from the Settings slider.
 */
using System.Numerics;
using Pelloran.Engine.UI;
using Pelloran.Engine.Tests.Audio;
using Pelloran.Game.Music;
using Pelloran.Game.Shell;
using Pelloran.Game.Tests.Navigation;

namespace Pelloran.Game.Tests.Music;

/// <summary>The player inside the whole game: made by the start-up screen, heard on every screen, turned by the slider.</summary>
public class MusicInTheGameTests
{
    [Fact]
    public void The_start_up_screen_makes_one_player_that_plays_on_every_screen_and_follows_the_music_slider()
    {
        using var root = new MusicFolder();
        // With the song already cached, the test needs no server to get music playing.
        MusicWorld.FillCache(root.Path, "Calm Waters,Mira Oss,2\n", ("CalmWaters.mp3", StandInSong.Mpeg(1, 5)));
        using var w = new NavigationWorld(root.Path);
        w.Host.Frame();
        var radio = w.Runtime.ComponentsOf<RadioStation>().Single();

        w.Enter("Game");
        Assert.True(w.Host.RunUntil(() => radio.status == RadioStation.Playing, 20));
        Assert.Equal(UISettings.volumeBG * 0.5f, radio.Speaker!.Volume, 3);

        w.Enter("Settings");
        var rect = w.Runtime.Ui.ScreenRectOf(w.Widget<UiRect>("Music Volume Slider"));
        // The handle is as wide as the bar is high, so its centre travels the width less one
        // height, starting half a height in. Pressing at 0.2 of that travel sets the volume to
        // 0.2, which the player halves to 0.1.
        float travel = rect.Width - rect.Height;
        w.PressAt(new Vector2(rect.X + rect.Height / 2 + 0.2f * travel, rect.Center.Y));
        Assert.Equal(0.1f, radio.Speaker.Volume, 2);

        foreach (var scene in new[] { "Instructions", "About", "Game" }) w.Enter(scene);
        Assert.Same(radio, w.Runtime.ComponentsOf<RadioStation>().Single());
        Assert.True(w.Host.RunUntil(() => radio.Speaker.IsPlaying, 10));
    }
}
