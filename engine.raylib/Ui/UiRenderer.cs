/*
 * Turns one frame's laid-out widgets into raylib draw calls, and the same widgets into a hash that
 * tells whether those calls would give a new picture. Draw and Stamp both start from
 * runtime.Ui.Build(). DrawItems ages the text cache, then hands the items one by one to a new
 * Painter, which sets the clip, picks a method by widget type and paints through UiPaint,
 * TextTextures and the texture caches. The switch in Add and the one in Painter.Draw belong
 * together: a property that is drawn but not hashed can leave UiLayer laying over an outdated
 * picture.
 */
using System.Numerics;
using Pelloran.Engine.Core;
using Pelloran.Engine.Raylib.Rendering;
using Pelloran.Engine.Text;
using Pelloran.Engine.UI;
using Raylib_cs;
using EngineColor = Pelloran.Engine.Rendering.Color;
using RL = Raylib_cs.Raylib;
using UiRect = Pelloran.Engine.UI.Rect;
using Image = Pelloran.Engine.UI.Image;

namespace Pelloran.Engine.Raylib.Ui;

/// <summary>
/// Draws the widgets of every live canvas over the 3D picture, canvases in sort order and widgets in
/// hierarchy order, with the layout the pointer used this frame. Called by the window loop after the
/// 3D pass, between raylib's begin and end of drawing, in window pixels (y down).
/// </summary>
public static class UiRenderer
{
    public static void Draw(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        DrawItems(runtime, runtime.Ui.Build());
    }

    /// <summary>Draws widgets laid out this frame (<see cref="UiSystem.Build"/>).</summary>
    internal static void DrawItems(Runtime runtime, IReadOnlyList<UiDrawItem> items)
    {
        // Comes before the empty check so that texts go on ageing while no widget shows, and
        // before any drawing so that no texture is freed after a draw call of this pass has queued
        // it.
        TextTextures.NextFrame();
        if (items.Count == 0) return;

        var painter = new Painter(runtime.ScreenHeight);
        try
        {
            // List order is paint order: a later item covers an earlier one.
            foreach (var item in items) painter.Draw(item);
        }
        finally
        {
            // Runs even when a widget throws, as a scissor left on would cut off whatever is drawn
            // next.
            painter.EndClip();
        }
    }

    /// <summary>
    /// A fingerprint of the picture <see cref="Draw"/> would draw now: which widgets show, where, and
    /// everything of theirs it draws from (texts, colours, tints fading between states, pictures and
    /// their versions, slider and scrollbar positions, toggle indicators, pressed looks). Equal stamps
    /// mean the same widget picture, so the window may keep the last frame on screen. It costs one
    /// layout pass, which the pointer handling runs every frame anyway.
    /// </summary>
    public static long Stamp(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var items = runtime.Ui.Build();
        var h = PictureHash.Start();
        // The window's size counts by itself: the height is what every y coordinate is flipped
        // with.
        h.Add(runtime.ScreenWidth);
        h.Add(runtime.ScreenHeight);
        h.Add(items.Count);
        foreach (var item in items) Add(ref h, item);
        return h.Value;
    }

    /// <summary>Whether a widget shows what a camera draws: that picture changes without the stamp.</summary>
    internal static bool ShowsLiveTexture(IReadOnlyList<UiDrawItem> items)
    {
        // UiLayer asks this before making a kept picture: one such widget is enough to have them
        // all drawn straight.
        foreach (var item in items)
            if (item.Widget is RawImage { RenderTexture: not null }) return true;
        return false;
    }

