/*
 * Builds small scenes in a TestWindow, runs a few frames so layout and drawing catch up, then
 * judges the result by the colours in a screenshot or by the clicks a button counted. Expected
 * places come from the UI's own screen rectangles, so the tests follow the layout instead of
 * repeating its numbers. Those rectangles have y growing upward, while the desktop pointer has y
 * growing downward, so pointer positions are flipped before they are sent.
 */
using System.Numerics;
using Pelloran.Engine.Core;
using Pelloran.Engine.Rendering;
using Pelloran.Engine.UI;
using Pelloran.Window.Tests.Support;
using Raylib_cs;
using Color = Pelloran.Engine.Rendering.Color;
using Rect = Pelloran.Engine.UI.Rect;

namespace Pelloran.Window.Tests.UI;

/// <summary>The widgets as the window draws them, and as the window's pointer reaches them.</summary>
public class WidgetWindowTests
{
    /// <summary>
    /// The colour tests use ranges, not exact values, so small differences from blending or
    /// rounding still pass. Here green must be 81 to 149, which keeps out white as well as pure
    /// blue.
    /// </summary>
    private static bool IsAccent((byte R, byte G, byte B) p) => p.B > 180 && p.R < 90 && p.G > 80 && p.G < 150;
    private static bool IsWhite((byte R, byte G, byte B) p) => p.R > 238 && p.G > 238 && p.B > 238;
    private static bool IsFelt((byte R, byte G, byte B) p) => p.G > 70 && p.R < 50 && p.B < 80;
    /// <summary>
    /// Full magenta (255, 0, 255) passes; the grey rows at 0.2, about 51 in each channel, fail on
    /// red and blue.
    /// </summary>
    private static bool IsMagenta((byte R, byte G, byte B) p) => p.R > 200 && p.B > 200 && p.G < 60;

    private static Vector3 At(Vector2 p) => new(p.X, p.Y, 0);

    [WindowFact]
    public void Every_kind_of_widget_draws_where_its_layout_puts_it()
    {
        using var window = new TestWindow(r => WidgetSample.Build(r), 1280, 720);
        window.Frames(3);
        var shot = window.Screenshot("widgets");
        var ui = window.Runtime.Ui;
        // The name must exist in the sample scene; the lookup has no fallback for a missing
        // widget.
        Rect RectOf(string name) => ui.ScreenRectOf(ui.FindWidget<UiRect>(name)!);

        Assert.True(IsFelt(shot.AtScreenPoint(new Vector3(20, 360, 0))), "no felt beside the card");
        var card = RectOf("Settings");
        // Measured from the lower left corner: 12 to the right and 90 up.
        Assert.True(IsWhite(shot.AtScreenPoint(At(card.Min + new Vector2(12, 90)))), "the settings card is not white inside");

        var play = RectOf("Play");
        Assert.True(IsAccent(shot.AtScreenPoint(At(new Vector2(play.X + 14, play.Center.Y)))), "the play button face is not drawn");
        Assert.True(IsFelt(shot.AtScreenPoint(At(new Vector2(card.XMax + 30, play.Center.Y)))), "something drawn outside the card");

        var ticked = RectOf("Sound");
        var unticked = RectOf("Hints");
        Assert.True(IsAccent(shot.AtScreenPoint(At(new Vector2(ticked.X + 4, ticked.Center.Y)))), "a ticked box is not filled");
        // The box is taken to be as wide as its row is high, so half the height reaches its
        // middle. The ticked row's height serves for both rows.
        Assert.True(IsWhite(shot.AtScreenPoint(At(new Vector2(unticked.X + ticked.Height / 2, unticked.Center.Y)))), "an empty box is not empty");

        // The slider at 70 of 100: filled to the left of its handle, bare track to the right of it.
        var slider = RectOf("Volume");
        // The handle is as wide as the slider is high, so its centre travels the width less one
        // height, starting half a height in. For a slider 300 by 20 that is 280 of travel, and 70
        // of 100 puts the centre at 10 + 196 = 206 from the left edge.
        float travel = slider.Width - slider.Height, handle = slider.X + slider.Height / 2 + 0.7f * travel;
        Assert.True(IsAccent(shot.AtScreenPoint(At(new Vector2(handle - 40, slider.Center.Y)))), "no fill before the handle");
        Assert.False(IsAccent(shot.AtScreenPoint(At(new Vector2(handle + 40, slider.Center.Y)))), "fill beyond the handle");

        // Text is there: the title's box holds plenty of ink.
        var title = RectOf("Title");
        // Counts dark pixels over the whole title box, so the check does not depend on the shape
        // or exact place of any letter.
        int ink = 0;
        for (int x = (int)title.X; x < title.XMax; x++)
            for (int y = (int)title.Y; y < title.YMax; y++)
            {
                var p = shot.AtScreenPoint(new Vector3(x, y, 0));
                if (p.R < 90 && p.G < 90 && p.B < 90) ink++;
            }
        Assert.True(ink > 300, $"the title has {ink} dark pixels");
    }

