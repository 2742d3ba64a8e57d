/*
 * Checks how FontLibrary picks a font file for a face, and what TextRenderer does when the file is
 * missing. The configured folder list is static state, so the class saves it when a test object is
 * built and puts it back in Dispose. Three of the tests point the list at a temporary folder of
 * their own, which holds no font, one font, or one font in a nested folder. They then compare the
 * family name, the availability, the captured log lines or the drawn pixels.
 */
using Pelloran.Engine.Platform;
using Pelloran.Engine.Text;

namespace Pelloran.Engine.Tests.Text;

/// <summary>Fonts are found by file in the configured folders; a missing one gives way to another, with one log line.</summary>
public sealed class FontFallback : IDisposable
{
    /// <summary>
    /// Read by the field initialiser, before a test body can replace the static list, so it holds
    /// the value that Dispose must restore.
    /// </summary>
    private readonly IReadOnlyList<string> folders = FontLibrary.FontFolders;
    private readonly string folder = Path.Combine(Path.GetTempPath(), "fonts-" + Guid.NewGuid().ToString("N"));

    public FontFallback() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        // The list is restored before the delete, so the library is not left pointing at a folder
        // that no longer exists.
        FontLibrary.FontFolders = folders;
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Each_face_opens_its_own_file_and_the_right_member_of_the_cjk_collection()
    {
        Assert.Equal("Noto Sans", FontLibrary.Get(FontFace.Sans).FamilyName);
        Assert.Equal("Noto Sans Arabic", FontLibrary.Get(FontFace.Arabic).FamilyName);
        Assert.Equal("Noto Sans Devanagari", FontLibrary.Get(FontFace.Devanagari).FamilyName);
        Assert.Equal("Noto Sans CJK JP", FontLibrary.Get(FontFace.Japanese).FamilyName);
        Assert.Equal("Noto Sans CJK KR", FontLibrary.Get(FontFace.Korean).FamilyName);
        Assert.Equal("Noto Sans CJK SC", FontLibrary.Get(FontFace.Chinese).FamilyName);
        Assert.Equal("DejaVu Sans", FontLibrary.Get(FontFace.Symbols).FamilyName);
        Assert.True(FontLibrary.Get(FontFace.Sans, bold: true).IsBold);
    }

    [Fact]
    public void A_missing_face_falls_back_to_a_found_one_with_one_warning()
    {
        // The copy needs the font to lie directly in the first default folder; File.Copy throws if
        // it is not there.
        string sans = Path.Combine(FontLibrary.DefaultFolders[0], "NotoSans-Regular.ttf");
        File.Copy(sans, Path.Combine(folder, "NotoSans-Regular.ttf"));
        using var capture = Log.Capture();
        FontLibrary.FontFolders = new[] { folder };

        Assert.Equal("Noto Sans", FontLibrary.Get(FontFace.Arabic).FamilyName);
        // The repeated request gives the warning a second chance to appear, and the single match
        // below shows that it did not.
        Assert.Equal("Noto Sans", FontLibrary.Get(FontFace.Arabic).FamilyName);
        Assert.False(FontLibrary.IsAvailable(FontFace.Arabic));
        Assert.True(FontLibrary.IsAvailable(FontFace.Sans));

        var warnings = capture.Lines.Where(l => l.Contains("NotoSansArabic-Regular.ttf", StringComparison.Ordinal)).ToList();
        Assert.Single(warnings);
        Assert.StartsWith("[Warning]", warnings[0]);

        // Text still comes out, in the face that was found.
        Assert.True(TextRenderer.Render("Hello", new TextStyle(20, Rendering.Color.Black)).Width > 20);
    }

    [Fact]
    public void With_no_font_at_all_text_is_drawn_empty_and_reported()
    {
        using var capture = Log.Capture();
        FontLibrary.FontFolders = new[] { folder };
        var image = TextRenderer.Render("Hello", new TextStyle(20, Rendering.Color.Black));
        // Rgba holds four bytes a pixel with alpha last, so index 3, 7, 11 and so on must be zero.
        Assert.True(image.Rgba.Where((_, i) => i % 4 == 3).All(alpha => alpha == 0), "ink without a font");
        Assert.Contains(capture.Lines, l => l.StartsWith("[Warning] fonts: no font found", StringComparison.Ordinal));
    }

    [Fact]
    public void Fonts_are_found_in_subfolders_of_a_configured_folder()
    {
        string nested = Path.Combine(folder, "deep", "er");
        Directory.CreateDirectory(nested);
        File.Copy(Path.Combine(FontLibrary.DefaultFolders[0], "NotoSansDevanagari-Regular.ttf"), Path.Combine(nested, "NotoSansDevanagari-Regular.ttf"));
        FontLibrary.FontFolders = new[] { folder };
        Assert.True(FontLibrary.IsAvailable(FontFace.Devanagari));
        Assert.Equal("Noto Sans Devanagari", FontLibrary.Get(FontFace.Devanagari).FamilyName);
    }
}
