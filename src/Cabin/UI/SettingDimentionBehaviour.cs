using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.UI;
using Norvale.VolumetricView;

namespace Norvale.UI;

/// <summary>
/// The single-dimension editor opened from an outer wall: the building's width (a vertical wall)
/// or length (a horizontal one) in millimetres. An unchanged value keeps the plan; a change asks
/// before it removes inner walls and objects, then rebuilds the plan.
/// </summary>
public sealed class SettingDimentionBehaviour : CabinDependantBehaviour
{
    private Settings currentSettings;

    public TextInputField Field = null!;

    public Label? Title;

    public RemovalConfirmationBehaviour? Confirmation;

    public Settings CurrentSettings => currentSettings;

    public void SetDimention(Settings setting)
    {
        currentSettings = setting;
        var d = CabinSettings.BuildingDimentions;
        Field.Text = SettingsText.Millimetres(setting == Settings.Height ? d.Z : d.X);
        SettingsText.MarkInvalid(Field, false);
        if (Title is not null)
        {
            Title.Text = setting == Settings.Height ? "Building length (mm)" : "Building width (mm)";
        }

        Node.SetActive(true);
    }

    /// <summary>Applies the value; false when the text is not a number (the field is marked, the editor stays open).</summary>
    public bool Confirm()
    {
        if (!SettingsText.TryReadMillimetres(Field.Text, out var value))
        {
            SettingsText.MarkInvalid(Field, true);
            return false;
        }

        SettingsText.MarkInvalid(Field, false);
        var d = CabinSettings.BuildingDimentions;
        var clamped = currentSettings == Settings.Height
            ? Math.Clamp(value, Constants.minBuildingLength, Constants.maxBuildingLength)
            : Math.Clamp(value, Constants.minBuildingWidth, Constants.maxBuildingWidth);
        var current = currentSettings == Settings.Height ? d.Z : d.X;
        if (SettingsText.Same(clamped, current))
        {
            // Nothing to change: the plan stays as it is.
            Node.SetActive(false);
            return true;
        }

        if (Confirmation is not null && PlanContent.RemovalWarning(CabinSettings) is { } warning)
        {
            Confirmation.Ask(warning, () => Apply(clamped));
            return true;
        }

        Apply(clamped);
        return true;
    }

    public void Cancel() => Node.SetActive(false);

    private void Apply(float value)
    {
        var d = CabinSettings.BuildingDimentions;
        CabinSettings.BuildingDimentions = currentSettings == Settings.Height ? new Vector3(d.X, d.Y, value) : new Vector3(value, d.Y, d.Z);
        TopView.SerializationBehaviour.DiscardPlan();
        CabinSettings.WallObjects = null;
        CabinSettings.InnerWallsPositions = null;
        Node.SetActive(false);
        SceneManager.LoadAsync(SceneManager.ActiveScene.Name);
    }
}
