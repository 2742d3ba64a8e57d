using Pelloran.Engine.Core;

namespace Pelloran.Engine.UI;

/// <summary>Makes its toggles exclusive: at most one is on. See <see cref="Toggle.Group"/>.</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> toggles = new();

    /// <summary>Whether the toggle that is on may be turned off, leaving none on.</summary>
    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => toggles;

    public bool AnyTogglesOn() => toggles.Any(t => t.IsOn);

    public IEnumerable<Toggle> ActiveToggles() => toggles.Where(t => t.IsOn);

    /// <summary>Turns every toggle off, even when switching off is not allowed (a reset).</summary>
    public void SetAllTogglesOff(bool notify = true)
    {
        foreach (var t in toggles.ToArray()) t.TurnOffForGroup(notify);
    }

    internal void Register(Toggle toggle)
    {
        if (!toggles.Contains(toggle)) toggles.Add(toggle);
    }

    internal void Unregister(Toggle toggle) => toggles.Remove(toggle);

    internal bool AnyOtherOn(Toggle toggle) => toggles.Any(t => t != toggle && t.IsOn);

    internal void NotifyOn(Toggle on, bool notify)
    {
        if (!Enabled) return;
        foreach (var t in toggles.ToArray())
            if (t != on) t.TurnOffForGroup(notify);
    }
}
