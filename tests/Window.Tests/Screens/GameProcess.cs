using System.Diagnostics;
using System.Globalization;
using Pelloran.Window.Tests.Support;

namespace Pelloran.Window.Tests.Screens;

/// <summary>
/// The game's own program, started as a player starts it, on a data folder of the test's own and with
/// settings that keep it offline. The window is found by its title; the hands are xdotool's, at points
/// of the 1280 × 720 window given from its top-left corner.
/// </summary>
public sealed class GameProcess : IDisposable
{
    private const string Title = "Pelloran";
    private readonly Process process;
    private readonly ulong window;

    /// <summary>
    /// Filled by the threads that read the program's output while the test's thread searches it,
    /// hence a concurrent queue. Nothing is taken out, so a line written before WaitForLog is
    /// called counts too.
    /// </summary>
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> lines;

    private GameProcess(Process process, ulong window, System.Collections.Concurrent.ConcurrentQueue<string> lines)
    {
        this.process = process;
        this.window = window;
        this.lines = lines;
    }

    /// <summary>Waits until the program has written a line holding the text to its log.</summary>
    public bool WaitForLog(string text, TimeSpan time)
    {
        var until = DateTime.UtcNow + time;
        while (DateTime.UtcNow < until && !process.HasExited)
        {
            if (lines.Any(l => l.Contains(text, StringComparison.Ordinal))) return true;
            Thread.Sleep(50);
        }
        // A last look after the loop, for lines that came during the final pause or just before
        // the program ended.
        return lines.Any(l => l.Contains(text, StringComparison.Ordinal));
    }

    /// <summary>
    /// The program as the build of the app in the tests' own configuration left it (bin/Debug or
    /// bin/Release, same framework and platform folders); built first when there is none.
    /// </summary>
    public static string Executable
    {
        get
        {
            var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            string rid = output.Name, framework = output.Parent!.Name, configuration = output.Parent.Parent!.Name;
            var exe = Path.Combine(RepositoryRoot, "app", "bin", configuration, framework, rid, "pelloran");
            if (!File.Exists(exe))
                Run("dotnet", TimeSpan.FromMinutes(3), "build", Path.Combine(RepositoryRoot, "app"), "-c", configuration, "-v", "q");
            Assert.True(File.Exists(exe), $"no program at {exe}");
            return exe;
        }
    }

    /// <summary>
    /// The natively compiled program that players run, as scripts/publish.sh leaves it: published again
    /// first when any source is newer than it.
    /// </summary>
    public static string NativeExecutable
    {
        get
        {
            var script = Path.Combine(RepositoryRoot, "scripts", "publish.sh");
            var (code, output, errors) = Run(script, TimeSpan.FromMinutes(10));
            var exe = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault()?.Trim();
            Assert.True(code == 0 && exe != null && File.Exists(exe), $"the native publish failed ({code}): {errors}");
            return exe!;
        }
    }

    private static string RepositoryRoot
    {
        get
        {
            var root = new DirectoryInfo(AppContext.BaseDirectory);
            while (root != null && !File.Exists(Path.Combine(root.FullName, "Pelloran.slnx"))) root = root.Parent;
            Assert.True(root != null, "cannot find the repository above the test's folder");
            return root!.FullName;
        }
    }

    /// <summary>Starts the program and waits for its window.</summary>
    public static GameProcess Start(string dataFolder, params string[] extra) => StartBuild(Executable, dataFolder, extra);

