using System.Reflection;

namespace Pelloran.Game.Shell;

/// <summary>The twelve language files built into the game (embedded as "languages/&lt;Name&gt;.txt").</summary>
public static class BuiltInLanguages
{
    private static readonly Lazy<IReadOnlyList<LanguageFile>> Files = new(LoadAll);

    /// <summary>One file per language, in the order of the language index.</summary>
    public static IReadOnlyList<LanguageFile> All => Files.Value;

    /// <summary>The built-in file of a language, or null for a name that is not one of ours.</summary>
    public static LanguageFile? Find(string name) => All.FirstOrDefault(f => f.Name == name);

    private static IReadOnlyList<LanguageFile> LoadAll()
    {
        var assembly = typeof(BuiltInLanguages).Assembly;
        var files = new List<LanguageFile>();
        foreach (var name in LanguageManager.langNames)
        {
            using var stream = assembly.GetManifestResourceStream($"languages/{name}.txt")
                ?? throw new InvalidOperationException($"The build lacks the language file of {name}.");
            using var copy = new MemoryStream();
            stream.CopyTo(copy);
            files.Add(new LanguageFile(name, copy.ToArray()));
        }
        return files;
    }
}
