using Pelloran.Engine.Platform;

namespace Pelloran.Game.Analytics;

/// <summary>
/// The events that have not reached the analytics service yet: "EventAnalytics.txt" in the "Logs"
/// folder, one record a line, no line feed after the last. The file is always replaced as a whole, so a
/// kill leaves the old records or the new ones, never half of either. Nothing here throws: a disk
/// problem costs at most the events, never the game.
/// </summary>
public static class EventFile
{
    public const string FileName = "EventAnalytics.txt";

    /// <summary>The file's path.</summary>
    public static string Path
    {
        get
        {
            if (Analytiks.logspath.Length == 0)
            {
                Analytiks.logspath = DataFolder.Sub("Logs");
                Analytiks.separator = System.IO.Path.DirectorySeparatorChar.ToString();
            }
            return Analytiks.logspath + Analytiks.separator + FileName;
        }
    }

    /// <summary>The stored records, oldest first; none when the file is missing, empty or unreadable.</summary>
    public static List<string> Read()
    {
        string path = Path;
        try
        {
            if (!File.Exists(path)) return new List<string>();
            return File.ReadAllText(path).Split('\n').Where(r => r.Length > 0).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cannot read the event file {path}: {e.Message}");
            return new List<string>();
        }
    }

    /// <summary>
    /// Adds a record after the stored ones, dropping the oldest beyond <paramref name="cap"/>, and returns
    /// what the file now holds (what it should hold, when the disk refused).
    /// </summary>
    public static List<string> Append(string record, int cap)
    {
        var records = Read();
        records.Add(record);
        if (records.Count > cap) records.RemoveRange(0, records.Count - cap);
        Write(records);
        return records;
    }

    /// <summary>
    /// Takes delivered records out of the file, each once. Records added while they were on their way
    /// stay for the next batch.
    /// </summary>
    public static void Remove(IReadOnlyList<string> delivered)
    {
        var records = Read();
        bool changed = false;
        foreach (var record in delivered) changed |= records.Remove(record);
        if (changed) Write(records);
    }

    private static void Write(List<string> records)
    {
        string path = Path;
        try
        {
            if (records.Count == 0)
                File.Delete(path);
            else
                AtomicFile.WriteAllText(path, string.Join("\n", records));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cannot write the event file {path}: {e.Message}");
        }
    }
}
