using System.Text;

namespace Pelloran.Engine.Text;

/// <summary>
/// Turns logical-order Arabic into what a plain left-to-right renderer can draw: every letter
/// replaced by its contextual presentation form (isolated, initial, medial, final), lam-alef fused,
/// and the line put into visual order. Runs of digits and Latin words keep their own reading order
/// inside the reversed line, and brackets are mirrored where the line is reversed.
/// Written from the Unicode joining rules; the translations arrive in logical order and our text
/// renderer lays out left to right only.
/// </summary>
public static class ArabicShaper
{
    private enum Joining : byte
    {
        None,        // U: joins to nothing (space, digits, Latin, hamza)
        Right,       // R: joins only to the letter before it (alef, dal, reh, waw...)
        Dual,        // D: joins on both sides
        Causing,     // C: tatweel and ZWJ: make neighbours join without changing themselves
        Transparent, // T: harakat and other marks: skipped when deciding joins
    }

    // Presentation forms per letter: isolated, final, initial, medial (0 where the letter has none).
    private readonly record struct Forms(char Isolated, char Final, char Initial, char Medial);

    private static readonly Dictionary<char, Forms> FormsOf = BuildForms();

    private static Dictionary<char, Forms> BuildForms()
    {
        var map = new Dictionary<char, Forms>();

        // Presentation Forms-B lays the basic letters out in order from U+FE80, each taking two
        // (right-joining) or four (dual-joining) consecutive code points: isolated, final, initial, medial.
        (char Letter, int Count)[] layout =
        {
            ('\u0621', 1), ('\u0622', 2), ('\u0623', 2), ('\u0624', 2), ('\u0625', 2), ('\u0626', 4),
            ('\u0627', 2), ('\u0628', 4), ('\u0629', 2), ('\u062A', 4), ('\u062B', 4), ('\u062C', 4),
            ('\u062D', 4), ('\u062E', 4), ('\u062F', 2), ('\u0630', 2), ('\u0631', 2), ('\u0632', 2),
            ('\u0633', 4), ('\u0634', 4), ('\u0635', 4), ('\u0636', 4), ('\u0637', 4), ('\u0638', 4),
            ('\u0639', 4), ('\u063A', 4), ('\u0641', 4), ('\u0642', 4), ('\u0643', 4), ('\u0644', 4),
            ('\u0645', 4), ('\u0646', 4), ('\u0647', 4), ('\u0648', 2), ('\u0649', 2), ('\u064A', 4),
        };
        int code = 0xFE80;
        foreach (var (letter, count) in layout)
        {
            char At(int k) => k < count ? (char)(code + k) : '\0';
            map[letter] = new Forms(At(0), At(1), At(2), At(3));
            code += count;
        }

        // Alef maksura joins on both sides; its initial and medial shapes live in Forms-A.
        map['\u0649'] = map['\u0649'] with { Initial = '\uFBE8', Medial = '\uFBE9' };

        // The extra letters of Persian and Urdu, which also turn up in names and loan words (Forms-A).
        map['\u067E'] = new Forms('\uFB56', '\uFB57', '\uFB58', '\uFB59'); // peh
        map['\u0686'] = new Forms('\uFB7A', '\uFB7B', '\uFB7C', '\uFB7D'); // tcheh
        map['\u0698'] = new Forms('\uFB8A', '\uFB8B', '\0', '\0');         // jeh
        map['\u06A9'] = new Forms('\uFB8E', '\uFB8F', '\uFB90', '\uFB91'); // keheh
        map['\u06AF'] = new Forms('\uFB92', '\uFB93', '\uFB94', '\uFB95'); // gaf
        map['\u06CC'] = new Forms('\uFBFC', '\uFBFD', '\uFBFE', '\uFBFF'); // farsi yeh
        return map;
    }

