using System.Globalization;
using SkiaSharp;
using SkiaSharp.HarfBuzz;

namespace Pelloran.Engine.Text;

/// <summary>
/// A text broken into lines, each split into runs by script, each run shaped by HarfBuzz in its face.
/// The text is in visual order already (Arabic shaped and reordered by <see cref="ArabicShaper"/>),
/// so every run is laid left to right.
/// </summary>
internal sealed class TextLayout : IDisposable
{
    private static readonly object ShaperGate = new();
    private static readonly Dictionary<SKTypeface, SKShaper> Shapers = new();

    private readonly StyleFonts fonts;

    private TextLayout(StyleFonts fonts, List<Line> lines, float width, float height, float padding)
    {
        this.fonts = fonts;
        Lines = lines;
        Width = width;
        Height = height;
        Padding = padding;
    }

    /// <summary>A laid-out line: its runs, its width and its baseline from the top of the block.</summary>
    internal sealed record Line(List<ShapedRun> Runs, float Width, float X, float Baseline);

    public IReadOnlyList<Line> Lines { get; }

    /// <summary>The size of the picture the text needs, margin included, in whole pixels.</summary>
    public float Width { get; }

    public float Height { get; }

    /// <summary>The margin round the text, so antialiased edges and overhanging glyphs are not cut.</summary>
    public float Padding { get; }

    public static TextLayout Create(string text, TextStyle style)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(style);
        if (!(style.FontSize > 0)) throw new ArgumentOutOfRangeException(nameof(style), "font size must be positive");

        var fonts = new StyleFonts(style, text);
        float maxWidth = style.MaxWidth > 0 ? style.MaxWidth : float.PositiveInfinity;
        var lineTexts = new List<string>();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
            lineTexts.AddRange(Wrap(paragraph, maxWidth, fonts));

        var shaped = lineTexts.Select(t => ShapeLine(t, fonts)).ToList();

        // One pitch for the whole block, from the tallest face used, so mixed lines stay evenly spaced.
        var used = shaped.SelectMany(l => l.Runs).Select(r => r.Font).DefaultIfEmpty(fonts.Font(FontFace.Sans));
        float ascent = 0, descent = 0;
        foreach (var font in used)
        {
            font.GetFontMetrics(out var m);
            ascent = MathF.Max(ascent, -m.Ascent);
            descent = MathF.Max(descent, m.Descent);
        }
        float pitch = (ascent + descent) * style.LineSpacing;
        float padding = MathF.Max(2, MathF.Ceiling(style.FontSize * 0.1f));

