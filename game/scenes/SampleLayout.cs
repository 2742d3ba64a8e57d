using System.Numerics;
using Pelloran.Engine.Core;
using Pelloran.Engine.Rendering;
using Pelloran.Game.Shell;
using Pelloran.Game.Table;
using Pelloran.Game.Games.Common;

namespace Pelloran.Game.Scenes;

/// <summary>
/// Lays a few cards on the table the way a fresh Klondike deal looks: a face-down stock, the four aces
/// on the foundations and seven fanned columns, face down with a face-up card on top. Used to look at
/// the table, the cards and the light before any dealer can deal.
/// </summary>
public static class SampleLayout
{
    public const float CardWidth = 2.0f;
    public const float CardHeight = 2.8f;
    public const float CardThickness = 0.02f;

    private const float Spacing = 2.2f;
    private const float TopRowZ = 19f;
    private const float TableauZ = 15.5f;

    private static Mesh? cardMesh;

    static SampleLayout()
    {
        ClassWideState.Register(() => cardMesh = null);
    }

    /// <summary>Lays the sample cards with the current card bank and card set; returns their parent.</summary>
    public static GameObject Lay(Runtime runtime)
    {
        var bank = Cards.Current(runtime)
                   ?? throw new InvalidOperationException("the sample layout needs the card banks of \"Game\"");
        int set = UISettings.selectionSet;
        var root = new GameObject(runtime, "Sample Layout");
        int drawn = 0;

        // Stock: a short face-down pile on the left of the top row.
        for (int i = 0; i < 5; i++)
            Card(root, bank, set, 4, 13 - i, new Vector3(ColumnX(0), (i + 1) * 0.025f, TopRowZ), faceUp: false);

        for (int suite = 1; suite <= 4; suite++)
            Card(root, bank, set, suite, 1, new Vector3(ColumnX(suite + 2), 0.025f, TopRowZ), faceUp: true);

        for (int column = 0; column < 7; column++)
        {
            for (int i = 0; i <= column; i++)
            {
                int suite = drawn % 4 + 1;
                int number = drawn % 12 + 2;
                drawn++;
                var at = new Vector3(ColumnX(column), (i + 2) * 0.05f, TableauZ - i);
                Card(root, bank, set, suite, number, at, faceUp: i == column);
            }
        }
        return root;
    }

    private static float ColumnX(int column) => 20.45f + (column - 3) * Spacing;

    private static void Card(GameObject root, Cards bank, int set, int suite, int number, Vector3 at, bool faceUp)
    {
        var card = new GameObject(root.Runtime, $"Sample Card {suite}-{number}");
        card.Transform.SetParent(root.Transform, false);
        card.Transform.Position = at;
        // Lying flat face down; a half turn about its own long axis shows the face.
        card.Transform.EulerAngles = new Vector3(90, 0, 0);
        if (faceUp) card.Transform.Rotate(Vector3.UnitY, 180, Space.Self);
        var renderer = card.AddComponent<MeshRenderer>();
        renderer.Mesh = cardMesh ??= Mesh.Card("Card", CardWidth, CardHeight, CardThickness);
        renderer.Materials = new Material?[] { bank.Back(set), bank.Face(set, suite, number) };
    }
}