    private static void Add(ref PictureHash h, in UiDrawItem item)
    {
        var w = item.Widget;
        h.AddIdentity(w);
        AddRect(ref h, item.ScreenRect);
        // Whether there is a clip is hashed apart from its rectangle, so that no clip and a clip
        // of all zeros, which hides the widget, give different input.
        h.Add(item.ScreenClip.HasValue);
        AddRect(ref h, item.ScreenClip ?? default);
        h.Add(item.PixelsPerUnit);
        // Alpha is rounded to a 255th: 0.500 and 0.501 both give 128, so a step that small does
        // not change the stamp.
        h.Add(Level(item.Alpha));
        if (w is Graphic g)
        {
            AddColour(ref h, g.Color);
            AddColour(ref h, g.Tint);
        }
        switch (w)
        {
            case Image image:
                AddTexture(ref h, image.Texture);
                // Sizes in canvas units go in unrounded, and PixelsPerUnit, hashed above, covers
                // the scale they are drawn at.
                h.Add(image.CornerRadius);
                h.Add(image.Slices.Left);
                h.Add(image.Slices.Top);
                h.Add(image.Slices.Right);
                h.Add(image.Slices.Bottom);
                h.Add(image.SliceScale);
                h.Add(image.PreserveAspect);
                h.Add(image.OutlineWidth);
                AddColour(ref h, image.OutlineColor);
                h.Add(image.ShadowSize);
                AddColour(ref h, image.ShadowColor);
                break;
            case RawImage raw:
                AddTexture(ref h, raw.Texture);
                // What a camera draws into the texture is part of the scene's own fingerprint.
                h.AddIdentity(raw.RenderTexture);
                h.Add(raw.UvRect);
                break;
            case Label label:
                h.Add(label.Text);
                h.Add(label.FontSize);
                h.Add(label.Bold);
                h.Add(label.Serif);
                h.Add((int)label.Alignment);
                h.Add(label.WordWrap);
                h.Add(label.LineSpacing);
                h.Add(label.Language);
                h.Add(label.ShapeArabic);
                h.Add(label.ShrinkToFit);
                h.Add(label.MinFontSize);
                break;
            case Button button:
                // The flag itself is hashed, so switching the look on or off changes the stamp.
                // With it off DrawButton paints nothing, and the rest can be left out.
                h.Add(button.DrawsOwnLook);
                if (!button.DrawsOwnLook) break;
                AddColour(ref h, button.CurrentTint);
                // The pressed state has a smaller shadow, so it changes the picture even when the
                // tint stays the same.
                h.Add((int)button.State);
                h.Add(button.Shadow);
                AddColour(ref h, button.BackgroundColor);
                h.Add(button.CornerRadius);
                break;
            case Toggle toggle:
                h.Add((int)toggle.Look);
                AddColour(ref h, toggle.CurrentTint);
                // Hashed unrounded, so each frame in which the indicator moves gives a new stamp.
                h.Add(toggle.OnAmount);
                h.Add(toggle.IndicatorOnRight);
                AddColour(ref h, toggle.BoxColor);
                AddColour(ref h, toggle.OnColor);
                AddColour(ref h, toggle.OutlineColor);
                break;
            case Slider slider:
                h.Add((int)slider.Direction);
                AddColour(ref h, slider.CurrentTint);
                h.Add(slider.NormalizedValue);
                // Needed for the dot DrawSlider puts on the knob while it is pressed.
                h.Add((int)slider.State);
                AddColour(ref h, slider.TrackColor);
                AddColour(ref h, slider.FillColor);
                AddColour(ref h, slider.HandleColor);
                break;
            case Scrollbar bar:
                h.Add((int)bar.Direction);
                AddColour(ref h, bar.CurrentTint);
                h.Add(bar.Value);
                h.Add(bar.Size);
                AddColour(ref h, bar.TrackColor);
                AddColour(ref h, bar.HandleColor);
                break;
        }
    }

    /// <summary>
    /// Colours as the bytes they are drawn with: a tint easing towards its target moves by ever smaller
    /// steps for many frames after the change is done to the eye, and none of those should be drawn.
    /// </summary>
    private static void AddColour(ref PictureHash h, EngineColor c)
    {
        // A channel of 1.2 gives 306 here, though UiPaint.ToRaylib later cuts the drawn byte to
        // 255.
        h.Add(Level(c.R));
        h.Add(Level(c.G));
        h.Add(Level(c.B));
        h.Add(Level(c.A));
    }

    /// <summary>Not clamped: a tint over 1 brightens the colour it multiplies.</summary>
    private static int Level(float channel) => (int)MathF.Round(channel * 255f);

    /// <summary>Rectangles to a sixteenth of a pixel: a list gliding to rest stops being drawn once it stops moving to the eye.</summary>
    private static void AddRect(ref PictureHash h, UiRect r)
    {
        // For example 100.02 gives 1600 and 100.05 gives 1601. This is finer than the whole pixels
        // most shapes snap to, so a move that carries an edge over to the next pixel is seen.
        h.Add((int)MathF.Round(r.X * 16));
        h.Add((int)MathF.Round(r.Y * 16));
        h.Add((int)MathF.Round(r.Width * 16));
        h.Add((int)MathF.Round(r.Height * 16));
    }

