using Norvale.Engine.Rendering;

namespace Norvale.Engine.UI;

/// <summary>
/// An on/off switch, a check box or, in a <see cref="ToggleGroup"/>, one of a set of options.
/// </summary>
public sealed class Toggle : UIControl, IPointerClickHandler
{
    private bool isOn;
    private ToggleGroup? group;

    /// <summary>Raised with the new state whenever it changes, by the user or by code.</summary>
    public EventHook<bool> OnValueChanged { get; } = new();

    /// <summary>The caption shown beside the box when the toggle has no label node of its own.</summary>
    public string Text { get; set => SetDrawn(ref field, value); } = string.Empty;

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
            if (group == value)
            {
                return;
            }

            group?.Unregister(this);
            group = value;
            group?.Register(this);
            if (group is not null && isOn && IsActiveAndEnabled)
            {
                group.NotifyToggleOn(this, notify: true);
            }
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    /// <summary>Flips the toggle as a click on it would.</summary>
    public void Click()
    {
        if (IsActiveAndEnabled && Interactable)
        {
            IsOn = !IsOn;
        }
    }

    void IPointerClickHandler.OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left)
        {
            Click();
        }
    }

    protected internal override void OnEnable()
    {
        if (group is not null && isOn)
        {
            group.NotifyToggleOn(this, notify: true);
        }
    }

    protected internal override void OnDestroy() => group?.Unregister(this);

    internal void SetFromGroup(bool value, bool notify) => Apply(value, notify);

    private void Set(bool value, bool notify)
    {
        if (group is not null && group.IsActiveAndEnabled && IsActiveAndEnabled)
        {
            // In a group that must keep one option, the option that is on stays on; switching
            // another one on is how the choice moves.
            if (value || (!group.AllowSwitchOff && !group.AnyOtherOn(this)))
            {
                Apply(true, notify);
                group.NotifyToggleOn(this, notify);
                return;
            }
        }

        Apply(value, notify);
    }

    private void Apply(bool value, bool notify)
    {
        if (isOn == value)
        {
            return;
        }

        isOn = value;
        MarkDrawn();
        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }
}
