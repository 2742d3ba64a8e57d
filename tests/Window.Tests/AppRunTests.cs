using Pelloran.App;
using Pelloran.Window.Tests.Support;

namespace Pelloran.Window.Tests;

/// <summary>The executable as a player starts it: a timed run ends through the quit flow with exit code 0.</summary>
public class AppRunTests
{
    // Left in place afterwards, and the data folder left pointing into it: the game may still be
    // copying its language files in the background when the run returns.
    private readonly string folder = Path.Combine(Path.GetTempPath(), "pelloran-app-" + Guid.NewGuid().ToString("N"));

    [WindowFact]
    public void A_timed_window_run_saves_its_screenshot_and_the_preferences_and_exits_cleanly()
    {
        var shot = Path.Combine(folder, "shot.png");
        int code = Program.Main(new[] { "--seconds", "1.5", "--screenshot", shot, "--data-dir", Path.Combine(folder, "data") });

        Assert.Equal(0, code);
        var image = ScreenImage.Load(shot);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        Assert.True(File.Exists(Path.Combine(folder, "data", "prefs.json")), "the quit flow did not save the preferences");
    }

    [Fact]
    public void A_headless_run_needs_no_display()
    {
        int code = Program.Main(new[] { "--headless", "--fast", "--seconds", "2", "--data-dir", Path.Combine(folder, "data") });

        Assert.Equal(0, code);
        Assert.True(File.Exists(Path.Combine(folder, "data", "prefs.json")), "the quit flow did not save the preferences");
    }

    [Theory]
    [InlineData("--seconds")]
    [InlineData("--seconds", "-1")]
    [InlineData("--screenshot", "x.png")]
    [InlineData("--headless", "--seconds", "1", "--screenshot", "x.png")]
    [InlineData("--fast")]
    [InlineData("--what")]
    public void A_bad_command_line_is_refused(params string[] args)
    {
        AppOptions.Parse(args, out var error);
        Assert.NotNull(error);
        Assert.Equal(2, Program.Main(args));
    }
}
