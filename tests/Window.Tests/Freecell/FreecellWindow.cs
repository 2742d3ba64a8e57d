using Pelloran.Engine.Core;
using Pelloran.Game.Games.Freecell;
using Pelloran.Window.Tests.Support;

namespace Pelloran.Window.Tests.Freecell;

/// <summary>A Freecell table in a real window, with its free cells, foundations and columns named.</summary>
public sealed class FreecellWindow(string preferences, string savedGame, Action? settings = null)
    : TableWindow<CreateCardsFreecell, ControlCardFreecell>(1, preferences, savedGame, settings)
{
    public static GameObject FreeCell(int cell) => CreateCardsFreecell.FreeCell(cell)!;

    public static GameObject Foundation(int suite) => CreateCardsFreecell.Foundation(suite)!;

    /// <summary>The top card of a column.</summary>
    public static GameObject TopOf(int column)
    {
        var t = CreateCardsFreecell.TableauSlot(column)!.Transform;
        while (t.ChildCount > 0) t = t.Children.First();
        return t.GameObject;
    }
}
