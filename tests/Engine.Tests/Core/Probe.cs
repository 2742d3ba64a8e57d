/*
 * Serves the tests as a receiver that records lifecycle hooks, contacts and three messages as text
 * in Log, where a test can compare their order.
 */
using Pelloran.Engine.Core;

namespace Pelloran.Engine.Tests.Core;

/// <summary>A component that writes down every hook it hears, as "name:hook".</summary>
internal sealed class Probe : Component
{
    /// <summary>
    /// One table serves all probes: a handler gets its probe as the first argument, and its second
    /// parameter sets the kind of argument the message accepts.
    /// </summary>
    public static readonly MessageTable<Probe> Table = new MessageTable<Probe>()
        .On("Ping", p => p.Log.Add($"{p.Name}:Ping"))
        .On("Count", (Probe p, int n) => p.Log.Add($"{p.Name}:Count {n}"))
        .On("Link", (Probe p, GameObject? o) => p.Log.Add($"{p.Name}:Link {o?.Name ?? "none"}"));

    public List<string> Log { get; set; } = new();

    public bool HoldQuit { get; set; }

    protected internal override IMessageTable MessageHandlers => Table;

    protected internal override void OnCreate() => Log.Add($"{Name}:Create");
    protected internal override void OnStart() => Log.Add($"{Name}:Start");
    protected internal override void OnUpdate() => Log.Add($"{Name}:Update");
    protected internal override void OnDisabled() => Log.Add($"{Name}:Disabled");
    protected internal override void OnDestroyed() => Log.Add($"{Name}:Destroyed");
    protected internal override void OnContact(Contact contact) => Log.Add($"{Name}:Contact {contact.Other.Name}");
    /// <summary>
    /// Agrees to quit unless a test sets HoldQuit, and leaves no entry in Log.
    /// </summary>
    protected internal override bool OnQuitRequested() => !HoldQuit;
    protected internal override void OnQuit() => Log.Add($"{Name}:Quit");
}
