using Norvale.Engine;
using Norvale.Engine.UI;
using Norvale.VolumetricView;

namespace Norvale.UI;

/// <summary>
/// Roof height and overhang in millimetres, applied when the panel closes. A field that does not
/// hold a number leaves its value as it was.
/// </summary>
public sealed class RoofSettingsBehaviour : CabinDependantBehaviour
{
    public TextInputField Overhang = null!;

    public TextInputField Hight = null!;

    /// <summary>Reload the scene when a value changes (the 3D view shows the roof; the plan does not).</summary>
    public bool Refreshes;

    /// <summary>Both fields hold numbers; refused ones are marked.</summary>
    public bool Validate()
    {
        var overhangOk = SettingsText.TryReadMillimetres(Overhang.Text, out _);
        var heightOk = SettingsText.TryReadMillimetres(Hight.Text, out _);
        SettingsText.MarkInvalid(Overhang, !overhangOk);
        SettingsText.MarkInvalid(Hight, !heightOk);
        return overhangOk && heightOk;
    }

    /// <summary>Puts the model's values back into the fields, so closing changes nothing.</summary>
    public void Revert()
    {
        Overhang.Text = SettingsText.Millimetres(CabinSettings.RoofOverhang);
        Hight.Text = SettingsText.Millimetres(CabinSettings.RoofHeight);
    }

    protected override void OnEnable()
    {
        Revert();
        SettingsText.MarkInvalid(Overhang, false);
        SettingsText.MarkInvalid(Hight, false);
    }

    protected override void OnDisable()
    {
        var height = SettingsText.TryReadMillimetres(Hight.Text, out var h)
            ? Math.Clamp(h, Constants.minRoofHeight, Constants.maxRoofHeight)
            : CabinSettings.RoofHeight;
        var overhang = SettingsText.TryReadMillimetres(Overhang.Text, out var o)
            ? Math.Clamp(o, Constants.minOverhang, Constants.maxOverhand)
            : CabinSettings.RoofOverhang;
        if (Refreshes && (!SettingsText.Same(height, CabinSettings.RoofHeight) || !SettingsText.Same(overhang, CabinSettings.RoofOverhang)))
        {
            TopView.Commands.PlanRebuildCommand.Record(CabinSettings, cabin =>
            {
                cabin.RoofOverhang = overhang;
                cabin.RoofHeight = height;
            });
            return;
        }

        CabinSettings.RoofOverhang = overhang;
        CabinSettings.RoofHeight = height;
    }
}
