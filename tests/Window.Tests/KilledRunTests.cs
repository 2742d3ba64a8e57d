/*
 * Starts the game as a child process again and again on one data folder, kills it shortly after
 * its first frame, and then opens the preference file it left behind. Start launches the program
 * and collects its output, WaitForLine watches that output for the first frame, and Run holds the
 * process with its lines. The folder outlives each kill, so the run count must grow by one per
 * round.
 */
using System.Diagnostics;
using Pelloran.Engine.Platform;
using Pelloran.Window.Tests.Screens;

namespace Pelloran.Window.Tests;

/// <summary>
/// The real program, headless, killed with SIGKILL at random moments while it counts its run, deals and
/// saves: after every kill the preference file reads back whole, with this run counted.
/// </summary>
public class KilledRunTests
{
    private const int Kills = 8;

    [Fact]
    public void A_kill_during_the_saves_of_a_start_leaves_a_whole_store_that_counted_the_run()
    {
        var folder = Path.Combine(Path.GetTempPath(), "pelloran-killed-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var settings = Path.Combine(folder, "test.settings");
        File.WriteAllText(settings, "# Offline: no web site, no analytics host.\nappStore = Steam\n");
        var store = Path.Combine(folder, "data", "prefs.json");
        // The seed appears in the failure message, so the same sequence of delays can be drawn
        // again.
        int seed = Environment.TickCount;
        var random = new Random(seed);
        try
        {
            for (int kill = 1; kill <= Kills; kill++)
            {
                using var game = Start(folder, settings);
                try
                {
                    // The run is counted in the first frame; the deal and its saves follow in the next moments.
                    Assert.True(WaitForLine(game, "First headless frame", TimeSpan.FromSeconds(20)), $"run {kill} never started");
                    // The upper bound is exclusive: the kill comes 0 to 149 ms after the line is
                    // seen.
                    Thread.Sleep(random.Next(0, 150));
                }
                finally
                {
                    // Runs in the finally so that a failed start leaves no game behind. The wait
                    // for the exit matters too: the store must not be read while the program can
                    // still write it.
                    if (!game.HasExited) game.Kill();
                    Assert.True(game.WaitForExit(5000), "the killed program did not end");
                }

                // The capture opens before the store is loaded, so anything logged while reading
                // the file fails the test.
                using var capture = Log.Capture();
                var prefs = new PreferenceStore(store);
                Assert.Empty(capture.Lines);
                // After the third kill the count must be exactly 3: a lower number means a lost
                // save, a higher one a run counted twice.
                Assert.True(kill == prefs.GetInt("Runs"), $"after kill {kill} the store counts {prefs.GetInt("Runs")} runs (seed {seed})");
            }
            Assert.False(File.Exists(PreferenceStore.DamagedCopyPath(store)));
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
                // Left for the system's temporary-file sweep.
            }
        }
    }

    private sealed class Run : IDisposable
    {
        public required Process Process { get; init; }

        /// <summary>
        /// The output handlers add lines on background threads while the test thread searches them,
        /// hence a concurrent queue.
        /// </summary>
        public System.Collections.Concurrent.ConcurrentQueue<string> Lines { get; } = new();

        public bool HasExited => Process.HasExited;

        public void Kill() => Process.Kill(entireProcessTree: true);

        public bool WaitForExit(int ms) => Process.WaitForExit(ms);

        public void Dispose() => Process.Dispose();
    }

    private static Run Start(string folder, string settings)
    {
        var start = new ProcessStartInfo(GameProcess.Executable) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--headless", "--fast", "--seconds", "30", "--data-dir", Path.Combine(folder, "data"), "--settings", settings })
            start.ArgumentList.Add(a);
        var run = new Run { Process = Process.Start(start) ?? throw new InvalidOperationException("the game did not start") };
        // A null Data marks the end of the stream and is not a line. Both redirected streams are
        // read continuously, since a full pipe would block the game.
        run.Process.OutputDataReceived += (_, e) => { if (e.Data != null) run.Lines.Enqueue(e.Data); };
        run.Process.ErrorDataReceived += (_, e) => { if (e.Data != null) run.Lines.Enqueue(e.Data); };
        run.Process.BeginOutputReadLine();
        run.Process.BeginErrorReadLine();
        return run;
    }

    private static bool WaitForLine(Run run, string text, TimeSpan time)
    {
        var until = DateTime.UtcNow + time;
        while (DateTime.UtcNow < until && !run.HasExited)
        {
            if (run.Lines.Any(l => l.Contains(text, StringComparison.Ordinal))) return true;
            Thread.Sleep(5);
        }
        // A line may arrive after the loop's last look, just as the time runs out or the program
        // exits, so the queue is searched once more.
        return run.Lines.Any(l => l.Contains(text, StringComparison.Ordinal));
    }
}
