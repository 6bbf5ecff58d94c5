using Norvale.Engine;
using Norvale.Entities;

namespace Norvale.Helpers;

/// <summary>Copies a settings panel's roof height and building size into the model.</summary>
public sealed class ProjectSaveBehaviour : Behaviour
{
    public CurrentCabin CurrentCabin = CabinApp.Cabin;

    public void Save(CurrentCabinDimentions dimentions)
    {
        CurrentCabin.RoofHeight = dimentions.RoofHeight;
        CurrentCabin.BuildingDimentions = dimentions.BuildingDimentions;
    }
}