    [WindowFact]
    public void A_scroll_view_shows_its_content_only_inside_its_viewport()
    {
        ScrollView view = null!;
        using var window = new TestWindow(r =>
        {
            new GameObject(r, "Camera").AddComponent(new Camera { IsMain = true, BackgroundColor = Color.Black });
            var canvas = UiBuilder.Canvas(r, "c", TestWindow.Width, TestWindow.Height);
            view = UiBuilder.ScrollView(canvas.Transform, "list", withScrollbar: false);
            view.UiRect.SizeDelta = new Vector2(300, 200);
            // Five rows of 100 need at least 500 in a view 200 high, so the last row, the only
            // magenta one, is out of sight at the top and comes into view at the bottom.
            for (int i = 0; i < 5; i++)
            {
                var row = UiBuilder.Image(view.Content!.Transform, $"row{i}", i == 4 ? new Color(1, 0, 1) : new Color(0.2f, 0.2f, 0.2f));
                row.UiRect.SizeDelta = new Vector2(0, 100);
            }
        });
        window.Frames(2);
        Assert.Equal(0, window.Screenshot("scroll-top").Find(IsMagenta).Count);

        // Zero is the bottom end of the list. The frames after it let the new position reach the
        // screen before the picture is taken.
        view.NormalizedPosition = 0;
        window.Frames(2);
        var (centre, count) = window.Screenshot("scroll-bottom").Find(IsMagenta);
        var viewport = window.Runtime.Ui.ScreenRectOf(view.UiRect);
        // A row filling the 300 wide viewport has 300 x 100 = 30,000 pixels. Asking for more than
        // 22,500 leaves room at the edges but fails if much of the row is cut off.
        Assert.True(count > 250 * 90, $"the last row shows {count} pixels");
        Assert.True(count <= viewport.Width * viewport.Height, "the row spills out of the viewport");
        Assert.True(viewport.Contains(centre), $"the last row is drawn at {centre}, the viewport is {viewport}");
    }

    [WindowFact]
    public void A_click_in_the_window_presses_the_button_under_the_pointer()
    {
        Button button = null!;
        int clicks = 0;
        using var window = new TestWindow(r =>
        {
            new GameObject(r, "Camera").AddComponent(new Camera { IsMain = true });
            var canvas = UiBuilder.Canvas(r, "c", TestWindow.Width, TestWindow.Height);
            button = UiBuilder.Button(canvas.Transform, "ok", "OK");
            button.UiRect.Place(new Vector2(0, 1), new Vector2(40, -40), new Vector2(200, 60)); // top left: y flips matter
            button.OnClick.AddListener(() => clicks++);
        });
        window.Frames(2);
        var at = Raylib.GetWindowPosition();
        // The pointer moves in desktop coordinates, so the window's position is added and y is
        // flipped: in a window 450 high, a screen y of 380 lies 70 below its top.
        void MoveTo(Vector2 screen) =>
            Desktop.Xdotool("mousemove", ((int)(at.X + screen.X)).ToString(), ((int)(at.Y + TestWindow.Height - screen.Y)).ToString());
        void Click()
        {
            Desktop.Xdotool("mousedown", "1");
            // The press arrives from the desktop in its own time. Releasing only after the runtime
            // has seen it held keeps both events from falling between two frames.
            Assert.True(window.FramesUntil(() => window.Runtime.Input.GetMouseButton(0)), "button not held");
            Desktop.Xdotool("mouseup", "1");
            Assert.True(window.FramesUntil(() => !window.Runtime.Input.GetMouseButton(0)), "button not released");
            // Lets the release work its way through the UI before the caller reads the click
            // count.
            window.Frames(2);
        }

        var rect = window.Runtime.Ui.ScreenRectOf(button.UiRect);
        // Mirrored top to bottom, the point would be on nothing.
        MoveTo(new Vector2(rect.Center.X, TestWindow.Height - rect.Center.Y));
        window.Frames(2);
        Click();
        Assert.Equal(0, clicks);

        MoveTo(rect.Center);
        // Waits until the UI has found the button under the pointer, so a failed click cannot be
        // blamed on a move that had not arrived.
        Assert.True(window.FramesUntil(() => window.Runtime.Ui.HoveredControl == button), "the button never saw the pointer");
        Click();
        Assert.Equal(1, clicks);
    }

