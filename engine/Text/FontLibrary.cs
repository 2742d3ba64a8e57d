using Pelloran.Engine.Platform;
using SkiaSharp;

namespace Pelloran.Engine.Text;

/// <summary>
/// Finds the game's typefaces by file. The Skia build we ship sees no system fonts, so every face
/// is opened from a path in <see cref="FontFolders"/> (a TrueType collection by its index).
/// A missing file degrades to another face that was found, with one log line.
/// </summary>
public static class FontLibrary
{
    private static readonly object Gate = new();
    private static readonly Dictionary<(FontFace, bool), SKTypeface> Cache = new();
    private static readonly Dictionary<(FontFace, bool), SKTypeface?> Own = new();
    private static readonly HashSet<string> Warned = new(StringComparer.Ordinal);
    private static Dictionary<string, string>? fileIndex;

    /// <summary>Where the Debian font packages put the faces we use.</summary>
    public static IReadOnlyList<string> DefaultFolders { get; } = new[]
    {
        "/usr/share/fonts/truetype/noto",
        "/usr/share/fonts/opentype/noto",
        "/usr/share/fonts/truetype/dejavu",
        "/usr/share/fonts",
    };

    private static IReadOnlyList<string> fontFolders = DefaultFolders;

    /// <summary>
    /// The folders searched, in order: a file directly in a folder first, then anywhere below it.
    /// Setting it forgets every face opened so far.
    /// </summary>
    public static IReadOnlyList<string> FontFolders
    {
        get { lock (Gate) return fontFolders; }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            lock (Gate)
            {
                fontFolders = value.ToArray();
                Cache.Clear();
                Own.Clear();
                Warned.Clear();
                fileIndex = null;
            }
        }
    }

    // File name, and for a collection the family that tells its members apart.
    private static (string File, string? Family) FileOf(FontFace face, bool bold) => face switch
    {
        FontFace.Sans => (bold ? "NotoSans-Bold.ttf" : "NotoSans-Regular.ttf", null),
        FontFace.Serif => (bold ? "NotoSerif-Bold.ttf" : "NotoSerif-Regular.ttf", null),
        FontFace.Arabic => (bold ? "NotoSansArabic-Bold.ttf" : "NotoSansArabic-Regular.ttf", null),
        FontFace.Devanagari => (bold ? "NotoSansDevanagari-Bold.ttf" : "NotoSansDevanagari-Regular.ttf", null),
        FontFace.Japanese => (bold ? "NotoSansCJK-Bold.ttc" : "NotoSansCJK-Regular.ttc", "Noto Sans CJK JP"),
        FontFace.Korean => (bold ? "NotoSansCJK-Bold.ttc" : "NotoSansCJK-Regular.ttc", "Noto Sans CJK KR"),
        FontFace.Chinese => (bold ? "NotoSansCJK-Bold.ttc" : "NotoSansCJK-Regular.ttc", "Noto Sans CJK SC"),
        FontFace.Symbols => (bold ? "DejaVuSans-Bold.ttf" : "DejaVuSans.ttf", null),
        _ => throw new ArgumentOutOfRangeException(nameof(face)),
    };

    // The usual collection order, used when the family names cannot be read.
    private static int DefaultCollectionIndex(FontFace face) => face switch
    {
        FontFace.Korean => 1,
        FontFace.Chinese => 2,
        _ => 0,
    };

    // Where to turn when a face is missing: the nearest look first.
    private static IEnumerable<FontFace> FallbacksOf(FontFace face) => face switch
    {
        FontFace.Serif => new[] { FontFace.Sans, FontFace.Symbols },
        FontFace.Sans => new[] { FontFace.Symbols, FontFace.Serif },
        FontFace.Japanese => new[] { FontFace.Chinese, FontFace.Korean, FontFace.Sans },
        FontFace.Korean => new[] { FontFace.Japanese, FontFace.Chinese, FontFace.Sans },
        FontFace.Chinese => new[] { FontFace.Japanese, FontFace.Korean, FontFace.Sans },
        FontFace.Symbols => new[] { FontFace.Sans },
        _ => new[] { FontFace.Sans, FontFace.Symbols },
    };

    /// <summary>
    /// The typeface for <paramref name="face"/>; a stand-in face when its file is missing, and an empty
    /// face only when no font at all could be found.
    /// </summary>
    public static SKTypeface Get(FontFace face, bool bold = false)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue((face, bold), out var cached)) return cached;
            var typeface = Resolve(face, bold, new HashSet<(FontFace, bool)>());
            Cache[(face, bold)] = typeface;
            return typeface;
        }
    }

    /// <summary>True when the face's own file was found (not a stand-in).</summary>
    public static bool IsAvailable(FontFace face, bool bold = false)
    {
        lock (Gate) return Open(face, bold) != null;
    }

    private static SKTypeface Resolve(FontFace face, bool bold, HashSet<(FontFace, bool)> tried)
    {
        if (!tried.Add((face, bold))) return SKTypeface.Empty;
        var own = Open(face, bold);
        if (own != null) return own;

        // A bold face that is missing looks best as the regular weight of the same face.
        var candidates = (bold ? new[] { (face, false) } : Array.Empty<(FontFace, bool)>())
            .Concat(FallbacksOf(face).Select(f => (f, bold)))
            .Concat(Enum.GetValues<FontFace>().Select(f => (f, false)));
        foreach (var (other, otherBold) in candidates)
        {
            if (tried.Contains((other, otherBold))) continue;
            var found = Open(other, otherBold);
            if (found == null) continue;
            Warn($"font {FileOf(face, bold).File} not found in {string.Join(", ", fontFolders)}: using {found.FamilyName} instead");
            return found;
        }
        Warn($"no font found in {string.Join(", ", fontFolders)}: text will not show");
        return SKTypeface.Empty;
    }

    // Opens the face's own file, or null; remembers a face it opened.
    private static SKTypeface? Open(FontFace face, bool bold)
    {
        if (Own.TryGetValue((face, bold), out var known)) return known;
        var (file, family) = FileOf(face, bold);
        string? path = FindFile(file);
        SKTypeface? typeface = path == null ? null
            : family == null ? SKTypeface.FromFile(path)
            : OpenFromCollection(path, family, DefaultCollectionIndex(face));
        Own[(face, bold)] = typeface;
        return typeface;
    }

    private static SKTypeface? OpenFromCollection(string path, string family, int defaultIndex)
    {
        // Collections are not numbered the same in every release: match the family name.
        for (int index = 0; index < 16; index++)
        {
            var candidate = SKTypeface.FromFile(path, index);
            if (candidate == null) break;
            if (string.Equals(candidate.FamilyName, family, StringComparison.OrdinalIgnoreCase)) return candidate;
            candidate.Dispose();
        }
        return SKTypeface.FromFile(path, defaultIndex);
    }

    private static string? FindFile(string file)
    {
        foreach (var folder in fontFolders)
        {
            string direct = Path.Combine(folder, file);
            if (File.Exists(direct)) return direct;
        }
        fileIndex ??= IndexFolders();
        return fileIndex.TryGetValue(file, out var path) ? path : null;
    }

    private static Dictionary<string, string> IndexFolders()
    {
        var index = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var folder in fontFolders)
        {
            if (!Directory.Exists(folder)) continue;
            try
            {
                var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true };
                foreach (var path in Directory.EnumerateFiles(folder, "*.tt?", options))
                    index.TryAdd(Path.GetFileName(path), path);
            }
            catch (IOException)
            {
                // A folder that vanished while we looked holds nothing for us.
            }
        }
        return index;
    }

    private static void Warn(string message)
    {
        if (Warned.Add(message)) Log.Warning($"fonts: {message}");
    }
}
