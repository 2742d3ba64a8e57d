using Pelloran.Engine.Rendering;

namespace Pelloran.Engine.UI;

/// <summary>
/// An on/off control. Setting <see cref="IsOn"/>, from code or by the player's click, runs
/// <see cref="OnValueChanged"/> when the value changes. In a <see cref="Group"/> at most one toggle is
/// on: turning one on turns the others off, running their handlers too, and unless the group allows
/// switching off, the one that is on cannot be turned off by itself.
/// </summary>
public sealed class Toggle : Selectable
{
    private bool isOn;
    private ToggleGroup? group;
    private Graphic? onGraphic;
    private bool shown;

    public Toggle()
    {
        OnValueChanged = new UiEvent<bool>(this, nameof(OnValueChanged));
    }

    public UiEvent<bool> OnValueChanged { get; }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (group == value) return;
            group?.Unregister(this);
            group = value;
            if (group == null) return;
            group.Register(this);
            if (isOn) group.NotifyOn(this, notify: true);
        }
    }

    /// <summary>A graphic (a tick image) that is enabled exactly while the toggle is on.</summary>
    public Graphic? OnGraphic
    {
        get => onGraphic;
        set
        {
            onGraphic = value;
            if (onGraphic != null) onGraphic.Enabled = isOn;
        }
    }

    public ToggleLook Look { get; set; } = ToggleLook.Checkbox;

    /// <summary>Draw the indicator at the right end of the rectangle instead of the left.</summary>
    public bool IndicatorOnRight { get; set; }

    public Color BoxColor { get; set; } = UiTheme.Surface;

    public Color OnColor { get; set; } = UiTheme.Accent;

    public Color OutlineColor { get; set; } = UiTheme.Outline;

    /// <summary>How far the indicator has moved towards "on" (0..1), eased for drawing.</summary>
    public float OnAmount { get; private set; }

    /// <summary>Eases the indicator towards the value; a toggle seen for the first time starts where it is.</summary>
    internal void AdvanceIndicator(float deltaTime)
    {
        float target = isOn ? 1 : 0;
        if (!shown || deltaTime <= 0 || !IsVisible)
        {
            OnAmount = target;
            shown = IsVisible;
            return;
        }
        float step = deltaTime / 0.12f;
        OnAmount = MathF.Abs(target - OnAmount) <= step ? target : OnAmount + MathF.Sign(target - OnAmount) * step;
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    /// <summary>Flips the toggle as the player's click would: only when interactable and shown.</summary>
    public bool Click()
    {
        if (!IsInteractable) return false;
        IsOn = !isOn;
        return true;
    }

    internal override void PointerClick() => Click();

    private void Set(bool value, bool notify)
    {
        if (value == isOn) return;
        if (!value && group != null && group.Enabled && !group.AllowSwitchOff && !group.AnyOtherOn(this)) return;
        isOn = value;
        if (onGraphic != null) onGraphic.Enabled = value;
        if (value) group?.NotifyOn(this, notify);
        if (notify) OnValueChanged.Invoke(value);
    }

    /// <summary>The group turns this toggle off because another came on; the usual switch-off rule does not apply.</summary>
    internal void TurnOffForGroup(bool notify)
    {
        if (!isOn) return;
        isOn = false;
        if (onGraphic != null) onGraphic.Enabled = false;
        if (notify) OnValueChanged.Invoke(false);
    }

    protected internal override void OnDestroyed() => Group = null;
}
