namespace Pelloran.Game.Games.Common;

/// <summary>
/// The dealer's record of the undo steps of a game, newest on top. Each step has its kind (false a card
/// press, true a stock click or deal key) and a length a game may set for it (how many cards a deal gave
/// out, say). A game that needs only how many steps there are reads <see cref="Count"/>.
/// </summary>
public sealed class UndoLedger
{
    private readonly Stack<int> lengths = new();

    /// <summary>The kinds of the steps: true a stock step.</summary>
    public Stack<bool> Kinds { get; } = new();

    public int Count => Kinds.Count;

    public void Open(bool stockStep, int length = 0)
    {
        Kinds.Push(stockStep);
        lengths.Push(length);
    }

    /// <summary>Sets the length of the newest step, once its action knows it.</summary>
    public void SetLength(int length)
    {
        if (lengths.Count == 0) return;
        lengths.Pop();
        lengths.Push(length);
    }

    /// <summary>Takes the newest step off: its kind and its length.</summary>
    public bool TryTake(out bool stockStep, out int length)
    {
        length = 0;
        if (!Kinds.TryPop(out stockStep)) return false;
        lengths.TryPop(out length);
        return true;
    }

    /// <summary>Forgets the newest step unapplied (a drag that dropped nowhere).</summary>
    public void RollBack() => TryTake(out _, out _);

    public void Clear()
    {
        Kinds.Clear();
        lengths.Clear();
    }
}
