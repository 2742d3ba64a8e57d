using Pelloran.Engine.Text;
using Pelloran.Engine.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EngineColor = Pelloran.Engine.Rendering.Color;

namespace Pelloran.Engine.Raylib.Ui;

/// <summary>
/// Label texts as textures, drawn once by the text renderer in white ink and tinted when drawn, so a
/// label that changes colour or fades costs no new texture. An entry not drawn for a while is freed,
/// and the cache never holds more than <see cref="MaxEntries"/>, so a score that counts up every frame
/// cannot pile textures up.
/// </summary>
internal static class TextTextures
{
    public const int MaxEntries = 400;

    /// <summary>Frames an entry may go undrawn before it is freed (about four seconds at 30 frames a second).</summary>
    public const int IdleFrames = 120;

    /// <summary>
    /// Everything the picture depends on. <see cref="FitWidth"/> and <see cref="FitHeight"/> are the
    /// rectangle's size when the label shrinks to fit it (else 0), as the chosen size depends on them.
    /// </summary>
    internal readonly record struct Key(
        string Text, int PixelSize, bool Bold, bool Serif, int WrapWidth, TextAlignment Alignment,
        string? Language, float LineSpacing, bool ShapeArabic, int FitWidth, int FitHeight, int MinPixelSize);

    internal sealed class Entry(Texture2D texture, int pixelSize, float padding)
    {
        public Texture2D Texture { get; } = texture;

        /// <summary>The size the text was drawn at (smaller than asked when it was shrunk to fit).</summary>
        public int PixelSize { get; } = pixelSize;

        /// <summary>The clear margin the text renderer leaves round the text, in pixels.</summary>
        public float Padding { get; } = padding;

        public int LastUsed { get; set; }
    }

    private static readonly Dictionary<Key, Entry> Entries = new();
    private static int frame;

    public static int Count => Entries.Count;

    /// <summary>Called once per drawn frame: frees what has not been drawn for a while.</summary>
    public static void NextFrame()
    {
        frame++;
        if (frame % 30 != 0 && Entries.Count <= MaxEntries) return;
        List<Key>? stale = null;
        foreach (var (key, entry) in Entries)
            if (frame - entry.LastUsed > IdleFrames) (stale ??= new()).Add(key);
        if (Entries.Count - (stale?.Count ?? 0) > MaxEntries)
        {
            // Still too many: the least recently drawn go as well.
            var oldest = Entries.Where(e => stale == null || !stale.Contains(e.Key))
                .OrderBy(e => e.Value.LastUsed)
                .Take(Entries.Count - (stale?.Count ?? 0) - MaxEntries)
                .Select(e => e.Key);
            (stale ??= new()).AddRange(oldest.ToList());
        }
        if (stale == null) return;
        foreach (var key in stale)
        {
            RL.UnloadTexture(Entries[key].Texture);
            Entries.Remove(key);
        }
    }

    public static Entry? Get(in Key key)
    {
        if (Entries.TryGetValue(key, out var entry))
        {
            entry.LastUsed = frame;
            return entry;
        }
        if (string.IsNullOrEmpty(key.Text) || key.PixelSize <= 0) return null;

        string text = key.ShapeArabic ? ArabicShaper.Shape(key.Text) : key.Text;
        int size = key.PixelSize;
        var style = StyleFor(key, size);
        if (key.FitWidth > 0 || key.FitHeight > 0)
        {
            // Shrink until the text's ink box fits; a couple of rounds settle it as wrapping changes the height.
            for (int round = 0; round < 4 && size > key.MinPixelSize; round++)
            {
                var measured = TextRenderer.Measure(text, style);
                float pad = PaddingFor(size);
                float w = measured.Width - 2 * pad, h = measured.Height - 2 * pad;
                float fit = MathF.Min(key.FitWidth > 0 && key.WrapWidth == 0 ? key.FitWidth / MathF.Max(1, w) : 1,
                                      key.FitHeight > 0 ? key.FitHeight / MathF.Max(1, h) : 1);
                if (fit >= 1) break;
                size = Math.Max(key.MinPixelSize, (int)MathF.Floor(size * MathF.Max(fit, 0.5f)));
                style = StyleFor(key, size);
            }
        }
        var image = TextRenderer.Render(text, style);
        entry = new Entry(InkTexture.Upload(image), size, PaddingFor(size)) { LastUsed = frame };
        Entries[key] = entry;
        return entry;
    }

    /// <summary>Frees every text texture (the window is closing).</summary>
    public static void Clear()
    {
        foreach (var e in Entries.Values) RL.UnloadTexture(e.Texture);
        Entries.Clear();
    }

    private static TextStyle StyleFor(in Key key, int size) => new(size, EngineColor.White)
    {
        Bold = key.Bold,
        Serif = key.Serif,
        MaxWidth = key.WrapWidth,
        Alignment = key.Alignment,
        Language = key.Language,
        LineSpacing = key.LineSpacing,
    };

    /// <summary>The margin the text renderer leaves round a text of this size (its rule: a tenth of the size, at least 2).</summary>
    internal static float PaddingFor(float size) => MathF.Max(2, MathF.Ceiling(size * 0.1f));
}