    private static void AddTexture(ref PictureHash h, Pelloran.Engine.Rendering.Texture? texture)
    {
        // Identity catches a swap to another texture, and the version catches new contents in the
        // same one. No texture counts as version 0.
        h.AddIdentity(texture);
        h.Add(texture?.Version ?? 0);
    }

    /// <summary>Frees every texture the widgets made (text, shapes); engine textures belong to <see cref="TextureCache"/>.</summary>
    public static void ReleaseAll()
    {
        // Must run while the window's GL context is still open, as both calls unload GPU textures.
        // The caches are left empty, so a later draw would make the textures again.
        TextTextures.Clear();
        ShapeTextures.Clear();
    }

    /// <summary>
    /// Holds the state of one pass over the items: the window height used to flip y, and the clip
    /// now in force. DrawItems makes one for each call and ends its clip afterwards.
    /// </summary>
    private sealed class Painter(int screenHeight)
    {
        /// <summary>
        /// The clip of the last item painted, in screen coordinates (y up), or null for none.
        /// SetClip compares against it.
        /// </summary>
        private UiRect? clip;
        /// <summary>
        /// True while raylib's scissor is on, so that EndClip ends only a scissor that was begun.
        /// </summary>
        private bool clipping;

        /// <summary>A screen rectangle (y up) as raylib's (y down).</summary>
        private Rectangle Flip(UiRect r) => new(r.X, screenHeight - r.YMax, r.Width, r.Height);

        /// <summary>The same, its edges on whole pixels so fills and text stay sharp.</summary>
        private Rectangle Snap(UiRect r)
        {
            // The edges are rounded, not the width, so widgets that share an edge still meet
            // without a gap: 10.4 to 20.6 becomes 10 to 21, and a neighbour starting at 20.6
            // starts at 21.
            float x0 = MathF.Round(r.X), x1 = MathF.Round(r.XMax);
            // YMax is the upper edge, so it gives the smaller y. In a window 600 high, Y 10.3 and
            // YMax 50.6 become rows 549 to 590.
            float y0 = MathF.Round(screenHeight - r.YMax), y1 = MathF.Round(screenHeight - r.Y);
            return new Rectangle(x0, y0, x1 - x0, y1 - y0);
        }

        public void Draw(in UiDrawItem item)
        {
            // Returns before the clip is touched, so an invisible item between two that share a
            // clip does not interrupt it.
            if (item.Alpha <= 0 || item.ScreenRect.IsEmpty) return;
            SetClip(item.ScreenClip);
            // An empty clip hides the whole widget, so its textures are not even looked up.
            if (clipping && clip is { } c && c.IsEmpty) return;
            // A widget of a type not listed here paints nothing.
            switch (item.Widget)
            {
                case Image image: DrawImage(image, item); break;
                case RawImage raw: DrawRaw(raw, item); break;
                case Label label: DrawLabel(label, item); break;
                case Button button: DrawButton(button, item); break;
                case Toggle toggle: DrawToggle(toggle, item); break;
                case Slider slider: DrawSlider(slider, item); break;
                case Scrollbar bar: DrawScrollbar(bar, item); break;
            }
        }

        private void SetClip(UiRect? wanted)
        {
            // Neighbouring items often share a clip. Keeping the scissor on spares raylib a flush
            // of its draw batch at each one.
            if (wanted == clip) return;
            // raylib's scissors do not nest, so the old one ends first. EndClip also sets clip to
            // null, which is why the new value is stored after it.
            EndClip();
            clip = wanted;
            if (wanted is not { } r) return;
            var s = Snap(r);
            // Snap has already put the edges on whole pixels, so the casts lose nothing. A
            // negative size becomes 0.
            RL.BeginScissorMode((int)s.X, (int)s.Y, Math.Max(0, (int)s.Width), Math.Max(0, (int)s.Height));
            clipping = true;
        }

        public void EndClip()
        {
            // May be called with no clip on; it then only resets the two fields.
            if (clipping) RL.EndScissorMode();
            clipping = false;
            clip = null;
        }

