using System.Globalization;

namespace Pelloran.Game.Music;

/// <summary>
/// Reads the song list: one song a line, lines split at "\n", each line "name,anything,seconds". The
/// list comes from the web, so a line counts as a song only when its name makes one plain file name:
/// it then names a file in the song cache and nothing else. Everything else is skipped.
/// </summary>
public static class SongList
{
    /// <summary>The songs of a list, each distinct line once, in the order listed.</summary>
    public static IReadOnlyList<Song> Parse(string? text, string ext)
    {
        var songs = new List<Song>();
        if (string.IsNullOrEmpty(text)) return songs;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var line in text.Split('\n'))
        {
            if (!seen.Add(line)) continue;
            if (ParseLine(line, ext) is Song song) songs.Add(song);
        }
        return songs;
    }

    /// <summary>The song of one list line, or null when the line is no song.</summary>
    public static Song? ParseLine(string line, string ext)
    {
        var fields = line.Split(',');
        if (fields.Length < 3) return null;
        // Whole seconds; blanks around the number are allowed (a list saved with "\r\n" endings).
        if (!int.TryParse(fields[2].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int seconds)) return null;
        string name = fields[0];
        string fileName = string.Concat(name.Where(c => !char.IsWhiteSpace(c))) + ext;
        if (fileName.Length == ext.Length || !IsPlainFileName(fileName)) return null;
        return new Song(line, name, fileName, seconds);
    }

    /// <summary>
    /// One file name and nothing more: no folder separator of any platform, no "..", not rooted, no
    /// character a file name cannot hold.
    /// </summary>
    public static bool IsPlainFileName(string name) =>
        name.Length > 0
        && name.Length <= 200
        && name != "."
        && !name.Contains("..", StringComparison.Ordinal)
        && name.IndexOfAny(new[] { '/', '\\', ':' }) < 0
        && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0
        && !name.Any(char.IsControl)
        && !Path.IsPathRooted(name);
}
