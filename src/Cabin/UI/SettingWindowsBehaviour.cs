using Norvale.Engine;
using Norvale.TopView;

namespace Norvale.UI;

/// <summary>Finds the single-dimension editor for a press held on an outer wall.</summary>
public sealed class SettingWindowsBehaviour : Behaviour
{
    public SettingDimentionBehaviour Dimentions = null!;

    /// <summary>The enabled one of the current engine instance's plan, or none.</summary>
    public static SettingWindowsBehaviour? Instance => PlanSession.Current.SettingWindows;

    /// <summary>Opens the editor for the setting; does nothing while no instance is enabled.</summary>
    public static void TryOpenSettingsWindow(Settings settingType) => Instance?.Dimentions.SetDimention(settingType);

    protected override void OnEnable() => PlanSession.Of(Node).SettingWindows = this;

    protected override void OnDisable()
    {
        var session = PlanSession.Of(Node);
        if (session.SettingWindows == this)
        {
            session.SettingWindows = null;
        }
    }
}