        /// <summary>
        /// The product may exceed 1 in a channel; UiPaint.ToRaylib clamps it when the colour is
        /// made into bytes.
        /// </summary>
        private static EngineColor Tinted(Graphic g) => g.Color * g.Tint;

        // ---------------------------------------------------------------- pictures

        private void DrawImage(Image image, in UiDrawItem item)
        {
            // Painted from back to front: shadow, then fill or texture, then outline.
            var dest = Snap(item.ScreenRect);
            // The vertical scale serves for radii, borders and blurs in both directions, which
            // keeps corners round.
            float ppu = item.PixelsPerUnit.Y;
            var color = UiPaint.ToRaylib(Tinted(image), item.Alpha);
            float radius = image.CornerRadius * ppu;
            // With ShadowSize 10 at 2 pixels a unit, the blur is 20 pixels and the drop 7. The
            // shadow fades with the image's own alpha but does not take its tint.
            if (image.ShadowSize > 0)
                UiPaint.Shadow(dest, radius, image.ShadowSize * ppu, image.ShadowSize * ppu * 0.35f,
                    UiPaint.ToRaylib(image.ShadowColor, item.Alpha * image.Color.A));

            if (image.Texture == null)
            {
                UiPaint.Rounded(dest, radius, color);
            }
            else
            {
                // The slices and source rectangles below are measured over the full width and
                // height of this texture.
                var tex = TextureCache.Get(image.Texture, pack: false);
                if (!image.Slices.IsNone)
                {
                    var s = image.Slices;
                    // Slices are in texture pixels, and k turns them into window pixels: a
                    // 12-pixel slice at SliceScale 1 and 1.5 pixels a unit draws an 18-pixel
                    // border. PreserveAspect plays no part when there are slices.
                    float k = image.SliceScale * ppu;
                    UiPaint.NineSlice(tex, new Vector4(s.Left, s.Top, s.Right, s.Bottom), dest,
                        new Vector4(s.Left * k, s.Top * k, s.Right * k, s.Bottom * k), color);
                }
                else
                {
                    // dest itself is replaced, so the outline below follows the fitted picture and
                    // not the widget's rectangle.
                    if (image.PreserveAspect) dest = Fit(dest, tex.Width, tex.Height);
                    RL.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), dest, Vector2.Zero, 0, color);
                }
            }
            // The outline takes the tint but not the image's Color, so a transparent fill can
            // still have a visible border.
            if (image.OutlineWidth > 0)
                UiPaint.Outline(dest, radius, image.OutlineWidth * ppu, UiPaint.ToRaylib(image.OutlineColor * image.Tint, item.Alpha));
        }

        private static Rectangle Fit(Rectangle dest, float w, float h)
        {
            // The smaller ratio lets the whole picture show, centred: 50 x 50 in 200 x 100 scales
            // by 2 to 100 x 100, with 50 pixels free on the left and right.
            float s = MathF.Min(dest.Width / w, dest.Height / h);
            float fw = w * s, fh = h * s;
            return new Rectangle(dest.X + (dest.Width - fw) / 2, dest.Y + (dest.Height - fh) / 2, fw, fh);
        }

        private void DrawRaw(RawImage raw, in UiDrawItem item)
        {
            var dest = Snap(item.ScreenRect);
            var color = UiPaint.ToRaylib(Tinted(raw), item.Alpha);
            var uv = raw.UvRect;
            // A render texture wins over a plain one; with neither, nothing is drawn.
            if (raw.RenderTexture != null)
            {
                var target = RenderTargets.Get(raw.RenderTexture).Texture;
                // UvRect counts from the top. For a target 256 high, y 0.25 and height 0.5 give a
                // source starting at row 64 with height -128.
                float w = target.Width, h = target.Height;
                // A render target is stored bottom row first: the rectangle's rows counted from the bottom,
                // read upside down (a negative height).
                var src = new Rectangle(uv.X * w, (1 - uv.Y - uv.Height) * h, uv.Width * w, -uv.Height * h);
                RL.DrawTexturePro(target, src, dest, Vector2.Zero, 0, color);
            }
            else if (raw.Texture != null)
            {
                var tex = TextureCache.Get(raw.Texture, pack: false);
                // An ordinary texture has its top row first, so the same UvRect is only scaled,
                // with no flip.
                var src = new Rectangle(uv.X * tex.Width, uv.Y * tex.Height, uv.Width * tex.Width, uv.Height * tex.Height);
                RL.DrawTexturePro(tex, src, dest, Vector2.Zero, 0, color);
            }
        }

        // ---------------------------------------------------------------- text

        private void DrawLabel(Label label, in UiDrawItem item)
        {
            if (string.IsNullOrEmpty(label.Text)) return;
            // Not snapped: the text's position is worked out in fractions and rounded once, at the
            // end.
            var rect = Flip(item.ScreenRect);
            float ppu = item.PixelsPerUnit.Y;
            // At least 1, as TextTextures.Get returns null for a size of 0.
            int size = Math.Max(1, (int)MathF.Round(label.FontSize * ppu));
            // Only the column goes into the key, as it sets how the lines align inside the
            // picture. The row merely places the finished texture.
            var (column, row) = Split(label.Alignment);
            // A wrap or fit width of 0 means none, so a wrapping label gets at least 1 however
            // narrow it is. The wrap width is rounded down: 199.6 wraps at 199. Colour is left out
            // of the key, as it is applied when drawing.
            var key = new TextTextures.Key(
                label.Text, size, label.Bold, label.Serif,
                label.WordWrap ? Math.Max(1, (int)MathF.Floor(rect.Width)) : 0,
                column, label.Language, label.LineSpacing, label.ShapeArabic,
                label.ShrinkToFit ? (int)rect.Width : 0, label.ShrinkToFit ? (int)rect.Height : 0,
                Math.Max(1, (int)MathF.Round(label.MinFontSize * ppu)));
            // Renders and uploads the text on first use; afterwards it finds the entry and marks
            // it as used in this frame, which keeps it from being freed.
            var entry = TextTextures.Get(key);
            if (entry == null) return;

            var tex = entry.Texture;
            float pad = entry.Padding;
            // The texture has a clear margin round the text. Shifting by pad puts the text itself
            // at the rectangle's edge: 30-pixel text has a margin of 3, so a left-aligned texture
            // starts 3 pixels further left. When centred, the two margins cancel out.
            float x = column switch
            {
                TextAlignment.Center => rect.X + (rect.Width - tex.Width) / 2,
                TextAlignment.Right => rect.X + rect.Width - tex.Width + pad,
                _ => rect.X - pad,
            };
            // Rows are 0 for top, 1 for middle and 2 for bottom. Text taller than its rectangle
            // runs over the edge; only the item's clip cuts it.
            float y = row switch
            {
                1 => rect.Y + (rect.Height - tex.Height) / 2,
                2 => rect.Y + rect.Height - tex.Height + pad,
                _ => rect.Y - pad,
            };
            var color = UiPaint.ToRaylib(Tinted(label), item.Alpha);
            // Drawn unscaled at whole pixels, so each texel lands on one pixel and the bilinear
            // filter does not blur the letters.
            RL.DrawTexture(tex, (int)MathF.Round(x), (int)MathF.Round(y), color);
        }

        /// <summary>
        /// The last arm takes LowerRight along with any value not named above.
        /// </summary>
        private static (TextAlignment Column, int Row) Split(TextAnchor a) => a switch
        {
            TextAnchor.UpperLeft => (TextAlignment.Left, 0),
            TextAnchor.UpperCenter => (TextAlignment.Center, 0),
            TextAnchor.UpperRight => (TextAlignment.Right, 0),
            TextAnchor.MiddleLeft => (TextAlignment.Left, 1),
            TextAnchor.MiddleCenter => (TextAlignment.Center, 1),
            TextAnchor.MiddleRight => (TextAlignment.Right, 1),
            TextAnchor.LowerLeft => (TextAlignment.Left, 2),
            TextAnchor.LowerCenter => (TextAlignment.Center, 2),
            _ => (TextAlignment.Right, 2),
        };

        // ---------------------------------------------------------------- controls

        private void DrawButton(Button button, in UiDrawItem item)
        {
            // A button without its own look adds nothing here; Add makes the same test.
            if (!button.DrawsOwnLook) return;
            var dest = Snap(item.ScreenRect);
            float ppu = item.PixelsPerUnit.Y;
            float radius = button.CornerRadius * ppu;
            var tint = button.CurrentTint;
            bool down = button.State == SelectionState.Pressed;
            // Pressing halves the blur and pulls the shadow in, so the button seems to sink: at 2
            // pixels a unit, blur 12 and drop 5 become 6 and 2. A button that cannot be used has
            // no shadow.
            if (button.Shadow && button.IsInteractable)
                UiPaint.Shadow(dest, radius, (down ? 3 : 6) * ppu, (down ? 1 : 2.5f) * ppu, UiPaint.ToRaylib(UiTheme.Shadow, item.Alpha * tint.A));
            UiPaint.Rounded(dest, radius, UiPaint.ToRaylib(button.BackgroundColor * tint, item.Alpha));
        }

        private void DrawToggle(Toggle toggle, in UiDrawItem item)
        {
            if (toggle.Look == ToggleLook.None) return;
            var rect = Snap(item.ScreenRect);
            float ppu = item.PixelsPerUnit.Y;
            var tint = toggle.CurrentTint;
            float a = item.Alpha;
            // Only the drawn amount is eased; the toggle's own OnAmount is left as it is.
            float on = Ease(toggle.OnAmount);
            // The smaller side, so the indicator stays inside a rectangle that is narrower than it
            // is high.
            float h = MathF.Min(rect.Height, rect.Width);

            if (toggle.Look == ToggleLook.Switch)
            {
                // A 200 x 40 rectangle gives a pill 70 wide; a narrow one limits it to its own
                // width.
                float w = MathF.Min(rect.Width, h * 1.75f);
                var pill = new Rectangle(toggle.IndicatorOnRight ? rect.X + rect.Width - w : rect.X, rect.Y + (rect.Height - h) / 2, w, h);
                var off = toggle.OutlineColor;
                UiPaint.Rounded(pill, h / 2, UiPaint.ToRaylib(EngineColor.Lerp(off, toggle.OnColor, on) * tint, a));
                float knob = h / 2 - MathF.Max(2, 3 * ppu);
                // The knob travels w - h: in a pill of 70 x 40 its centre goes from 20 to 50
                // pixels from the left, always half the height away from the nearer end when at
                // rest.
                float cx = pill.X + h / 2 + (w - h) * on, cy = pill.Y + h / 2;
                var knobRect = new Rectangle(cx - knob, cy - knob, 2 * knob, 2 * knob);
                UiPaint.Shadow(knobRect, knob, 3 * ppu, 1 * ppu, UiPaint.ToRaylib(UiTheme.Shadow, a * tint.A));
                UiPaint.Circle(new Vector2(cx, cy), knob, UiPaint.ToRaylib(toggle.BoxColor * tint, a));
                return;
            }

            var box = new Rectangle(toggle.IndicatorOnRight ? rect.X + rect.Width - h : rect.X, rect.Y + (rect.Height - h) / 2, h, h);
            // Centring can land on half a pixel: a 20-wide box in a height of 25 starts 2.5 down.
            // Rounding keeps its edges sharp.
            box = new Rectangle(MathF.Round(box.X), MathF.Round(box.Y), MathF.Round(box.Width), MathF.Round(box.Height));
            float border = MathF.Max(1.5f, 2 * ppu);
            if (toggle.Look == ToggleLook.Radio)
            {
                float r = h / 2;
                UiPaint.Circle(new Vector2(box.X + r, box.Y + r), r, UiPaint.ToRaylib(toggle.BoxColor * tint, a));
                UiPaint.Outline(box, r, border, UiPaint.ToRaylib(EngineColor.Lerp(toggle.OutlineColor, toggle.OnColor, on) * tint, a));
                // The dot grows from nothing to half the ring's radius: with h at 40 it reaches 10
                // pixels.
                if (on > 0) UiPaint.Circle(new Vector2(box.X + r, box.Y + r), r * 0.5f * on, UiPaint.ToRaylib(toggle.OnColor * tint, a));
                return;
            }

            float radius = h * 0.22f;
            UiPaint.Rounded(box, radius, UiPaint.ToRaylib(toggle.BoxColor * tint, a));
            // The outline fades out as the fill and tick fade in over the same box, so the two
            // looks cross over without a jump.
            UiPaint.Outline(box, radius, border, UiPaint.ToRaylib(toggle.OutlineColor * tint, a * (1 - on)));
            if (on > 0)
            {
                UiPaint.Rounded(box, radius, UiPaint.ToRaylib(toggle.OnColor * tint, a * on));
                // Drawn last and in the box's own colour, so the tick looks cut out of the fill.
                UiPaint.Check(box, UiPaint.ToRaylib(toggle.BoxColor * tint, a * on));
            }
        }

        /// <summary>
        /// Starts and ends with no speed: 0, 0.5 and 1 map to themselves, and 0.25 gives about
        /// 0.16. Meant for t from 0 to 1.
        /// </summary>
        private static float Ease(float t) => t * t * (3 - 2 * t);

        private void DrawSlider(Slider slider, in UiDrawItem item)
        {
            // Stays in screen coordinates (y up) for SliderGeometry; each segment is flipped only
            // once it is worked out.
            var rect = item.ScreenRect;
            var g = new SliderGeometry(rect, slider.Direction);
            float ppu = item.PixelsPerUnit.Y;
            var tint = slider.CurrentTint;
            float a = item.Alpha;
            float thickness = MathF.Max(4, g.Thickness * 0.2f);
            float handle = Slider.HandleLength(g);
            float centre = slider.HandleCentre(g);

            // The track's round caps are centred where the handle's centre stops. With length 200,
            // handle 40 and thickness 8 it runs from 16 to 184, its caps centred at 20 and 180.
            var track = Flip(g.Segment(handle / 2 - thickness / 2, g.Length - handle / 2 + thickness / 2, thickness));
            UiPaint.Rounded(track, thickness / 2, UiPaint.ToRaylib(slider.TrackColor * tint, a));
            // The fill starts at the same outer edge as the track, at whichever end OriginEnd
            // names: 16 or 184 in those numbers.
            float origin = g.OriginEnd == 0 ? handle / 2 - thickness / 2 : g.Length - handle / 2 + thickness / 2;
            var fill = Flip(g.Segment(origin, centre, thickness));
            if (fill.Width > 0 && fill.Height > 0)
                UiPaint.Rounded(fill, thickness / 2, UiPaint.ToRaylib(slider.FillColor * tint, a));

            // A radius, so the knob is 0.8 of the handle's length across: 32 pixels for a handle
            // of 40.
            float knob = handle * 0.4f;
            // A segment with no length or thickness, used only for its position along the slider.
            // The other coordinate is then taken from the middle of the rectangle.
            var knobCentre = Flip(g.Segment(centre, centre, 0));
            var c = new Vector2(knobCentre.X, knobCentre.Y);
            if (g.Horizontal) c.Y = screenHeight - rect.Center.Y;
            else c.X = rect.Center.X;
            var knobRect = new Rectangle(c.X - knob, c.Y - knob, 2 * knob, 2 * knob);
            UiPaint.Shadow(knobRect, knob, 4 * ppu, 1.5f * ppu, UiPaint.ToRaylib(UiTheme.Shadow, a * tint.A));
            UiPaint.Circle(c, knob, UiPaint.ToRaylib(slider.HandleColor * tint, a));
            // A faint black rim sets the knob off from a background of similar colour. It follows
            // the tint's alpha but not its colour.
            UiPaint.Outline(knobRect, knob, MathF.Max(1, ppu), UiPaint.ToRaylib(new EngineColor(0, 0, 0, 0.12f), a * tint.A));
            if (slider.State == SelectionState.Pressed)
                UiPaint.Circle(c, knob * 0.4f, UiPaint.ToRaylib(slider.FillColor, a));
        }

        private void DrawScrollbar(Scrollbar bar, in UiDrawItem item)
        {
            var rect = item.ScreenRect;
            var g = new SliderGeometry(rect, bar.Direction);
            var tint = bar.CurrentTint;
            float a = item.Alpha;
            // The track is snapped to whole pixels but the handle below is not, so the handle can
            // move by fractions of a pixel.
            var track = Snap(rect);
            float r = g.Thickness / 2;
            UiPaint.Rounded(track, r, UiPaint.ToRaylib(bar.TrackColor * tint, a));
            float length = bar.HandleLength(g), centre = bar.HandleCentre(g);
            // The handle reaches half its length to each side of its centre: length 60 at centre
            // 50 covers 20 to 80.
            var handle = Flip(g.Segment(centre - length / 2, centre + length / 2, g.Thickness));
            UiPaint.Rounded(handle, r, UiPaint.ToRaylib(bar.HandleColor * tint, a));
        }
    }
}
