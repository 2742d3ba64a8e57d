/*
 * Writes, replaces and sweeps files in a temporary folder, then compares the folder's content with
 * what AtomicFile has to leave there. Listing the folder matters as much as reading the target,
 * since a leftover temporary file would show only in the listing. xUnit builds a new instance for
 * each test, so each one starts with a folder object of its own.
 */
using System.Text;
using Pelloran.Engine.Platform;

namespace Pelloran.Engine.Tests.Platform;

/// <summary>An atomic write replaces the whole file or nothing, and leaves no temporary file behind.</summary>
public sealed class AtomicFileWrites : IDisposable
{
    private readonly TempFolder folder = new("atomic");

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_write_creates_then_replaces_the_file_and_leaves_nothing_else()
    {
        var path = folder.File("data.txt");
        AtomicFile.WriteAllText(path, "first");
        Assert.Equal("first", File.ReadAllText(path));
        AtomicFile.WriteAllBytes(path, new byte[] { 1, 2, 3 });
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(path));
        Assert.Equal(new[] { path }, Directory.GetFiles(folder.Path));
    }

    [Fact]
    public void Text_is_written_as_utf8_without_a_byte_order_mark()
    {
        var path = folder.File("data.txt");
        AtomicFile.WriteAllText(path, "é");
        // GetBytes adds no preamble, so the file must hold just the two bytes C3 A9; a byte order
        // mark would put three more in front.
        Assert.Equal(Encoding.UTF8.GetBytes("é"), File.ReadAllBytes(path));
    }

    [Fact]
    public void A_failed_rename_throws_io_and_removes_the_temporary_file()
    {
        // The target is a folder, so the rename over it fails after the data was written.
        var target = folder.File("target");
        Directory.CreateDirectory(target);
        File.WriteAllText(Path.Combine(target, "inside"), "kept");

        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllText(target, "new"));
        // A single entry means the temporary file is gone, and the file inside shows that the
        // target folder was left alone.
        Assert.Equal(new[] { target }, Directory.GetFileSystemEntries(folder.Path));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(target, "inside")));
    }

    [Fact]
    public void A_missing_folder_throws_io()
    {
        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllText(folder.File("no/such/folder/file"), "x"));
    }

    [Fact]
    public void Stale_temporary_files_of_a_killed_writer_are_swept_and_fresh_ones_kept()
    {
        var path = folder.File("prefs.json");
        var stale = folder.File(AtomicFile.TempPrefix(path) + "0123.tmp");
        var fresh = folder.File(AtomicFile.TempPrefix(path) + "4567.tmp");
        var other = folder.File(".other.json.89.tmp");
        foreach (var f in new[] { stale, fresh, other }) File.WriteAllText(f, "half");
        // This file and other are both an hour old against a limit of ten minutes, so age alone
        // would remove either. The second survives because its name lacks the prefix made for
        // prefs.json.
        File.SetLastWriteTimeUtc(stale, DateTime.UtcNow.AddHours(-1));
        File.SetLastWriteTimeUtc(other, DateTime.UtcNow.AddHours(-1));

        AtomicFile.RemoveStaleTemporaryFiles(path, TimeSpan.FromMinutes(10));

        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(fresh));
        Assert.True(File.Exists(other));
    }
}
