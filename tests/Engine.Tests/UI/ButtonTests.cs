/*
 * Drives a UI button through a headless host and checks who receives a pointer press: the button
 * or the scene behind it. The constructor builds a table with a collider, a camera above it and a
 * canvas with one button, then runs a frame. Presses go in through the host, and the results are
 * read from two counters, one raised by the button's click listener and one by SceneLog on the
 * table. Button.Click is also called directly, with different things switched off.
 */
using System.Numerics;
using Pelloran.Engine.Core;
using Pelloran.Engine.Hosting;
using Pelloran.Engine.Physics;
using Pelloran.Engine.Rendering;
using Pelloran.Engine.UI;

namespace Pelloran.Engine.Tests.UI;

public class ButtonTests
{
    private readonly HeadlessHost host = new();
    private readonly Canvas canvas;
    private readonly Button button;
    private readonly SceneLog scene;
    private int clicks;

    public ButtonTests()
    {
        // A table-sized box under a camera looking straight down, and a button over the middle of the screen.
        var cam = new GameObject(host.Runtime, "camera");
        // Ten units up and pitched by 90 degrees, the camera faces the table, so a press that
        // misses the button has a collider to hit.
        cam.Transform.Position = new Vector3(0, 10, 0);
        cam.Transform.EulerAngles = new Vector3(90, 0, 0);
        cam.AddComponent(new Camera { IsMain = true });
        var table = new GameObject(host.Runtime, "table");
        table.AddComponent(new BoxCollider { Size = new Vector3(20, 0.1f, 20) });
        scene = table.AddComponent<SceneLog>();

        canvas = UiBuilder.Canvas(host.Runtime, "hud");
        button = UiBuilder.Button(canvas.Transform, "deal", "Deal");
        // Raised only by the button's own event, so it tells a real click from a press that was
        // merely swallowed.
        button.OnClick.AddListener(() => clicks++);
        host.Frame();
    }

    /// <summary>
    /// Stands in the scene behind the UI and counts the presses that get through, which shows
    /// whether the UI kept a press to itself.
    /// </summary>
    private sealed class SceneLog : Component
    {
        public int Downs { get; private set; }

        protected internal override void OnPointerDown() => Downs++;
    }

    /// <summary>
    /// Worked out again at each use, so it follows the button's current screen rectangle.
    /// </summary>
    private Vector2 ButtonCentre => host.Runtime.Ui.ScreenRectOf(button.UiRect).Center;

    [Fact]
    public void A_press_and_release_on_the_button_clicks_it_once_and_the_table_behind_hears_nothing()
    {
        host.PressAt(ButtonCentre);
        Assert.Equal(0, clicks); // a click is a release over the button, not the press
        // Between press and release the UI remembers which control was pressed, and the button
        // shows the Pressed state.
        Assert.Same(button, host.Runtime.Ui.PressedControl);
        Assert.Equal(SelectionState.Pressed, button.State);
        host.Release();
        // The extra frames give a delayed or repeated click time to show up before the count is
        // checked.
        host.Frame(3);

        Assert.Equal(1, clicks);
        Assert.Equal(0, scene.Downs);

        // The same press beside the button reaches the table, so the table was there to be missed.
        host.PressAt(ButtonCentre + new Vector2(300, 0));
        host.Release();
        Assert.Equal(1, scene.Downs);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Sliding_off_the_button_before_letting_go_does_not_click()
    {
        host.PressAt(ButtonCentre);
        // The pointer moves 400 pixels while still held, so the release lands outside the button.
        // The table must stay at zero too, since the press began on the button.
        host.PointerTo(ButtonCentre + new Vector2(400, 0));
        host.Frame();
        host.Release();
        Assert.Equal(0, clicks);
        Assert.Equal(0, scene.Downs);
    }

    [Fact]
    public void A_disabled_button_swallows_the_press_without_clicking()
    {
        button.Interactable = false;
        host.PressAt(ButtonCentre);
        host.Release();
        // Both counters stay at zero: being disabled stops the click but does not let the press
        // fall through to the table.
        Assert.Equal(0, clicks);
        Assert.Equal(0, scene.Downs);
        Assert.Equal(SelectionState.Disabled, button.State);
    }

    /// <summary>
    /// Each row names one thing that may stop a click. "nothing" matches no case in the switch, so
    /// it is the control row in which the click must fire.
    /// </summary>
    public static TheoryData<string, bool> Blockers => new()
    {
        { "nothing", true },
        { "not interactable", false },
        { "object hidden", false },
        { "parent hidden", false },
        { "component off", false },
        { "canvas off", false },
        { "canvas group locked", false },
    };

    [Theory]
    [MemberData(nameof(Blockers))]
    public void Click_from_code_fires_only_when_interactable_and_shown(string blocker, bool fires)
    {
        var panel = UiBuilder.Panel(canvas.Transform, "panel");
        // The button is put under a panel so that hiding or locking the panel tests a state the
        // button gets from its parent.
        button.Transform.SetParent(panel.Transform, false);
        switch (blocker)
        {
            case "not interactable": button.Interactable = false; break;
            case "object hidden": button.GameObject.SetActive(false); break;
            case "parent hidden": panel.GameObject.SetActive(false); break;
            case "component off": button.Enabled = false; break;
            case "canvas off": canvas.Enabled = false; break;
            case "canvas group locked": panel.GameObject.AddComponent(new CanvasGroup { Interactable = false }); break;
        }
        // The returned flag and the listener count must agree, so Click may not report success
        // without running the handlers, or the reverse.
        Assert.Equal(fires, button.Click());
        Assert.Equal(fires ? 1 : 0, clicks);
    }

    [Fact]
    public void A_press_on_a_caption_label_reaches_its_button_and_a_panel_that_lets_the_pointer_through_does_not_block()
    {
        // A full-screen shade above everything that must not catch the pointer.
        var shade = UiBuilder.Image(canvas.Transform, "shade", new Color(0, 0, 0, 0.3f));
        shade.UiRect.Stretch();
        shade.GameObject.AddComponent(new CanvasGroup { BlocksPointer = false });
        var caption = button.GameObject.GetComponentInChildren<Label>()!;
        caption.RaycastTarget = true;
        host.Frame();

        // Proves that the label, not the button, is the widget under the pointer. The click
        // counted below must therefore have been passed up from the label to its button.
        Assert.Same(caption, host.Runtime.Ui.WidgetAt(ButtonCentre));
        host.PressAt(ButtonCentre);
        host.Release();
        Assert.Equal(1, clicks);
    }
}
