using Pelloran.Engine.Core;
using Pelloran.Engine.Rendering;
using Pelloran.Game.Shell;

namespace Pelloran.Game.Table;

/// <summary>
/// The turning model of the chosen card set on the settings screen: a sample card of the set and, with
/// the table option on, the set's table, in the normal or the mobile version. Once a frame it turns and
/// follows the shared settings, swapping what it shows when the card set, the mobile set or the table
/// option changes; it also gives the scene's light the shadows the faster-graphics option allows.
/// </summary>
/// <remarks>
/// Hooks: <see cref="OnStart"/> (takes the options as they stand), <see cref="OnUpdate"/> (turn, then
/// the changes). Every array is indexed by card set 0..5 and filled by the scene.
/// </remarks>
public sealed class CardSetSelector : Component
{
    /// <summary>Turning speed, degrees a second.</summary>
    public int rotSpeed = 30;

    public GameObject?[] cards = new GameObject?[UISettings.CardSetCount];
    public GameObject?[] cardsMobile = new GameObject?[UISettings.CardSetCount];
    public GameObject?[] tables = new GameObject?[UISettings.CardSetCount];
    public GameObject?[] tablesMobile = new GameObject?[UISettings.CardSetCount];

    /// <summary>The card set shown; -1 until the first frame shows the current one.</summary>
    public int prevSet = -1;

    /// <summary>The table option last seen.</summary>
    public bool prevShow;

    /// <summary>The mobile card set option last seen.</summary>
    public bool prevMobile;

    public Light? sceneLight;

    protected override void OnStart()
    {
        prevMobile = UISettings.mobileCardset;
        if (UISettings.fasterRender && sceneLight != null) sceneLight.Shadows = ShadowMode.None;
        // The opposite, so that the first frame applies the table option.
        prevShow = !UISettings.showTable;
    }

    protected override void OnUpdate()
    {
        if (sceneLight != null) sceneLight.Shadows = UISettings.MainLightShadows;
        Transform.Rotate(System.Numerics.Vector3.UnitY, rotSpeed * Runtime.Clock.DeltaTime, Space.Self);

        int set = UISettings.selectionSet;
        if (set != prevSet)
        {
            foreach (var model in cards.Concat(cardsMobile).Concat(tables).Concat(tablesMobile)) Show(model, false);
            Show(At(UISettings.mobileCardset ? cardsMobile : cards, set), true);
            Show(At(UISettings.mobileCardset ? tablesMobile : tables, set), UISettings.showTable);
            prevSet = set;
        }
        if (UISettings.mobileCardset != prevMobile)
        {
            Show(At(prevMobile ? cardsMobile : cards, set), false);
            Show(At(prevMobile ? tablesMobile : tables, set), false);
            Show(At(UISettings.mobileCardset ? cardsMobile : cards, set), true);
            Show(At(UISettings.mobileCardset ? tablesMobile : tables, set), UISettings.showTable);
            prevMobile = UISettings.mobileCardset;
        }
        if (UISettings.showTable != prevShow)
        {
            foreach (var model in tables.Concat(tablesMobile)) Show(model, false);
            if (UISettings.showTable) Show(At(UISettings.mobileCardset ? tablesMobile : tables, set), true);
            prevShow = UISettings.showTable;
        }
    }

    private static GameObject? At(GameObject?[] models, int set) => set >= 0 && set < models.Length ? models[set] : null;

    // A model shows with all its parts (a table's top and rim are hidden one by one when it is built).
    private static void Show(GameObject? model, bool visible)
    {
        if (model == null) return;
        model.SetActive(visible);
        foreach (var part in model.Transform.Children) part.GameObject.SetActive(visible);
    }
}
