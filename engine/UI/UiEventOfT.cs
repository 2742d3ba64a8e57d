/*
 * Runs its handlers in the order they were added, passing each the value; one that throws is
 * reported under the owner and name, and the rest still run.
 */
using Pelloran.Engine.Core;

namespace Pelloran.Engine.UI;

/// <summary>A widget's list of handlers that receive its new value.</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> handlers = new();
    private readonly Component owner;
    private readonly string name;

    internal UiEvent(Component owner, string name)
    {
        this.owner = owner;
        this.name = name;
    }

    public int Count => handlers.Count;

    public void AddListener(Action<T> handler) => handlers.Add(handler ?? throw new ArgumentNullException(nameof(handler)));

    /// <summary>
    /// Removes one matching entry, so a handler added twice still runs once.
    /// </summary>
    public void RemoveListener(Action<T> handler) => handlers.Remove(handler);

    public void RemoveAllListeners() => handlers.Clear();

    public void Invoke(T value)
    {
        // Looping over a copy lets a handler add or remove listeners; such changes count from the
        // next Invoke.
        foreach (var h in handlers.ToArray())
        {
            try
            {
                h(value);
            }
            catch (Exception e)
            {
                UiEventErrors.Report(owner, name, e);
            }
        }
    }
}
