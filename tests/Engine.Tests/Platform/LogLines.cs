/*
 * Checks that log lines reach captures, standard output and an appended file, and that trouble
 * with the file stays hidden from the caller. Log is static, so Quiet and the file path are saved
 * when the test instance is built and put back in Dispose. The log is pointed away from the
 * temporary folder before that folder is disposed.
 */
using Pelloran.Engine.Platform;

namespace Pelloran.Engine.Tests.Platform;

/// <summary>Log lines reach standard output, the log file and every live capture; writing them never throws.</summary>
public sealed class LogLines : IDisposable
{
    private readonly TempFolder folder = new("log");
    private readonly bool quiet = Log.Quiet;
    private readonly string? file = Log.FilePath;

    public void Dispose()
    {
        Log.SetFile(file);
        Log.Quiet = quiet;
        folder.Dispose();
    }

    [Fact]
    public void A_capture_collects_each_line_with_its_level_while_alive()
    {
        // Captures overlap: the inner one gets three lines, the outer one those and "after", but
        // not "gone", which is logged once it is disposed. Its lines stay readable after that, and
        // a second Dispose must not throw.
        var outer = Log.Capture();
        using (var inner = Log.Capture())
        {
            Log.Info("one");
            Log.Warning("two");
            Log.Error("three");
            Assert.Equal(new[] { "[Info] one", "[Warning] two", "[Error] three" }, inner.Lines);
        }
        Log.Info("after");
        outer.Dispose();
        Log.Info("gone");
        Assert.Equal(new[] { "[Info] one", "[Warning] two", "[Error] three", "[Info] after" }, outer.Lines);
        outer.Dispose();
    }

    [Fact]
    public void Lines_from_many_threads_are_all_captured()
    {
        using var capture = Log.Capture();
        Log.Quiet = true;
        Parallel.For(0, 8, t =>
        {
            for (int i = 0; i < 250; i++) Log.Info($"{t}:{i}");
        });
        // 8 passes of 250 lines make 2000. Each text is unique, so the distinct count below also
        // rules out a line recorded twice in place of a lost one.
        Assert.Equal(2000, capture.Lines.Count);
        Assert.Equal(2000, capture.Lines.Distinct().Count());
    }

    [Fact]
    public void Lines_go_to_standard_output_unless_quiet()
    {
        // The log has to write to the current Console.Out for this writer to receive anything. The
        // finally block puts the saved one back even if a call throws.
        var saved = Console.Out;
        var output = new StringWriter();
        Console.SetOut(output);
        try
        {
            Log.Quiet = false;
            Log.Warning("heard");
            Log.Quiet = true;
            Log.Warning("muted");
        }
        finally
        {
            Console.SetOut(saved);
        }
        Assert.Contains("[Warning] heard", output.ToString());
        Assert.DoesNotContain("muted", output.ToString());
    }

    [Fact]
    public void Once_a_file_is_set_lines_are_appended_to_it()
    {
        Log.Quiet = true;
        var path = folder.File("game.log");
        File.WriteAllText(path, "earlier run\n");
        Log.SetFile(path);
        Assert.Equal(path, Log.FilePath);
        Log.Info("first");
        Log.Error("second");
        Log.SetFile(null);
        Log.Info("not in the file");

        var lines = File.ReadAllLines(path);
        // The old line is still first, so setting a file appends and doesn't truncate. Three lines
        // in all means that nothing was added after SetFile(null).
        Assert.Equal("earlier run", lines[0]);
        Assert.Equal(3, lines.Length);
        // Only the end is compared, which leaves room for text in front of the level.
        Assert.EndsWith("[Info] first", lines[1]);
        Assert.EndsWith("[Error] second", lines[2]);
    }

    [Fact]
    public void A_file_that_cannot_be_written_never_throws()
    {
        Log.Quiet = true;
        using var capture = Log.Capture();
        // Three kinds of failure follow: the path is a folder, the writes fail, and the parent
        // folder is missing. Each time the line must still reach the capture, and the loop checks
        // that one failed write doesn't silence the next.
        Log.SetFile(folder.Path); // a folder
        Log.Info("still logged");
        Log.SetFile("/dev/full"); // every write fails as on a full disk
        for (int i = 0; i < 3; i++) Log.Info($"full {i}");
        Log.SetFile(Path.Combine(folder.Path, "missing", "game.log"));
        Log.Info("and again");
        Assert.Contains("[Info] still logged", capture.Lines);
        Assert.Contains("[Info] full 2", capture.Lines);
        Assert.Contains("[Info] and again", capture.Lines);
    }
}
