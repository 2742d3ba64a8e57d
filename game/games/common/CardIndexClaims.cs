using Pelloran.Engine.Core;

namespace Pelloran.Game.Games.Common;

/// <summary>
/// The card indices a saved game's sections name (the stock, the waste and whatever else a game keeps
/// off the piles). A card can lie in one place only: an index named twice, or a card named off the piles
/// that lies in a slot's pile chain, would leave one card in two places, and the next stock action would
/// throw inside the deal. The reader checks each section entry here and such a text takes the error path.
/// </summary>
public sealed class CardIndexClaims
{
    private readonly string?[] claimedBy;
    private readonly bool[] namedOnPiles;

    public CardIndexClaims(int cardCount)
    {
        claimedBy = new string?[cardCount];
        namedOnPiles = new bool[cardCount];
    }

    /// <summary>
    /// Records that <paramref name="where"/> holds card <paramref name="index"/>; a second claim is an error.
    /// A claim <paramref name="onPiles"/> names a card that lies in the piles by design (a list of the cards
    /// dealt into them), so it is not held to lie off the piles.
    /// </summary>
    public void Claim(int index, string where, bool onPiles = false)
    {
        if (index < 0 || index >= claimedBy.Length)
            throw new SavedGameException($"{where}: index {index} is outside 0..{claimedBy.Length - 1}");
        if (claimedBy[index] is { } first)
            throw new SavedGameException($"{where}: card {index} is already named by {first}");
        claimedBy[index] = where;
        namedOnPiles[index] = onPiles;
    }

    /// <summary>Every claimed card must lie off the piles: not below any of the slots.</summary>
    public void RequireOffPiles(IReadOnlyList<GameObject?> cards, IReadOnlyList<GameObject?> slots)
    {
        for (int i = 0; i < claimedBy.Length; i++)
        {
            if (claimedBy[i] == null || namedOnPiles[i]) continue;
            var card = cards[i];
            if (card == null || !GameObject.IsAlive(card)) continue;
            foreach (var slot in slots)
                if (slot != null && GameObject.IsAlive(slot) && card.Transform.IsChildOf(slot.Transform))
                    throw new SavedGameException($"{claimedBy[i]}: card {i} lies on the table");
        }
    }
}
