/*
 * Builds a complete sample screen under one canvas and returns that canvas, with a camera whose
 * felt background shows wherever no widget covers it. Build creates the panels one after another,
 * and the small helpers at the end place labels and toggles from the top left corner of their
 * parent, so their y offsets are negative. WidgetWindowTests finds widgets by the names given here
 * and samples pixels at fixed offsets from them, so names, colours, gaps and starting values are
 * part of what it checks.
 */
using System.Numerics;
using Pelloran.Engine.Core;
using Pelloran.Engine.Rendering;
using Pelloran.Engine.UI;

namespace Pelloran.Window.Tests.UI;

/// <summary>
/// A settings card, a scrolling score list, greetings in six scripts and a status bar over the felt:
/// every kind of widget once, laid out for a 1280 × 720 canvas.
/// </summary>
public static class WidgetSample
{
    /// <summary>
    /// The window test recognises felt by G over 70, R under 50 and B under 80; this colour is 31,
    /// 94, 63. A new shade must stay within those limits.
    /// </summary>
    public static readonly Color Felt = Color.FromBytes(0x1F, 0x5E, 0x3F);
    public static readonly Color Ink = Color.FromBytes(0x1D, 0x24, 0x2E);
    public static readonly Color Muted = Color.FromBytes(0x5B, 0x67, 0x76);

