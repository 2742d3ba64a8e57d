using System.Globalization;
using System.Text;

namespace Pelloran.Engine.Text;

/// <summary>Sorts code points into the script groups our faces cover, and knows where CJK lines may break.</summary>
internal static class ScriptClassifier
{
    public static TextScript ScriptOf(int cp)
    {
        if (cp < 0x80) return IsAsciiLetter(cp) ? TextScript.Latin : TextScript.Common;
        if ((cp >= 0x0600 && cp <= 0x06FF) || (cp >= 0x0750 && cp <= 0x077F) || (cp >= 0x08A0 && cp <= 0x08FF) ||
            (cp >= 0xFB50 && cp <= 0xFDFF) || (cp >= 0xFE70 && cp <= 0xFEFF))
            return TextScript.Arabic;
        if ((cp >= 0x0900 && cp <= 0x097F) || (cp >= 0xA8E0 && cp <= 0xA8FF) || (cp >= 0x1CD0 && cp <= 0x1CFF))
            return TextScript.Devanagari;
        if (IsCjk(cp) || IsHangul(cp)) return TextScript.Cjk;
        if ((cp >= 0x2600 && cp <= 0x27BF) || (cp >= 0x2B00 && cp <= 0x2BFF)) return TextScript.Symbol;
        if (!Rune.IsValid(cp)) return TextScript.Common;
        var category = Rune.GetUnicodeCategory(new Rune(cp));
        return category is UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
            or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter
            ? TextScript.Latin
            : TextScript.Common;
    }

    private static bool IsAsciiLetter(int cp) => (cp >= 'A' && cp <= 'Z') || (cp >= 'a' && cp <= 'z');

    public static bool IsKana(int cp) => (cp >= 0x3040 && cp <= 0x30FF) || (cp >= 0x31F0 && cp <= 0x31FF) || (cp >= 0xFF66 && cp <= 0xFF9F);

    public static bool IsHangul(int cp) =>
        (cp >= 0x1100 && cp <= 0x11FF) || (cp >= 0x3130 && cp <= 0x318F) || (cp >= 0xA960 && cp <= 0xA97F) ||
        (cp >= 0xAC00 && cp <= 0xD7FF);

    /// <summary>Han, kana, CJK punctuation and full-width forms (Hangul is separate: Korean breaks at spaces).</summary>
    public static bool IsCjk(int cp) =>
        (cp >= 0x2E80 && cp <= 0x2FDF) || (cp >= 0x3000 && cp <= 0x312F) || (cp >= 0x31C0 && cp <= 0x31FF) ||
        (cp >= 0x3200 && cp <= 0x4DBF) || (cp >= 0x4E00 && cp <= 0x9FFF) || (cp >= 0xF900 && cp <= 0xFAFF) ||
        (cp >= 0xFE30 && cp <= 0xFE4F) || (cp >= 0xFF00 && cp <= 0xFFEF) || (cp >= 0x20000 && cp <= 0x3FFFF);

    // Characters a line must not begin with, and ones it must not end with.
    private const string NoLineStart = "、。，．：；！？）」』】〕〉》〙〗｝］ー…‥々〻ゝゞヽヾぁぃぅぇぉっゃゅょゎゕゖァィゥェォッャュョヮヵヶ!),.:;?]}%";
    private const string NoLineEnd = "（「『【〔〈《〘〖｛［([{";

    /// <summary>True when a line may break between <paramref name="before"/> and <paramref name="after"/> inside CJK text.</summary>
    public static bool MayBreakBetween(int before, int after)
    {
        if (!IsCjk(before) && !IsCjk(after)) return false;
        if (before < 0x10000 && NoLineEnd.Contains((char)before)) return false;
        return after >= 0x10000 || !NoLineStart.Contains((char)after);
    }

    /// <summary>Marks and joiners: they belong to the character before them and never start a run of their own.</summary>
    public static bool IsAttached(int cp)
    {
        if (cp == 0x200C || cp == 0x200D || (cp >= 0xFE00 && cp <= 0xFE0F)) return true;
        if (!Rune.IsValid(cp)) return false;
        var category = Rune.GetUnicodeCategory(new Rune(cp));
        return category is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark;
    }
}
