/*
 * Checks ArabicShaper.Shape, which picks the joined form of each Arabic letter and puts the text
 * in the order in which it is drawn from left to right. A table of cases pairs logical input with
 * the expected output, and two further tests cover text that must pass through untouched and a
 * sweep over the basic letters.
 */
using Pelloran.Engine.Text;

namespace Pelloran.Engine.Tests.Text;

/// <summary>Logical Arabic comes out as contextual presentation forms in left-to-right visual order.</summary>
public sealed class ArabicShaping
{
    /// <summary>
    /// Expected strings read from the left edge of the screen, so the last letter comes first. In
    /// the first case beh, yeh, noon become final noon FEE6, medial yeh FEF4 and initial beh FE91.
    /// Lam followed by alef shrinks to one character, so that output is shorter than its input.
    /// </summary>
    public static TheoryData<string, string, string> Cases => new()
    {
        // what the case shows, logical input, expected visual output
        { "initial, medial and final forms", "بين", "\uFEE6\uFEF4\uFE91" },
        { "a final form after a dual-joining letter", "بيت", "\uFE96\uFEF4\uFE91" },
        { "a letter joining only backwards breaks the word", "بدر", "\uFEAD\uFEAA\uFE91" },
        { "alef, dal and reh join to nothing after them", "دار", "\uFEAD\uFE8D\uFEA9" },
        { "waw ends the join, the qaf after it stands alone", "سوق", "\uFED5\uFEEE\uFEB3" },
        { "lam-alef alone", "لا", "\uFEFB" },
        { "lam-alef joined from the right", "سلام", "\uFEE1\uFEFC\uFEB3" },
        { "lam with hamza alef after an alef", "الأرض", "\uFEBD\uFEAD\uFEF7\uFE8D" },
        { "harakat stay on their letter and do not break the join", "بَيت", "\uFE96\uFEF4\uFE91\u064E" },
        { "digits keep their order", "لديك 52 بطاقة", "\uFE94\uFED7\uFE8E\uFEC4\uFE91 52 \uFEDA\uFEF3\uFEAA\uFEDF" },
        { "Arabic-Indic digits keep their order", "٥٢ بطاقة", "\uFE94\uFED7\uFE8E\uFEC4\uFE91 ٥٢" },
        { "a decimal number stays one number", "بين 3.14", "3.14 \uFEE6\uFEF4\uFE91" },
        { "a Latin phrase keeps its order", "في Spider Patience", "Spider Patience \uFEF2\uFED3" },
        { "brackets are mirrored", "(بيت)", "(\uFE96\uFEF4\uFE91)" },
        { "each line on its own", "بيت\nدار", "\uFE96\uFEF4\uFE91\n\uFEAD\uFE8D\uFEA9" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Shapes_and_reorders(string what, string logical, string visual)
    {
        // The message spells out code points because the forms of one letter look alike and a
        // terminal may reorder them.
        Assert.True(visual == ArabicShaper.Shape(logical), $"{what}: got {Escape(ArabicShaper.Shape(logical))}, wanted {Escape(visual)}");
    }

    [Theory]
    [InlineData("")]
    [InlineData("Hello (world) 123")]
    [InlineData("Привет, мир!\nSecond line")]
    [InlineData("おめでとう！ 123")]
    public void Text_without_Arabic_letters_comes_back_unchanged(string text)
    {
        // Same demands the identical string object, not merely equal text, so input without Arabic
        // letters costs no new string.
        Assert.Same(text, ArabicShaper.Shape(text));
    }

    [Fact]
    public void Every_basic_letter_gets_a_presentation_form()
    {
        // Each letter between two beh (so it takes its medial or final shape) leaves no base letter behind.
        for (char letter = '\u0621'; letter <= '\u064A'; letter++)
        {
            if (letter >= '\u063B' && letter <= '\u0640') continue; // not letters with forms (and tatweel)
            string shaped = ArabicShaper.Shape($"ب{letter}ب");
            // The range spans the Arabic presentation form blocks, while base letters lie far
            // below it at 06xx, so a single unshaped letter fails, the two beh included.
            Assert.All(shaped, c => Assert.InRange(c, '\uFB50', '\uFEFF'));
        }
    }

    private static string Escape(string s) => string.Concat(s.Select(c => c < 128 ? c.ToString() : $"\\u{(int)c:X4}"));
}