    // Lam followed by one of these alefs fuses into a single ligature: (isolated, final).
    private static readonly Dictionary<char, (char Isolated, char Final)> LamAlef = new()
    {
        ['\u0622'] = ('\uFEF5', '\uFEF6'), // alef with madda
        ['\u0623'] = ('\uFEF7', '\uFEF8'), // alef with hamza above
        ['\u0625'] = ('\uFEF9', '\uFEFA'), // alef with hamza below
        ['\u0627'] = ('\uFEFB', '\uFEFC'), // alef
    };

    private const char Lam = '\u0644';

    private static Joining JoiningOf(char c)
    {
        if (FormsOf.TryGetValue(c, out var forms)) return forms.Initial != '\0' ? Joining.Dual : (c == '\u0621' ? Joining.None : Joining.Right);
        if (c == '\u0640' || c == '\u200D') return Joining.Causing;
        if (IsMark(c)) return Joining.Transparent;
        return Joining.None;
    }

    private static bool IsMark(char c) =>
        (c >= '\u0610' && c <= '\u061A') || (c >= '\u064B' && c <= '\u065F') || c == '\u0670' ||
        (c >= '\u06D6' && c <= '\u06DC') || (c >= '\u06DF' && c <= '\u06E4') || c == '\u06E7' || c == '\u06E8' ||
        (c >= '\u06EA' && c <= '\u06ED');

    private static bool JoinsForward(Joining j) => j == Joining.Dual || j == Joining.Causing;

    private static bool JoinsBackward(Joining j) => j == Joining.Dual || j == Joining.Right || j == Joining.Causing;

    /// <summary>True for the Arabic letters and presentation forms (what makes a line right-to-left).</summary>
    public static bool IsArabicLetter(char c) =>
        (c >= '\u0620' && c <= '\u064A') || (c >= '\u066E' && c <= '\u06D5') || (c >= '\u06FA' && c <= '\u06FF') ||
        (c >= '\u0750' && c <= '\u077F') || (c >= '\uFB50' && c <= '\uFDFF') || (c >= '\uFE70' && c <= '\uFEFC');

    /// <summary>Shapes and reorders every line of <paramref name="logical"/>; text with no Arabic letter comes back as it was.</summary>
    public static string Shape(string logical)
    {
        ArgumentNullException.ThrowIfNull(logical);
        if (!logical.Any(IsArabicLetter)) return logical;
        var lines = logical.Split('\n');
        for (int i = 0; i < lines.Length; i++) lines[i] = ShapeLine(lines[i]);
        return string.Join('\n', lines);
    }

    private static string ShapeLine(string line)
    {
        if (!line.Any(IsArabicLetter)) return line;
        return ToVisualOrder(JoinLetters(line));
    }

    /// <summary>Replaces each letter by its contextual form, still in logical order.</summary>
    private static string JoinLetters(string text)
    {
        int n = text.Length;
        var joining = new Joining[n];
        for (int i = 0; i < n; i++) joining[i] = JoiningOf(text[i]);

        var sb = new StringBuilder(n);
        for (int i = 0; i < n; i++)
        {
            char c = text[i];
            if (!FormsOf.TryGetValue(c, out var forms))
            {
                sb.Append(c);
                continue;
            }

            int prev = i - 1;
            while (prev >= 0 && joining[prev] == Joining.Transparent) prev--;
            int next = i + 1;
            while (next < n && joining[next] == Joining.Transparent) next++;

            bool joinsPrev = prev >= 0 && JoinsForward(joining[prev]) && JoinsBackward(joining[i]);

            // Lam and the alef after it become one glyph; the marks on either stay, after the ligature.
            if (c == Lam && next < n && LamAlef.TryGetValue(text[next], out var ligature))
            {
                sb.Append(joinsPrev ? ligature.Final : ligature.Isolated);
                for (int k = i + 1; k < next; k++) sb.Append(text[k]);
                i = next; // the alef is used up; its own marks follow in the next rounds
                continue;
            }

            bool joinsNext = next < n && JoinsForward(joining[i]) && JoinsBackward(joining[next]);
            char form = (joinsPrev, joinsNext) switch
            {
                (true, true) => forms.Medial,
                (true, false) => forms.Final,
                (false, true) => forms.Initial,
                _ => forms.Isolated,
            };
            sb.Append(form != '\0' ? form : c);
        }
        return sb.ToString();
    }

