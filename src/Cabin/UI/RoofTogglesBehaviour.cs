using Norvale.Engine;
using Norvale.Engine.UI;
using Norvale.Entities;
using Norvale.VolumetricView;

namespace Norvale.UI;

/// <summary>Flat or double-sided roof; closing the panel applies the choice and rebuilds the scene when it changed.</summary>
public sealed class RoofTogglesBehaviour : CabinDependantBehaviour
{
    private RoofType initialRoofType;

    public Toggle FlatRoofToggle = null!;

    public Toggle CorneredRoofToggle = null!;

    public void Apply()
    {
        var chosen = FlatRoofToggle.IsOn ? RoofType.Flat : RoofType.DoubleSided;
        if (chosen != initialRoofType)
        {
            initialRoofType = chosen;
            TopView.Commands.PlanRebuildCommand.Record(CabinSettings, cabin => cabin.RoofType = chosen);
            return;
        }

        CabinSettings.RoofType = chosen;
    }

    /// <summary>Back to the type the panel opened with, so closing changes nothing.</summary>
    public void Revert()
    {
        FlatRoofToggle.IsOn = initialRoofType == RoofType.Flat;
        CorneredRoofToggle.IsOn = initialRoofType == RoofType.DoubleSided;
    }

    protected override void OnEnable()
    {
        initialRoofType = CabinSettings.RoofType;
        Revert();
    }

    protected override void OnDisable() => Apply();
}
