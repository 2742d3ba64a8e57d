using System.Numerics;
using Pelloran.Engine.Core;
using Pelloran.Engine.Rendering;
using Pelloran.Engine.UI;
using Pelloran.Game.Shell;

namespace Pelloran.Game.Scenes;

/// <summary>
/// The look the settings, instructions and about screens share: the dark green stage of the start-up
/// screen, white cards on it, gold for the title, and a few builders for their widgets. Everything is
/// laid out on a 1280 × 720 canvas that grows with the window.
/// </summary>
public static class ScreenStyle
{
    public const float ReferenceWidth = 1280;
    public const float ReferenceHeight = 720;

    public static readonly Color Stage = new(0.05f, 0.09f, 0.07f);
    public static readonly Color Gold = Color.FromBytes(0xF2, 0xD9, 0x8C);
    public static readonly Color Ink = Color.FromBytes(0x1D, 0x24, 0x2E);
    public static readonly Color Muted = Color.FromBytes(0x5B, 0x67, 0x76);
    public static readonly Color Rule = Color.FromBytes(0xE3, 0xE7, 0xEC);
    public static readonly Color Accent = Color.FromBytes(0x2E, 0x8B, 0x57);
    public static readonly Color OnStage = Color.FromBytes(0xE8, 0xEE, 0xEA);

    /// <summary>The camera of a screen without a table: it only clears to the stage colour.</summary>
    public static Camera StageCamera(Runtime runtime)
    {
        var camera = new GameObject(runtime, "Main Camera").AddComponent<Camera>();
        camera.IsMain = true;
        camera.BackgroundColor = Stage;
        return camera;
    }

    /// <summary>A canvas of the reference size that keeps the whole layout inside the window.</summary>
    public static Canvas Canvas(Runtime runtime, string name, int sortOrder = 0)
    {
        var canvas = UiBuilder.Canvas(runtime, name, ReferenceWidth, ReferenceHeight, sortOrder);
        canvas.GameObject.AddComponent<FitCanvas>();
        return canvas;
    }

    /// <summary>A white card with rounded corners and a soft shadow, pinned at one point of its parent.</summary>
    public static Image Card(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var card = UiBuilder.Image(parent, name, Color.White, 18);
        card.ShadowSize = 22;
        card.UiRect.Place(anchor, position, size);
        return card;
    }

    /// <summary>A label pinned to the top-left corner of its parent.</summary>
    public static Label Text(Transform parent, string name, string text, float size, Vector2 position, Vector2 box,
        TextAnchor alignment = TextAnchor.MiddleLeft, bool bold = false, Color? color = null)
    {
        var label = UiBuilder.Label(parent, name, text, size, alignment);
        label.UiRect.Place(new Vector2(0, 1), position, box);
        label.Bold = bold;
        label.Color = color ?? Ink;
        return label;
    }

    /// <summary>A thin line across a card, between two groups of rows.</summary>
    public static Image Divider(Transform parent, string name, Vector2 position, float width)
    {
        var line = UiBuilder.Image(parent, name, Rule);
        line.RaycastTarget = false;
        line.UiRect.Place(new Vector2(0, 1), position, new Vector2(width, 2));
        return line;
    }

    /// <summary>A toggle on a card: its box at the left, its caption (the child "Label") beside it.</summary>
    public static Toggle Toggle(Transform parent, string name, string caption, ToggleLook look, Vector2 position, Vector2 size)
    {
        var toggle = UiBuilder.Toggle(parent, name, caption, look, 21);
        toggle.UiRect.Place(new Vector2(0, 1), position, size);
        toggle.OnColor = Accent;
        var label = Caption(toggle);
        // Taller than the row: scripts with deep letters (Arabic, Devanagari) need the room, or they shrink.
        float indicator = look == ToggleLook.Switch ? 36 * 1.75f : 36;
        label.UiRect.Stretch(indicator + 12, -10, 0, -10);
        label.Color = Ink;
        label.WordWrap = false;
        label.ShrinkToFit = true;
        // Captions come from the language pack, shaped already.
        label.ShapeArabic = false;
        return toggle;
    }

    /// <summary>A button in the screens' green, its caption in the child "Label".</summary>
    public static Button Button(Transform parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size, float fontSize = 22)
    {
        var button = UiBuilder.Button(parent, name, caption, fontSize);
        button.UiRect.Place(anchor, position, size);
        button.BackgroundColor = Accent;
        Caption(button).ShapeArabic = false;
        return button;
    }

    /// <summary>The caption of a button or toggle made by these builders.</summary>
    public static Label Caption(Component control) =>
        HelperUI.CaptionOf(control) ?? throw new InvalidOperationException($"{control.GameObject.Name} has no caption");
}
