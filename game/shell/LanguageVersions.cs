using System.Globalization;

namespace Pelloran.Game.Shell;

/// <summary>
/// The language version list: one "Name,version" line per language, lines joined by a line feed. Our
/// stored list and the published one are compared language by language.
/// </summary>
public static class LanguageVersions
{
    public static string[] Lines(string list) => list.Split('\n');

    /// <summary>The language name of a line: the text before its first comma (the whole line without one).</summary>
    public static string NameOf(string line)
    {
        int comma = line.IndexOf(',');
        return (comma < 0 ? line : line[..comma]).Trim();
    }

    /// <summary>The version of a line: the whole number after its first comma; 0 without a comma or a number.</summary>
    public static int VersionOf(string? line)
    {
        if (line == null) return 0;
        int comma = line.IndexOf(',');
        if (comma < 0) return 0;
        return int.TryParse(line[(comma + 1)..], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0;
    }

    /// <summary>The longest published list read at all: twelve lines take about 120 characters, and a list
    /// that also names languages we do not have is still far below this.</summary>
    public const int MaxPublishedChars = 64 * 1024;

    /// <summary>
    /// Whether a published list is a version list at all: not too long, and every line a name, a comma and
    /// a whole number. A page of anything else (an error page served with 200, a truncated answer) is not
    /// taken, so the next check still compares against the versions we really have. A line naming a
    /// language we do not have is well formed: it is skipped later, not a reason to refuse the others.
    /// </summary>
    public static bool IsWellFormed(string list)
    {
        if (list.Length > MaxPublishedChars) return false;
        var lines = Lines(list);
        int entries = 0;
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            // One line feed after the last line is harmless.
            if (line.Length == 0 && i == lines.Length - 1 && i > 0) continue;
            int comma = line.IndexOf(',');
            if (comma < 0) return false;
            if (!int.TryParse(line[(comma + 1)..], NumberStyles.Integer, CultureInfo.InvariantCulture, out _)) return false;
            entries++;
        }
        return entries > 0;
    }

    /// <summary>
    /// The list as we keep it: one "Name,version" line for each of our languages that
    /// <paramref name="list"/> names (the first line of a name counts), in its order; lines of other
    /// names are dropped. So whatever a server publishes, the stored list holds at most twelve short lines.
    /// </summary>
    public static string OurLanguages(string list)
    {
        var kept = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var line in Lines(list))
        {
            string name = NameOf(line);
            if (!LanguageManager.IsLanguageName(name) || !seen.Add(name)) continue;
            kept.Add(name + "," + VersionOf(line).ToString(CultureInfo.InvariantCulture));
        }
        return string.Join("\n", kept);
    }

    /// <summary>The version each of our languages has in a list, by name.</summary>
    public static Dictionary<string, int> ByName(string list)
    {
        var versions = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var line in Lines(list))
        {
            string name = NameOf(line);
            if (LanguageManager.IsLanguageName(name)) versions.TryAdd(name, VersionOf(line));
        }
        return versions;
    }
}
