using Pelloran.Game.Games;
using Pelloran.Engine.Core;
using Pelloran.Engine.Platform;
using Pelloran.Engine.Text;
using Pelloran.Engine.UI;

namespace Pelloran.Game.Shell;

/// <summary>
/// The instructions screen: one scrolling text of how to play on this kind of device, the rules of the
/// chosen variant and a closing part on undo and the options, all from the language pack.
/// </summary>
/// <remarks>Hooks: <see cref="OnStart"/> builds and shows the text; <see cref="OnUpdate"/> keeps its block fitted to the window.</remarks>
public class UIIntructions : Component
{
    /// <summary>The rules of each variant, in the order of the variant index.</summary>
    private static readonly string[] VariantKeys =
    {
        "Instructions2", "Instructions3", "Instructions4", "Instructions5", "Instructions6", "Instructions7",
    };

    public Label? textInstructions;

    /// <summary>The text being built.</summary>
    public string instructions = "";

    /// <summary>Running on a phone or tablet, where the cards are played by touch.</summary>
    public bool mobile;

    protected override void OnStart()
    {
        mobile = PlayIntroSound.IsMobilePlatform(DeviceInfo.Platform);
        instructions = LanguageManager.GetText(mobile ? "Instructions1M" : "Instructions1");
        int variant = VariantRegistry.At(UISettings.selectedGame) != null ? UISettings.selectedGame : 0;
        instructions += "\n\n" + LanguageManager.GetText(VariantKeys[variant]);
        instructions += "\n\n" + LanguageManager.GetText("Instructions8");
        Show();
    }

    /// <summary>Shows the text, read from the right in Arabic.</summary>
    private void Show()
    {
        if (textInstructions == null) return;
        textInstructions.Text = instructions;
        textInstructions.ShapeArabic = false;
        textInstructions.Language = TextLanguage.Loaded;
        textInstructions.Alignment = LanguageManager.ArabicLoaded ? TextAnchor.UpperRight : TextAnchor.UpperLeft;
        FitHeight();
    }

    // The scale of the canvas the text block was last fitted at.
    private float fittedScale = -1;

    /// <summary>A resized window wraps the text anew, so its block is fitted again.</summary>
    protected override void OnUpdate()
    {
        var canvas = textInstructions?.Canvas;
        if (canvas != null && canvas.Scale != fittedScale) FitHeight();
    }

    /// <summary>
    /// Makes the text's block as tall as the text, so the scroll view around it knows how far it can
    /// scroll. It is measured at the pixel size it is drawn at: lines wrap a little differently at each
    /// size, and a block measured at another size could leave the last line out of reach.
    /// </summary>
    private void FitHeight()
    {
        var label = textInstructions;
        var canvas = label?.Canvas;
        if (label == null || canvas == null) return;
        float scale = fittedScale = canvas.Scale;
        if (label.Text.Length == 0) return;
        var rect = label.UiRect;
        float width = MathF.Floor(rect.LocalRect.Width * scale);
        if (!(width > 0) || !(scale > 0)) return;
        var size = TextRenderer.Measure(label.Text, new TextStyle(MathF.Max(1, MathF.Round(label.FontSize * scale)), label.Color)
        {
            Bold = label.Bold,
            Serif = label.Serif,
            MaxWidth = width,
            LineSpacing = label.LineSpacing,
            Language = label.Language,
        });
        rect.SizeDelta = new System.Numerics.Vector2(rect.SizeDelta.X, MathF.Ceiling(size.Height / scale) + 8);
    }
}
