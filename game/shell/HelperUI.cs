using Pelloran.Engine.Core;
using Pelloran.Engine.UI;

namespace Pelloran.Game.Shell;

/// <summary>Small helpers for the screens' text widgets.</summary>
public static class HelperUI
{
    /// <summary>The label on the object called <paramref name="name"/> below a control, hidden ones included; null when there is none.</summary>
    public static Label? LabelNamed(Component? control, string name)
    {
        if (control == null) return null;
        foreach (var label in control.GameObject.GetComponentsInChildren<Label>(includeInactive: true))
            if (label.GameObject.Name == name) return label;
        return null;
    }

    /// <summary>The caption of a button, toggle or tab.</summary>
    public static Label? CaptionOf(Component? control) => LabelNamed(control, UINavigation.CaptionName);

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
