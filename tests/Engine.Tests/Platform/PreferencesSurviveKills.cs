using System.Diagnostics;
using Pelloran.Engine.Platform;
using Pelloran.PrefsProbe;

namespace Pelloran.Engine.Tests.Platform;

/// <summary>A real child process saves in a tight loop and is killed at random moments: after every kill the
/// file loads to one whole state, the last one saved or the one before.</summary>
public sealed class PreferencesSurviveKills
{
    private const int Kills = 6;

    [Fact]
    public async Task A_kill_during_a_save_leaves_the_old_or_the_new_state_never_a_damaged_one()
    {
        var probe = Path.Combine(AppContext.BaseDirectory, "PrefsProbe.dll");
        Assert.True(File.Exists(probe), $"{probe} is missing: the test project builds and copies it");
        using var folder = new TempFolder("prefs-kill");
        var path = folder.File("prefs.json");
        int seed = Environment.TickCount;
        var random = new Random(seed);
        int lastCounter = 0;

        for (int kill = 0; kill < Kills; kill++)
        {
            using (var child = StartProbe(probe, path))
            {
                try
                {
                    // Wait for the first save of this run, then strike at a random point of the loop.
                    var first = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20));
                    Assert.Equal("saving", first);
                    await Task.Delay(random.Next(0, 120));
                    Assert.False(child.HasExited, $"the probe ended before kill {kill} (seed {seed})");
                }
                finally
                {
                    if (!child.HasExited) child.Kill(entireProcessTree: true);
                    Assert.True(child.WaitForExit(5000), "the killed probe did not end");
                }
            }

            using var capture = Log.Capture();
            var store = new PreferenceStore(path);
            Assert.Empty(capture.Lines);
            Assert.Null(PrefsProbeState.Check(store));
            int counter = store.GetInt(PrefsProbeState.CounterKey);
            Assert.True(counter > lastCounter, $"kill {kill}: counter {counter} after {lastCounter} (seed {seed})");
            lastCounter = counter;
        }
    }

    private static Process StartProbe(string probe, string path)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(probe);
        start.ArgumentList.Add(path);
        start.ArgumentList.Add("20000"); // at most this many saves ...
        start.ArgumentList.Add("5"); // ... or seconds, so a lost probe ends by itself
        var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        return process;
    }
}
