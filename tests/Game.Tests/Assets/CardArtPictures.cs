/*
 * Checks the drawn cards, backs, slots and tables by their raw pixels, with no reference pictures
 * on disk. Two pictures count as the same when Hash gives one SHA-256 for their RGBA bytes, so a
 * single changed byte makes them different. Most tests draw what they need, pass it through
 * AssertCardPicture or IsOpaque for size and opacity, then collect hashes and look for repeats.
 * The pip test counts ink areas with CountBlots instead, and the small-size test compares channel
 * by channel. No state is shared between tests, but the game-over tests use Hash too.
 */
using System.Security.Cryptography;
using Pelloran.Engine.Rendering;
using Pelloran.Engine.Text;
using SkiaSharp;
using Pelloran.Game.Assets;

namespace Pelloran.Game.Tests.Assets;

/// <summary>The card sets: every picture has its promised size, is opaque, and no two faces look the same.</summary>
public sealed class CardArtPictures
{
    [Fact]
    public void Every_face_of_every_set_is_its_own_picture_and_the_mobile_faces_differ_from_the_normal_ones()
    {
        for (int set = 0; set < CardArt.SetCount; set++)
        {
            // New for each set, so a repeat is caught only within one set and one size;
            // differences between sets are tested separately.
            var normal = new Dictionary<string, string>();
            var mobile = new Dictionary<string, string>();
            for (int suite = 1; suite <= 4; suite++)
            {
                for (int number = 1; number <= 13; number++)
                {
                    string card = $"set {set} suite {suite} number {number}";
                    var face = CardArt.Face(set, suite, number, mobile: false);
                    var small = CardArt.Face(set, suite, number, mobile: true);
                    AssertCardPicture(face, card);
                    AssertCardPicture(small, card + " mobile");
                    // TryAdd refuses a hash that is already there and keeps the earlier card's
                    // name, which lets the message name both cards of a clash.
                    Assert.True(normal.TryAdd(Hash(face), card), $"{card} looks like {normal.GetValueOrDefault(Hash(face))}");
                    Assert.True(mobile.TryAdd(Hash(small), card), $"{card} mobile looks like {mobile.GetValueOrDefault(Hash(small))}");
                    Assert.NotEqual(Hash(face), Hash(small));
                }
            }
        }
    }

    [Fact]
    public void Sets_look_different_from_each_other()
    {
        foreach (bool mobile in new[] { false, true })
        {
            // One card stands for the whole set here, the seven of hearts: the distinct hashes
            // number SetCount only if no two sets share a picture.
            Assert.Equal(CardArt.SetCount, Enumerable.Range(0, CardArt.SetCount).Select(s => Hash(CardArt.Face(s, 2, 7, mobile))).Distinct().Count());
            Assert.Equal(CardArt.SetCount, Enumerable.Range(0, CardArt.SetCount).Select(s => Hash(CardArt.Back(s, mobile))).Distinct().Count());
        }
    }

    [Fact]
    public void Backs_and_slots_are_opaque_card_pictures_and_each_foundation_shows_its_suit()
    {
        for (int set = 0; set < CardArt.SetCount; set++)
        {
            foreach (bool mobile in new[] { false, true })
            {
                AssertCardPicture(CardArt.Back(set, mobile), $"back {set}");
                // Index 0 and the four suits 1 to 4. The five must differ within one set and size;
                // slots of different sets are not compared.
                var slots = Enumerable.Range(0, 5).Select(i => CardArt.Slot(set, i, mobile)).ToList();
                slots.ForEach(s => AssertCardPicture(s, $"slot of set {set}"));
                Assert.Equal(5, slots.Select(Hash).Distinct().Count());
            }
        }
    }

    [Theory]
    [InlineData(0, 2)] // classic, hearts
    [InlineData(3, 1)] // night, spades
    [InlineData(5, 3)] // four colours, clubs
    public void Number_cards_carry_as_many_pips_as_their_number(int set, int suite)
    {
        // Pips are separate blots of the suit ink between the corner indices.
        for (int number = 2; number <= 10; number++)
        {
            var face = CardArt.Face(set, suite, number, mobile: false);
            var ink = CardStyles.All[set].InkOf(suite);
            // The box leaves out 76 pixels at each side and 40 at top and bottom. Without the side
            // margins the corner indices, drawn in the same ink, would be counted as extra pips.
            Assert.Equal(number, CountBlots(face, (ink.Red, ink.Green, ink.Blue), left: 76, right: CardArt.Width - 76, top: 40, bottom: CardArt.Height - 40));
        }
    }

