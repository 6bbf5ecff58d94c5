using Norvale.Engine;

namespace Norvale.UI;

/// <summary>Marks which dimension a panel edits.</summary>
public sealed class SettingsPanelComponent : Behaviour
{
    public Settings Setting;
}
