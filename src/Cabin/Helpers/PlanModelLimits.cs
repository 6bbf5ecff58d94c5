using System.Numerics;
using Norvale.Entities;

namespace Norvale.Helpers;

/// <summary>
/// Brings a model read from anywhere into the limits the plan can be laid out in: building
/// size within the design limits (a value that is no number takes the default), wall thickness
/// positive and finite.
/// </summary>
public static class PlanModelLimits
{
    public static void Clamp(CurrentCabin cabin)
    {
        var d = cabin.BuildingDimentions;
        cabin.BuildingDimentions = new Vector3(
            Limit(d.X, Constants.minBuildingWidth, Constants.maxBuildingWidth, Constants.defaultBuildingWidth),
            Limit(d.Y, Constants.minBuildingHeight, Constants.maxBuildingHeight, Constants.defaultBuildingHeight),
            Limit(d.Z, Constants.minBuildingLength, Constants.maxBuildingLength, Constants.defaultBuildingLength));
        if (!float.IsFinite(cabin.WallThickness) || cabin.WallThickness <= 0)
        {
            cabin.WallThickness = Constants.defaultWallThickness;
        }

        if (!float.IsFinite(cabin.RoofOverhang))
        {
            cabin.RoofOverhang = Constants.defaultRoofOverhang;
        }

        cabin.RoofOverhang = Math.Clamp(cabin.RoofOverhang, Constants.minOverhang, Constants.maxOverhand);
    }

    private static float Limit(float value, float min, float max, float fallback) =>
        float.IsNaN(value) ? fallback : Math.Clamp(value, min, max);
}
