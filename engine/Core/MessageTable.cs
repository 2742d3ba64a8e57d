using System.Numerics;

namespace Pelloran.Engine.Core;

/// <summary>The handlers of one component class, looked up by message name.</summary>
public interface IMessageTable
{
    bool TryInvoke(Component target, string message, MessageArg argument);

    bool Handles(string message);
}

/// <summary>
/// A class's table from message name to handler, built once per class:
/// <c>static readonly MessageTable&lt;Card&gt; Table = new MessageTable&lt;Card&gt;().On("FlipCard", c =&gt; c.Flip());</c>
/// A handler for an int, bool, point or object refuses an argument of another kind.
/// </summary>
public sealed class MessageTable<T> : IMessageTable where T : Component
{
    private readonly Dictionary<string, Action<T, MessageArg>> handlers = new(StringComparer.Ordinal);

    public MessageTable<T> On(string message, Action<T> handler)
    {
        handlers.Add(message, (t, a) =>
        {
            Expect(message, a, MessageArgKind.None);
            handler(t);
        });
        return this;
    }

    public MessageTable<T> On(string message, Action<T, int> handler)
    {
        handlers.Add(message, (t, a) =>
        {
            Expect(message, a, MessageArgKind.Int);
            handler(t, a.Int);
        });
        return this;
    }

    public MessageTable<T> On(string message, Action<T, bool> handler)
    {
        handlers.Add(message, (t, a) =>
        {
            Expect(message, a, MessageArgKind.Bool);
            handler(t, a.Bool);
        });
        return this;
    }

    public MessageTable<T> On(string message, Action<T, Vector3> handler)
    {
        handlers.Add(message, (t, a) =>
        {
            Expect(message, a, MessageArgKind.Point);
            handler(t, a.Point);
        });
        return this;
    }

    public MessageTable<T> On(string message, Action<T, GameObject?> handler)
    {
        handlers.Add(message, (t, a) =>
        {
            Expect(message, a, MessageArgKind.Object);
            handler(t, a.Object);
        });
        return this;
    }

    public bool Handles(string message) => handlers.ContainsKey(message);

    public bool TryInvoke(Component target, string message, MessageArg argument)
    {
        if (target is not T typed || !handlers.TryGetValue(message, out var handler)) return false;
        handler(typed, argument);
        return true;
    }

    private static void Expect(string message, MessageArg argument, MessageArgKind kind)
    {
        if (argument.Kind != kind)
            throw new ArgumentException($"message '{message}' of {typeof(T).Name} takes {kind}, got {argument.Kind}");
    }
}