    /// <summary>
    /// Each row breaks one argument only, just past its range: sets run from 0 to SetCount - 1,
    /// suites from 1 to 4 and numbers from 1 to 13.
    /// </summary>
    [Theory]
    [InlineData(-1, 1, 1)]
    [InlineData(CardArt.SetCount, 1, 1)]
    [InlineData(0, 0, 1)]
    [InlineData(0, 5, 1)]
    [InlineData(0, 1, 0)]
    [InlineData(0, 1, 14)]
    public void Cards_outside_the_deck_are_refused(int set, int suite, int number)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => CardArt.Face(set, suite, number, false));
    }

    /// <summary>
    /// Each entry leaves the width open, so the test can draw the same picture both at texture size
    /// and at full size.
    /// </summary>
    public static TheoryData<string, Func<int, PixelImage>> SmallerPictures => new()
    {
        { "face", w => CardArt.Face(1, 2, 12, false, w) },
        { "mobile face", w => CardArt.Face(4, 3, 7, true, w) },
        { "back", w => CardArt.Back(2, false, w) },
        { "foundation slot", w => CardArt.Slot(3, 4, true, w) },
    };

    // The table's textures are drawn smaller than the frame: the whole card, in place, not a corner of it.
    [Theory]
    [MemberData(nameof(SmallerPictures))]
    public void A_picture_drawn_smaller_is_the_full_picture_at_that_size(string what, Func<int, PixelImage> draw)
    {
        var small = draw(CardArt.TextureWidth);
        Assert.Equal((CardArt.TextureWidth, CardArt.HeightAt(CardArt.TextureWidth)), (small.Width, small.Height));
        Assert.True(IsOpaque(small), $"{what} has transparent pixels");

        using var full = SkiaPixels.ToSkImage(draw(CardArt.Width));
        // The full picture shrunk by a smooth filter is the yardstick; a crop of the right size
        // would pass the size check above but not this comparison.
        using var shrunk = SKBitmap.FromImage(full).Resize(new SKImageInfo(small.Width, small.Height, SKColorType.Rgba8888, SKAlphaType.Premul),
            new SKSamplingOptions(SKCubicResampler.Mitchell));
        var expected = SkiaPixels.ToPixelImage(shrunk);
        double difference = 0;
        for (int i = 0; i < small.Rgba.Length; i++) difference += Math.Abs(small.Rgba[i] - expected.Rgba[i]);
        // Mean difference per byte on the 0 to 255 scale, alpha included. The limit of 4 leaves
        // room for edges that the two ways of drawing smooth differently.
        difference /= small.Rgba.Length;
        Assert.True(difference < 4, $"{what} drawn small differs from the full picture shrunk by {difference:F1} a channel");
    }

    [Fact]
    public void Tables_have_their_sizes_are_opaque_and_differ_per_set()
    {
        var hashes = new HashSet<string>();
        for (int set = 0; set < CardArt.SetCount; set++)
        {
            foreach (bool mobile in new[] { false, true })
            {
                var table = TableArt.Table(set, mobile);
                int size = mobile ? TableArt.MobileSize : TableArt.Size;
                Assert.Equal((size, size), (table.Width, table.Height));
                Assert.True(IsOpaque(table), $"table {set} has transparent pixels");
                // One set of hashes for the whole test, so the normal and mobile tables must
                // differ from each other as well as from those of other sets.
                Assert.True(hashes.Add(Hash(table)));
                // Grain: the cloth is not one flat colour.
                Assert.True(DistinctColours(table) > 50, $"table {set} looks flat");
            }
        }
    }

    private static void AssertCardPicture(PixelImage image, string what)
    {
        Assert.True(image.Width == CardArt.Width && image.Height == CardArt.Height, $"{what} is {image.Width}x{image.Height}");
        Assert.True(IsOpaque(image), $"{what} has transparent pixels");
    }

    /// <summary>
    /// Covers the pixel bytes only, not width and height; sizes need their own check.
    /// </summary>
    internal static string Hash(PixelImage image) => Convert.ToHexString(SHA256.HashData(image.Rgba));

    internal static bool IsOpaque(PixelImage image)
    {
        // Alpha is the fourth byte of each pixel: 3, 7, 11 and so on. An image with no pixels
        // counts as opaque.
        for (int i = 3; i < image.Rgba.Length; i += 4) if (image.Rgba[i] != 255) return false;
        return true;
    }

    private static int DistinctColours(PixelImage image)
    {
        var seen = new HashSet<int>();
        // Looks at every 97th pixel; the step must stay a multiple of 4 to begin on a red byte.
        // Sampling can only miss colours, so the result is a lower bound.
        for (int i = 0; i < image.Rgba.Length; i += 4 * 97) seen.Add(image.Rgba[i] << 16 | image.Rgba[i + 1] << 8 | image.Rgba[i + 2]);
        return seen.Count;
    }

    // Connected areas of pixels close to the ink colour inside a box.
    private static int CountBlots(PixelImage image, (byte R, byte G, byte B) ink, int left, int right, int top, int bottom)
    {
        int w = right - left, h = bottom - top;
        // Row by row, in coordinates of the box: the pixel at (left + 2, top + 1) has index w + 2.
        var mask = new bool[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var (r, g, b, _) = image.GetPixel(left + x, top + y);
                // The three channel differences are added up: 19 off on each gives 57 and still
                // counts as ink, 20 off on each gives 60 and does not.
                mask[y * w + x] = Math.Abs(r - ink.R) + Math.Abs(g - ink.G) + Math.Abs(b - ink.B) < 60;
            }
        int blots = 0;
        var stack = new Stack<int>();
        for (int start = 0; start < mask.Length; start++)
        {
            if (!mask[start]) continue;
            int area = 0;
            // A pixel is cleared when it is pushed, not when it is popped. Otherwise two
            // neighbours could both push it and the area would come out too large.
            mask[start] = false;
            stack.Push(start);
            while (stack.Count > 0)
            {
                int p = stack.Pop();
                area++;
                int px = p % w, py = p / w;
                // Only sides connect; areas that touch at a corner are separate blots.
                foreach (var (dx, dy) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
                {
                    int nx = px + dx, ny = py + dy;
                    // The bounds come before the mask lookup: nx = -1 would otherwise read the
                    // last pixel of the row above, or a negative index in the first row.
                    if (nx < 0 || ny < 0 || nx >= w || ny >= h || !mask[ny * w + nx]) continue;
                    mask[ny * w + nx] = false;
                    stack.Push(ny * w + nx);
                }
            }
            if (area > 200) blots++; // specks of antialiasing do not count
        }
        return blots;
    }
}