    public static Canvas Build(Runtime r)
    {
        var cam = new GameObject(r, "Camera");
        cam.AddComponent(new Camera { IsMain = true, BackgroundColor = Felt });

        var canvas = UiBuilder.Canvas(r, "Canvas");
        var root = canvas.Transform;

        // ---- settings card
        var card = UiBuilder.Image(root, "Settings", Color.White, 18);
        card.ShadowSize = 22;
        // On a canvas 720 high this leaves 60 above and below the card, which spans x 60 to 540.
        // The score list starts at 1280 - 60 - 620 = 600, so a strip of bare felt 60 wide remains
        // between them, where the test samples the background.
        card.UiRect.Place(new Vector2(0, 0.5f), new Vector2(60, 0), new Vector2(480, 600));
        var c = card.Transform;
        Text(c, "Title", "Settings", 34, new Vector2(32, -28), new Vector2(400, 46), bold: true);
        Text(c, "Subtitle", "Game options apply to the next deal.", 18, new Vector2(32, -74), new Vector2(416, 26), color: Muted);

        // Rows are 34 high and 46 apart, which leaves a gap of 12. The test needs this toggle on
        // and the next one off, to compare a ticked box with an empty one.
        Row(c, UiBuilder.Toggle(c, "Sound", "Sound effects"), -120).IsOn = true;
        Row(c, UiBuilder.Toggle(c, "Hints", "Show hints"), -166);
        var auto = UiBuilder.Toggle(c, "Auto", "Auto-complete", ToggleLook.Switch);
        Row(c, auto, -212).IsOn = true;

        Text(c, "VolumeLabel", "Volume", 20, new Vector2(32, -268), new Vector2(200, 30));
        var slider = UiBuilder.Slider(c, "Volume", 0, 100, 70, wholeNumbers: true);
        slider.UiRect.Place(new Vector2(0, 1), new Vector2(32, -300), new Vector2(340, 34));
        var value = Text(c, "VolumeValue", "70", 20, new Vector2(388, -301), new Vector2(60, 32), bold: true);
        value.Alignment = TextAnchor.MiddleRight;
        // The listener is added after the slider already has its value, so the label starts with a
        // matching \"70\" written by hand. Whole numbers mean that the cast to int drops nothing.
        slider.OnValueChanged.AddListener(v => value.Text = ((int)v).ToString());

        Text(c, "DrawLabel", "Draw", 20, new Vector2(32, -356), new Vector2(200, 30));
        var group = card.GameObject.AddComponent<ToggleGroup>();
        var one = UiBuilder.Toggle(c, "DrawOne", "One card", ToggleLook.Radio);
        one.UiRect.Place(new Vector2(0, 1), new Vector2(32, -392), new Vector2(190, 32));
        // Both radio toggles point to the one group on the card, which makes them a single choice;
        // this one joins before it is switched on.
        one.Group = group;
        one.IsOn = true;
        var three = UiBuilder.Toggle(c, "DrawThree", "Three cards", ToggleLook.Radio);
        three.UiRect.Place(new Vector2(0, 1), new Vector2(232, -392), new Vector2(210, 32));
        three.Group = group;

        var done = UiBuilder.Button(c, "Play", "Play");
        done.UiRect.Place(new Vector2(1, 0), new Vector2(-32, 32), new Vector2(190, 56));
        var cancel = UiBuilder.Button(c, "Cancel", "Cancel");
        cancel.BackgroundColor = Color.FromBytes(0xE9, 0xEC, 0xF0);
        cancel.GetComponentLabel().Color = Ink;
        cancel.Shadow = false;
        cancel.UiRect.Place(new Vector2(0, 0), new Vector2(32, 32), new Vector2(190, 56));
        var undo = UiBuilder.Button(c, "Undo", "Undo");
        undo.Interactable = false;
        undo.UiRect.Place(new Vector2(0.5f, 0), new Vector2(0, 108), new Vector2(416, 48));

        // ---- score list
        var scores = UiBuilder.Image(root, "Scores", new Color(1, 1, 1, 0.96f), 18);
        scores.ShadowSize = 22;
        scores.UiRect.Place(new Vector2(1, 1), new Vector2(-60, -110), new Vector2(620, 500));
        var s = scores.Transform;
        Text(s, "ScoresTitle", "Best games", 30, new Vector2(28, -24), new Vector2(400, 42), bold: true);
        var view = UiBuilder.ScrollView(s, "List", spacing: 6);
        // The 84 clears the heading, whose box ends 24 + 42 = 66 below the top. That leaves 500 -
        // 84 - 20 = 396 for the rows, while twelve rows of 52 with gaps of 6 need 690, so the list
        // has something to scroll.
        view.UiRect.Stretch(20, 20, 16, 84);
        string[] names = { "Klondike", "Spider", "FreeCell", "Pyramid", "Golf", "Yukon", "Canfield", "Forty Thieves", "Scorpion", "Tri Peaks", "Baker's Dozen", "Clock" };
        for (int i = 0; i < names.Length; i++)
        {
            var row = UiBuilder.Image(view.Content!.Transform, $"Row{i}", i % 2 == 0 ? Color.FromBytes(0xF2, 0xF5, 0xF8) : Color.White, 10);
            row.UiRect.SizeDelta = new Vector2(0, 52);
            var rt = row.Transform;
            var rank = Text(rt, "Rank", $"{i + 1}", 20, Vector2.Zero, Vector2.Zero, bold: true, color: UiTheme.Accent);
            // Text has already placed the label by its top left corner, so the anchors are
            // replaced afterwards. With both ends of the height anchored, a height delta of 0
            // means as tall as the row.
            rank.UiRect.AnchorMin = new Vector2(0, 0); rank.UiRect.AnchorMax = new Vector2(0, 1); rank.UiRect.Pivot = new Vector2(0, 0.5f);
            rank.UiRect.AnchoredPosition = new Vector2(14, 0); rank.UiRect.SizeDelta = new Vector2(40, 0);
            rank.Alignment = TextAnchor.MiddleCenter;
            var name = Text(rt, "Name", names[i], 21, Vector2.Zero, Vector2.Zero);
            name.UiRect.Stretch(64, 0, 200, 0);
            name.Alignment = TextAnchor.MiddleLeft;
            var pts = Text(rt, "Points", $"{9800 - i * 615:N0}", 21, Vector2.Zero, Vector2.Zero, bold: true);
            // This box overlaps the one for the name; left and right alignment keep the two texts
            // apart.
            pts.UiRect.Stretch(300, 0, 18, 0);
            pts.Alignment = TextAnchor.MiddleRight;
        }

        // ---- languages (CJK, Arabic, Devanagari) on a translucent strip above the scores
        var strip = UiBuilder.Image(root, "Languages", new Color(0, 0, 0, 0.35f), 14);
        strip.UiRect.Place(new Vector2(1, 1), new Vector2(-60, -28), new Vector2(620, 54));
        string[] hello = { "ようこそ", "欢迎", "환영합니다", "مرحبا بكم", "स्वागत है", "Bienvenue" };
        // Runs parallel to the greetings, so both arrays must keep the same length and order.
        // Chinese and Japanese share code points whose usual shapes differ, which the text alone
        // cannot tell.
        string?[] lang = { "ja", "zh", "ko", null, null, null };
        for (int i = 0; i < hello.Length; i++)
        {
            var l = Text(strip.Transform, $"Hello{i}", hello[i], 22, Vector2.Zero, Vector2.Zero, color: Color.White);
            // Each label takes a sixth of the strip: i = 2 spans 2/6 to 3/6 of its width. The 6
            // must match the number of greetings, and the f keeps the division from being done in
            // integers.
            l.UiRect.AnchorMin = new Vector2(i / 6f, 0); l.UiRect.AnchorMax = new Vector2((i + 1) / 6f, 1);
            l.UiRect.SizeDelta = Vector2.Zero; l.UiRect.AnchoredPosition = Vector2.Zero;
            l.Alignment = TextAnchor.MiddleCenter;
            l.WordWrap = false;
            l.Language = lang[i];
            l.ShapeArabic = true; // sample texts are in logical order
        }

        // ---- status bar
        var bar = UiBuilder.Image(root, "Status", new Color(0.05f, 0.08f, 0.1f, 0.72f));
        bar.UiRect.AnchorMin = new Vector2(0, 0); bar.UiRect.AnchorMax = new Vector2(1, 0); bar.UiRect.Pivot = new Vector2(0.5f, 0);
        bar.UiRect.SizeDelta = new Vector2(0, 44); bar.UiRect.AnchoredPosition = Vector2.Zero;
        string[] stats = { "Score  1,250", "Moves  42", "Time  03:15" };
        TextAnchor[] where = { TextAnchor.MiddleLeft, TextAnchor.MiddleCenter, TextAnchor.MiddleRight };
        for (int i = 0; i < 3; i++)
        {
            var l = Text(bar.Transform, $"Stat{i}", stats[i], 20, Vector2.Zero, Vector2.Zero, bold: true, color: Color.White);
            // The three labels share the same box and are told apart by alignment alone.
            l.UiRect.Stretch(24, 0, 24, 0);
            l.Alignment = where[i];
        }

        // ---- a raw picture: the chosen card back
        var swatch = new GameObject(r, "Swatch").AddComponent<UiRect>();
        swatch.Transform.SetParent(c, false);
        swatch.GameObject.AddComponent(new RawImage { Texture = new Texture("checker", Checker(64, 90)) });
        // 52 × 73 keeps nearly the shape of the 64 × 90 picture. The swatch starts at x = 396 in
        // the card and so reaches into the title's box, which ends at 432; its reds are too bright
        // to count as title ink in the test.
        swatch.Place(new Vector2(1, 1), new Vector2(-32, -28), new Vector2(52, 73));
        return canvas;
    }

