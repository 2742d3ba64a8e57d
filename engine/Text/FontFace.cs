namespace Pelloran.Engine.Text;

/// <summary>The typefaces the game draws with, each for the scripts it covers.</summary>
public enum FontFace
{
    /// <summary>Latin, Cyrillic and Greek.</summary>
    Sans,

    /// <summary>A serif Latin face for the card styles that want one.</summary>
    Serif,

    Arabic,
    Devanagari,

    /// <summary>CJK glyphs in their Japanese forms (also the face for kana).</summary>
    Japanese,

    /// <summary>CJK glyphs in their Korean forms (also the face for Hangul).</summary>
    Korean,

    /// <summary>CJK glyphs in their Simplified Chinese forms.</summary>
    Chinese,

    /// <summary>Symbols such as the card suits.</summary>
    Symbols,
}
