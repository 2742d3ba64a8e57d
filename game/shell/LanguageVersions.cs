using System.Globalization;

namespace Pelloran.Game.Shell;

/// <summary>
/// The language version list: one "Name,version" line per language, lines joined by a line feed. Our
/// stored list and the published one are compared line by line, by position.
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

    /// <summary>
    /// Whether a published list is one we can take: every line names one of our languages and carries a
    /// whole number. A page of anything else (an error page served with 200, a truncated answer) is not
    /// stored, so the next check still compares against the versions we really have.
    /// </summary>
    public static bool IsWellFormed(string list)
    {
        var lines = Lines(list);
        int entries = 0;
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            // One line feed after the last line is harmless.
            if (line.Length == 0 && i == lines.Length - 1 && i > 0) continue;
            int comma = line.IndexOf(',');
            if (comma < 0 || !LanguageManager.IsLanguageName(NameOf(line))) return false;
            if (!int.TryParse(line[(comma + 1)..], NumberStyles.Integer, CultureInfo.InvariantCulture, out _)) return false;
            entries++;
        }
        return entries > 0;
    }
}
