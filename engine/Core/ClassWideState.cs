namespace Pelloran.Engine.Core;

/// <summary>
/// The game keeps much of its state in class-wide fields. Each class that does registers how to put
/// them back to their starting values, so a test (or a fresh run in the same process) starts clean
/// with one call.
/// </summary>
public static class ClassWideState
{
    private static readonly List<Action> Resets = new();

    public static void Register(Action reset)
    {
        lock (Resets)
            if (!Resets.Contains(reset)) Resets.Add(reset);
    }

    public static void ResetAll()
    {
        Action[] all;
        lock (Resets) all = Resets.ToArray();
        foreach (var reset in all) reset();
    }
}
