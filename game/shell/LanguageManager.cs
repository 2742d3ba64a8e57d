using System.Collections;
using System.Text;
using Pelloran.Engine.Core;
using Pelloran.Engine.Platform;
using Pelloran.Engine.Text;

namespace Pelloran.Game.Shell;

/// <summary>
/// The interface texts. One file per language lives in the local "Languages" folder, first copied from
/// the files built into the game and later replaced by newer ones from our web site; the chosen language
/// is loaded into a key-to-text table that <see cref="GetText"/> answers from. The component runs the
/// start-up share of this in "Splash"; its class-wide state lasts the whole run.
/// </summary>
public class LanguageManager : Component
{
    /// <summary>The product's folder name, on the web site and on disk.</summary>
    public const string gameName = "Pelloran";

    private static readonly IReadOnlyDictionary<string, string> NoTexts = new Dictionary<string, string>();

    /// <summary>The built-in language files; the scene sets them up.</summary>
    public IReadOnlyList<LanguageFile> langFiles = Array.Empty<LanguageFile>();

    /// <summary>The web folder of the language files.</summary>
    public string langsURL = "";

    /// <summary>The web version check has finished.</summary>
    public bool getDone;

    /// <summary>The local folder of the language files; found when first needed.</summary>
    public static string langspath = "";

    public static string separator = "/";

    /// <summary>The texts of the loaded language (raw, as in the file).</summary>
    public static IReadOnlyDictionary<string, string> langPack = NoTexts;

    /// <summary>The language index of the last load.</summary>
    public static int loadedLang;

    /// <summary>The start-up language work is over and the texts of the chosen language are loaded.</summary>
    public static bool allDone;

    // Arabic texts shaped once per load rather than at every lookup: labels ask every time they are set.
    private static IReadOnlyDictionary<string, string> shapedPack = NoTexts;

    static LanguageManager()
    {
        ResetClassWide();
        ClassWideState.Register(ResetClassWide);
    }

    private static void ResetClassWide()
    {
        langspath = "";
        separator = "/";
        langPack = NoTexts;
        shapedPack = NoTexts;
        loadedLang = 0;
        allDone = false;
    }

    /// <summary>The language names in the order of the language index.</summary>
    public static IReadOnlyList<string> langNames => UISettings.LanguageNames;

    public static bool IsLanguageName(string name) => UISettings.LanguageIndex(name) >= 0;

    /// <summary>The loaded language is Arabic: texts come shaped for right-to-left display.</summary>
    public static bool ArabicLoaded => langNames[loadedLang] == "Arabic";

    protected override void OnStart()
    {
        langsURL = WebAddresses.WebsiteUrl + gameName + "/Languages/";
        getDone = false;
        allDone = false;
        EnsureFolder();
        StartTask(StartSequence());
    }

    /// <summary>
    /// The text of <paramref name="key"/> in the loaded language; a key the pack lacks comes back as it is.
    /// With Arabic loaded a found text comes in visual order with its letters joined, ready for a
    /// left-to-right renderer.
    /// </summary>
    public static string GetText(string key)
    {
        var pack = ArabicLoaded ? shapedPack : langPack;
        return pack.TryGetValue(key, out var text) ? text : key;
    }

    /// <summary>
    /// The text of <paramref name="key"/> with <paramref name="tail"/> (a version number, ": On") after it,
    /// as one line. Arabic is put into visual order over the whole line at once: joining the tail to a
    /// text already turned round would put it on the right, where a reader from the right meets it first.
    /// </summary>
    public static string GetTextFollowedBy(string key, string tail)
    {
        if (!ArabicLoaded) return GetText(key) + tail;
        return langPack.TryGetValue(key, out var text) ? ArabicShaper.Shape(text + tail) : key + tail;
    }

    /// <summary>
    /// Loads language <paramref name="lang"/> from its local file. The file is read and the finished table
    /// swapped in within this call, so the last load asked for is always the one that shows, and nothing
    /// ever sees a half-filled table. Returned as a frame task for callers that start it as one; it has
    /// nothing left to do.
    /// </summary>
    public static IEnumerator LoadLanguage(int lang)
    {
        LoadNow(lang);
        return Array.Empty<object>().GetEnumerator();
    }

    private static void LoadNow(int lang, IReadOnlyList<LanguageFile>? beingCopied = null)
    {
        if (lang < 0 || lang >= langNames.Count)
        {
            Log.Error($"There is no language {lang}; the texts stay as they are.");
            return;
        }
        string name = langNames[lang];
        string path = FilePathOf(name);
        string? text = beingCopied?.FirstOrDefault(f => f.Name == name) is { } copied ? Decode(copied.Bytes) : ReadLocal(path);
        if (text == null)
        {
            // The local copy is missing or unreadable (a folder we cannot write, a damaged disk): the file
            // built into the game still gives the player words instead of keys.
            var builtIn = BuiltInLanguages.Find(name);
            text = builtIn == null ? "" : Decode(builtIn.Bytes);
        }
        var pack = LanguagePackReader.Parse(text);
        var shaped = name == "Arabic" ? pack.ToDictionary(p => p.Key, p => ArabicShaper.Shape(p.Value), StringComparer.Ordinal) : pack;
        langPack = pack;
        shapedPack = shaped;
        loadedLang = lang;
    }

