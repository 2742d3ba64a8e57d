/*
 * Checks text from layout to pixels. TextLayout splits a string into lines, runs and glyphs, which
 * the tests inspect for wrapping and shaping, while TextRenderer gives a PixelImage whose alpha
 * channel is measured for ink. The tests start from one shared 32-size black style or build their
 * own, and the two helpers at the end turn an image into an ink count or an ink centre. Arabic
 * strings go through ArabicShaper before they reach the layout.
 */
using Pelloran.Engine.Rendering;
using Pelloran.Engine.Text;

namespace Pelloran.Engine.Tests.Text;

/// <summary>Text in every script the game ships is drawn in the right face, shaped, wrapped and aligned.</summary>
public sealed class TextDrawing
{
    /// <summary>
    /// Tests vary this with "with" expressions, which make a changed copy, so the shared style
    /// stays the same from test to test.
    /// </summary>
    private static readonly TextStyle Style = new(32, Color.Black);

    public static TheoryData<string, string?> Scripts => new()
    {
        { "Klondike Patience", "en" },
        { "Пасьянс Паук", "ru" },
        { "ソリティアで勝ちました", "ja" },
        { "카드 게임", "ko" },
        { "纸牌游戏", "zh" },
        { ArabicShaper.Shape("مبروك لقد فزت"), "ar" },
        { "बधाई हो", "hi" },
        { "♠♥♦♣", null },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Every_script_draws_real_glyphs(string text, string? language)
    {
        var style = Style with { Language = language };
        using var layout = TextLayout.Create(text, style);
        // Flattens lines, then runs, then glyphs, so one uncovered character anywhere in the text
        // is enough to fail the check below.
        var glyphs = layout.Lines.SelectMany(l => l.Runs).SelectMany(r => r.Glyphs).ToList();
        // Glyph 0 is the missing-glyph box: a face that does not cover the script.
        Assert.DoesNotContain((ushort)0, glyphs);

        var image = TextRenderer.Render(text, style);
        // Measure must agree exactly with the size of the drawn image, so callers can reserve room
        // before drawing.
        Assert.Equal(TextRenderer.Measure(text, style), new System.Drawing.SizeF(image.Width, image.Height));
        // The limit grows with the string: the five characters of "카드 게임", space included, need
        // more than 100 well-covered pixels.
        Assert.True(InkPixels(image) > text.Length * 20, "too little ink for the text");
    }

    [Theory]
    [InlineData("क्षत्रिय")]
    [InlineData("श्री")]
    public void Devanagari_conjuncts_are_shaped_into_fewer_glyphs(string word)
    {
        // Single demands one line, and below it one run, so a word split between two fonts fails
        // here before its glyphs are counted.
        var runs = TextLayout.Create(word, Style with { Language = "hi" }).Lines.Single().Runs;
        Assert.Equal("Noto Sans Devanagari", runs.Single().Font.Typeface.FamilyName);
        // Length counts UTF-16 units. The second word has four, the vowel sign and the joining
        // sign included, so it must come out as three glyphs or fewer.
        Assert.True(runs.Single().Glyphs.Length < word.Length, $"{runs.Single().Glyphs.Length} glyphs for {word.Length} characters");
    }

    [Fact]
    public void The_language_picks_the_regional_forms_of_han_characters()
    {
        var japanese = TextRenderer.Render("誤化次", Style with { Language = "ja" });
        var chinese = TextRenderer.Render("誤化次", Style with { Language = "zh" });
        var korean = TextRenderer.Render("誤化次", Style with { Language = "ko" });
        // The same three characters are drawn each time, so a difference in the pixel bytes can
        // come only from the language. Chinese and Korean are not compared with each other.
        Assert.NotEqual(japanese.Rgba, chinese.Rgba);
        Assert.NotEqual(japanese.Rgba, korean.Rgba);
    }

    [Fact]
    public void Long_text_wraps_at_spaces_within_the_width()
    {
        const string text = "The quick brown fox jumps over the lazy dog";
        var style = Style with { MaxWidth = 220 };
        using var layout = TextLayout.Create(text, style);

        Assert.True(layout.Lines.Count >= 3);
        Assert.All(layout.Lines, line => Assert.True(line.Width <= 220, $"line of {line.Width} px"));
        var words = layout.Lines.Select(l => string.Concat(l.Runs.Select(r => r.Text))).ToList();
        // Joining the lines with one space must give the sentence back. That holds only if the
        // space at a break is left out of the runs and no word is lost or cut.
        Assert.Equal(text, string.Join(" ", words));

        var image = TextRenderer.Render(text, style);
        // With a MaxWidth the image takes the full 220 plus padding on both sides, even when the
        // widest line is shorter.
        Assert.Equal(220 + 2 * layout.Padding, image.Width);
        // Measure already includes padding, so four paddings come off. With line height H and
        // padding P above and below, the limit is 2.5 × (H + 2P) - 4P = 2.5H + P, which three
        // lines pass and one line does not.
        Assert.True(image.Height > 2.5f * TextRenderer.Measure("The", Style).Height - 4 * layout.Padding);
    }

    [Fact]
    public void Cjk_text_wraps_between_characters_but_not_before_closing_punctuation()
    {
        using var layout = TextLayout.Create("おめでとうございます。あなたの勝ちです。", Style with { MaxWidth = 100, Language = "ja" });
        var lines = layout.Lines.Select(l => string.Concat(l.Runs.Select(r => r.Text))).ToList();
        Assert.True(lines.Count > 3);
        Assert.All(lines, line => Assert.False(line.StartsWith('。'), $"a line starts with a full stop: {line}"));
        // Japanese has no spaces to drop at a break, so the lines are joined with nothing between
        // them.
        Assert.Equal("おめでとうございます。あなたの勝ちです。", string.Concat(lines));
    }

    [Fact]
    public void Wrapped_arabic_starts_with_the_first_words_of_the_sentence()
    {
        // The text is already reversed for drawing, so the sentence begins at the right end of the string.
        string[] words = { "واحد", "اثنان", "ثلاثة" };
        using var layout = TextLayout.Create(ArabicShaper.Shape(string.Join(" ", words)), Style with { MaxWidth = 90 });
        var lines = layout.Lines.Select(l => string.Concat(l.Runs.Select(r => r.Text))).ToList();
        // Each word shaped alone must equal one line, in sentence order: the first word comes
        // first although it stands at the end of the reversed string.
        Assert.Equal(words.Select(ArabicShaper.Shape), lines);
    }

    [Fact]
    public void Newlines_break_lines()
    {
        var one = TextRenderer.Measure("Line", Style);
        var three = TextRenderer.Measure("Line\nLine\nLine", Style);
        Assert.Equal(one.Width, three.Width);
        // The lower bound shows that three lines are stacked; the upper one leaves little room for
        // extra spacing between them.
        Assert.InRange(three.Height, one.Height * 2.5f, one.Height * 3.1f);
    }

    [Fact]
    public void Alignment_moves_the_ink_across_the_box()
    {
        float Centre(TextAlignment alignment)
        {
            var image = TextRenderer.Render("Hi", Style with { MaxWidth = 400, Alignment = alignment });
            // The box is the same width for every alignment, so the centres compared below share
            // one scale.
            Assert.Equal(400 + 2 * TextLayout.Create("Hi", Style).Padding, image.Width);
            return InkCentreX(image);
        }

        float left = Centre(TextAlignment.Left), centre = Centre(TextAlignment.Center), right = Centre(TextAlignment.Right);
        // The ranges are image pixels with the padding included, so centred ink in the 400-wide
        // box is expected a little right of 200.
        Assert.InRange(left, 0, 60);
        Assert.InRange(centre, 190, 220);
        Assert.InRange(right, 350, 410);
    }

    [Fact]
    public void The_output_is_straight_alpha_in_the_style_colour()
    {
        var image = TextRenderer.Render("Ok", new TextStyle(40, new Color(1, 0, 0, 1)));
        for (int i = 0; i < image.Rgba.Length; i += 4)
        {
            // A fully transparent pixel shows no colour, so its red, green and blue are not
            // checked.
            if (image.Rgba[i + 3] == 0) continue;
            // Premultiplied edges would darken towards black; straight alpha keeps the full red.
            Assert.True(image.Rgba[i] >= 250 && image.Rgba[i + 1] <= 5 && image.Rgba[i + 2] <= 5, $"pixel {i / 4} is not pure red");
        }
    }

    private static int InkPixels(PixelImage image)
    {
        int n = 0;
        // Starts at the first alpha byte and steps a whole pixel. Faint edge pixels, with alpha of
        // 128 or less, are not counted.
        for (int i = 3; i < image.Rgba.Length; i += 4) if (image.Rgba[i] > 128) n++;
        return n;
    }

    private static float InkCentreX(PixelImage image)
    {
        // Average x weighted by alpha: alpha 100 at x = 10 and 200 at x = 40 give 9000 / 300 = 30.
        // The image must hold some ink, since zero weight gives NaN.
        double sum = 0, weight = 0;
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
            {
                int a = image.Rgba[(y * image.Width + x) * 4 + 3];
                sum += a * x;
                weight += a;
            }
        return (float)(sum / weight);
    }
}
