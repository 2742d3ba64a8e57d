/*
 * Draws the card, table and banner art into PNG contact sheets, so it can be judged by eye in a
 * folder of images. WriteAll drives everything: it asks CardArt, TableArt, GameOverArt and
 * RankMarkArt for pictures, lays each group out with Sheet and saves the result under a fixed
 * name. OnTable composes one extra picture, a dealt table, to show the pieces together. No state
 * is kept between calls.
 */
using Pelloran.Engine.Rendering;
using Pelloran.Engine.Text;
using SkiaSharp;

namespace Pelloran.Game.Assets;

/// <summary>
/// Writes contact sheets of everything the art classes draw, to look at the art without starting the game:
/// faces of every set (normal and mobile), backs, slots, tables and the game-over pictures.
/// </summary>
internal static class ArtPreview
{
    /// <summary>Writes the sheets into <paramref name="folder"/> and returns their paths.</summary>
    public static IReadOnlyList<string> WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        var written = new List<string>();
        // Records a path only once its file is written, so the returned list follows the order of
        // the calls below. A sheet left by an earlier run is overwritten.
        void Save(string name, PixelImage image)
        {
            string path = Path.Combine(folder, name + ".png");
            File.WriteAllBytes(path, SkiaPixels.EncodePng(image));
            written.Add(path);
        }

        for (int set = 0; set < CardArt.SetCount; set++)
        {
            foreach (bool mobile in new[] { false, true })
            {
                // Thirteen ranks, the suits taking turns, in two rows.
                var faces = Enumerable.Range(1, 13).Select(n => CardArt.Face(set, (n - 1) % 4 + 1, n, mobile)).ToList();
                Save($"faces-{set}{(mobile ? "-mobile" : "")}", Sheet(faces, 7, 0.6f));
            }
            // Ace, ten and queen of each suit, suit by suit: twelve faces in six columns put two
            // suits on each row.
            Save($"suits-{set}", Sheet(Enumerable.Range(1, 4).SelectMany(s => new[] { 1, 10, 12 }.Select(n => CardArt.Face(set, s, n, false))).ToList(), 6, 0.5f));
        }
        Save("backs", Sheet(Enumerable.Range(0, CardArt.SetCount).SelectMany(s => new[] { CardArt.Back(s, false), CardArt.Back(s, true) }).ToList(), 6, 0.5f));
        // Even sets show their normal slots and odd sets their mobile ones. Five slots a set in
        // ten columns put two sets on a row.
        Save("slots", Sheet(Enumerable.Range(0, CardArt.SetCount).SelectMany(s => Enumerable.Range(0, 5).Select(i => CardArt.Slot(s, i, s % 2 == 1))).ToList(), 10, 0.4f));
        Save("tables", Sheet(Enumerable.Range(0, CardArt.SetCount).Select(s => TableArt.Table(s, false)).ToList(), 3, 0.35f));
        Save("tables-mobile", Sheet(Enumerable.Range(0, CardArt.SetCount).Select(s => TableArt.Table(s, true)).ToList(), 3, 0.7f));
        Save("gameover", Sheet(Enumerable.Range(0, GameOverArt.Languages.Count).Select(GameOverArt.Picture).ToList(), 3, 0.5f));
        Save("rank-marks", Sheet(Enumerable.Range(1, 13).Select(RankMarkArt.Mark).ToList(), 13, 1f));
        Save("card-on-table", OnTable(2, 0));
        return written;
    }

    /// <summary>Pictures in a grid, scaled, on a neutral grey.</summary>
    internal static PixelImage Sheet(IReadOnlyList<PixelImage> images, int columns, float scale)
    {
        // The largest picture sets the cell size, with 12 pixels of gap added. Faces of 360 x 504
        // at 0.6 give cells of 228 x 314. The list must not be empty, because Max throws on an
        // empty one.
        int cellW = (int)(images.Max(i => i.Width) * scale) + 12, cellH = (int)(images.Max(i => i.Height) * scale) + 12;
        // Rounds up, so a part-filled last row still gets its space: 13 pictures in 7 columns give
        // 19 / 7 = 2 rows.
        int rows = (images.Count + columns - 1) / columns;
        using var bitmap = SkiaPixels.NewBitmap(cellW * Math.Min(columns, images.Count) + 12, cellH * rows + 12);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(new SKColor(0x80, 0x84, 0x88));
            var sampling = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear);
            for (int i = 0; i < images.Count; i++)
            {
                using var image = SkiaPixels.ToSkImage(images[i]);
                float x = 12 + (i % columns) * cellW, y = 12 + (i / columns) * cellH;
                canvas.DrawImage(image, new SKRect(x, y, x + images[i].Width * scale, y + images[i].Height * scale), sampling, null);
            }
        }
        return SkiaPixels.ToPixelImage(bitmap);
    }

    // A few cards laid on their table at about the size a desktop window shows them.
    private static PixelImage OnTable(int set, int seed)
    {
        var table = TableArt.Table(set, false);
        using var bitmap = SkiaPixels.NewBitmap(900, 560);
        using (var canvas = new SKCanvas(bitmap))
        {
            var sampling = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear);
            using (var t = SkiaPixels.ToSkImage(table)) canvas.DrawImage(t, new SKRect(0, 0, 900, 560), sampling, null);
            float w = 90, h = 126;
            for (int col = 0; col < 7; col++)
            {
                // Column col holds col + 1 cards with only the last face up. Drawing from the top
                // down lets each card cover all but 26 pixels of the one before.
                for (int k = 0; k <= col; k++)
                {
                    // Varies suit and rank by column: column 6 with seed 0 gives suit 3 and rank
                    // 18 % 13 + 1 = 6.
                    PixelImage card = k < col ? CardArt.Back(set, false) : CardArt.Face(set, col % 4 + 1, (col * 3 + seed) % 13 + 1, false);
                    using var image = SkiaPixels.ToSkImage(card);
                    float x = 40 + col * (w + 28), y = 180 + k * 26;
                    canvas.DrawImage(image, new SKRect(x, y, x + w, y + h), sampling, null);
                }
            }
            for (int s = 0; s < 4; s++)
            {
                using var slot = SkiaPixels.ToSkImage(CardArt.Slot(set, s + 1, false));
                // The four foundations stand above columns 3 to 6, using the same step of w + 28.
                float x = 40 + (3 + s) * (w + 28);
                canvas.DrawImage(slot, new SKRect(x, 30, x + w, 30 + h), sampling, null);
            }
            using var stock = SkiaPixels.ToSkImage(CardArt.Slot(set, 0, false));
            canvas.DrawImage(stock, new SKRect(40, 30, 40 + w, 30 + h), sampling, null);
        }
        return SkiaPixels.ToPixelImage(bitmap);
    }
}
