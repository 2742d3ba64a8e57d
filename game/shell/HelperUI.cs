using Pelloran.Engine.UI;

namespace Pelloran.Game.Shell;

/// <summary>Small helpers for the screens' text widgets.</summary>
public static class HelperUI
{
    /// <summary>
    /// Shows <paramref name="text"/> in <paramref name="textControl"/>. Arabic reads from the right, so a
    /// widget that asks for it (<paramref name="defaultAlignArabic"/>) is aligned middle-right while
    /// Arabic is loaded; otherwise it takes <paramref name="alignDefault"/>.
    /// </summary>
    public static void TextControl(Label textControl, string text, TextAnchor alignDefault, bool defaultAlignArabic)
    {
        ArgumentNullException.ThrowIfNull(textControl);
        textControl.Text = text ?? "";
        // The texts come from the language pack, where Arabic is shaped and in visual order already.
        textControl.ShapeArabic = false;
        textControl.Alignment = defaultAlignArabic && LanguageManager.ArabicLoaded ? TextAnchor.MiddleRight : alignDefault;
        textControl.Enabled = true;
        textControl.GameObject.SetActive(true);
    }
}