    [WindowTheory]
    [InlineData(0f, 1f, true)] // the whole picture: red over blue
    [InlineData(0f, 0.5f, false)] // its top half: red only
    [InlineData(0.5f, 0.5f, true)] // its bottom half: blue only
    public void A_raw_image_shows_the_part_of_a_cameras_picture_its_uv_rectangle_names(float top, float height, bool blueShows)
    {
        // A camera draws red above blue into a texture; the window's own camera sees neither, only the widget.
        const int HiddenLayer = 5;
        var target = new RenderTexture("view", 64, 64);
        RawImage raw = null!;
        using var window = new TestWindow(r =>
        {
            var main = new GameObject(r, "Camera").AddComponent(new Camera { IsMain = true, BackgroundColor = Color.Black });
            // Clears bit 5 alone, so the main camera draws every layer except the one holding the
            // boxes. Red or blue in the screenshot can then come only from the widget.
            main.CullingMask = ~(1 << HiddenLayer);
            var texCamera = SceneKit.AddCamera(r, new Vector3(0, 0, -6), Vector3.Zero);
            texCamera.IsMain = false;
            texCamera.TargetTexture = target;
            texCamera.BackgroundColor = Color.Black;
            // Each box is 3 high and centred 1.5 from zero, so red spans 0 to 3 and blue -3 to 0.
            // They meet at the camera's own height, which splits the picture in the middle. Unlit
            // materials keep the colours clear of the thresholds below.
            foreach (var (name, y, colour) in new[] { ("red", 1.5f, new Color(1, 0, 0)), ("blue", -1.5f, new Color(0, 0, 1)) })
                SceneKit.AddBox(r, name, new Vector3(0, y, 0), new Vector3(8, 3, 0.1f), SceneKit.Flat(colour, unlit: true)).GameObject.Layer = HiddenLayer;
            var canvas = UiBuilder.Canvas(r, "c", TestWindow.Width, TestWindow.Height);
            // The rectangle's y counts from the top of the picture: 0 with height 0.5 picks the
            // red half, 0.5 with height 0.5 the blue.
            raw = UiBuilder.Panel(canvas.Transform, "view").GameObject.AddComponent(new RawImage { RenderTexture = target, UvRect = new Rect(0, top, 1, height) });
            raw.UiRect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(256, 256));
        });
        window.Host.SkipUnchangedFrames = false;
        window.Frames(3);
        var shot = window.Screenshot($"raw-image-{top}-{height}");

        var (redAt, red) = shot.Find(p => p.R > 200 && p.G < 60 && p.B < 60);
        var (blueAt, blue) = shot.Find(p => p.B > 200 && p.R < 60 && p.G < 60);
        bool redShows = top < 0.5f;
        // The comparison with 1000 binds first, so this fails both when red is missing and when it
        // shows without being named. The widget covers 256 x 256 = 65,536 pixels, so a few stray
        // ones do not count as showing.
        Assert.True(redShows == red > 1000, $"{red} red pixels");
        Assert.True(blueShows == blue > 1000, $"{blue} blue pixels");
        // Order can only be checked when both halves show; y grows upward, so the higher colour
        // has the larger y.
        if (redShows && blueShows) Assert.True(redAt.Y > blueAt.Y, $"red at {redAt} is not above blue at {blueAt}");
    }
}
