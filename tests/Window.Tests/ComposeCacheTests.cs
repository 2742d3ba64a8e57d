using Pelloran.Engine.Raylib.Native;

namespace Pelloran.Window.Tests;

/// <summary>The window system is pointed at the game's compose-table folder only where it would keep none of its own.</summary>
public class ComposeCacheTests
{
    private const string Home = "/home/ann";
    private const string Ours = "/home/ann/.cache/pelloran/compose";

    public static TheoryData<string?, string?, string?, bool, bool, string?> Cases => new()
    {
        // set by player, HOME, XDG_CACHE_HOME, ordinary user, ~/.compose-cache exists, folder named
        { null, Home, null, true, false, Ours },
        { null, Home, "/var/tmp/ann-cache", true, false, "/var/tmp/ann-cache/pelloran/compose" },
        // A relative cache home is not a place: the default one instead.
        { null, Home, "cache", true, false, Ours },
        // The player's setting stands, an empty one too (it turns the cache off).
        { "/srv/compose", Home, null, true, false, null },
        { "", Home, null, true, false, null },
        // The library keeps none for root or a set-user-id run, nor without a home.
        { null, Home, null, false, false, null },
        { null, null, null, true, false, null },
        { null, "relative/home", null, true, false, null },
        // It keeps one in ~/.compose-cache already.
        { null, Home, null, true, true, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_folder_is_named_only_where_the_library_would_keep_none(
        string? setByPlayer, string? home, string? cacheHome, bool ordinaryUser, bool homeCacheExists, string? named)
    {
        var folder = ComposeCache.FolderFor(setByPlayer, home, cacheHome, ordinaryUser,
            path => homeCacheExists && path == Path.Combine(home!, ".compose-cache"));
        Assert.Equal(named, folder);
    }
}
