using Pelloran.Engine.Core;
using Pelloran.Game.Games.Common;

namespace Pelloran.Game.Games.Cruel;

/// <summary>
/// The order a new Cruel deal puts the deck in: a fair shuffle, then court cards brought to the front
/// so the first pile starts on three of them, not rising, and the aces taken out to the end (they go
/// straight to their foundations).
/// </summary>
public static class CruelDeckOrder
{
    /// <summary>How many cards the first pile's rule looks at, and how often it may turn the deck before giving up.</summary>
    public const int FirstPileCourts = 3;

    public const int FirstPileTries = 1000;

    /// <summary>Every order of the deck equally likely.</summary>
    public static void Shuffle(List<CardClass> deck, RandomSource random)
    {
        for (int i = deck.Count - 1; i > 0; i--)
        {
            int k = random.Range(0, i + 1);
            (deck[i], deck[k]) = (deck[k], deck[i]);
        }
    }

    /// <summary>
    /// Sends the first or the second card to the back, one at a time, until the first three are jacks,
    /// queens or kings with no rank rising from the first to the third. Returns whether that was reached;
    /// after the last try the deal goes on with the deck as it lies.
    /// </summary>
    public static bool BringCourtsToFront(List<CardClass> deck, RandomSource random)
    {
        for (int t = 0; ; t++)
        {
            if (FirstPileHolds(deck)) return true;
            if (t >= FirstPileTries) return false;
            int r = random.Range(0, 2);
            var card = deck[r];
            deck.RemoveAt(r);
            deck.Add(card);
        }
    }

    public static bool FirstPileHolds(IReadOnlyList<CardClass> deck) =>
        deck.Count >= FirstPileCourts &&
        deck[0].number >= 11 && deck[1].number >= 11 && deck[2].number >= 11 &&
        deck[0].number >= deck[1].number && deck[1].number >= deck[2].number;

    /// <summary>Moves the aces to the end of the list, in the order found; returns them.</summary>
    public static List<CardClass> TakeAcesOut(List<CardClass> deck)
    {
        var aces = deck.Where(c => c.number == 1).ToList();
        deck.RemoveAll(c => c.number == 1);
        deck.AddRange(aces);
        return aces;
    }
}