    private static string? ReadLocal(string path)
    {
        try
        {
            return Decode(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Error($"Cannot read the language file {path}: {e.Message}");
            return null;
        }
    }

    private static string Decode(byte[] bytes)
    {
        var text = new UTF8Encoding(false).GetString(bytes);
        return text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;
    }

    private static string EnsureFolder()
    {
        if (langspath.Length == 0)
        {
            langspath = DataFolder.Sub("Languages");
            separator = Path.DirectorySeparatorChar.ToString();
        }
        return langspath;
    }

    /// <summary>The local file of a language. Only our twelve names ever reach here.</summary>
    internal static string FilePathOf(string name) => EnsureFolder() + separator + name + ".txt";

    private IEnumerator StartSequence()
    {
        // The first run copies every built-in file, each written and flushed to disk: on a worker, so that
        // the start-up screen's first frame does not wait for the disk. Meanwhile a language being copied
        // reads from the very file it is copied from, and no download may replace a file before its copy lands.
        var missing = MissingFiles();
        var copying = missing.Count == 0 ? Task.CompletedTask : Task.Run(() => SaveLangs(missing));
        LoadNow(UISettings.defaultLanguage, missing);
        while (!copying.IsCompleted) yield return null;
        if (copying.Exception is { } failed) Log.Error($"Cannot copy the language files: {failed.GetBaseException().Message}");
        StartTask(GetNewLangs());
        while (!getDone) yield return null;
        // The version check may have replaced files, and the settings are surely loaded by now.
        LoadNow(UISettings.defaultLanguage);
        allDone = true;
    }

    /// <summary>The built-in files whose local copy is missing (local files are kept), stale half-written copies cleared.</summary>
    private List<LanguageFile> MissingFiles()
    {
        var missing = new List<LanguageFile>();
        foreach (var file in langFiles)
        {
            if (!IsLanguageName(file.Name)) continue;
            string path = FilePathOf(file.Name);
            AtomicFile.RemoveStaleTemporaryFiles(path, TimeSpan.FromHours(1));
            if (!File.Exists(path)) missing.Add(file);
        }
        return missing;
    }

    /// <summary>Copies the built-in <paramref name="files"/> to the local folder.</summary>
    private static void SaveLangs(IEnumerable<LanguageFile> files)
    {
        foreach (var file in files)
        {
            string path = FilePathOf(file.Name);
            try
            {
                AtomicFile.WriteAllBytes(path, file.Bytes);
            }
            catch (IOException e)
            {
                Log.Error($"Cannot copy the language file {path}: {e.Message}");
            }
        }
    }

    /// <summary>
    /// Fetches the published version list and downloads each language whose published version is above
    /// ours. Languages are matched by name, so a line the published list adds or leaves out never shifts
    /// the others.
    /// </summary>
    private IEnumerator GetNewLangs()
    {
        var request = WebRequest.Get(langsURL + "version.txt");
        yield return request;
        string received = request.Text;
        var result = request.Result;
        string error = request.Error;
        request.Dispose();
        if (result != WebResult.Success)
        {
            Log.Warning($"Cannot fetch the language versions: {error}");
            getDone = true;
            yield break;
        }

        string stored = UISettings.langsVersions ?? UISettings.BuiltInLangVersions;
        if (received == stored)
        {
            getDone = true;
            yield break;
        }
        if (!LanguageVersions.IsWellFormed(received))
        {
            Log.Warning("The published language versions are not a version list; keeping ours.");
            getDone = true;
            yield break;
        }

        // Only lines of our own languages are looked at or kept: the names decide file paths, and the
        // list goes into the preference store, which a server must not be able to fill.
        string published = LanguageVersions.OurLanguages(received);
        var publishedVersions = LanguageVersions.ByName(published);
        var storedLines = stored.Length == 0 ? Array.Empty<string>() : LanguageVersions.Lines(stored);
        var fetched = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < storedLines.Length; i++)
        {
            string name = LanguageVersions.NameOf(storedLines[i]);
            if (!IsLanguageName(name))
            {
                Log.Warning($"Skipping the language \"{name}\" of the version list: it is not one of ours.");
                continue;
            }
            int ours = LanguageVersions.VersionOf(storedLines[i]);
            int latest = publishedVersions.GetValueOrDefault(name, 0);
            if (ours >= latest || !fetched.Add(name)) continue;

            var download = WebRequest.GetBytes(langsURL + name + ".txt");
            yield return download;
            if (download.Result == WebResult.Success)
                StoreDownload(name, download.Bytes);
            else
                Log.Warning($"Cannot download the language file of {name}: {download.Error}");
            download.Dispose();
        }

        // A failed download is not retried until the published version rises again.
        UISettings.langsVersions = published;
        getDone = true;
    }

    private static void StoreDownload(string name, byte[] bytes)
    {
        string path = FilePathOf(name);
        if (!LanguagePackReader.TryDecode(bytes, out _))
        {
            Log.Warning($"The downloaded language file of {name} is not a language file; keeping {path}.");
            return;
        }
        try
        {
            AtomicFile.WriteAllBytes(path, bytes);
        }
        catch (IOException e)
        {
            Log.Error($"Cannot store the language file {path}: {e.Message}");
        }
    }
}
