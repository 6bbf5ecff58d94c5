using Norvale.Engine;

namespace Norvale.UI;

/// <summary>Finds the single-dimension editor for a press held on an outer wall.</summary>
public sealed class SettingWindowsBehaviour : Behaviour
{
    private static SettingWindowsBehaviour? instance;

    public SettingDimentionBehaviour Dimentions = null!;

    public static SettingWindowsBehaviour? Instance => instance;

    /// <summary>Opens the editor for the setting; does nothing while no instance is enabled.</summary>
    public static void TryOpenSettingsWindow(Settings settingType) => instance?.Dimentions.SetDimention(settingType);

    internal static void ResetStatics() => instance = null;

    protected override void OnEnable() => instance = this;

    protected override void OnDisable()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
