using System.Numerics;
using Pelloran.Engine.Core;
using Pelloran.Engine.Rendering;

namespace Pelloran.Engine.UI;

/// <summary>
/// Shorthands that build the usual widget objects with good defaults: a button with its caption, a
/// toggle with its label, a scroll view with its content and scrollbar. Each new object gets a
/// <see cref="UiRect"/> (100 × 100 at the parent's centre unless said otherwise) for the caller to place.
/// </summary>
public static class UiBuilder
{
    /// <summary>A canvas root object (a top-level object of the runtime).</summary>
    public static Canvas Canvas(Runtime runtime, string name, float referenceWidth = 1280, float referenceHeight = 720, int sortOrder = 0)
    {
        var obj = new GameObject(runtime, name);
        return obj.AddComponent(new Canvas { ReferenceWidth = referenceWidth, ReferenceHeight = referenceHeight, SortOrder = sortOrder });
    }

    /// <summary>An empty widget object under <paramref name="parent"/>.</summary>
    public static UiRect Panel(Transform parent, string name)
    {
        var obj = new GameObject(parent.GameObject.Runtime, name);
        obj.Transform.SetParent(parent, false);
        return obj.AddComponent<UiRect>();
    }

    public static Image Image(Transform parent, string name, Color color, float cornerRadius = 0)
    {
        var rect = Panel(parent, name);
        return rect.GameObject.AddComponent(new Image { Color = color, CornerRadius = cornerRadius });
    }

    public static Label Label(Transform parent, string name, string text, float fontSize = 24, TextAnchor alignment = TextAnchor.MiddleLeft)
    {
        var rect = Panel(parent, name);
        return rect.GameObject.AddComponent(new Label { Text = text, FontSize = fontSize, Alignment = alignment });
    }

    /// <summary>A button with a centred bold caption in a child object named "Label".</summary>
    public static Button Button(Transform parent, string name, string caption, float fontSize = 24)
    {
        var rect = Panel(parent, name);
        rect.SizeDelta = new Vector2(220, 56);
        var button = rect.GameObject.AddComponent<Button>();
        var label = Label(rect.Transform, "Label", caption, fontSize, TextAnchor.MiddleCenter);
        label.UiRect.Stretch(12, 4, 12, 4);
        label.Color = UiTheme.AccentText;
        label.Bold = true;
        label.WordWrap = false;
        label.ShrinkToFit = true;
        return button;
    }

    /// <summary>A toggle: its indicator at the left and a label named "Label" filling the rest.</summary>
    public static Toggle Toggle(Transform parent, string name, string caption, ToggleLook look = ToggleLook.Checkbox, float fontSize = 22)
    {
        var rect = Panel(parent, name);
        rect.SizeDelta = new Vector2(260, 36);
        var toggle = rect.GameObject.AddComponent(new Toggle { Look = look });
        var label = Label(rect.Transform, "Label", caption, fontSize);
        float indicator = look == ToggleLook.Switch ? 36 * 1.75f : 36;
        label.UiRect.Stretch(indicator + 12, 0, 0, 0);
        return toggle;
    }

    public static Slider Slider(Transform parent, string name, float min = 0, float max = 1, float value = 0, bool wholeNumbers = false)
    {
        var rect = Panel(parent, name);
        rect.SizeDelta = new Vector2(300, 32);
        var slider = rect.GameObject.AddComponent<Slider>();
        slider.WholeNumbers = wholeNumbers;
        slider.Min = min;
        slider.Max = max;
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    public static Scrollbar Scrollbar(Transform parent, string name)
    {
        var rect = Panel(parent, name);
        rect.SizeDelta = new Vector2(12, 200);
        return rect.GameObject.AddComponent<Scrollbar>();
    }

    /// <summary>
    /// A scroll view: the viewport object named <paramref name="name"/>, a child "Content" anchored to its top
    /// that stacks its children (<see cref="VerticalLayout"/>) and a slim "Scrollbar" at its right edge.
    /// Put rows under <see cref="ScrollView.Content"/>.
    /// </summary>
    public static ScrollView ScrollView(Transform parent, string name, float spacing = 8, bool withScrollbar = true)
    {
        var rect = Panel(parent, name);
        rect.SizeDelta = new Vector2(400, 300);
        var view = rect.GameObject.AddComponent<ScrollView>();

        var content = Panel(rect.Transform, "Content");
        content.PlaceAcrossTop(new Vector2(withScrollbar ? -10 : 0, 0), new Vector2(withScrollbar ? -20 : 0, 0));
        content.GameObject.AddComponent(new VerticalLayout { Spacing = spacing, Padding = new Insets(0, 4, 0, 4) });
        view.Content = content;

        if (withScrollbar)
        {
            var bar = Scrollbar(rect.Transform, "Scrollbar");
            bar.UiRect.AnchorMin = new Vector2(1, 0);
            bar.UiRect.AnchorMax = new Vector2(1, 1);
            bar.UiRect.Pivot = new Vector2(1, 0.5f);
            bar.UiRect.SizeDelta = new Vector2(10, -8);
            bar.UiRect.AnchoredPosition = Vector2.Zero;
            view.VerticalScrollbar = bar;
        }
        return view;
    }
}
