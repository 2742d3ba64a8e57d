using System.Numerics;
using Raylib_cs;
using Pelloran.Engine.Core;
using Pelloran.Engine.Platform;
using Pelloran.Engine.Raylib;
using Pelloran.Engine.UI;
using Pelloran.Game;
using Pelloran.Window.Tests.Support;
using Rect = Pelloran.Engine.UI.Rect;

namespace Pelloran.Window.Tests.Screens;

/// <summary>
/// The whole game in a 1280 × 720 window, started the way the program starts it (the start-up screen
/// first), on a fixed clock, with its preference store and data folder in a folder of the test's own
/// and no server to talk to. A player's hands on it come from xdotool: the pointer goes to a widget,
/// the button goes down, a short pause, and up again.
/// </summary>
public sealed class GameWindow : IDisposable
{
    public const string Title = "Pelloran";

    public GameWindow(string dataFolder, int width = 1280, int height = 720)
    {
        Width = width;
        Height = height;
        ClassWideState.ResetAll();
        DeviceInfo.ResetOverrides();
        DeviceInfo.SystemLanguage = "English";
        Log.Quiet = true;
        DataFolder.Override = dataFolder;
        // No analytics host: the usage events fail at once and wait in the event file. The web site's
        // address is one that cannot be reached, so the about screen has something to show.
        SettingsFile.Current = SettingsFile.Parse(
            "websiteURL = https://www.tamblor-games.invalid/\nsupportEmailAddress = help@tamblor-games.invalid\n");
        LinkOpener.Handler = url =>
        {
            OpenedLinks.Add(url);
            return true;
        };

        PreferencesPath = Path.Combine(dataFolder, "prefs.json");
        Runtime = new Runtime(new RuntimeOptions
        {
            GameSeed = 1,
            PitchSeed = 2,
            StrictExceptions = true,
            Preferences = new PreferenceStore(PreferencesPath),
            ScreenWidth = Width,
            ScreenHeight = Height,
        });
        Host = new WindowHost(Runtime, new WindowOptions { Width = Width, Height = Height, Resizable = false, Title = Title })
        {
            FixedFrameTime = 1f / 30f,
            PaceFrames = false,
        };
        GameSetup.Register(Runtime);
    }

    public int Width { get; }

    public int Height { get; }

    public Runtime Runtime { get; }

    public WindowHost Host { get; }

    public string PreferencesPath { get; }

    public List<string> OpenedLinks { get; } = new();

    public string Scene => Runtime.ActiveSceneName;

    public bool Frames(int count)
    {
        for (int i = 0; i < count; i++)
            if (!Host.RunFrame()) return false;
        return true;
    }

    /// <summary>Runs frames until the condition holds; false when it still does not after this much real time.</summary>
    public bool FramesUntil(Func<bool> condition, double seconds = 20)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            if (condition()) return true;
            if (!Host.RunFrame()) return condition();
        }
        return condition();
    }

    /// <summary>Through the start-up screen into the game.</summary>
    public void StartIntoGame()
    {
        Assert.True(FramesUntil(() => Scene == "Game" && Runtime.Find("Klondike(Clone)") != null), "the game never reached \"Game\"");
        Frames(10);
    }

    public T Widget<T>(string name) where T : Component =>
        Runtime.Ui.FindWidget<T>(name) ?? throw new Xunit.Sdk.XunitException($"no widget {typeof(T).Name} on \"{name}\"");

    public Rect ScreenRect(string name) => Runtime.Ui.ScreenRectOf(Widget<UiRect>(name));

    /// <summary>A point of the window (engine pixels, y up) as a point of the X screen.</summary>
    public (int X, int Y) OnDesktop(Vector2 point)
    {
        var at = Raylib.GetWindowPosition();
        return ((int)MathF.Round(at.X + point.X), (int)MathF.Round(at.Y + Height - point.Y));
    }

    public void MoveTo(Vector2 point)
    {
        var (x, y) = OnDesktop(point);
        Desktop.Xdotool("mousemove", x.ToString(), y.ToString());
        Frames(2);
    }

    /// <summary>Presses and lets go over the middle of the widget, a few frames apart, as a hand does.</summary>
    public void Click(string widget) => ClickAt(ScreenRect(widget).Center);

    public void ClickAt(Vector2 point)
    {
        MoveTo(point);
        Desktop.Xdotool("mousedown", "1");
        Frames(3);
        Thread.Sleep(30);
        Desktop.Xdotool("mouseup", "1");
        Frames(3);
    }

    /// <summary>Holds the button down at one point, drags to another over several frames, and lets go.</summary>
    public void Drag(Vector2 from, Vector2 to)
    {
        MoveTo(from);
        Desktop.Xdotool("mousedown", "1");
        Frames(3);
        for (int i = 1; i <= 8; i++)
        {
            var (x, y) = OnDesktop(Vector2.Lerp(from, to, i / 8f));
            Desktop.Xdotool("mousemove", x.ToString(), y.ToString());
            Frames(2);
        }
        Desktop.Xdotool("mouseup", "1");
        Frames(3);
    }

    public void Key(string key)
    {
        Desktop.Xdotool("key", key);
        Frames(3);
    }

    /// <summary>A screenshot of the window as it stands, into the test output's "screenshots" folder.</summary>
    public ScreenImage Screenshot(string name)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "screenshots", name + ".png");
        Host.SaveScreenshot(path);
        return ScreenImage.Load(path);
    }

    public void Dispose()
    {
        Host.Dispose();
        LinkOpener.Handler = null;
        DataFolder.Override = null;
        SettingsFile.Current = new SettingsFile();
        DeviceInfo.ResetOverrides();
    }
}
