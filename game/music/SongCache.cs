using Pelloran.Engine.Platform;

namespace Pelloran.Game.Music;

/// <summary>
/// The "Songs" folder of the data folder: the last song list that held a song ("songs.txt", as it came
/// from the web) and every song downloaded so far, each stored with its bytes inverted (b becomes
/// 255 - b) so that the folder holds no plain music files. Every write is atomic: a kill leaves the old
/// file or the new one, never half of one. Reads and writes that fail say so by their result; the music
/// then goes on without the file.
/// </summary>
public sealed class SongCache
{
    public const string FolderName = "Songs";
    public const string ListFile = "songs.txt";

    // Larger than any list we publish; a bigger file is not read into memory.
    private const long MaxListBytes = 1 << 20;

    private SongCache(string folder) => Folder = folder;

    public string Folder { get; }

    /// <summary>The cache folder under the data folder, made when missing (hidden on Windows).</summary>
    public static SongCache Open()
    {
        var folder = DataFolder.Sub(FolderName);
        try
        {
            if (OperatingSystem.IsWindows() && Directory.Exists(folder))
                File.SetAttributes(folder, File.GetAttributes(folder) | FileAttributes.Hidden);
            SweepTemporaryFiles(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A visible folder or some litter does no harm.
        }
        return new SongCache(folder);
    }

    /// <summary>The bitwise complement of every byte: the cache's form of a song, and back again.</summary>
    public static byte[] Invert(ReadOnlySpan<byte> bytes)
    {
        var inverted = new byte[bytes.Length];
        for (int i = 0; i < bytes.Length; i++) inverted[i] = (byte)~bytes[i];
        return inverted;
    }

    /// <summary>The cached song list, or null when there is none or it cannot be read.</summary>
    public string? ReadList()
    {
        try
        {
            var path = Path.Combine(Folder, ListFile);
            if (!File.Exists(path) || new FileInfo(path).Length > MaxListBytes) return null;
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public bool StoreList(byte[] bytes) => Write(ListFile, bytes);

    public bool HasSong(string fileName) => PathOf(fileName) is string path && File.Exists(path);

    /// <summary>A cached song as it was downloaded, or null when it is not cached or cannot be read.</summary>
    public byte[]? ReadSong(string fileName)
    {
        try
        {
            return PathOf(fileName) is string path && File.Exists(path) ? Invert(File.ReadAllBytes(path)) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Keeps a downloaded song, replacing any earlier copy.</summary>
    public bool StoreSong(string fileName, byte[] song) => Write(fileName, Invert(song));

    private bool Write(string fileName, byte[] bytes)
    {
        if (PathOf(fileName) is not string path) return false;
        try
        {
            AtomicFile.WriteAllBytes(path, bytes);
            return true;
        }
        catch (IOException)
        {
            return false;
        }
    }

    // Only a plain file name directly inside the folder; anything else names no file of ours.
    private string? PathOf(string fileName)
    {
        if (!SongList.IsPlainFileName(fileName)) return null;
        var path = Path.GetFullPath(Path.Combine(Folder, fileName));
        return string.Equals(Path.GetDirectoryName(path), Path.GetFullPath(Folder), StringComparison.Ordinal) ? path : null;
    }

    // The temporary files of writers killed mid-write; an hour old, nobody is writing them any more.
    private static void SweepTemporaryFiles(string folder)
    {
        if (!Directory.Exists(folder)) return;
        var limit = DateTime.UtcNow - TimeSpan.FromHours(1);
        foreach (var file in Directory.EnumerateFiles(folder, ".*.tmp"))
            if (File.GetLastWriteTimeUtc(file) < limit) File.Delete(file);
    }
}
