using System.Numerics;
using Pelloran.Engine.Core;
using Pelloran.Engine.Rendering;
using Pelloran.Engine.UI;
using Pelloran.Game.Shell;

namespace Pelloran.Game.Scenes;

/// <summary>
/// The tab bar's scene data: a strip across the top of the window with the four tabs and the
/// <see cref="UINavigation"/> that drives them. On the settings, instructions and about screens the
/// tabs are exclusive toggles, the shown screen's tab lit. Over the table they float on a see-through
/// strip; the game tab is the New Game button there, each tab carries its caption twice (the second a
/// soft shadow that keeps it readable over the cloth), and a notice low over the table tells what a hot
/// key just switched.
/// </summary>
public static class TabBar
{
    public const float Height = 64;

    private const float TabWidth = 212;
    private const float TabHeight = 46;
    private const float TabGap = 12;

    private static readonly Color StripOnStage = new(0.02f, 0.04f, 0.03f, 0.92f);
    private static readonly Color StripOverTable = new(0.02f, 0.03f, 0.03f, 0.55f);
    private static readonly Color TabFace = new(1, 1, 1, 0.16f);
    private static readonly Color CaptionShadow = new(0, 0, 0, 0.6f);

    /// <summary>The bar of the settings, instructions or about screen, on its own canvas above the screen's.</summary>
    public static UINavigation Build(Runtime runtime)
    {
        var strip = Strip(runtime, StripOnStage, blocksPointer: true);
        var nav = strip.GameObject.AddComponent<UINavigation>();
        var group = strip.GameObject.AddComponent<ToggleGroup>();

        var game = TabToggle(strip.Transform, "Tab Game", "Game", 0, shadowed: false);
        nav.buttonGame = game;
        game.OnValueChanged.AddListener(nav.OnClickButtonGame);
        game.Group = group;
        foreach (var tab in ScreenTabs(strip.Transform, nav, shadowed: false)) tab.Group = group;
        return nav;
    }

    /// <summary>The settings, instructions and about tabs, which every bar has after its first.</summary>
    private static Toggle[] ScreenTabs(Transform strip, UINavigation nav, bool shadowed)
    {
        var settings = TabToggle(strip, "Tab Settings", "Settings", 1, shadowed);
        var instructions = TabToggle(strip, "Tab Instructions", "Instructions", 2, shadowed);
        var about = TabToggle(strip, "Tab About", "About", 3, shadowed);
        nav.buttonSetting = settings;
        nav.buttonInstructions = instructions;
        nav.buttonAbout = about;
        settings.OnValueChanged.AddListener(nav.OnClickButtonSettings);
        instructions.OnValueChanged.AddListener(nav.OnClickButtonInstructions);
        about.OnValueChanged.AddListener(nav.OnClickButtonAbout);
        return new[] { settings, instructions, about };
    }

    /// <summary>The bar over the table, with the New Game button and the hot-key notice.</summary>
    public static UINavigation BuildGame(Runtime runtime)
    {
        // The cards stay reachable round the tabs: only the tabs themselves take the pointer.
        var strip = Strip(runtime, StripOverTable, blocksPointer: false);
        var nav = strip.GameObject.AddComponent<UINavigation>();
        strip.GameObject.AddComponent<ViewBelowBar>();

        var newGame = TabButton(strip.Transform, "Tab New Game", "New Game", 0);
        nav.buttonGame = newGame;
        newGame.OnClick.AddListener(nav.OnClickButtonNewGame);
        ScreenTabs(strip.Transform, nav, shadowed: true);

        var canvas = strip.Transform.Parent!;
        var panel = UiBuilder.Image(canvas, "Notice", new Color(0.02f, 0.03f, 0.03f, 0.78f), 14);
        panel.RaycastTarget = false;
        // Low over the cloth, where it hides no pile.
        panel.UiRect.Place(new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(420, 54));
        var notice = UiBuilder.Label(panel.Transform, "Notice Text", "", 24, TextAnchor.MiddleCenter);
        notice.UiRect.Stretch(12, 0, 12, 0);
        notice.Color = Color.White;
        notice.Bold = true;
        notice.WordWrap = false;
        notice.ShrinkToFit = true;
        nav.tempMessage = notice;
        nav.tempMessagePanel = panel.GameObject;
        return nav;
    }

