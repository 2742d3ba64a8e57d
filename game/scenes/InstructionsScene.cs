using System.Numerics;
using Pelloran.Engine.Core;
using Pelloran.Engine.UI;
using Pelloran.Game.Shell;

namespace Pelloran.Game.Scenes;

/// <summary>
/// The instructions screen: the tab bar and a white card holding the instructions as one scrolling
/// text, with a slim scrollbar whose handle keeps one size however long the text is.
/// </summary>
public static class InstructionsScene
{
    public const string Name = "Instructions";

    public const float FontSize = 21;

    public static void Build(Runtime runtime)
    {
        ScreenStyle.StageCamera(runtime);
        var canvas = ScreenStyle.Canvas(runtime, "Canvas").Transform;
        var card = ScreenStyle.Card(canvas, "Instructions Card", new Vector2(0.5f, 1), new Vector2(0, -(TabBar.Height + 24)), new Vector2(1040, 608));

        var view = UiBuilder.ScrollView(card.Transform, "Instructions View", spacing: 0);
        view.UiRect.Stretch(40, 24, 20, 24);
        view.Content!.GameObject.GetComponent<VerticalLayout>()!.Padding = new Insets(0, 8, 0, 8);
        var bar = view.VerticalScrollbar!;
        // The tab bar holds the handle at its fixed size, so the view must not size it: the two are
        // linked by hand, position only.
        view.VerticalScrollbar = null;
        bar.OnValueChanged.AddListener(v => view.NormalizedPosition = v);
        view.OnValueChanged.AddListener(bar.SetValueWithoutNotify);
        bar.SetValueWithoutNotify(1);

        var text = UiBuilder.Label(view.Content!.Transform, "Instructions Text", "", FontSize, TextAnchor.UpperLeft);
        // Laid out as the stack will lay it: across the content, from its top.
        text.UiRect.PlaceAcrossTop(Vector2.Zero, new Vector2(0, 400));
        text.Color = ScreenStyle.Ink;
        text.LineSpacing = 1.15f;

        new GameObject(runtime, "Instructions").AddComponent<UIIntructions>().textInstructions = text;

        var nav = TabBar.Build(runtime);
        nav.scrollbarVertical = bar;
        bar.Size = nav.sizeScroll;
        bar.OnValueChanged.AddListener(_ => nav.OnValueChangeSizeScrollbarVertical());
    }
}
