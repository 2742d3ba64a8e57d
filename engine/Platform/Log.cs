using System.Globalization;
using System.Text;

namespace Pelloran.Engine.Platform;

/// <summary>
/// The game's log: every line goes to standard output and, once a file is set, is appended to it.
/// Logging is called from the main thread and from web request threads, so everything here is locked,
/// and nothing here ever throws: a log that can crash the game is worse than a lost line.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly List<LogCapture> Captures = new();
    private static StreamWriter? fileWriter;
    private static string? filePath;
    private static volatile bool quiet;

    /// <summary>Mutes standard output (tests); the file and the captures still get every line.</summary>
    public static bool Quiet
    {
        get => quiet;
        set => quiet = value;
    }

    /// <summary>The file lines are appended to, or null.</summary>
    public static string? FilePath
    {
        get
        {
            lock (Gate) return filePath;
        }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>
    /// Appends every following line to <paramref name="path"/> (null stops writing a file).
    /// A file that cannot be opened is reported on standard output and otherwise ignored.
    /// </summary>
    public static void SetFile(string? path)
    {
        lock (Gate)
        {
            CloseFileLocked();
            if (string.IsNullOrEmpty(path)) return;
            try
            {
                var full = Path.GetFullPath(path);
                // FileShare.ReadWrite so a player (or a test) can read the log while the game runs.
                var stream = new FileStream(full, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                fileWriter = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
                filePath = full;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                WriteStdout($"[Warning] Cannot open the log file {path}: {e.Message}");
            }
        }
    }

    /// <summary>Collects every line written while the returned capture is alive.</summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture();
        lock (Gate) Captures.Add(capture);
        return capture;
    }

    internal static void EndCapture(LogCapture capture)
    {
        lock (Gate) Captures.Remove(capture);
    }

    internal static string Format(LogLevel level, string message) => $"[{level}] {message}";

    private static void Write(LogLevel level, string? message)
    {
        var line = Format(level, message ?? "");
        lock (Gate)
        {
            foreach (var capture in Captures) capture.Add(line);
            if (!quiet) WriteStdout(line);
            if (fileWriter is null) return;
            try
            {
                fileWriter.WriteLine($"{DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)} {line}");
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
            {
                // A full disk must not take the game down with it: say so once and stop writing the file.
                var path = filePath;
                CloseFileLocked();
                WriteStdout($"[Warning] Stopped writing the log file {path}: {e.Message}");
            }
        }
    }

    private static void CloseFileLocked()
    {
        try
        {
            fileWriter?.Dispose();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // The last buffered line may be lost; there is nowhere better to report it.
        }
        fileWriter = null;
        filePath = null;
    }

    private static void WriteStdout(string line)
    {
        try
        {
            Console.Out.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // A closed standard output (the game started from a launcher that went away) is not an error.
        }
    }
}