    /// <summary>The canvas of the bar and the strip across its top.</summary>
    private static Image Strip(Runtime runtime, Color colour, bool blocksPointer)
    {
        // Above the screen's own canvas, the game-over picture included.
        var canvas = ScreenStyle.Canvas(runtime, "Tab Bar Canvas", sortOrder: 10);
        var strip = UiBuilder.Image(canvas.Transform, "Tab Bar", colour);
        strip.RaycastTarget = blocksPointer;
        strip.UiRect.PlaceAcrossTop(Vector2.Zero, new Vector2(0, Height));
        return strip;
    }

    /// <summary>Tab <paramref name="index"/> of four, the row centred on the strip.</summary>
    private static void PlaceTab(UiRect rect, int index)
    {
        float row = 4 * TabWidth + 3 * TabGap;
        float x = -row / 2 + TabWidth / 2 + index * (TabWidth + TabGap);
        rect.Place(new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(TabWidth, TabHeight));
    }

    private static Toggle TabToggle(Transform strip, string name, string key, int index, bool shadowed)
    {
        var rect = UiBuilder.Panel(strip, name);
        PlaceTab(rect, index);
        var face = UiBuilder.Image(rect.Transform, "Face", TabFace, 12);
        face.UiRect.Stretch();
        var lit = UiBuilder.Image(rect.Transform, "Lit", ScreenStyle.Accent, 12);
        lit.UiRect.Stretch();
        lit.RaycastTarget = false;

        var toggle = rect.GameObject.AddComponent(new Toggle { Look = ToggleLook.None });
        toggle.TargetGraphic = face;
        toggle.OnGraphic = lit;
        TintTab(toggle);
        Captions(rect.Transform, key, shadowed);
        return toggle;
    }

    private static Button TabButton(Transform strip, string name, string key, int index)
    {
        var rect = UiBuilder.Panel(strip, name);
        PlaceTab(rect, index);
        var face = UiBuilder.Image(rect.Transform, "Face", ScreenStyle.Accent, 12);
        face.UiRect.Stretch();
        var button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        button.HighlightedColor = new Color(1.12f, 1.12f, 1.12f);
        button.PressedColor = new Color(0.82f, 0.82f, 0.82f);
        Captions(rect.Transform, key, shadowed: true);
        return button;
    }

    /// <summary>Faint at rest, brighter under the pointer, dimmed while locked.</summary>
    private static void TintTab(Selectable tab)
    {
        tab.NormalColor = new Color(1, 1, 1, 0.75f);
        tab.HighlightedColor = new Color(1, 1, 1, 1.6f);
        tab.PressedColor = new Color(1, 1, 1, 2f);
        tab.DisabledColor = new Color(1, 1, 1, 0.35f);
    }

    /// <summary>The caption, and over the table its shadow: drawn first, so it lies under the caption.</summary>
    private static void Captions(Transform tab, string key, bool shadowed)
    {
        if (shadowed)
        {
            var shadow = Caption(tab, UINavigation.SecondCaptionName, key, CaptionShadow);
            shadow.UiRect.Stretch(8, 0, 8, 0).AnchoredPosition = new Vector2(2, -2);
        }
        Caption(tab, UINavigation.CaptionName, key, Color.White).UiRect.Stretch(8, 0, 8, 0);
    }

    private static Label Caption(Transform tab, string name, string key, Color colour)
    {
        // Laid out with whatever language is loaded; the tab bar relabels at its scene start.
        var label = UiBuilder.Label(tab, name, LanguageManager.GetText(key), 21, TextAnchor.MiddleCenter);
        label.Color = colour;
        label.Bold = true;
        label.WordWrap = false;
        label.ShrinkToFit = true;
        label.ShapeArabic = false;
        return label;
    }
}