    private enum Flow : byte { Rtl, Latin, Number, Neutral }

    /// <summary>
    /// Reverses the line for a left-to-right renderer while runs of Latin letters and of digits keep their
    /// order. A mark stays right after the letter it sits on, as the renderer expects it.
    /// </summary>
    private static string ToVisualOrder(string text)
    {
        // Clusters: a base character and the marks that follow it, or a surrogate pair.
        var clusters = new List<string>();
        var flows = new List<Flow>();
        for (int i = 0; i < text.Length;)
        {
            int start = i++;
            if (char.IsHighSurrogate(text[start]) && i < text.Length && char.IsLowSurrogate(text[i])) i++;
            while (i < text.Length && IsCombining(text[i])) i++;
            string cluster = text[start..i];
            clusters.Add(cluster);
            flows.Add(FlowOf(cluster));
        }

        // A separator between two digits belongs to the number (3.14, 12:30, 1,000);
        // a space or punctuation between two Latin letters belongs to the Latin phrase.
        for (int i = 1; i + 1 < clusters.Count; i++)
        {
            if (flows[i] != Flow.Neutral) continue;
            Flow before = flows[i - 1];
            int j = i;
            while (j < clusters.Count && flows[j] == Flow.Neutral) j++;
            if (j >= clusters.Count) break;
            Flow after = flows[j];
            if (before == Flow.Number && after == Flow.Number && j == i + 1 && IsNumberSeparator(clusters[i]))
                flows[i] = Flow.Number;
            else if (before == Flow.Latin && after == Flow.Latin)
                for (int k = i; k < j; k++) flows[k] = Flow.Latin;
        }

        var sb = new StringBuilder(text.Length);
        for (int end = clusters.Count - 1; end >= 0;)
        {
            Flow flow = flows[end];
            if (flow == Flow.Latin || flow == Flow.Number)
            {
                int start = end;
                while (start > 0 && flows[start - 1] == flow) start--;
                for (int k = start; k <= end; k++) sb.Append(clusters[k]);
                end = start - 1;
            }
            else
            {
                sb.Append(Mirror(clusters[end]));
                end--;
            }
        }
        return sb.ToString();
    }

    private static bool IsCombining(char c)
    {
        var category = char.GetUnicodeCategory(c);
        return category is System.Globalization.UnicodeCategory.NonSpacingMark
            or System.Globalization.UnicodeCategory.EnclosingMark
            or System.Globalization.UnicodeCategory.SpacingCombiningMark;
    }

    private static Flow FlowOf(string cluster)
    {
        char c = cluster[0];
        if (IsArabicLetter(c) || c == '\u0640') return Flow.Rtl;
        if (IsDigit(c)) return Flow.Number;
        if (char.IsLetter(cluster, 0)) return Flow.Latin; // any other script reads left to right
        return Flow.Neutral;
    }

    private static bool IsDigit(char c) => (c >= '0' && c <= '9') || (c >= '\u0660' && c <= '\u0669') || (c >= '\u06F0' && c <= '\u06F9');

    private static bool IsNumberSeparator(string cluster) => cluster is "." or "," or ":" or "/" or "\u066B" or "\u066C";

    private static string Mirror(string cluster) => cluster switch
    {
        "(" => ")", ")" => "(",
        "[" => "]", "]" => "[",
        "{" => "}", "}" => "{",
        "<" => ">", ">" => "<",
        "\u00AB" => "\u00BB", "\u00BB" => "\u00AB",
        "\u2039" => "\u203A", "\u203A" => "\u2039",
        _ => cluster,
    };
}
