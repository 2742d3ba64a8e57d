using Pelloran.Game.Assets;

namespace Pelloran.Game.Tests.Assets;

/// <summary>
/// Contact sheets of the art to look at. With ART_PREVIEW_DIR set every sheet is written there;
/// without it a small sheet is only drawn and measured.
/// </summary>
public sealed class ArtPreviewSheets
{
    [Fact]
    public void Writes_the_sheets_when_asked_or_draws_a_small_one()
    {
        string? folder = Environment.GetEnvironmentVariable("ART_PREVIEW_DIR");
        if (!string.IsNullOrWhiteSpace(folder))
        {
            var written = ArtPreview.WriteAll(folder);
            Assert.NotEmpty(written);
            Assert.All(written, path => Assert.True(new FileInfo(path).Length > 1000, $"{path} is empty"));
            return;
        }

        var faces = new[] { CardArt.Face(0, 1, 1, false), CardArt.Face(0, 2, 12, true), CardArt.Back(0, false) };
        var sheet = ArtPreview.Sheet(faces, 2, 0.5f);
        Assert.Equal((12 + 2 * (CardArt.Width / 2 + 12), 12 + 2 * (CardArt.Height / 2 + 12)), (sheet.Width, sheet.Height));
    }
}
