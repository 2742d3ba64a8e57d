using System.Numerics;
using Pelloran.Engine.Core;
using Pelloran.Engine.Rendering;
using Pelloran.Game.Assets;
using Pelloran.Game.Shell;

namespace Pelloran.Game.Scenes;

/// <summary>
/// The table models: a cloth-covered top with the card set's table art and a wooden rim. A model is
/// built at unit size; the game controller spreads it along x and z to fit the variant's layout and
/// leaves its height alone, so the rim keeps its height.
/// </summary>
public static class TableModels
{
    /// <summary>The middle of the table, under the middle of the layouts.</summary>
    public static readonly Vector3 Centre = new(20.45f, 0, 14f);

    /// <summary>The top at scale 1; at 5 it spans 30 by 25 units, at 7 42 by 35.</summary>
    public const float TopWidth = 6f;
    public const float TopDepth = 5f;

    /// <summary>The top sits a hair over the ground so the two never fight for the same pixels.</summary>
    public const float TopHeight = 0.004f;

    private const float TopThickness = 0.06f;
    private const float RimWidth = 0.16f;
    private const float RimHeight = 0.3f;
    private const float RimBottom = -0.05f;

    private static readonly Dictionary<(int, bool), Material> Tops = new();
    private static readonly Dictionary<Vector3, Mesh> Meshes = new();
    private static Material? wood;

    static TableModels()
    {
        ClassWideState.Register(ResetClassWide);
    }

    private static void ResetClassWide()
    {
        Tops.Clear();
        Meshes.Clear();
        wood = null;
    }

    /// <summary>Builds the table of a card set, hidden with its parts until the game controller shows it.</summary>
    public static GameObject Build(Runtime runtime, int cardSet, bool mobile)
    {
        var root = new GameObject(runtime, mobile ? $"Table Mobile {cardSet + 1}" : $"Table {cardSet + 1}");
        root.Transform.Position = Centre;
        root.Transform.LocalScale = new Vector3(5, 1, 5);

        Part(runtime, root, "Top", new Vector3(TopWidth, TopThickness, TopDepth),
            new Vector3(0, TopHeight - TopThickness / 2, 0), TopMaterial(cardSet, mobile));

        float rimY = RimBottom + RimHeight / 2;
        float alongX = TopWidth + 2 * RimWidth;
        var w = Wood();
        Part(runtime, root, "Rim Far", new Vector3(alongX, RimHeight, RimWidth),
            new Vector3(0, rimY, (TopDepth + RimWidth) / 2), w);
        Part(runtime, root, "Rim Near", new Vector3(alongX, RimHeight, RimWidth),
            new Vector3(0, rimY, -(TopDepth + RimWidth) / 2), w);
        Part(runtime, root, "Rim Right", new Vector3(RimWidth, RimHeight, TopDepth),
            new Vector3((TopWidth + RimWidth) / 2, rimY, 0), w);
        Part(runtime, root, "Rim Left", new Vector3(RimWidth, RimHeight, TopDepth),
            new Vector3(-(TopWidth + RimWidth) / 2, rimY, 0), w);

        foreach (var child in root.Transform.Children) child.GameObject.SetActive(false);
        root.SetActive(false);
        return root;
    }

    private static void Part(Runtime runtime, GameObject root, string name, Vector3 size, Vector3 at, Material material)
    {
        var part = new GameObject(runtime, name);
        part.Transform.SetParent(root.Transform, false);
        part.Transform.LocalPosition = at;
        var renderer = part.AddComponent<MeshRenderer>();
        // One mesh per shape for all twelve tables, uploaded once.
        if (!Meshes.TryGetValue(size, out var mesh)) Meshes[size] = mesh = Mesh.Box(name, size);
        renderer.Mesh = mesh;
        renderer.Materials = new Material?[] { material };
        renderer.CastShadows = false;
    }

    /// <summary>The cloth of a card set's table (made when first drawn).</summary>
    public static Texture TopTexture(int cardSet, bool mobile) => TopMaterial(cardSet, mobile).MainTexture!;

    /// <summary>The cloths made so far.</summary>
    public static IEnumerable<Texture> AllMadeTopTextures() => Tops.Values.Select(m => m.MainTexture!);

    private static Material TopMaterial(int cardSet, bool mobile)
    {
        if (Tops.TryGetValue((cardSet, mobile), out var material)) return material;
        var name = mobile ? $"Table Mobile {cardSet + 1}" : $"Table {cardSet + 1}";
        material = new Material(name)
        {
            MainTexture = new Texture(name, () => TableArt.Table(cardSet, mobile)),
            Glossiness = 0.05f,
        };
        Tops[(cardSet, mobile)] = material;
        return material;
    }

    private static Material Wood() => wood ??= new Material("Table Rim")
    {
        Color = new Color(0.36f, 0.2f, 0.1f),
        Glossiness = 0.45f,
    };

    /// <summary>The six tables of the normal or the mobile card sets, index card set.</summary>
    public static GameObject[] BuildAll(Runtime runtime, bool mobile)
    {
        var tables = new GameObject[UISettings.CardSetCount];
        for (int i = 0; i < tables.Length; i++) tables[i] = Build(runtime, i, mobile);
        return tables;
    }
}