    /// <summary>Starts the given build of the program and waits for its window.</summary>
    public static GameProcess StartBuild(string program, string dataFolder, params string[] extra)
    {
        var settings = Path.Combine(dataFolder, "test.settings");
        if (!File.Exists(settings)) File.WriteAllText(settings, "# Offline: no web site, no analytics host.\nappStore = Steam\n");
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--data-dir", dataFolder, "--settings", settings }.Concat(extra)) start.ArgumentList.Add(a);
        var process = Process.Start(start) ?? throw new InvalidOperationException("the game did not start");
        var lines = new System.Collections.Concurrent.ConcurrentQueue<string>();
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lines.Enqueue(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lines.Enqueue(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        var until = DateTime.UtcNow.AddSeconds(20);
        ulong id = 0;
        while (DateTime.UtcNow < until && !process.HasExited)
        {
            id = FindWindow();
            if (id != 0) break;
            Thread.Sleep(100);
        }
        Assert.True(id != 0, "the game's window never showed");
        return new GameProcess(process, id, lines);
    }

    public bool HasExited => process.HasExited;

    /// <summary>
    /// Valid only once the program has ended; Process throws before that, so call WaitForExit
    /// first.
    /// </summary>
    public int ExitCode => process.ExitCode;

    /// <summary>A click as a hand makes it: down, a few frames, up.</summary>
    public void Click(int x, int y)
    {
        var origin = Origin;
        Desktop.Xdotool("mousemove", (origin.X + x).ToString(CultureInfo.InvariantCulture), (origin.Y + y).ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(150);
        Desktop.Xdotool("mousedown", "1");
        Thread.Sleep(150);
        Desktop.Xdotool("mouseup", "1");
        Thread.Sleep(300);
    }

    /// <summary>The button goes down at a point of the window and stays down.</summary>
    public void Down(int x, int y)
    {
        MoveTo(x, y);
        Desktop.Xdotool("mousedown", "1");
        Thread.Sleep(150);
    }

    /// <summary>The pointer goes to a point of the window, in a few steps as a hand moves it.</summary>
    public void MoveTo(int x, int y, int steps = 1)
    {
        for (int i = 1; i <= steps; i++)
        {
            var origin = Origin;
        Desktop.Xdotool("mousemove", (origin.X + x).ToString(CultureInfo.InvariantCulture), (origin.Y + y).ToString(CultureInfo.InvariantCulture));
            Thread.Sleep(60);
        }
        Thread.Sleep(150);
    }

    public void Up()
    {
        Desktop.Xdotool("mouseup", "1");
        Thread.Sleep(300);
    }

    /// <summary>Ends the program at once, as a crash or a kill -9 would: nothing of its own runs.</summary>
    public void Kill()
    {
        process.Kill();
        process.WaitForExit(5000);
    }

    public void Key(string key)
    {
        Desktop.Xdotool("key", key);
        Thread.Sleep(300);
    }

    /// <summary>
    /// The window's picture as the X server holds it, saved into the test output's "screenshots" folder:
    /// taken from outside, so the program keeps running as it was.
    /// </summary>
    public ScreenImage Photograph(string name)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "screenshots", name + ".png");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        Desktop.SaveWindowPicture(window, path);
        return ScreenImage.Load(path);
    }

    /// <summary>A key pressed while another is held, as a hand does it: the held key down a moment before and after.</summary>
    public void Chord(string held, string key)
    {
        Desktop.Xdotool("keydown", held);
        Thread.Sleep(150);
        Desktop.Xdotool("key", key);
        Thread.Sleep(150);
        Desktop.Xdotool("keyup", held);
        Thread.Sleep(300);
    }

    /// <summary>The window manager's close button.</summary>
    public void Close() => Desktop.SendClose(window);

    /// <summary>
    /// False means the time ran out and the program is still running; Dispose then kills it.
    /// </summary>
    public bool WaitForExit(TimeSpan time) => process.WaitForExit(time);

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill();
            // Kill returns before the process is gone, so up to five seconds are given for it to
            // end.
            process.WaitForExit(5000);
        }
        process.Dispose();
    }

    private static ulong FindWindow()
    {
        // The anchors make the title match as a whole, so a test window called "Pelloran test" is
        // not taken for the game.
        var output = Capture("xdotool", "search", "--name", "^" + Title + "$");
        var line = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault();
        // Zero stands for no window yet, which keeps Start's loop asking.
        return line != null && ulong.TryParse(line.Trim(), out var id) ? id : 0;
    }

    /// <summary>
    /// Where the window's top-left corner is now: read before each move of the hand, since the window may
    /// still be placed on the screen after it first shows.
    /// </summary>
    private (int X, int Y) Origin => Geometry(window);

    private static (int X, int Y) Geometry(ulong id)
    {
        int x = 0, y = 0;
        // With --shell, xdotool prints one NAME=value per line; only X and Y are read, and one
        // that is missing stays 0.
        foreach (var line in Capture("xdotool", "getwindowgeometry", "--shell", id.ToString(CultureInfo.InvariantCulture)).Split('\n'))
        {
            if (line.StartsWith("X=", StringComparison.Ordinal)) x = int.Parse(line[2..], CultureInfo.InvariantCulture);
            if (line.StartsWith("Y=", StringComparison.Ordinal)) y = int.Parse(line[2..], CultureInfo.InvariantCulture);
        }
        return (x, y);
    }

    private static string Capture(string file, params string[] arguments)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        // Read to the end before waiting: a child with a full output pipe would never exit.
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(5000);
        return output;
    }

    private static (int Code, string Output, string Errors) Run(string file, TimeSpan time, params string[] arguments)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(time))
        {
            p.Kill(entireProcessTree: true);
            return (-1, "", $"{file} did not end within {time.TotalSeconds:0} s");
        }
        return (p.ExitCode, output.Result, errors.Result);
    }
}
