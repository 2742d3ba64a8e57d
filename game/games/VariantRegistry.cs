using Pelloran.Engine.Core;
using Pelloran.Game.Games.Canfield;
using Pelloran.Game.Games.Cruel;
using Pelloran.Game.Games.Freecell;
using Pelloran.Game.Games.Klondike;
using Pelloran.Game.Games.Spider;
using Pelloran.Game.Games.Tripeak;

namespace Pelloran.Game.Games;

/// <summary>The option rows of the settings screen a variant shows.</summary>
[Flags]
public enum VariantRows
{
    None = 0,

    /// <summary>Draw one card instead of three (and the "l" key that toggles it).</summary>
    SingleCard = 1,

    /// <summary>Two suits instead of four.</summary>
    TwoSuits = 2,
}

/// <summary>
/// One variant of the game: its word (the end of its saved game, its dealer's and cards' names), its
/// index (the stored settings choice), the template of its dealer, how wide its table is laid, how far
/// the camera starts from it, whether one of its cards is held, and the settings rows it shows.
/// </summary>
public sealed record Variant(
    string Word,
    int Index,
    Template Template,
    bool WideTable,
    float CameraDistance,
    Func<bool> CardHeld,
    VariantRows Rows)
{
    /// <summary>The table model's spread on the cloth and the spot light's cone.</summary>
    public float TableSpread => WideTable ? 7f : 5f;

    public float SpotAngle => WideTable ? 60f : 40f;

    public bool HasSingleCardOption => Rows.HasFlag(VariantRows.SingleCard);

    public bool HasTwoSuitsOption => Rows.HasFlag(VariantRows.TwoSuits);
}

/// <summary>
/// The variants of the game, in the order of their index. Every place that needs to know which variants
/// exist reads them here: the settings choices and rows, the game controller's dealers, the camera.
/// </summary>
public static class VariantRegistry
{
    public static readonly IReadOnlyList<Variant> All = new Variant[]
    {
        new(CreateCardsKlondike.Word, 0, KlondikeTemplates.Dealer, false, 20f, () => ControlCardKlondike.grabbing, VariantRows.SingleCard),
        new(CreateCardsFreecell.Word, 1, FreecellTemplates.Dealer, false, 20f, () => ControlCardFreecell.grabbing, VariantRows.None),
        new(CreateCardsSpider.Word, 2, SpiderTemplates.Dealer, true, 24f, () => ControlCardSpider.grabbing, VariantRows.TwoSuits),
        new(CreateCardsCruel.Word, 3, CruelTemplates.Dealer, false, 20f, () => ControlCardCruel.grabbing, VariantRows.None),
        new(CreateCardsCanfield.Word, 4, CanfieldTemplates.Dealer, false, 20f, () => ControlCardCanfield.grabbing, VariantRows.SingleCard),
        new(CreateCardsTripeak.Word, 5, TripeakTemplates.Dealer, true, 23f, () => ControlCardTripeak.grabbing, VariantRows.None),
    };

    /// <summary>The words of the variants, index by index.</summary>
    public static readonly string[] Words = All.Select(v => v.Word).ToArray();

    // Templates a test stands in for a variant's own.
    private static readonly Dictionary<int, Template> standIns = new();

    static VariantRegistry()
    {
        ClassWideState.Register(standIns.Clear);
    }

    /// <summary>The variant of an index; null for an index no variant has.</summary>
    public static Variant? At(int index) => index >= 0 && index < All.Count ? All[index] : null;

    /// <summary>The template a new dealer of the variant is made from.</summary>
    public static Template TemplateOf(Variant variant) =>
        standIns.TryGetValue(variant.Index, out var t) ? t : variant.Template;

    /// <summary>Makes new dealers of a variant from another template until the class-wide state is reset (tests).</summary>
    public static void StandIn(int index, Template template) => standIns[index] = template;

    private static Variant Placeholder(string word, int index, bool wide, float distance, VariantRows rows) =>
        new(word, index, new Template(word, obj => obj.AddComponent<PlaceholderDealer>()), wide, distance, () => false, rows);
}
