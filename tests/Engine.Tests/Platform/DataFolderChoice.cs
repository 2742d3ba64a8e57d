/*
 * Checks how the data folder is picked and which sub-folder names are accepted. Resolve takes its
 * candidates and the existence check as arguments, so the rule is tested with made-up paths, while
 * Root and Sub are steered through DataFolder.Override. That override is static and outlives a
 * test, so each instance saves it on construction and puts it back in Dispose.
 */
using Pelloran.Engine.Platform;

namespace Pelloran.Engine.Tests.Platform;

/// <summary>The data folder is never built on an empty or missing folder, and a sub-folder name cannot
/// leave it.</summary>
public sealed class DataFolderChoice : IDisposable
{
    private const string Tail = "Library/Application Support/Tamblor Games/Pelloran";
    private readonly string? savedOverride = DataFolder.Override;
    private readonly TempFolder folder = new("datafolder");

    public void Dispose()
    {
        DataFolder.Override = savedOverride;
        folder.Dispose();
    }

    /// <summary>
    /// Replaces the disk check: only the listed paths exist, compared as exact strings.
    /// </summary>
    private static Func<string, bool> Existing(params string[] folders) => f => folders.Contains(f);

    [Theory]
    [InlineData("/docs", "/home/ada", "/profile", "/docs")]
    [InlineData("", "/home/ada", "/profile", "/home/ada")]
    [InlineData(null, "/home/ada", "/profile", "/home/ada")]
    [InlineData("/missing-docs", "/home/ada", "/profile", "/home/ada")]
    [InlineData("", "", "/profile", "/profile")]
    [InlineData("", "relative/home", "/profile", "/profile")]
    [InlineData("", "/missing-home", "/profile", "/profile")]
    [InlineData("", "", "", "/work/here")]
    [InlineData("   ", null, null, "/work/here")]
    public void The_rule_takes_the_first_real_folder(string? documents, string? home, string? profile, string expectedBase)
    {
        // The order is documents, home, profile, then the current folder. /missing-docs is not
        // among the existing paths, so home is taken and the result begins with /home/ada; blank
        // and null candidates are passed over in the same way.
        var root = DataFolder.Resolve(documents, home, profile, "/work/here", Existing("/docs", "/home/ada", "/profile", "/work/here"));
        Assert.Equal($"{expectedBase}/{Tail}", root);
    }

    [Fact]
    public void With_no_current_folder_the_rule_still_gives_an_absolute_path()
    {
        // No folder exists here, yet the result must not be the tail placed directly on the slash,
        // which is what joining it to an empty base would give.
        var root = DataFolder.Resolve("", "", "", "", _ => false);
        Assert.True(Path.IsPathFullyQualified(root));
        Assert.EndsWith(Tail, root);
        Assert.NotEqual("/" + Tail, root);
    }

    [Fact]
    public void On_this_machine_the_root_is_absolute_and_not_under_slash_library()
    {
        DataFolder.Override = null;
        var root = DataFolder.Root;
        Assert.True(Path.IsPathFullyQualified(root));
        Assert.EndsWith(Tail, root);
        Assert.False(root.StartsWith("/Library", StringComparison.Ordinal), root);
    }

    [Fact]
    public void The_override_wins_and_sub_folders_are_made_under_it()
    {
        DataFolder.Override = folder.Path;
        Assert.Equal(folder.Path, DataFolder.Root);
        foreach (var name in new[] { "Logs", "Languages", "Songs" })
        {
            var sub = DataFolder.Sub(name);
            Assert.Equal(Path.Combine(folder.Path, name), sub);
            Assert.True(Directory.Exists(sub));
        }
        // An empty override counts as none, so Root goes back to the rule.
        DataFolder.Override = "";
        Assert.NotEqual(folder.Path, DataFolder.Root);
    }

    [Theory]
    [InlineData("")]
    [InlineData(" ")]
    [InlineData(".")]
    [InlineData("..")]
    [InlineData("../Logs")]
    [InlineData("Logs/..")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("/etc")]
    [InlineData("..hidden")]
    [InlineData("nul\0byte")]
    public void A_sub_folder_name_that_could_leave_the_root_is_refused(string name)
    {
        DataFolder.Override = folder.Path;
        Assert.Throws<ArgumentException>(() => DataFolder.Sub(name));
        // A refused name leaves no trace, so the check has to come before any folder is created.
        Assert.Empty(Directory.GetFileSystemEntries(folder.Path));
    }
}
