using System.Numerics;
using Pelloran.Engine.Hosting;
using Pelloran.Engine.UI;

namespace Pelloran.Engine.Tests.UI;

public class LayoutTests
{
    // One screen of a 1280×720 canvas: a button pinned 20 units in from the top-right corner, a panel
    // stretched with uneven margins, and a child at the lower-left corner of a half-scaled parent.
    public static TheoryData<int, int, float, float, Rect, Rect, Rect> Screens => new()
    {
        // Same as the reference: one unit is one pixel.
        { 1280, 720, 0.5f, 1f, new Rect(1060, 640, 200, 60), new Rect(10, 20, 1240, 660), new Rect(540, 310, 50, 25) },
        // Same aspect, larger: everything ×1.5.
        { 1920, 1080, 0.5f, 1.5f, new Rect(1590, 960, 300, 90), new Rect(15, 30, 1860, 990), new Rect(810, 465, 75, 37.5f) },
        // Square screen, blending width and height: 1000 / 960 pixels a unit, the canvas is 960×960 units.
        { 1000, 1000, 0.5f, 1000f / 960f, Px(740, 880, 200, 60, 1000f / 960f), Px(10, 20, 920, 900, 1000f / 960f), Px(380, 430, 50, 25, 1000f / 960f) },
        // Square screen matching the width only: the canvas is 1280×1280 units.
        { 1000, 1000, 0f, 1000f / 1280f, Px(1060, 1200, 200, 60, 1000f / 1280f), Px(10, 20, 1240, 1220, 1000f / 1280f), Px(540, 590, 50, 25, 1000f / 1280f) },
    };

    private static Rect Px(float x, float y, float w, float h, float s) => new(x * s, y * s, w * s, h * s);

    [Theory]
    [MemberData(nameof(Screens))]
    public void Anchors_pivots_offsets_and_scale_land_where_expected_in_screen_pixels(
        int width, int height, float match, float scale, Rect corner, Rect stretched, Rect inScaled)
    {
        var host = new HeadlessHost();
        host.Runtime.ScreenWidth = width;
        host.Runtime.ScreenHeight = height;
        var canvas = UiBuilder.Canvas(host.Runtime, "canvas");
        canvas.MatchWidthOrHeight = match;

        var button = UiBuilder.Button(canvas.Transform, "corner", "OK");
        button.UiRect.Place(new Vector2(1, 1), new Vector2(-20, -20), new Vector2(200, 60));

        var panel = UiBuilder.Panel(canvas.Transform, "panel").Stretch(left: 10, bottom: 20, right: 30, top: 40);

        var parent = UiBuilder.Panel(canvas.Transform, "parent");
        parent.SizeDelta = new Vector2(400, 200);
        parent.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var child = UiBuilder.Panel(parent.Transform, "child").Place(Vector2.Zero, Vector2.Zero, new Vector2(100, 50));

        var ui = host.Runtime.Ui;
        Assert.Equal(scale, canvas.Scale, 4);
        AssertRect(corner, ui.ScreenRectOf(button.UiRect));
        AssertRect(stretched, ui.ScreenRectOf(panel));
        AssertRect(inScaled, ui.ScreenRectOf(child));

        // Pointing at the centre of what the layout says finds the widget there.
        Assert.Same(button, ui.WidgetAt(ui.ScreenRectOf(button.UiRect).Center));
    }

    [Fact]
    public void Offsets_move_the_corners_and_keep_the_other_corner_in_place()
    {
        var host = new HeadlessHost();
        var canvas = UiBuilder.Canvas(host.Runtime, "canvas");
        var r = UiBuilder.Panel(canvas.Transform, "r");
        r.Pivot = new Vector2(0.2f, 0.7f);
        r.AnchoredPosition = new Vector2(13, -7);
        var before = r.Rect;

        r.OffsetMin += new Vector2(-5, 10);
        Assert.Equal(before.XMax, r.Rect.XMax, 4);
        Assert.Equal(before.YMax, r.Rect.YMax, 4);
        Assert.Equal(before.XMin - 5, r.Rect.XMin, 4);
        Assert.Equal(before.YMin + 10, r.Rect.YMin, 4);

        r.OffsetMax += new Vector2(30, 0);
        Assert.Equal(before.XMin - 5, r.Rect.XMin, 4);
        Assert.Equal(before.XMax + 30, r.Rect.XMax, 4);
    }

    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }
}
