using System.Globalization;

namespace Pelloran.Engine.Platform;

/// <summary>
/// The game's settings file: "key = value" lines. Web hosts, hash words, download links and the support
/// address live here, never in code. Lines starting with # and blank lines are ignored; a line splits at
/// its first " = " (else its first "="), and key and value are trimmed, so a value may itself hold "="
/// (a query string, a base64 word).
/// </summary>
public sealed class SettingsFile
{
    // A settings file is a page of text; a larger one is not ours.
    internal const long MaxFileBytes = 1024 * 1024;

    private static SettingsFile current = new();
    private readonly Dictionary<string, string> values;

    /// <summary>Empty settings.</summary>
    public SettingsFile()
        : this(new Dictionary<string, string>(StringComparer.Ordinal), null)
    {
    }

    private SettingsFile(Dictionary<string, string> values, string? path)
    {
        this.values = values;
        FilePath = path;
    }

    /// <summary>The settings the game reads; empty until the app loads the file. Tests set their own.</summary>
    public static SettingsFile Current
    {
        get => current;
        set => current = value ?? new SettingsFile();
    }

    /// <summary>The file these settings came from, or null.</summary>
    public string? FilePath { get; }

    public IReadOnlyDictionary<string, string> Values => values.AsReadOnly();

    /// <summary>Reads <paramref name="path"/>; a missing or unreadable file gives empty settings and a log line.</summary>
    public static SettingsFile Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string text;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                Log.Warning($"No settings file at {info.FullName}; every setting has its default (web hosts empty: offline).");
                return new SettingsFile(new Dictionary<string, string>(StringComparer.Ordinal), info.FullName);
            }
            if (info.Length > MaxFileBytes)
            {
                Log.Warning($"The settings file {info.FullName} is {info.Length} bytes, too large to be a settings file; it is ignored.");
                return new SettingsFile(new Dictionary<string, string>(StringComparer.Ordinal), info.FullName);
            }
            text = File.ReadAllText(info.FullName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"Cannot read the settings file {path} ({e.Message}); every setting has its default.");
            return new SettingsFile(new Dictionary<string, string>(StringComparer.Ordinal), path);
        }
        return Parse(text, Path.GetFullPath(path));
    }

    /// <summary>Parses settings text; <paramref name="source"/> names it in log lines.</summary>
    public static SettingsFile Parse(string text, string? source = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim().TrimStart('\uFEFF').Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            int at = line.IndexOf(" = ", StringComparison.Ordinal);
            int width = 3;
            if (at < 0)
            {
                at = line.IndexOf('=');
                width = 1;
            }
            var key = at < 0 ? "" : line[..at].Trim();
            if (key.Length == 0)
            {
                Log.Warning($"Settings {source ?? "text"} line {i + 1} is not \"key = value\"; it is ignored.");
                continue;
            }
            // A later line wins, so a line appended at the end overrides one above it.
            values[key] = line[(at + width)..].Trim();
        }
        return new SettingsFile(values, source);
    }

    public bool Has(string key) => values.ContainsKey(key);

    public string Get(string key, string defaultValue = "") => values.TryGetValue(key, out var v) ? v : defaultValue;

    /// <summary>A number written with a dot ("0.5"), whatever the machine's culture.</summary>
    public double GetDouble(string key, double defaultValue = 0)
    {
        if (!values.TryGetValue(key, out var v)) return defaultValue;
        if (double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var d)) return d;
        Log.Warning($"The setting {key} = \"{v}\" is not a number; using {defaultValue.ToString(CultureInfo.InvariantCulture)}.");
        return defaultValue;
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        if (!values.TryGetValue(key, out var v)) return defaultValue;
        if (int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) return n;
        Log.Warning($"The setting {key} = \"{v}\" is not a whole number; using {defaultValue.ToString(CultureInfo.InvariantCulture)}.");
        return defaultValue;
    }
}
