namespace Pitlane.Engine.UI;

/// <summary>
/// An on/off switch. A click flips it and fires <see cref="OnValueChanged"/>; in a group, clicking the toggle that
/// is on does nothing (unless the group allows all off), and turning one on turns the previous one off silently,
/// so a radio row fires once per user choice.
/// </summary>
public sealed class Toggle : Selectable
{
    private bool isOn;
    private ToggleGroup? group;
    private Graphic? checkmark;

    public UIEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Shown while on (its component is enabled and disabled with the toggle).</summary>
    public Graphic? Checkmark
    {
        get => checkmark;
        set
        {
            checkmark = value;
            if (value != null) value.Enabled = isOn;
        }
    }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (group == value) return;
            group?.Remove(this);
            group = value;
            if (value == null) return;
            value.Add(this);
            if (isOn) value.TurnOffOthers(this);
        }
    }

    /// <summary>For restoring saved settings: the state changes, no listener hears it.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public override void OnPointerClick(in PointerEventData e)
    {
        if (!Interactable) return;
        if (isOn && group is { AllowSwitchOff: false }) return;
        IsOn = !isOn;
    }

    internal void ForgetGroup() => group = null;

    private void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        if (value) group?.TurnOffOthers(this);
        isOn = value;
        if (checkmark != null) checkmark.Enabled = value;
        if (notify) OnValueChanged.Invoke(value);
    }

    protected internal override void OnDestroyed() => Group = null;
}
