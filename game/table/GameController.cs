using System.Numerics;
using Pelloran.Engine.Core;
using Pelloran.Engine.Platform;
using Pelloran.Engine.Rendering;
using Pelloran.Game.Games;
using Pelloran.Game.Games.Common;
using Pelloran.Game.Shell;

namespace Pelloran.Game.Table;

/// <summary>
/// Prepares the table each time "Game" is entered: clears the animation lock, replaces the dealer when
/// a new game is asked for, and shows the table model of the chosen card set under its spot light.
/// </summary>
public sealed class GameController : Component
{
    /// <summary>Where every dealer stands; its cards and slots are placed around it.</summary>
    public static readonly Vector3 DealerPosition = new(0, -2, 0);

    /// <summary>
    /// Raised while a card move or flip animation runs. Card input, undo, deals, auto-play and the tab
    /// bar's buttons wait for it.
    /// </summary>
    public static bool animating
    {
        get => TableState.animating;
        set => TableState.animating = value;
    }

    /// <summary>The dealer made for the game in progress.</summary>
    public GameObject? dealerobj;

    /// <summary>Table models of the normal card sets, index card set.</summary>
    public GameObject[] Tables = Array.Empty<GameObject>();

    /// <summary>Table models of the mobile card set, index card set.</summary>
    public GameObject[] TablesMobile = Array.Empty<GameObject>();

    public Light? thelight;

    static GameController()
    {
        ResetClassWide();
        ClassWideState.Register(ResetClassWide);
    }

    private static void ResetClassWide() => animating = false;

    protected override void OnStart()
    {
        // A card animation cut short by leaving the scene never reaches its own end.
        animating = false;

        if (UISettings.startNewGame)
        {
            RemoveDealers();
            CreateDealer();
        }

        if (UISettings.showTable) ShowTable();

        if (thelight != null)
        {
            thelight.GameObject.SetActive(true);
            thelight.Enabled = true;
        }
    }

    /// <summary>
    /// Takes every dealer out at once, with its cards and slots, so that nothing of the old game runs
    /// again, not even in this frame. Hidden ones and strays go too: a dealer left behind would keep
    /// its cards on the table forever.
    /// </summary>
    private void RemoveDealers()
    {
        var cloneNames = VariantRegistry.Words.Select(word => word + Template.CloneSuffix).ToHashSet();
        var doomed = Runtime.AllObjects().Where(o => cloneNames.Contains(o.Name)).ToList();
        foreach (var obj in doomed) Runtime.DestroyImmediate(obj);
    }

    private void CreateDealer()
    {
        var variant = VariantRegistry.At(UISettings.selectedGame);
        if (variant == null)
        {
            Log.Warning($"GameController: no variant {UISettings.selectedGame}; no dealer made");
            return;
        }
        dealerobj = Runtime.Instantiate(VariantRegistry.TemplateOf(variant), DealerPosition, Quaternion.Identity);
    }

    private void ShowTable()
    {
        var models = UISettings.mobileCardset ? TablesMobile : Tables;
        int set = UISettings.selectionSet;
        if (set < 0 || set >= models.Length)
        {
            Log.Warning($"GameController: no table model for card set {set}");
            return;
        }
        var table = models[set];
        table.SetActive(true);
        foreach (var child in table.Transform.Children) child.GameObject.SetActive(true);

        // The wide layouts have a bigger table and light cone.
        var variant = VariantRegistry.At(UISettings.selectedGame);
        float spread = variant?.TableSpread ?? 5f;
        var scale = table.Transform.LocalScale;
        table.Transform.LocalScale = new Vector3(spread, scale.Y, spread);
        if (thelight != null) thelight.SpotAngle = variant?.SpotAngle ?? 40f;
    }
}
