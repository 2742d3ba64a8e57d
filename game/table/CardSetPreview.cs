using System.Numerics;
using Pelloran.Engine.Core;
using Pelloran.Engine.Rendering;
using Pelloran.Game.Scenes;
using Pelloran.Game.Shell;

namespace Pelloran.Game.Table;

/// <summary>
/// Builds the card-set model of the settings screen: a stand tipped toward the camera so the table is
/// seen from above, and on it the turning <see cref="CardSetSelector"/> with a king of every set standing
/// over the middle of that set's table, normal and mobile. Everything starts hidden; the selector shows
/// what the settings choose.
/// </summary>
public static class CardSetPreview
{
    public const string StandName = "Card Set Stand";
    public const string PreviewName = "Card Set Preview";

    /// <summary>Where the stand is, in front of the screens' camera at the origin: under the open area
    /// on the right of the settings screen.</summary>
    public static readonly Vector3 StandPosition = new(13.4f, -1.2f, 20f);

    private const float StandTilt = 30f;
    private const float TableScale = 1.05f;
    private const float CardScale = 1.5f;

    private static Mesh? cardMesh;

    static CardSetPreview()
    {
        ClassWideState.Register(() => cardMesh = null);
    }

    public static CardSetSelector Build(Runtime runtime, Light sceneLight)
    {
        var stand = new GameObject(runtime, StandName);
        stand.Transform.Position = StandPosition;
        // Turned to face the camera, then tipped toward it.
        float facing = MathF.Atan2(StandPosition.X, StandPosition.Z) * 180f / MathF.PI;
        stand.Transform.EulerAngles = new Vector3(-StandTilt, facing, 0);

        var preview = new GameObject(runtime, PreviewName);
        preview.Transform.SetParent(stand.Transform, false);
        var selector = preview.AddComponent<CardSetSelector>();
        selector.sceneLight = sceneLight;

        foreach (bool mobile in new[] { false, true })
        {
            var bank = new Cards();
            CardMaterials.Fill(bank, mobile);
            var tables = TableModels.BuildAll(runtime, mobile);
            for (int set = 0; set < UISettings.CardSetCount; set++)
            {
                var table = tables[set];
                table.Transform.SetParent(preview.Transform, false);
                table.Transform.LocalPosition = Vector3.Zero;
                table.Transform.LocalScale = new Vector3(TableScale, TableScale, TableScale);
                (mobile ? selector.tablesMobile : selector.tables)[set] = table;
                (mobile ? selector.cardsMobile : selector.cards)[set] = SampleCard(preview, bank, set, mobile);
            }
        }
        return selector;
    }

    // A king standing up over the table's middle, its face toward the camera to begin with.
    private static GameObject SampleCard(GameObject preview, Cards bank, int set, bool mobile)
    {
        var card = new GameObject(preview.Runtime, mobile ? $"Sample Card Mobile {set + 1}" : $"Sample Card {set + 1}");
        card.Transform.SetParent(preview.Transform, false);
        card.Transform.LocalScale = new Vector3(CardScale, CardScale, CardScale);
        card.Transform.LocalPosition = new Vector3(0, SampleLayout.CardHeight * CardScale / 2 + 0.15f, 0);
        // The mesh's face looks along +z; turned half round it faces the camera, which looks along +z.
        card.Transform.EulerAngles = new Vector3(0, 180, 0);
        var renderer = card.AddComponent<MeshRenderer>();
        renderer.Mesh = cardMesh ??= Mesh.Card("Card", SampleLayout.CardWidth, SampleLayout.CardHeight, SampleLayout.CardThickness);
        renderer.Materials = new Material?[] { bank.Back(set), bank.Face(set, 2, 13) };
        card.SetActive(false);
        return card;
    }
}
