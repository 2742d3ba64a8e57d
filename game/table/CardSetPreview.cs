using System.Numerics;
using Pelloran.Engine.Core;
using Pelloran.Engine.Rendering;
using Pelloran.Engine.UI;
using Pelloran.Game.Games.Common;
using Pelloran.Game.Scenes;
using Pelloran.Game.Shell;

namespace Pelloran.Game.Table;

/// <summary>
/// Builds the card-set model of the settings screen: a stand under the screen's open area, tipped toward
/// the camera so the table is seen from above, and on it the turning <see cref="CardSetSelector"/> with a king of every set standing
/// over the middle of that set's table, normal and mobile. Everything starts hidden; the selector shows
/// what the settings choose.
/// </summary>
public static class CardSetPreview
{
    public const string StandName = "Card Set Stand";
    public const string ModelName = "Card Set Model";

    private const float TableScale = 0.95f;
    private const float CardScale = 1.5f;

    // The card leans back on the table by about the stand's tip, so that it faces the camera.
    private const float CardLean = 25f;

    private static Mesh? cardMesh;

    static CardSetPreview()
    {
        ClassWideState.Register(() => cardMesh = null);
    }

    /// <summary>Builds the model over <paramref name="stage"/>, the open area of the screen it stands in.</summary>
    public static CardSetSelector Build(Runtime runtime, Light sceneLight, UiRect stage)
    {
        var stand = new GameObject(runtime, StandName);
        stand.AddComponent<CardSetStand>().stage = stage;

        var preview = new GameObject(runtime, ModelName);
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

    // A king leaning back over the table's middle, its face toward the camera to begin with.
    private static GameObject SampleCard(GameObject preview, Cards bank, int set, bool mobile)
    {
        var card = new GameObject(preview.Runtime, mobile ? $"Sample Card Mobile {set + 1}" : $"Sample Card {set + 1}");
        card.Transform.SetParent(preview.Transform, false);
        card.Transform.LocalScale = new Vector3(CardScale, CardScale, CardScale);
        float half = SampleLayout.CardHeight * CardScale / 2, lean = CardLean * MathF.PI / 180f;
        card.Transform.LocalPosition = new Vector3(0, half * MathF.Cos(lean) + 0.15f, half * MathF.Sin(lean));
        // The mesh's face looks along +z; turned half round it faces the camera, which looks along +z.
        card.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, lean) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var renderer = card.AddComponent<MeshRenderer>();
        renderer.Mesh = cardMesh ??= Mesh.Card("Card", SampleLayout.CardWidth, SampleLayout.CardHeight, SampleLayout.CardThickness);
        renderer.Materials = new Material?[] { bank.Back(set), bank.Face(set, 2, 13) };
        card.SetActive(false);
        return card;
    }
}