    private static Label GetComponentLabel(this Button b) => b.GameObject.GetComponentInChildren<Label>()!;

    private static Toggle Row(Transform parent, Toggle t, float y)
    {
        t.UiRect.Place(new Vector2(0, 1), new Vector2(32, y), new Vector2(416, 34));
        return t;
    }

    private static Label Text(Transform parent, string name, string text, float size, Vector2 pos, Vector2 box, bool bold = false, Color? color = null)
    {
        var l = UiBuilder.Label(parent, name, text, size);
        l.UiRect.Place(new Vector2(0, 1), pos, box);
        l.Bold = bold;
        // Ink is a static field, not a compile-time constant, so it cannot be the parameter's
        // default; null stands for it.
        l.Color = color ?? Ink;
        return l;
    }

    private static PixelImage Checker(int w, int h)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Squares are 8 pixels wide: at (9, 3) the sum is 1 + 0, which is odd and gives
                // the darker red. The white edge, 3 pixels wide, takes precedence over the
                // pattern.
                bool a = ((x / 8) + (y / 8)) % 2 == 0;
                bool edge = x < 3 || y < 3 || x >= w - 3 || y >= h - 3;
                // Four bytes per pixel, row by row: with w = 64, pixel (1, 2) starts at (2 × 64 +
                // 1) × 4 = 516.
                int i = (y * w + x) * 4;
                (px[i], px[i + 1], px[i + 2]) = edge ? ((byte)255, (byte)255, (byte)255) : a ? ((byte)0xB0, (byte)0x24, (byte)0x2C) : ((byte)0x8A, (byte)0x16, (byte)0x1E);
                px[i + 3] = 255;
            }
        return new PixelImage(w, h, px);
    }
}
