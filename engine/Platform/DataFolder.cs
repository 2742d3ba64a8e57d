namespace Pelloran.Engine.Platform;

/// <summary>
/// Where the game keeps its files: the preferences, the logs, downloaded languages and songs.
/// </summary>
public static class DataFolder
{
    private static readonly string[] Tail = { "Library", "Application Support", "Tamblor Games", "Pelloran" };

    /// <summary>Replaces the rule (tests and the --data-dir option); null or empty restores it.</summary>
    public static string? Override { get; set; }

    /// <summary>The folder the game's files live under, an absolute path (it may not exist yet).</summary>
    public static string Root
    {
        get
        {
            var over = Override;
            if (!string.IsNullOrEmpty(over)) return Path.GetFullPath(over);
            return Resolve(
                Environment.GetFolderPath(Environment.SpecialFolder.MyDocuments),
                Environment.GetEnvironmentVariable("HOME"),
                Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
                Environment.CurrentDirectory,
                Directory.Exists);
        }
    }

    /// <summary>
    /// The rule: the documents folder when there is one, else the home folder (HOME, then the user profile),
    /// else the current folder, followed by "Library/Application Support/Tamblor Games/Pelloran".
    /// A candidate counts only when it is a non-empty absolute path to a folder that exists, so the game
    /// never writes under "/Library" because some folder came back empty (MyDocuments does, on Linux
    /// machines without ~/Documents).
    /// </summary>
    internal static string Resolve(string? documents, string? home, string? userProfile, string currentDirectory, Func<string, bool> exists)
    {
        var baseFolder = new[] { documents, home, userProfile }.FirstOrDefault(f => IsUsable(f, exists))
            ?? Path.GetFullPath(string.IsNullOrEmpty(currentDirectory) ? "." : currentDirectory);
        return Path.Combine(new[] { baseFolder }.Concat(Tail).ToArray());
    }

    private static bool IsUsable(string? folder, Func<string, bool> exists) =>
        !string.IsNullOrWhiteSpace(folder) && Path.IsPathFullyQualified(folder) && exists(folder);

    /// <summary>
    /// Root/<paramref name="name"/>, created when missing. The name is one plain folder name ("Logs",
    /// "Languages", "Songs"): separators and ".." are refused so no caller can reach outside the root.
    /// A folder that cannot be created is logged; the path is still returned and the caller's own write
    /// will fail and be handled there.
    /// </summary>
    /// <exception cref="ArgumentException">The name is empty, has a separator or "..", or is ".".</exception>
    public static string Sub(string name)
    {
        if (!IsPlainName(name)) throw new ArgumentException($"\"{name}\" is not a plain folder name", nameof(name));
        var path = Path.Combine(Root, name);
        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot create the folder {path}: {e.Message}");
            WriteFailures.Report();
        }
        return path;
    }

    internal static bool IsPlainName(string? name) =>
        !string.IsNullOrWhiteSpace(name)
        && name != "."
        && !name.Contains("..", StringComparison.Ordinal)
        && name.IndexOfAny(new[] { '/', '\\', '\0', Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar }) < 0
        && !Path.IsPathRooted(name);
}
