/*
 * Tests three toggles that share a group in which turning one on turns the others off. The
 * constructor places them apart on one canvas, switches "easy" on silently and runs a frame, so
 * each test starts with one choice made and an empty log. Handlers write the name and new state to
 * that log, and the tests compare its contents and order with the group's active toggles. Changes
 * come from code, from pointer clicks and from joining the group.
 */
using System.Numerics;
using Pelloran.Engine.Hosting;
using Pelloran.Engine.UI;

namespace Pelloran.Engine.Tests.UI;

public class ToggleTests
{
    private readonly HeadlessHost host = new();
    private readonly List<string> log = new();
    private readonly ToggleGroup group;
    private readonly Toggle easy, medium, hard;

    public ToggleTests()
    {
        var canvas = UiBuilder.Canvas(host.Runtime, "options");
        group = canvas.GameObject.AddComponent<ToggleGroup>();
        // Places the toggles 100 units apart, so that a press at the centre of one can be aimed at
        // it alone.
        Toggle Make(string name, float y)
        {
            var t = UiBuilder.Toggle(canvas.Transform, name, name);
            t.UiRect.AnchoredPosition = new Vector2(0, y);
            t.Group = group;
            t.OnValueChanged.AddListener(on => log.Add($"{name}:{(on ? "on" : "off")}"));
            return t;
        }
        easy = Make("easy", 100);
        medium = Make("medium", 0);
        hard = Make("hard", -100);
        // Set without notifying, so the log is still empty when a test begins.
        easy.SetIsOnWithoutNotify(true);
        host.Frame();
    }

    [Fact]
    public void Turning_one_on_from_code_turns_the_others_off_and_runs_every_handler_that_changed()
    {
        Assert.Empty(log); // without-notify really did not notify

        medium.IsOn = true;
        // The order matters: the handler of the toggle going off runs before that of the one going
        // on.
        Assert.Equal(new[] { "easy:off", "medium:on" }, log);
        Assert.Equal(new[] { medium }, group.ActiveToggles());

        log.Clear();
        medium.IsOn = true; // no change, no handler
        hard.SetIsOnWithoutNotify(true);
        Assert.Empty(log); // silent for the toggles the group turned off too
        Assert.Equal(new[] { hard }, group.ActiveToggles());
    }

    [Fact]
    public void The_one_that_is_on_stays_on_unless_the_group_allows_switching_off()
    {
        hard.IsOn = true;
        log.Clear();

        // Switching off the last active toggle is refused while AllowSwitchOff is false: it stays
        // on and no handler runs.
        hard.IsOn = false;
        Assert.True(hard.IsOn);
        Assert.Empty(log);

        group.AllowSwitchOff = true;
        hard.IsOn = false;
        Assert.False(group.AnyTogglesOn());
        Assert.Equal(new[] { "hard:off" }, log);
    }

    [Fact]
    public void Clicking_a_toggle_through_the_pointer_switches_the_group_over_to_it()
    {
        var ui = host.Runtime.Ui;
        host.PressAt(ui.ScreenRectOf(hard.UiRect).Center);
        host.Release();
        Assert.Equal(new[] { "easy:off", "hard:on" }, log);

        // Clicking it again changes nothing: a group choice is not switched off by its own toggle.
        host.PressAt(ui.ScreenRectOf(hard.UiRect).Center);
        host.Release();
        Assert.True(hard.IsOn);
        // The two entries are from the first click, so the second one raised no event.
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void A_toggle_joining_a_group_while_on_turns_the_group_s_other_toggle_off()
    {
        var loose = UiBuilder.Toggle(easy.Transform.Parent!, "loose", "loose");
        // Turned on while it has no group, so "easy" is not affected until the next line joins
        // them. The newcomer then wins, and only "easy" is logged because "loose" has no listener
        // here.
        loose.IsOn = true;
        loose.Group = group;
        Assert.False(easy.IsOn);
        Assert.Equal(new[] { "easy:off" }, log);
    }
}
