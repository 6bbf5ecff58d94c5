using System.Numerics;

namespace Norvale.Helpers;

/// <summary>The roof height and building size that saving a project copies into the model.</summary>
public struct CurrentCabinDimentions
{
    public float RoofHeight;
    public Vector3 BuildingDimentions;

    public CurrentCabinDimentions(float roofHeight, Vector3 buildingDimentions)
    {
        RoofHeight = roofHeight;
        BuildingDimentions = buildingDimentions;
    }
}
