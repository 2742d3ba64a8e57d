using System.Diagnostics;
using Pelloran.Engine.Core;
using Pelloran.Engine.Hosting;
using Pelloran.Engine.Platform;
using Pelloran.Game.Scenes;
using Pelloran.Game.Tests.Web;

namespace Pelloran.Game.Tests.Shell;

/// <summary>
/// A clean start for the start-up, language and analytics tests: class-wide state reset, a fresh data
/// folder, fixed device facts, settings that point at a stand-in server (or at none: offline), and a
/// fresh headless runtime with "Splash" and a bare "Game" scene.
/// </summary>
internal sealed class ShellWorld : IDisposable
{
    public const string DeviceId = "3f2a9c0b5d6e7f8091a2b3c4d5e6f708192a3b4c";
    public const string HashWord = "lanternquietfox";

    public ShellWorld(StandInServer? server = null, string extraSettings = "", PreferenceStore? preferences = null)
    {
        ClassWideState.ResetAll();
        DeviceInfo.ResetOverrides();
        DeviceInfo.SystemLanguage = "English";
        DeviceInfo.Platform = "LinuxPlayer";
        DeviceInfo.UniqueIdentifier = DeviceId;
        DeviceInfo.Model = "Test Machine";
        DeviceInfo.OperatingSystem = "Linux 6.1 Debian 12";
        DeviceInfo.ProcessorType = "Test CPU";
        DeviceInfo.ProcessorCount = 4;
        DeviceInfo.SystemMemoryMB = 8192;
        Log.Quiet = true;
        LinkOpener.Handler = url =>
        {
            OpenedLinks.Add(url);
            return true;
        };

        DataRoot = Path.Combine(Path.GetTempPath(), "pelloran-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataRoot);
        DataFolder.Override = DataRoot;

        this.extraSettings = extraSettings;
        PointAt(server);

        Preferences = preferences ?? new PreferenceStore(null);
        Host = new HeadlessHost(new RuntimeOptions
        {
            GameSeed = 1,
            PitchSeed = 2,
            StrictExceptions = true,
            Preferences = Preferences,
        });
        Runtime.RegisterScene(SplashScene.Name, SplashScene.Build);
        Runtime.RegisterScene("Game", _ => { });
        Runtime.RegisterScene("Settings", _ => { });
    }

    private readonly string extraSettings;

    public HeadlessHost Host { get; }

    public Runtime Runtime => Host.Runtime;

    public PreferenceStore Preferences { get; }

    public string DataRoot { get; }

    public List<string> OpenedLinks { get; } = new();

    public string Scene => Runtime.ActiveSceneName;

    public double Time => Runtime.Clock.Time;

    public string LanguagesFolder => Path.Combine(DataRoot, "Languages");

    public string EventFilePath => Path.Combine(DataRoot, "Logs", "EventAnalytics.txt");

    /// <summary>Points the web settings at <paramref name="server"/>, or at no host (offline) for null.</summary>
    public void PointAt(StandInServer? server)
    {
        string root = server?.RootUrl ?? "";
        SettingsFile.Current = SettingsFile.Parse(
            $"websiteURL = {root}\nserviceSiteURL = {root}\nanalyticsHashWord = {HashWord}\n" +
            "downloadURLLinux = https://downloads.test/Pelloran-linux.tar.gz\n" + extraSettings);
    }

    /// <summary>Loads "Splash" and runs its first frame.</summary>
    public void StartSplash()
    {
        Runtime.LoadScene(SplashScene.Name);
        Host.Frame();
    }

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds or <paramref name="realSeconds"/> of real time
    /// have passed. Before each frame it lets running web requests finish (up to <paramref name="settleMs"/>
    /// of real time), so that a quick local server answers within the frame the game would see it in.
    /// </summary>
    public bool RunUntil(Func<bool> condition, double realSeconds = 15, int settleMs = 2000, double maxGameSeconds = 60)
    {
        var watch = Stopwatch.StartNew();
        double gameLimit = Time + maxGameSeconds;
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > realSeconds || Time > gameLimit) return condition();
            Settle(settleMs);
            Host.Frame();
        }
        return true;
    }

    /// <summary>Runs frames up to a point of game time, letting requests finish before each frame.</summary>
    public void RunTo(double gameSeconds, int settleMs = 2000)
    {
        var watch = Stopwatch.StartNew();
        while (Time < gameSeconds - 1e-6 && watch.Elapsed.TotalSeconds < 60)
        {
            Settle(settleMs);
            Host.Frame();
        }
    }

    /// <summary>Waits (real time, bounded) until no web request is running.</summary>
    public static void Settle(int maxMs)
    {
        if (maxMs <= 0) return;
        var watch = Stopwatch.StartNew();
        while (WebRequest.Pending > 0 && watch.ElapsedMilliseconds < maxMs) Thread.Sleep(1);
    }

    public void Dispose()
    {
        LinkOpener.Handler = null;
        DataFolder.Override = null;
        SettingsFile.Current = new SettingsFile();
        DeviceInfo.ResetOverrides();
        try
        {
            Directory.Delete(DataRoot, recursive: true);
        }
        catch (IOException)
        {
            // A temporary folder left behind is no test failure.
        }
    }
}