        float widest = shaped.Count == 0 ? 0 : shaped.Max(l => l.Width);
        float content = float.IsPositiveInfinity(maxWidth) ? widest : maxWidth;
        var lines = new List<Line>(shaped.Count);
        for (int i = 0; i < shaped.Count; i++)
        {
            float slack = MathF.Max(0, content - shaped[i].Width);
            float x = padding + style.Alignment switch
            {
                TextAlignment.Center => slack / 2,
                TextAlignment.Right => slack,
                _ => 0,
            };
            lines.Add(new Line(shaped[i].Runs, shaped[i].Width, x, padding + ascent + i * pitch));
        }
        float height = 2 * padding + ascent + descent + Math.Max(0, shaped.Count - 1) * pitch;
        return new TextLayout(fonts, lines, MathF.Max(1, MathF.Ceiling(content + 2 * padding)), MathF.Max(1, MathF.Ceiling(height)), padding);
    }

    /// <summary>Frees the fonts the runs were shaped in; the layout cannot be drawn after.</summary>
    public void Dispose() => fonts.Dispose();

    /// <summary>Draws the block with its top-left corner at (<paramref name="left"/>, <paramref name="top"/>).</summary>
    public void Draw(SKCanvas canvas, float left, float top, SKPaint paint)
    {
        foreach (var line in Lines)
        {
            foreach (var run in line.Runs)
            {
                if (run.Glyphs.Length == 0) continue;
                float ox = left + line.X + run.X, oy = top + line.Baseline;
                var points = new SKPoint[run.Points.Length];
                for (int i = 0; i < points.Length; i++) points[i] = new SKPoint(run.Points[i].X + ox, run.Points[i].Y + oy);
                using var builder = new SKTextBlobBuilder();
                builder.AddPositionedRun(run.Glyphs, run.Font, points);
                using var blob = builder.Build();
                if (blob != null) canvas.DrawText(blob, 0, 0, paint);
            }
        }
    }

    // ---- line breaking -------------------------------------------------------------------------

    // A piece of a paragraph between two break chances: its word and the spaces after it.
    private readonly record struct Segment(int Start, int WordEnd, int End, float WordWidth, float FullWidth);

    private static IEnumerable<string> Wrap(string paragraph, float maxWidth, StyleFonts fonts)
    {
        if (float.IsPositiveInfinity(maxWidth) || paragraph.Length == 0)
        {
            yield return paragraph.TrimEnd();
            yield break;
        }

        var segments = Segments(paragraph, maxWidth, fonts);
        float Width(int a, int b)
        {
            float w = segments[b].WordWidth;
            for (int k = a; k < b; k++) w += segments[k].FullWidth;
            return w;
        }
        string Text(int a, int b) => paragraph[segments[a].Start..segments[b].WordEnd];

        // Right-to-left text arrives already reversed, so its first words are at the right end:
        // fill lines from there, or the sentence would read from its last line.
        bool rightToLeft = paragraph.Any(ArabicShaper.IsArabicLetter);
        var lines = new List<string>();
        if (!rightToLeft)
        {
            for (int a = 0; a < segments.Count;)
            {
                int b = a;
                while (b + 1 < segments.Count && Width(a, b + 1) <= maxWidth) b++;
                lines.Add(Text(a, b));
                a = b + 1;
            }
        }
        else
        {
            for (int b = segments.Count - 1; b >= 0;)
            {
                int a = b;
                while (a - 1 >= 0 && Width(a - 1, b) <= maxWidth) a--;
                lines.Add(Text(a, b));
                b = a - 1;
            }
        }
        foreach (var line in lines) yield return line;
    }

    private static List<Segment> Segments(string p, float maxWidth, StyleFonts fonts)
    {
        var result = new List<Segment>();
        int start = 0;
        while (start < p.Length)
        {
            int i = start;
            // The word: up to a space or a CJK break chance.
            while (i < p.Length && !char.IsWhiteSpace(p[i]))
            {
                int next = i + (char.IsSurrogatePair(p, i) ? 2 : 1);
                bool breakAfter = next < p.Length && !char.IsWhiteSpace(p[next]) &&
                    !ScriptClassifier.IsAttached(CodePointAt(p, next)) &&
                    ScriptClassifier.MayBreakBetween(CodePointAt(p, i), CodePointAt(p, next));
                i = next;
                if (breakAfter) break;
            }
            int wordEnd = i;
            while (i < p.Length && char.IsWhiteSpace(p[i])) i++;
            AddSegment(result, p, start, wordEnd, i, maxWidth, fonts);
            start = i;
        }
        return result;
    }

    private static void AddSegment(List<Segment> into, string p, int start, int wordEnd, int end, float maxWidth, StyleFonts fonts)
    {
        float word = MeasureText(p[start..wordEnd], fonts);
        if (word <= maxWidth || wordEnd - start <= 1)
        {
            into.Add(new Segment(start, wordEnd, end, word, word + MeasureText(p[wordEnd..end], fonts)));
            return;
        }

        // A word wider than the line is cut between characters (never inside a character cluster).
        int pieceStart = start;
        while (pieceStart < wordEnd)
        {
            int pieceEnd = pieceStart + StringInfo.GetNextTextElementLength(p, pieceStart);
            while (pieceEnd < wordEnd)
            {
                int longer = pieceEnd + StringInfo.GetNextTextElementLength(p, pieceEnd);
                if (MeasureText(p[pieceStart..longer], fonts) > maxWidth) break;
                pieceEnd = longer;
            }
            float w = MeasureText(p[pieceStart..pieceEnd], fonts);
            bool last = pieceEnd >= wordEnd;
            into.Add(new Segment(pieceStart, pieceEnd, last ? end : pieceEnd, w, last ? w + MeasureText(p[wordEnd..end], fonts) : w));
            pieceStart = pieceEnd;
        }
    }

    private static int CodePointAt(string s, int i) => char.IsSurrogatePair(s, i) ? char.ConvertToUtf32(s, i) : s[i];

    private static float MeasureText(string text, StyleFonts fonts) => text.Length == 0 ? 0 : ShapeLine(text, fonts).Width;

    // ---- runs and shaping ----------------------------------------------------------------------

    private static (List<ShapedRun> Runs, float Width) ShapeLine(string line, StyleFonts fonts)
    {
        var runs = new List<ShapedRun>();
        float x = 0;
        foreach (var (start, length, face) in Itemize(line, fonts))
        {
            var run = Shape(line, start, length, fonts.Font(face), FontLibrary.Get(face, fonts.Bold), fonts.Language);
            run.X = x;
            x += run.Width;
            runs.Add(run);
        }
        return (runs, x);
    }

    /// <summary>Splits a line into runs that one face draws.</summary>
    internal static List<(int Start, int Length, FontFace Face)> Itemize(string line, StyleFonts fonts)
    {
        // Code points with their script; marks, spaces and digits take the script around them.
        var starts = new List<int>();
        var scripts = new List<TextScript>();
        var attached = new List<bool>();
        for (int i = 0; i < line.Length; i += char.IsSurrogatePair(line, i) ? 2 : 1)
        {
            int cp = CodePointAt(line, i);
            starts.Add(i);
            scripts.Add(ScriptClassifier.ScriptOf(cp));
            attached.Add(ScriptClassifier.IsAttached(cp));
        }
        int n = starts.Count;
        TextScript carry = TextScript.Common;
        for (int k = 0; k < n; k++)
        {
            if (scripts[k] != TextScript.Common) carry = scripts[k];
            else scripts[k] = carry;
        }
        // Neutrals before the first letter take the script after them.
        carry = TextScript.Latin;
        for (int k = n - 1; k >= 0; k--)
        {
            if (scripts[k] != TextScript.Common) carry = scripts[k];
            else scripts[k] = carry;
        }

        var faces = new FontFace[n];
        for (int k = 0; k < n; k++)
        {
            if (attached[k] && k > 0)
            {
                faces[k] = faces[k - 1];
                continue;
            }
            var face = fonts.FaceFor(scripts[k]);
            int cp = CodePointAt(line, starts[k]);
            if (!fonts.Covers(face, cp))
            {
                foreach (var other in fonts.FallbackFaces)
                {
                    if (fonts.Covers(other, cp))
                    {
                        face = other;
                        break;
                    }
                }
            }
            faces[k] = face;
        }

        var runs = new List<(int, int, FontFace)>();
        for (int k = 0; k < n;)
        {
            int j = k;
            while (j + 1 < n && faces[j + 1] == faces[k]) j++;
            int end = j + 1 < n ? starts[j + 1] : line.Length;
            runs.Add((starts[k], end - starts[k], faces[k]));
            k = j + 1;
        }
        return runs;
    }

    private static ShapedRun Shape(string line, int start, int length, SKFont font, SKTypeface typeface, HarfBuzzSharp.Language? language)
    {
        // With no font on the machine at all the text takes no room rather than taking the game down.
        if (typeface.GlyphCount == 0) return new ShapedRun(font, Array.Empty<ushort>(), Array.Empty<SKPoint>(), 0, line.Substring(start, length));

        // One shaper per face, kept: building its HarfBuzz face costs more than shaping a line.
        SKShaper? shaper;
        lock (ShaperGate)
        {
            if (!Shapers.TryGetValue(typeface, out shaper))
            {
                shaper = new SKShaper(typeface);
                Shapers[typeface] = shaper;
            }
        }

        using var buffer = new HarfBuzzSharp.Buffer();
        // The whole line goes in as context, so joining and kerning see the neighbours of the run.
        buffer.AddUtf16(line, start, length);
        if (language != null) buffer.Language = language;
        buffer.GuessSegmentProperties();
        // Already in visual order: never let HarfBuzz reverse an Arabic run.
        buffer.Direction = HarfBuzzSharp.Direction.LeftToRight;
        var result = shaper.Shape(buffer, 0, 0, font);

        var glyphs = new ushort[result.Codepoints.Length];
        for (int i = 0; i < glyphs.Length; i++) glyphs[i] = (ushort)result.Codepoints[i];
        return new ShapedRun(font, glyphs, result.Points, result.Width, line.Substring(start, length));
    }
}
