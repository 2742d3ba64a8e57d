using System.Numerics;
using Pelloran.Engine.Core;
using Pelloran.Engine.Platform;
using Pelloran.Engine.Rendering;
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
    public static bool animating;

    /// <summary>The variant words, whose dealers a new game takes off the table.</summary>
    private static readonly string[] VariantWords = { "Klondike", "Freecell", "Spider", "Cruel", "Canfield", "Tripeak" };

    public Template? klondikepref;
    public Template? freecellpref;
    public Template? spiderpref;
    public Template? cruelpref;
    public Template? canfieldpref;
    public Template? tripeakpref;

    public GameObject? klondikeobj;
    public GameObject? freecellobj;
    public GameObject? spiderobj;
    public GameObject? cruelobj;
    public GameObject? canfieldobj;
    public GameObject? tripeakobj;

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
        var cloneNames = VariantWords.Select(word => word + Template.CloneSuffix).ToHashSet();
        var doomed = Runtime.AllObjects().Where(o => cloneNames.Contains(o.Name)).ToList();
        foreach (var obj in doomed) Runtime.DestroyImmediate(obj);
    }

    private void CreateDealer()
    {
        int index = UISettings.selectedGame;
        var word = index >= 0 && index < UISettings.gameNames.Length ? UISettings.gameNames[index] : null;
        switch (word)
        {
            case "Klondike":
                klondikeobj = Create(klondikepref);
                break;
            case "Freecell":
                freecellobj = Create(freecellpref);
                break;
            case "Spider":
                spiderobj = Create(spiderpref);
                break;
            case "Cruel":
                cruelobj = Create(cruelpref);
                break;
            case "Canfield":
                canfieldobj = Create(canfieldpref);
                break;
            case "Tripeak":
                tripeakobj = Create(tripeakpref);
                break;
            default:
                Log.Warning($"GameController: no variant {index}; no dealer made");
                break;
        }
    }

    private GameObject? Create(Template? template)
    {
        if (template == null)
        {
            Log.Error("GameController: the scene has no template for the selected variant");
            return null;
        }
        return Runtime.Instantiate(template, DealerPosition, Quaternion.Identity);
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

        // Spider and Tripeak lay out wider, so their table and light cone are bigger.
        bool wide = UISettings.selectedGame == 2 || UISettings.selectedGame == 5;
        float spread = wide ? 7f : 5f;
        var scale = table.Transform.LocalScale;
        table.Transform.LocalScale = new Vector3(spread, scale.Y, spread);
        if (thelight != null) thelight.SpotAngle = wide ? 60f : 40f;
    }
}
