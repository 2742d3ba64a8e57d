using System.Numerics;
using Pelloran.Engine.Core;
using Pelloran.Engine.Raylib.Ui;
using Pelloran.Engine.Rendering;
using Pelloran.Engine.UI;
using Pelloran.Window.Tests.Support;
using Raylib_cs;
using Color = Pelloran.Engine.Rendering.Color;

namespace Pelloran.Window.Tests.UI;

/// <summary>The widgets kept as a picture over a moving scene, against the same widgets drawn straight.</summary>
public class WidgetLayerTests
{
    // Kept as a premultiplied picture, a blend is rounded once more than drawn straight.
    private const int Rounding = 2;

    [WindowFact]
    public void The_kept_picture_draws_what_drawing_straight_draws_and_is_made_again_on_every_change()
    {
        using var window = new TestWindow(r => WidgetSample.Build(r), 1280, 720);
        // Every frame drawn, as when cards fly under the widgets, and however long they take, room to make the picture.
        window.Host.SkipUnchangedFrames = false;
        window.Host.WidgetPictureRoom = double.MaxValue;
        window.Frames(3);
        var layer = window.Host.WidgetLayer;
        Assert.Equal(UiLayerWay.Kept, layer.LastWay);
        // The card, the lists and the bars hold ink; the felt between them is left out.
        Assert.InRange(layer.InkedPixels, 300_000, 1280 * 720 - 50_000);
        var before = SameBothWays(window, "start");

        var ui = window.Runtime.Ui;
        var play = ui.FindWidget<Button>("Play")!;
        var at = Raylib.GetWindowPosition();
        var changes = new (string Name, Action Change)[]
        {
            ("text", () => ui.FindWidget<Label>("Title")!.Text = "Options"),
            ("colour", () => ui.FindWidget<Pelloran.Engine.UI.Image>("Languages")!.Color = new Color(0.6f, 0.1f, 0.1f, 0.5f)),
            ("slider", () => ui.FindWidget<Slider>("Volume")!.Value = 15),
            ("hover fade", () =>
            {
                var p = ui.ScreenRectOf(play.UiRect).Center;
                Desktop.Xdotool("mousemove", ((int)(at.X + p.X)).ToString(), ((int)(at.Y + 720 - p.Y)).ToString());
            }),
        };
        foreach (var (name, change) in changes)
        {
            int builds = layer.Builds;
            change();
            // Fades and eased motion are drawn straight while they change; the picture is made once they hold.
            Assert.True(window.FramesUntil(() => layer.Builds > builds && layer.LastWay == UiLayerWay.Kept), $"{name}: the picture was not made again");
            var after = SameBothWays(window, name);
            Assert.True(Differ(before, after).Count > 20, $"{name}: the change does not show");
            before = after;
        }
        Assert.Same(play, ui.HoveredControl);
    }

    [WindowFact]
    public void A_widget_changing_every_frame_is_drawn_straight_until_it_holds()
    {
        Label clock = null!;
        using var window = new TestWindow(r =>
        {
            new GameObject(r, "Camera").AddComponent(new Camera { IsMain = true, BackgroundColor = Color.Black });
            var canvas = UiBuilder.Canvas(r, "c", TestWindow.Width, TestWindow.Height);
            clock = UiBuilder.Label(canvas.Transform, "clock", "0", 40);
            clock.Color = Color.White;
        });
        window.Host.SkipUnchangedFrames = false;
        window.Host.WidgetPictureRoom = double.MaxValue;
        window.Frames(2);
        var layer = window.Host.WidgetLayer;
        int builds = layer.Builds;
        var ways = new List<UiLayerWay>();
        for (int i = 1; i <= 5; i++)
        {
            clock.Text = i.ToString();
            window.Frames(1);
            ways.Add(layer.LastWay);
        }
        window.Frames(2);
        ways.Add(layer.LastWay);
        // Straight while it changes; made once it has held for a frame, then kept.
        Assert.Equal(new[] { UiLayerWay.Straight, UiLayerWay.Straight, UiLayerWay.Straight, UiLayerWay.Straight, UiLayerWay.Straight, UiLayerWay.Kept }, ways);
        Assert.Equal(builds + 1, layer.Builds);
        SameBothWays(window, "clock");

        // After frames longer than the room given, a change is drawn straight for as long as they last.
        window.Host.WidgetPictureRoom = 1e-6;
        clock.Text = "6";
        window.Frames(3);
        Assert.Equal((UiLayerWay.Straight, builds + 1), (layer.LastWay, layer.Builds));
        SameBothWays(window, "clock-no-room");
    }

    /// <summary>The frame as it stands, kept and then drawn straight: the two must match to rounding.</summary>
    private static ScreenImage SameBothWays(TestWindow window, string name)
    {
        var kept = window.Screenshot($"layer-{name}-kept");
        window.Host.KeepWidgetPicture = false;
        var straight = window.Screenshot($"layer-{name}-straight");
        window.Host.KeepWidgetPicture = true;
        var (count, most) = Differ(kept, straight);
        Assert.True(most <= Rounding, $"{name}: {count} pixels differ, by up to {most} of 255 ({kept.Path})");
        return straight;
    }

    private static (int Count, int Most) Differ(ScreenImage a, ScreenImage b)
    {
        int count = 0, most = 0;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
            {
                var (p, q) = (a[x, y], b[x, y]);
                int d = Math.Max(Math.Abs(p.R - q.R), Math.Max(Math.Abs(p.G - q.G), Math.Abs(p.B - q.B)));
                if (d == 0) continue;
                count++;
                most = Math.Max(most, d);
            }
        return (count, most);
    }
}
