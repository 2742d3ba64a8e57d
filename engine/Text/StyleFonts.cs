/*
 * Picks a typeface for each script in a text and keeps one sized SKFont per face for a single
 * style. The constructor settles the CJK face once, from the language tag or the text, and FaceFor
 * hands it out afterwards. Font creates entries on demand, and Covers goes through it, so a
 * coverage check can open a face too.
 */
using SkiaSharp;

namespace Pelloran.Engine.Text;

/// <summary>The faces and sizes one style uses, opened once per layout.</summary>
internal sealed class StyleFonts : IDisposable
{
    private readonly TextStyle style;
    private readonly Dictionary<FontFace, SKFont> fonts = new();
    private readonly FontFace cjkFace;

    public StyleFonts(TextStyle style, string text)
    {
        this.style = style;
        cjkFace = CjkFaceFor(style.Language, text);
        Language = string.IsNullOrWhiteSpace(style.Language) ? null : new HarfBuzzSharp.Language(style.Language);
        // Needs style and cjkFace set first; Sans appears twice unless the style is serif.
        FallbackFaces = new[] { LatinFace, cjkFace, FontFace.Arabic, FontFace.Devanagari, FontFace.Symbols, FontFace.Sans };
    }

    public HarfBuzzSharp.Language? Language { get; }

    public bool Bold => style.Bold;

    public IReadOnlyList<FontFace> FallbackFaces { get; }

    private FontFace LatinFace => style.Serif ? FontFace.Serif : FontFace.Sans;

    public FontFace FaceFor(TextScript script) => script switch
    {
        TextScript.Arabic => FontFace.Arabic,
        TextScript.Devanagari => FontFace.Devanagari,
        TextScript.Cjk => cjkFace,
        TextScript.Symbol => FontFace.Symbols,
        _ => LatinFace,
    };

    /// <summary>
    /// This instance owns the returned font, so callers must not dispose it or use it after
    /// Dispose.
    /// </summary>
    public SKFont Font(FontFace face)
    {
        if (!fonts.TryGetValue(face, out var font))
        {
            font = new SKFont(FontLibrary.Get(face, style.Bold), style.FontSize)
            {
                Subpixel = true,
                Edging = SKFontEdging.Antialias,
                Hinting = SKFontHinting.Slight,
            };
            fonts[face] = font;
        }
        return font;
    }

    public void Dispose()
    {
        foreach (var font in fonts.Values) font.Dispose();
        fonts.Clear();
    }

    public bool Covers(FontFace face, int cp) => Font(face).ContainsGlyph(cp);

    /// <summary>
    /// The tag outranks the text: "zh-TW" gives Chinese even where kana occur. With other tags the
    /// first kana or Hangul decides, and Han alone gives Chinese.
    /// </summary>
    private static FontFace CjkFaceFor(string? language, string text)
    {
        string lang = (language ?? "").Trim().ToLowerInvariant();
        if (lang.StartsWith("ja", StringComparison.Ordinal)) return FontFace.Japanese;
        if (lang.StartsWith("ko", StringComparison.Ordinal)) return FontFace.Korean;
        if (lang.StartsWith("zh", StringComparison.Ordinal)) return FontFace.Chinese;
        // No hint: kana only occur in Japanese and Hangul only in Korean.
        for (int i = 0; i < text.Length; i++)
        {
            if (ScriptClassifier.IsKana(text[i])) return FontFace.Japanese;
            if (ScriptClassifier.IsHangul(text[i])) return FontFace.Korean;
        }
        return FontFace.Chinese;
    }
}
