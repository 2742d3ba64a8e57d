/*
 * Fits the shared table harness to Cruel and adds the redeal slot. Its static members read the
 * static arrays of CreateCardsCruel, so they show the table currently in play, whichever harness
 * object is at hand.
 */
using Pelloran.Game.Games.Common;
using Pelloran.Engine.Core;
using Pelloran.Engine.Platform;
using Pelloran.Game.Games.Cruel;
using Pelloran.Game.Table;
using Pelloran.Game.Tests.Tables;

namespace Pelloran.Game.Tests.Cruel;

/// <summary>A Cruel table and a player's hands on it, with the redeal slot and the foundations named.</summary>
public sealed class CruelHarness : TableHarness<CreateCardsCruel, ControlCardCruel>
{
    public const int Variant = 3;

    public CruelHarness(int seed = 1, PreferenceStore? preferences = null, Action? settings = null)
        : base(Variant, seed, preferences: preferences, settings: settings)
    {
    }

    /// <summary>
    /// Narrows the return type so calls can be chained; the cast needs the base method to return
    /// this same harness.
    /// </summary>
    public new CruelHarness Enter() => (CruelHarness)base.Enter();

    public new CruelHarness Restore(string text) => (CruelHarness)base.Restore(text);

    /// <summary>
    /// Declared again because a using static directive brings in only members declared in the named
    /// type, not inherited ones.
    /// </summary>
    public new static List<CardClass> Records => CreateCardsCruel.CardsArray;

    public new static GameObject Slot(int index) => CreateCardsCruel.BasesArray[index]!;

    public static GameObject RedealSlot => Slot(CreateCardsCruel.RedealSlot);

    /// <summary>
    /// Single throws unless exactly one record matches, so a missing or doubled card stops the test
    /// here.
    /// </summary>
    public new static GameObject Card(int number, int suite) =>
        Records.Single(c => c.number == number && c.suite == suite).card!;

    public new static ControlCardCruel Behaviour(GameObject obj) => obj.GetComponent<ControlCardCruel>()!;

    public static ControlCardCruel Behaviour(int number, int suite) => Behaviour(Card(number, suite));

    /// <summary>
    /// Gives -1 for an object that is no card on the table.
    /// </summary>
    public new static int IndexOf(GameObject card) => Records.FindIndex(c => c.card == card);

    public new static bool FaceUp(GameObject obj) => TableHarness<CreateCardsCruel, ControlCardCruel>.FaceUp(obj);

    public void ClickRedeal() => Click(RedealSlot);
}
