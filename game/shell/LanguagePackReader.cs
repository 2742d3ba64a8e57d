namespace Pelloran.Game.Shell;

/// <summary>
/// Reads a language file: one "key = text" entry a line, "#n" for a line break in the text. Lines
/// without " = " are comments or blank and are skipped.
/// </summary>
public static class LanguagePackReader
{
    /// <summary>
    /// The entries of <paramref name="text"/>. The key runs to the first "=", the text from there to the
    /// next "=" (or a NUL, or the end of the line), both trimmed, so a stray carriage return is dropped.
    /// A key that comes twice keeps its first text.
    /// </summary>
    public static Dictionary<string, string> Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var pack = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var line in text.Split('\n'))
        {
            if (!line.Contains(" = ", StringComparison.Ordinal)) continue;
            int equals = line.IndexOf('=');
            string key = line[..equals].Trim();
            int end = line.IndexOfAny(new[] { '=', '\0' }, equals + 1);
            string value = (end < 0 ? line[(equals + 1)..] : line[(equals + 1)..end]).Trim();
            pack.TryAdd(key, value.Replace("#n", "\n", StringComparison.Ordinal));
        }
        return pack;
    }

    /// <summary>Whether downloaded bytes look like a language file at all: UTF-8 text with at least one entry.</summary>
    public static bool TryDecode(byte[] bytes, out string text)
    {
        text = "";
        try
        {
            text = new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
        }
        catch (System.Text.DecoderFallbackException)
        {
            return false;
        }
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        return Parse(text).Count > 0;
    }
}
