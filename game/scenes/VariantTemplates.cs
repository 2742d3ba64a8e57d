/*
 * Pairs each variant's name with the callback that puts a dealer on a game object: Klondike brings
 * its own builder, the other five share one.
 */
using Pelloran.Engine.Core;

namespace Pelloran.Game.Scenes;

/// <summary>The templates of the six variants, each building its dealer.</summary>
public static class VariantTemplates
{
    public static readonly Template Klondike = new("Klondike", Games.Klondike.KlondikeTemplates.BuildDealer);
    public static readonly Template Freecell = Placeholder("Freecell");
    public static readonly Template Spider = Placeholder("Spider");
    public static readonly Template Cruel = Placeholder("Cruel");
    public static readonly Template Canfield = Placeholder("Canfield");
    public static readonly Template Tripeak = Placeholder("Tripeak");

    /// <summary>
    /// The dealer is added only when the callback runs, to whichever object it receives.
    /// </summary>
    private static Template Placeholder(string word) => new(word, obj => obj.AddComponent<PlaceholderDealer>());
}
