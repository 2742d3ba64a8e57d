/*
 * Checks how a slider turns a requested value or a pointer position into the value it keeps, and
 * when it tells its listeners. Values set from code are clamped to the range and, for whole-number
 * sliders, rounded; a narrower range applies the clamp again. The pointer test presses, drags and
 * releases through the headless host. In every test a list collects the notified values, so
 * missing or extra events show up.
 */
using System.Numerics;
using Pelloran.Engine.Hosting;
using Pelloran.Engine.UI;

namespace Pelloran.Engine.Tests.UI;

public class SliderTests
{
    /// <summary>
    /// Whole numbers round halves away from zero here: 2.5 must become 3, where rounding to even
    /// would give 2. Clamping also applies, so 12.7 ends at 10.
    /// </summary>
    public static TheoryData<float, float, bool, float, float> Values => new()
    {
        // min, max, whole numbers, value set, value kept
        { 0, 1, false, 0.25f, 0.25f },
        { 0, 1, false, -3f, 0f },
        { 0, 1, false, 7f, 1f },
        { 0, 10, true, 2.4f, 2f },
        { 0, 10, true, 2.5f, 3f },
        { 0, 10, true, 12.7f, 10f },
        { -5, 5, true, -2.6f, -3f },
        { 0.2f, 0.8f, true, 0.5f, 0.5f }, // no whole number in range: clamped, not rounded out of it
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void The_value_is_clamped_to_the_range_and_rounded_to_whole_numbers(float min, float max, bool whole, float set, float kept)
    {
        var host = new HeadlessHost();
        var slider = UiBuilder.Slider(UiBuilder.Canvas(host.Runtime, "c").Transform, "s", min, max, min, whole);
        var heard = new List<float>();
        slider.OnValueChanged.AddListener(heard.Add);

        slider.Value = set;
        Assert.Equal(kept, slider.Value, 5);
        // The slider starts at min, so a value that ends there, such as -3 kept as 0, is no change
        // and raises no event. Otherwise listeners hear the kept value once, not the one
        // requested.
        Assert.Equal(kept == min ? Array.Empty<float>() : new[] { kept }, heard);
    }

    [Fact]
    public void Narrowing_the_range_pulls_the_value_in_and_says_so()
    {
        var host = new HeadlessHost();
        var slider = UiBuilder.Slider(UiBuilder.Canvas(host.Runtime, "c").Transform, "s", 0, 100, 80);
        var heard = new List<float>();
        slider.OnValueChanged.AddListener(heard.Add);
        // The value is 80, above the new limit, so changing the limit alone must move it to 50 and
        // raise the event.
        slider.Max = 50;
        Assert.Equal(50, slider.Value);
        Assert.Equal(new[] { 50f }, heard);
    }

    [Fact]
    public void Pressing_the_track_jumps_there_and_dragging_the_handle_follows_the_pointer_to_the_ends()
    {
        var host = new HeadlessHost();
        var slider = UiBuilder.Slider(UiBuilder.Canvas(host.Runtime, "c").Transform, "volume", 0, 10, 0, wholeNumbers: true);
        slider.UiRect.SizeDelta = new Vector2(400, 40);
        var heard = new List<float>();
        slider.OnValueChanged.AddListener(heard.Add);
        host.Frame();

        // The 40-pixel handle travels between x0 + 20 and x1 - 20.
        var r = host.Runtime.Ui.ScreenRectOf(slider.UiRect);
        // Maps a fraction of the range to a point on the handle's path. On a track 400 pixels
        // wide, 0.75 lies 20 + 0.75 × 360 = 290 pixels from the left edge.
        Vector2 At(float fraction) => new(r.X + 20 + fraction * (r.Width - 40), r.Center.Y);

        host.PressAt(At(0.33f));
        // A fraction of 0.33 on a range of 0 to 10 is 3.3, which is kept as 3; the press alone
        // sets it, without a frame.
        Assert.Equal(3, slider.Value);
        host.PointerTo(At(0.75f) + new Vector2(0, 150)); // straying off the track keeps the drag
        host.Frame();
        Assert.Equal(8, slider.Value);
        // Half a track beyond the end would mean 15, so the value must stop at 10.
        host.PointerTo(At(1.5f));
        host.Frame();
        Assert.Equal(10, slider.Value);
        host.Release();
        // One event for each change of value, with none added by the release.
        Assert.Equal(new[] { 3f, 8f, 10f }, heard);

        // Grabbing the handle off its centre does not make it jump.
        host.PressAt(At(1f) + new Vector2(-12, 0));
        Assert.Equal(10, slider.Value);
        host.Release();
    }
}
