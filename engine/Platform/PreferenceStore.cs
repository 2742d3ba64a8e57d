using System.Text.Encodings.Web;
using System.Text.Json;

namespace Pelloran.Engine.Platform;

/// <summary>
/// The game's saved key-value store (ints, floats and text). The whole store lives in one JSON file with a
/// type tag on every value; <see cref="Save"/> rewrites it atomically, so a kill or a full disk never leaves
/// a half-written file. A missing file is an empty store. A damaged one gives every entry that still reads
/// well, one warning, and a copy of the file beside it, so the next save never takes the player's data
/// with it unseen.
/// </summary>
public sealed class PreferenceStore
{
    internal const string FormatName = "pelloran-preferences";
    internal const int FormatVersion = 1;

    // A preferences file is a few kilobytes; anything this large is not ours and is not read into memory.
    internal const long MaxFileBytes = 16L * 1024 * 1024;

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // Quotes, backslashes and control characters are still escaped; other text stays readable in the file.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly object gate = new();
    private readonly object saveGate = new();
    private readonly OrderedDictionary<string, Value> values = new(StringComparer.Ordinal);

    /// <param name="filePath">The file to load from and save to; null keeps the store in memory only.</param>
    public PreferenceStore(string? filePath)
    {
        if (string.IsNullOrEmpty(filePath)) return;
        FilePath = Path.GetFullPath(filePath);
        // Writers that were killed mid-save leave their temporary file behind; sweep old ones.
        AtomicFile.RemoveStaleTemporaryFiles(FilePath, TimeSpan.FromMinutes(10));
        Load(FilePath);
    }

    /// <summary>The full path of the backing file, or null for a store in memory.</summary>
    public string? FilePath { get; }

