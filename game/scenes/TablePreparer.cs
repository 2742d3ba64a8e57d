using System.Collections;
using Pelloran.Engine.Core;
using Pelloran.Game.Shell;

namespace Pelloran.Game.Scenes;

/// <summary>
/// While the start-up screen plays, makes and uploads the textures the table will show first (the
/// chosen card set's faces, back and slots, then its table's cloth), a few frames apart so that the
/// screen's own motion stays smooth: the first deal then shows nothing for the first time. The cloth
/// takes longest; it comes last, when the screen's scenery has come to rest.
/// </summary>
public sealed class TablePreparer : Component
{
    /// <summary>Seconds into the start-up screen before the first texture: the settings are read by then.</summary>
    public const float StartAfter = 0.5f;

    /// <summary>Frames between two textures.</summary>
    public const int FramesApart = 3;

    protected override void OnStart() => StartTask(Prepare());

    private IEnumerator Prepare()
    {
        yield return Wait.Seconds(StartAfter);
        int set = UISettings.selectionSet;
        bool mobile = UISettings.mobileCardset;
        var textures = CardMaterials.TexturesOf(set, mobile).ToList();
        if (UISettings.showTable && set >= 0 && set < UISettings.CardSetCount) textures.Add(TableModels.TopTexture(set, mobile));
        foreach (var texture in textures)
        {
            Runtime.Graphics.Prepare(texture);
            for (int i = 0; i < FramesApart; i++) yield return null;
        }
    }
}
