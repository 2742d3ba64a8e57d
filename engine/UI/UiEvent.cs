using Pelloran.Engine.Core;

namespace Pelloran.Engine.UI;

/// <summary>
/// A widget's list of handlers. One handler that throws is reported (and, in tests, fails the frame)
/// without keeping the handlers after it from running.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> handlers = new();
    private readonly Component owner;
    private readonly string name;

    internal UiEvent(Component owner, string name)
    {
        this.owner = owner;
        this.name = name;
    }

    public int Count => handlers.Count;

    public void AddListener(Action handler) => handlers.Add(handler ?? throw new ArgumentNullException(nameof(handler)));

    public void RemoveListener(Action handler) => handlers.Remove(handler);

    public void RemoveAllListeners() => handlers.Clear();

    /// <summary>Runs every handler now, in the order they were added.</summary>
    public void Invoke()
    {
        foreach (var h in handlers.ToArray())
        {
            try
            {
                h();
            }
            catch (Exception e)
            {
                UiEventErrors.Report(owner, name, e);
            }
        }
    }
}
