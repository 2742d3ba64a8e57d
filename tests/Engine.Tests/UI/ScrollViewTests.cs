/*
 * Tests a scroll view with ten button rows, moved by wheel, by dragging, by its scrollbar and from
 * code. The constructor fixes sizes that give 298 units of scrolling, and the expected numbers in
 * the tests follow from that. Rows add their names to a shared list when clicked, which shows
 * whether a press became a click, a drag or nothing. A frame is run after wheel and pointer input
 * before positions are read.
 */
using System.Numerics;
using Pelloran.Engine.Hosting;
using Pelloran.Engine.UI;

namespace Pelloran.Engine.Tests.UI;

public class ScrollViewTests
{
    private readonly HeadlessHost host = new();
    private readonly ScrollView view;
    private readonly List<Button> rows = new();
    private readonly List<string> clicked = new();

    public ScrollViewTests()
    {
        // A 300-unit-tall viewport over ten 50-unit rows with 10 between them and 4 of padding top and
        // bottom: 4 + 10 × 50 + 9 × 10 + 4 = 598 units of content, so 298 of scrolling.
        var canvas = UiBuilder.Canvas(host.Runtime, "scores");
        view = UiBuilder.ScrollView(canvas.Transform, "list", spacing: 10);
        view.UiRect.SizeDelta = new Vector2(400, 300);
        // With inertia off, the content does not coast after a release, so the drag test can
        // expect an exact offset.
        view.Inertia = false;
        for (int i = 0; i < 10; i++)
        {
            var row = UiBuilder.Button(view.Content!.Transform, $"row{i}", $"Row {i}");
            row.UiRect.SizeDelta = new Vector2(0, 50);
            // Declared inside the loop, so each handler captures its own row's name and not a
            // shared variable.
            string name = row.Name;
            row.OnClick.AddListener(() => clicked.Add(name));
            rows.Add(row);
        }
        host.Frame();
    }

    private Rect ScreenOf(Button b) => host.Runtime.Ui.ScreenRectOf(b.UiRect);

    [Fact]
    public void The_wheel_over_the_view_moves_the_content_and_stops_at_the_ends()
    {
        Assert.Equal(298, view.ScrollRange, 3);
        // Position 1 is the top of the list and 0 the bottom, the reverse of ScrollOffset, which
        // grows downwards from 0.
        Assert.Equal(1, view.NormalizedPosition);
        float rowTop = ScreenOf(rows[0]).YMax;
        var heard = new List<float>();
        view.OnValueChanged.AddListener(heard.Add);

        host.PointerTo(host.Runtime.Ui.ScreenRectOf(view.UiRect).Center);
        host.Runtime.Input.AddWheel(-2); // towards the player: further down the list
        host.Frame();
        // Two notches move 80 units, or 40 each. The first row rises by 80 and the position drops
        // to 1 - 80 / 298, about 0.73.
        Assert.Equal(80, view.ScrollOffset, 3);
        Assert.Equal(rowTop + 80, ScreenOf(rows[0]).YMax, 3);
        Assert.Equal(1 - 80f / 298f, view.NormalizedPosition, 4);
        Assert.Single(heard);

        // At 40 units a notch this asks for 4000, far beyond the 298 there are, so the position
        // must stop at 0.
        host.Runtime.Input.AddWheel(-100);
        host.Frame();
        Assert.Equal(0, view.NormalizedPosition);
        host.Runtime.Input.AddWheel(1000);
        host.Frame();
        Assert.Equal(1, view.NormalizedPosition);

        // The wheel away from the view scrolls nothing.
        host.PointerTo(new Vector2(5, 5));
        host.Runtime.Input.AddWheel(-2);
        host.Frame();
        Assert.Equal(1, view.NormalizedPosition);
    }

    [Fact]
    public void Dragging_from_a_row_scrolls_instead_of_clicking_it_while_a_still_press_clicks()
    {
        var start = ScreenOf(rows[1]).Center;
        host.PressAt(start);
        for (int i = 1; i <= 4; i++)
        {
            // Four steps of 25 move the pointer up by 100, and the content follows it, giving an
            // offset of 100.
            host.PointerTo(start + new Vector2(0, 25 * i));
            host.Frame();
        }
        host.Release();
        Assert.Empty(clicked);
        Assert.Equal(100, view.ScrollOffset, 3);

        // After that drag, row 3 starts at 4 + 3 × 60 - 100 = 84 units below the viewport's top,
        // so it can be pressed.
        host.PressAt(ScreenOf(rows[3]).Center);
        host.Release();
        Assert.Equal(new[] { "row3" }, clicked);
    }

    [Fact]
    public void A_row_scrolled_out_of_the_viewport_is_clipped_away_from_the_pointer()
    {
        // Row 9 starts 4 + 9 × 60 = 544 units down, well past the 300 that the viewport shows.
        var hidden = ScreenOf(rows[9]);
        var viewport = host.Runtime.Ui.ScreenRectOf(view.UiRect);
        Assert.True(hidden.YMax < viewport.YMin); // laid out below the viewport

        host.PressAt(hidden.Center);
        host.Release();
        Assert.Empty(clicked);

        view.NormalizedPosition = 0;
        host.Frame();
        host.PressAt(ScreenOf(rows[9]).Center);
        host.Release();
        Assert.Equal(new[] { "row9" }, clicked);
    }

    [Fact]
    public void The_scrollbar_shows_the_view_and_moves_it()
    {
        var bar = view.VerticalScrollbar!;
        Assert.Equal(300f / 598f, bar.Size, 3);
        Assert.Equal(1, bar.Value);
        bar.Value = 0.5f;
        // Half of the 298 units of range is 149. No frame is run, so setting the bar must move the
        // view at once.
        Assert.Equal(149, view.ScrollOffset, 3);
    }
}
