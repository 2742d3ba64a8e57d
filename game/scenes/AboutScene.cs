using System.Numerics;
using Pelloran.Engine.Core;
using Pelloran.Engine.Rendering;
using Pelloran.Engine.UI;
using Pelloran.Game.Shell;

namespace Pelloran.Game.Scenes;

/// <summary>
/// The about screen: the title in the gold of the start-up screen, the version, the four suits as our
/// mark, a word of thanks, and a white support card with a line and a button for the mail, the web site
/// and the support page.
/// </summary>
public static class AboutScene
{
    public const string Name = "About";

    private const float Width = 920;
    private const float RowHeight = 76;
    private const float ButtonWidth = 190;

    public static void Build(Runtime runtime)
    {
        ScreenStyle.StageCamera(runtime);
        var canvas = ScreenStyle.Canvas(runtime, "Canvas").Transform;
        var about = new GameObject(runtime, "About").AddComponent<UIAbout>();
        var top = new Vector2(0.5f, 1);

        var title = UiBuilder.Label(canvas, "Title", UIAbout.gameName, 64, TextAnchor.MiddleCenter);
        title.UiRect.Place(top, new Vector2(0, -(TabBar.Height + 16)), new Vector2(Width, 84));
        title.Bold = true;
        title.Serif = true;
        title.WordWrap = false;
        title.Color = ScreenStyle.Gold;
        about.textTitle = title;

        var version = UiBuilder.Label(canvas, "Version", "", 20, TextAnchor.MiddleCenter);
        version.UiRect.Place(top, new Vector2(0, -164), new Vector2(Width, 30));
        version.Color = ScreenStyle.OnStage;
        version.WordWrap = false;
        about.textAppVersion = version;

        var logo = UiBuilder.Panel(canvas, "Logo");
        logo.Place(top, new Vector2(0, -196), new Vector2(Width, 46));
        var suits = UiBuilder.Label(logo.Transform, "Suits", "\u2660   \u2665   \u2666   \u2663", 34, TextAnchor.MiddleCenter);
        suits.UiRect.Stretch();
        suits.WordWrap = false;
        suits.Color = ScreenStyle.Gold;
        about.panelLogo = logo.GameObject;

        var space = UiBuilder.Image(canvas, "Logo Space", new Color(ScreenStyle.Gold.R, ScreenStyle.Gold.G, ScreenStyle.Gold.B, 0.35f));
        space.RaycastTarget = false;
        space.UiRect.Place(top, new Vector2(0, -252), new Vector2(360, 2));
        about.panelLogoSpace = space.GameObject;

        var thanks = UiBuilder.Label(canvas, "Thank You", "", 22, TextAnchor.MiddleLeft);
        thanks.UiRect.Place(top, new Vector2(0, -262), new Vector2(Width - 40, 124));
        thanks.Color = ScreenStyle.OnStage;
        // Some languages take a line more; the words get smaller rather than run into the card below.
        thanks.ShrinkToFit = true;
        about.textAboutThankYou = thanks;

        var support = ScreenStyle.Card(canvas, "Support Panel", top, new Vector2(0, -396), new Vector2(Width, 3 * RowHeight + 24));
        about.panelSupport = support.GameObject;
        var rows = support.Transform;
        (about.textAboutSupportEmail, about.buttonEmail) = Row(rows, "Email", 0);
        (about.textAboutSupportWebsite, about.buttonWebsite) = Row(rows, "Website", 1);
        (about.textAboutSupportSupport, about.buttonSupport) = Row(rows, "Support", 2);
        about.buttonEmail.OnClick.AddListener(about.OnClickButtonEmail);
        about.buttonWebsite.OnClick.AddListener(about.OnClickButtonWebsite);
        about.buttonSupport.OnClick.AddListener(about.OnClickButtonSupport);

        TabBar.Build(runtime);
    }

    /// <summary>A support line and its button at the right, with a rule under every row but the last.</summary>
    private static (Label Line, Button Button) Row(Transform card, string name, int index)
    {
        float y = -12 - index * RowHeight;
        var line = UiBuilder.Label(card, name + " Line", "", 20, TextAnchor.MiddleLeft);
        line.UiRect.Place(new Vector2(0, 1), new Vector2(28, y), new Vector2(Width - 28 - ButtonWidth - 28 - 24, RowHeight));
        line.Color = ScreenStyle.Ink;
        line.ShrinkToFit = true;

        var button = ScreenStyle.Button(card, name, name, new Vector2(1, 1), new Vector2(-28, y - (RowHeight - 50) / 2), new Vector2(ButtonWidth, 50), 20);
        if (index < 2) ScreenStyle.Divider(card, name + " Rule", new Vector2(28, y - RowHeight), Width - 56);
        return (line, button);
    }
}
