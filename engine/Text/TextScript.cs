namespace Pelloran.Engine.Text;

/// <summary>The script groups that decide which face draws a piece of text.</summary>
internal enum TextScript
{
    /// <summary>Spaces, digits, punctuation and marks: they go with the text around them.</summary>
    Common,

    /// <summary>Latin, Greek, Cyrillic and every other left-to-right alphabet the sans face covers.</summary>
    Latin,

    Arabic,
    Devanagari,

    /// <summary>Han, kana, Hangul and the CJK punctuation and full-width forms.</summary>
    Cjk,

    /// <summary>Card suits and other symbols.</summary>
    Symbol,
}