    /// <summary>The keys in the order they were first set.</summary>
    public IReadOnlyList<string> Keys
    {
        get
        {
            lock (gate) return values.Keys.ToArray();
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (gate) return values.TryGetValue(key, out var v) && v.Type == ValueType.Int ? v.Int : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (gate) return values.TryGetValue(key, out var v) && v.Type == ValueType.Float ? v.Float : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (gate) return values.TryGetValue(key, out var v) && v.Type == ValueType.Text ? v.Text! : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, new Value(ValueType.Int, value, 0f, null));

    public void SetFloat(string key, float value) => Set(key, new Value(ValueType.Float, 0, value, null));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new Value(ValueType.Text, 0, 0f, value));
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) values.Remove(key);
    }

    public void DeleteAll()
    {
        lock (gate) values.Clear();
    }

    /// <summary>Writes the whole store to its file. False (and an error line) when the write failed; the file
    /// then still holds what the previous save wrote. A store in memory has nothing to write.</summary>
    public bool Save()
    {
        if (FilePath is null) return true;
        // One save at a time, so an older snapshot can never land on the disk after a newer one.
        lock (saveGate)
        {
            byte[] bytes;
            lock (gate) bytes = Serialize();
            // A file we could not read back is worse than the one on the disk: keep that one.
            if (bytes.Length > MaxFileBytes)
            {
                Log.Error($"Not saving the preferences to {FilePath}: they would take {bytes.Length} bytes, " +
                          $"more than the {MaxFileBytes} a preferences file may hold (largest entry: {LargestKey()}).");
                WriteFailures.Report();
                return false;
            }
            try
            {
                var folder = Path.GetDirectoryName(FilePath);
                if (folder is not null) Directory.CreateDirectory(folder);
                AtomicFile.WriteAllBytes(FilePath, bytes);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Cannot save the preferences to {FilePath}: {e.Message}");
                WriteFailures.Report();
                return false;
            }
        }
    }

    private string LargestKey()
    {
        lock (gate)
        {
            var largest = values.Where(p => p.Value.Type == ValueType.Text).MaxBy(p => p.Value.Text!.Length);
            return largest.Key is null ? "none" : Quote(largest.Key);
        }
    }

    private void Set(string key, Value value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Setting a key again keeps its place in the file, so saves of a running game diff cleanly.
        lock (gate) values[key] = value;
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteString("format", FormatName);
            w.WriteNumber("version", FormatVersion);
            w.WriteStartArray("entries");
            foreach (var (key, v) in values)
            {
                w.WriteStartObject();
                WriteText(w, "key", "key16", key);
                switch (v.Type)
                {
                    case ValueType.Int:
                        w.WriteString("type", "int");
                        w.WriteNumber("value", v.Int);
                        break;
                    case ValueType.Float:
                        w.WriteString("type", "float");
                        // JSON has no NaN or infinities: those are written as their names.
                        if (float.IsFinite(v.Float)) w.WriteNumber("value", v.Float);
                        else w.WriteString("value", float.IsNaN(v.Float) ? "NaN" : v.Float > 0 ? "Infinity" : "-Infinity");
                        break;
                    default:
                        w.WriteString("type", "string");
                        WriteText(w, "value", "value16", v.Text!);
                        break;
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    // JSON (UTF-8) cannot hold a lone surrogate; such a string is stored as its UTF-16 code units in
    // base64 instead, so that every string the game sets comes back exactly.
    private static void WriteText(Utf8JsonWriter w, string name, string utf16Name, string text)
    {
        if (IsValidUtf16(text)) w.WriteString(name, text);
        else w.WriteBase64String(utf16Name, System.Runtime.InteropServices.MemoryMarshal.AsBytes(text.AsSpan()));
    }

    private static bool IsValidUtf16(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) i++;
            else if (char.IsSurrogate(c)) return false;
        }
        return true;
    }

    private void Load(string path)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return;
            if (info.Length > MaxFileBytes)
            {
                Damaged(path, $"it is {info.Length} bytes, more than a preferences file can be", 0, 0, KeepDamagedCopy(path, null));
                return;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cannot read the preferences file {path} ({e.Message}); starting with empty preferences.");
            return;
        }

        var problems = new List<string>();
        int seen;
        try
        {
            seen = ReadEntries(bytes, problems);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException or FormatException)
        {
            // ReadEntries catches what a damaged file can throw; this is the last guard, since no file on
            // the disk may ever stop the game from starting.
            problems.Add($"it cannot be read: {e.Message}");
            seen = values.Count;
        }
        if (problems.Count == 0) return;
        Damaged(path, string.Join("; ", problems.Take(3)) + (problems.Count > 3 ? $"; {problems.Count - 3} more" : ""),
            values.Count, seen, KeepDamagedCopy(path, bytes));
    }

    /// <summary>Where the last damaged preferences file is kept: beside the store, replaced by the next one.</summary>
    public static string DamagedCopyPath(string storePath) => storePath + ".damaged";

    // The player's data is in that file: before the next save replaces it, a copy goes beside it.
    private static string KeepDamagedCopy(string path, byte[]? bytes)
    {
        var copy = DamagedCopyPath(path);
        try
        {
            // A file too large to read is copied on the disk, never through the memory.
            if (bytes is null) File.Copy(path, copy, overwrite: true);
            else AtomicFile.WriteAllBytes(copy, bytes);
            return $"a copy of it is kept as {copy}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"no copy of it could be kept ({e.Message})";
        }
    }

    private static void Damaged(string path, string reason, int kept, int seen, string copy) =>
        Log.Warning($"The preferences file {path} is damaged ({reason}); kept {kept} of its {seen} entries, {copy}.");

    private static readonly byte[] Utf8Bom = { 0xEF, 0xBB, 0xBF };

    /// <summary>
    /// Reads every entry that reads well and notes why each of the others was dropped. The file is read
    /// as a stream of tokens, so a file damaged half-way still gives the entries before the damage, and
    /// one bad entry (a flipped byte, a number out of range, a key twice) costs only that entry.
    /// Returns how many entries the file showed.
    /// </summary>
    private int ReadEntries(byte[] bytes, List<string> problems)
    {
        var span = bytes.AsSpan();
        // Some editors put a byte order mark first; the text after it is as good as without.
        if (span.StartsWith(Utf8Bom)) span = span[Utf8Bom.Length..];
        if (span.Length == 0)
        {
            problems.Add("it is empty");
            return 0;
        }

        var reader = new Utf8JsonReader(span, new JsonReaderOptions { MaxDepth = 16 });
        int seen = 0;
        bool format = false, version = false, entries = false;
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                problems.Add("the top level is not an object");
                return 0;
            }
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                // Names are compared as bytes: a name that is not UTF-8 is merely not one of ours.
                bool isFormat = reader.ValueTextEquals("format"u8);
                bool isVersion = reader.ValueTextEquals("version"u8);
                bool isEntries = reader.ValueTextEquals("entries"u8);
                reader.Read();
                if (isFormat)
                {
                    format = reader.TokenType == JsonTokenType.String && reader.ValueTextEquals(FormatName);
                    reader.Skip();
                }
                else if (isVersion)
                {
                    version = reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int v) && v == FormatVersion;
                    reader.Skip();
                }
                else if (isEntries && reader.TokenType == JsonTokenType.StartArray)
                {
                    entries = true;
                    while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                    {
                        using var entry = JsonDocument.ParseValue(ref reader);
                        var error = ReadEntry(entry.RootElement, seen);
                        seen++;
                        if (error is not null) problems.Add(error);
                    }
                }
                else
                {
                    reader.Skip();
                }
            }
        }
        catch (JsonException e)
        {
            problems.Add($"it is not valid JSON after {seen} entries ({e.Message})");
        }
        // An unknown version or name is noted, but entries of the shape we know are still taken: losing a
        // player's settings over a header is worse than reading them.
        if (!format) problems.Insert(0, "it is not a Pelloran preferences file");
        else if (!version) problems.Insert(0, "unknown format version");
        if (!entries && problems.Count == 0) problems.Add("no list of entries");
        return seen;
    }

    // Null when the entry was taken, else why it was dropped.
    private string? ReadEntry(JsonElement entry, int index)
    {
        try
        {
            if (entry.ValueKind != JsonValueKind.Object) return $"entry {index + 1} is not an object";
            var key = ReadText(entry, "key", "key16");
            if (key is null) return $"entry {index + 1} has no key";
            if (values.ContainsKey(key)) return $"the key {Quote(key)} appears twice, the first is kept";
            if (!entry.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String)
                return $"the entry {Quote(key)} has no type";
            Value? value = type.GetString() switch
            {
                "int" => ReadInt(entry),
                "float" => ReadFloat(entry),
                "string" => ReadText(entry, "value", "value16") is { } text ? new Value(ValueType.Text, 0, 0f, text) : null,
                _ => null,
            };
            if (value is null) return $"the entry {Quote(key)} has a missing or wrong value";
            values[key] = value.Value;
            return null;
        }
        catch (InvalidOperationException)
        {
            // A string that is not UTF-8 (a flipped bit, a Latin-1 editor) cannot become text.
            return KeyOrNull(entry) is { } key
                ? $"the entry {Quote(key)} holds text that is not UTF-8"
                : $"entry {index + 1} has a key that is not UTF-8";
        }
    }

    private static string? KeyOrNull(JsonElement entry)
    {
        try
        {
            return ReadText(entry, "key", "key16");
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    // A key from a damaged file goes into a log line: short, and without line breaks.
    private static string Quote(string key)
    {
        var shown = new string(key.Take(40).Select(c => char.IsControl(c) ? '?' : c).ToArray());
        return "\"" + shown + (key.Length > 40 ? "..." : "") + "\"";
    }

    private static Value? ReadInt(JsonElement entry) =>
        entry.TryGetProperty("value", out var e) && TryGetInt(e, out int i) ? new Value(ValueType.Int, i, 0f, null) : null;

    private static Value? ReadFloat(JsonElement entry)
    {
        if (!entry.TryGetProperty("value", out var e)) return null;
        if (e.ValueKind == JsonValueKind.Number)
            return e.TryGetSingle(out float f) && float.IsFinite(f) ? new Value(ValueType.Float, 0, f, null) : null;
        if (e.ValueKind != JsonValueKind.String) return null;
        return e.GetString() switch
        {
            "NaN" => new Value(ValueType.Float, 0, float.NaN, null),
            "Infinity" => new Value(ValueType.Float, 0, float.PositiveInfinity, null),
            "-Infinity" => new Value(ValueType.Float, 0, float.NegativeInfinity, null),
            _ => null,
        };
    }

    private static string? ReadText(JsonElement entry, string name, string utf16Name)
    {
        if (entry.TryGetProperty(name, out var e)) return e.ValueKind == JsonValueKind.String ? e.GetString() : null;
        if (!entry.TryGetProperty(utf16Name, out var raw) || raw.ValueKind != JsonValueKind.String) return null;
        if (!raw.TryGetBytesFromBase64(out var bytes) || bytes.Length % 2 != 0) return null;
        return new string(System.Runtime.InteropServices.MemoryMarshal.Cast<byte, char>(bytes));
    }

    // TryGetInt32 throws on a non-number; a hostile file must only ever be refused.
    private static bool TryGetInt(JsonElement e, out int value)
    {
        value = 0;
        return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value);
    }

    private enum ValueType
    {
        Int,
        Float,
        Text,
    }

    private readonly record struct Value(ValueType Type, int Int, float Float, string? Text);
}
