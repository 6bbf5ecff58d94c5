using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.UI;
using Norvale.VolumetricView;

namespace Norvale.UI;

/// <summary>
/// The single-dimension editor opened from an outer wall: the building's width (a vertical wall)
/// or length (a horizontal one) in millimetres. An unchanged value keeps the plan; a change keeps
/// what still fits, asks before it removes what does not, and rebuilds the plan as one undoable step.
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

        TopView.SerializationBehaviour.Synchronize();
        var size = currentSettings == Settings.Height ? new Vector3(d.X, d.Y, clamped) : new Vector3(clamped, d.Y, d.Z);
        var fit = PlanContent.Fit(CabinSettings, size.X, size.Z, CabinSettings.WallThickness);
        if (Confirmation is not null && fit.Warning is { } warning)
        {
            Confirmation.Ask(warning, () => Apply(size, fit));
            return true;
        }

        Apply(size, fit);
        return true;
    }

    public void Cancel() => Node.SetActive(false);

    private void Apply(Vector3 size, ResizedPlan fit)
    {
        Node.SetActive(false);
        TopView.Commands.PlanRebuildCommand.Record(CabinSettings, cabin =>
        {
            cabin.BuildingDimentions = size;
            fit.ApplyTo(cabin);
        });
    }
}
