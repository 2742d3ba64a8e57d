using System.Diagnostics;
using Pelloran.Engine.Core;
using Pelloran.Engine.Hosting;
using Pelloran.Engine.Platform;
using Pelloran.Engine.Raylib;
using Pelloran.Engine.Raylib.Audio;
using Pelloran.Engine.Raylib.Native;
using Pelloran.Game;

namespace Pelloran.App;

/// <summary>
/// The game's executable: reads the settings, opens the preference store, then runs the game in a
/// window, or headless on a fixed clock. It ends when the game's quit flow has run to the end.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        StartupTrace.Mark("Main");
        var options = AppOptions.Parse(args, out var error);
        if (options.Help)
        {
            Console.WriteLine(AppOptions.Usage);
            return 0;
        }
        if (error != null)
        {
            Console.Error.WriteLine($"pelloran: {error}");
            Console.Error.WriteLine(AppOptions.Usage);
            return 2;
        }
        if (!options.Headless && !WindowHost.CanOpenWindow)
        {
            Console.Error.WriteLine("pelloran: there is no display to open the window on (DISPLAY is not set). " +
                                    "Run scripts/play.sh, which starts a virtual one, or pass --headless.");
            return 1;
        }

        if (options.DataDir != null) DataFolder.Override = Path.GetFullPath(options.DataDir);
        return options.Headless ? RunHeadless(options) : RunWindow(options);
    }

    /// <summary>The settings file, and the preference store in the data folder.</summary>
    private static PreferenceStore LoadSettings(AppOptions options)
    {
        SettingsFile.Current = SettingsFile.Load(options.Settings ?? Path.Combine(AppContext.BaseDirectory, "pelloran.settings"));
        return new PreferenceStore(Path.Combine(DataFolder.Root, "prefs.json"));
    }

    private static int RunWindow(AppOptions options)
    {
        // The window first, so that it is on screen as early as can be; settings, saved preferences
        // and the sound card follow while the player already sees it. Opening it is mostly waiting on
        // the X server and loading the GL driver, so a worker makes the start-up screen's parts meanwhile,
        // once the driver is loaded. The empty compose table is named before that, as it changes the
        // environment, which is safe only before any worker runs.
        ComposeTable.UseEmpty();
        var runtime = new Runtime();
        // The sound device opens on the same worker after those parts: connecting to the desktop's sound
        // server can take a while, which the window's opening now hides.
        var opened = new TaskCompletionSource<RaylibAudioDevice>(TaskCreationOptions.RunContinuationsAsynchronously);
        void WhileOpening()
        {
            try
            {
                GameSetup.PrepareFirstScreen();
            }
            finally
            {
                try
                {
                    opened.SetResult(new RaylibAudioDevice());
                    StartupTrace.Mark("sound device opened");
                }
                catch (Exception e)
                {
                    opened.SetException(e);
                }
            }
        }
        using var host = new WindowHost(runtime, new WindowOptions { WhileOpening = WhileOpening });
        runtime.Preferences = LoadSettings(options);
        StartupTrace.Mark("settings and preferences read");
        using var audio = opened.Task.GetAwaiter().GetResult();
        runtime.Audio = audio;
        StartupTrace.Mark("sound device ready");
        Task.Run(GameSetup.WarmStartWork);
        double windowShown = MillisecondsAfterStart(host.WindowShown);
        host.FirstFrameShown += () =>
        {
            Log.Info($"Window on screen {windowShown:0} ms after start, first game frame at " +
                     $"{MillisecondsAfterStart(DateTime.Now):0} ms ({host.GraphicsDeviceName}).");
            StartupTrace.Report();
        };
        GameSetup.Register(runtime);
        StartupTrace.Mark("scenes registered");

        using var control = new RunControl(runtime, options.Seconds, () =>
        {
            if (options.Screenshot == null) return;
            host.SaveScreenshot(options.Screenshot);
            Log.Info($"Screenshot saved to {Path.GetFullPath(options.Screenshot)}.");
        });
        host.Run(control.Check);
        return 0;
    }

    private static int RunHeadless(AppOptions options)
    {
        var host = new HeadlessHost(new RuntimeOptions { Preferences = LoadSettings(options) });
        var runtime = host.Runtime;
        GameSetup.Register(runtime);
        using var control = new RunControl(runtime, options.Seconds, null);
        var clock = Stopwatch.StartNew();
        long frames = 0;
        while (!runtime.HasQuit)
        {
            host.Frame();
            frames++;
            if (frames == 1) Log.Info($"First headless frame {MillisecondsAfterStart(DateTime.Now):0} ms after start.");
            if (!control.Check()) break;
            if (!options.Fast)
            {
                double ahead = frames * host.FrameTime - clock.Elapsed.TotalSeconds;
                if (ahead > 0) Thread.Sleep(TimeSpan.FromSeconds(ahead));
            }
        }
        return 0;
    }

    private static double MillisecondsAfterStart(DateTime moment)
    {
        using var self = Process.GetCurrentProcess();
        return (moment - self.StartTime).TotalMilliseconds;
    }
}
