namespace Norvale.Engine.UI;

/// <summary>
/// A set of toggles of which at most one is on; unless <see cref="AllowSwitchOff"/>, exactly one
/// stays on once one was switched on.
/// </summary>
public sealed class ToggleGroup : Behaviour
{
    private readonly List<Toggle> toggles = new();

    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => toggles;

    /// <summary>The toggles that are on and can be seen (one at most, unless code set more while inactive).</summary>
    public IEnumerable<Toggle> ActiveToggles() => toggles.Where(static t => t.IsOn && t.IsActiveAndEnabled);

    public bool AnyTogglesOn() => toggles.Any(static t => t.IsOn && t.IsActiveAndEnabled);

    /// <summary>Switches every toggle off, even when the group would keep one on.</summary>
    public void SetAllTogglesOff(bool notify = true)
    {
        foreach (var t in toggles.ToArray())
        {
            t.SetFromGroup(false, notify);
        }
    }

    internal void Register(Toggle toggle)
    {
        if (!toggles.Contains(toggle))
        {
            toggles.Add(toggle);
        }
    }

    internal void Unregister(Toggle toggle) => toggles.Remove(toggle);

    internal bool AnyOtherOn(Toggle toggle) => toggles.Any(t => t != toggle && t.IsOn && t.IsActiveAndEnabled);

    internal void NotifyToggleOn(Toggle toggle, bool notify)
    {
        foreach (var t in toggles.ToArray())
        {
            if (t != toggle)
            {
                t.SetFromGroup(false, notify);
            }
        }
    }
}
