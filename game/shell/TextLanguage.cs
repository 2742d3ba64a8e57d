using Pelloran.Engine.UI;

namespace Pelloran.Game.Shell;

/// <summary>
/// Tells a label which language its text is in, so that Japanese, Chinese and Korean each get their
/// own forms of the Han characters they share.
/// </summary>
public static class TextLanguage
{
    /// <summary>The language code of the loaded language where it matters for the glyphs, else none.</summary>
    public static string? Loaded => LanguageManager.langNames[LanguageManager.loadedLang] switch
    {
        "Japanese" => "ja",
        "Chinese" => "zh",
        "Korean" => "ko",
        _ => null,
    };

    /// <summary>Sets the label's text from the language pack and marks it with the loaded language.</summary>
    public static void Set(Label? label, string key)
    {
        if (label == null) return;
        label.Text = LanguageManager.GetText(key);
        label.Language = Loaded;
    }
}
