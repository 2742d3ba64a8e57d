using System.Runtime.InteropServices;
using System.Text;

namespace Pelloran.Engine.Platform;

/// <summary>
/// Writes a file so that a kill at any moment leaves either the old or the new content: the bytes go to a
/// temporary file in the same folder, are flushed to the disk, and the temporary file is renamed over the
/// target (a rename within one file system is atomic on Linux).
/// </summary>
public static class AtomicFile
{
    private const string TempSuffix = ".tmp";

    public static void WriteAllText(string path, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        WriteAllBytes(path, new UTF8Encoding(false).GetBytes(text));
    }

    /// <exception cref="IOException">The disk is full, the folder is missing or not writable, or the rename
    /// failed; the temporary file is gone and the target still holds its old content.</exception>
    public static void WriteAllBytes(string path, byte[] bytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(bytes);
        var target = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(target) ?? throw new IOException($"{path} has no folder");
        // A unique name, so two writers of the same file never write into each other's temporary file.
        var temp = Path.Combine(folder, TempPrefix(target) + Guid.NewGuid().ToString("N") + TempSuffix);
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, target, overwrite: true);
            SyncFolder(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            TryDelete(temp);
            WriteFailures.Report();
            if (e is IOException) throw;
            throw new IOException($"Cannot write {target}: {e.Message}", e);
        }
    }

    /// <summary>
    /// Removes temporary files a killed writer of <paramref name="path"/> left behind, when older than
    /// <paramref name="olderThan"/> (a younger one may belong to a writer that is still running).
    /// </summary>
    public static void RemoveStaleTemporaryFiles(string path, TimeSpan olderThan)
    {
        try
        {
            var target = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(target);
            if (folder is null || !Directory.Exists(folder)) return;
            var limit = DateTime.UtcNow - olderThan;
            foreach (var file in Directory.EnumerateFiles(folder, TempPrefix(target) + "*" + TempSuffix))
                if (File.GetLastWriteTimeUtc(file) < limit) TryDelete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // Litter is harmless; failing to sweep it must not stop the game.
        }
    }

    internal static string TempPrefix(string target) => "." + Path.GetFileName(target) + ".";

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Best effort: the caller hears about the real failure.
        }
    }

    // The rename itself lives in the folder's entry table: without syncing the folder a power cut right
    // after a save could bring back the old file. A kill is safe either way, so this is best effort.
    private static void SyncFolder(string folder)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        try
        {
            int fd = open(folder, 0 /* O_RDONLY */);
            if (fd < 0) return;
            fsync(fd);
            close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No libc to call: the data file itself is already on the disk.
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}
