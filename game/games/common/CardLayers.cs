using Pelloran.Engine.Physics;

namespace Pelloran.Game.Games.Common;

/// <summary>
/// The object layers of the card tables and which of them touch. The stock and waste row lies apart
/// from the tableau: a card falling back into its column must never knock the waste about, and a card
/// coming off the stock must never catch on a tableau card it passes over.
/// </summary>
public static class CardLayers
{
    /// <summary>A card lying on the table: tableau and foundations.</summary>
    public const int Table = 9;

    /// <summary>A card lifted off the tableau by the player (it keeps the layer when it is put back).</summary>
    public const int Dragged = 10;

    /// <summary>A card in the stock or the waste.</summary>
    public const int Stock = 11;

    public static void Apply(PhysicsWorld physics)
    {
        physics.SetLayerCollision(Table, Stock, false);
        physics.SetLayerCollision(Dragged, Stock, false);
    }
}
