using System.Numerics;
using Norvale.Engine;
using Norvale.Entities;

namespace Norvale.VolumetricView;

/// <summary>
/// Brings a model whose values lie outside the limits of the project model (a hand-edited or
/// damaged file) back within them before the 3D view is built from it, so the view never
/// builds from zero, negative, huge or non-finite sizes. A model within the limits is not touched.
/// </summary>
public static class VolumetricModelLimits
{
    public const float MinWallThickness = 0.1f;
    public const float MaxWallThickness = 1f;
    public const float MaxFloorThickness = 0.5f;
    public const float MinRoofThickness = 0.02f;
    public const float MaxRoofThickness = 0.4f;

    /// <summary>Clamps the model in place; returns whether anything changed (and says what in the log).</summary>
    public static bool Clamp(CurrentCabin cabin)
    {
        ArgumentNullException.ThrowIfNull(cabin);
        var changed = new List<string>();
        var d = cabin.BuildingDimentions;
        var clamped = new Vector3(
            Limit(d.X, Constants.minBuildingWidth, Constants.maxBuildingWidth, Constants.defaultBuildingWidth),
            Limit(d.Y, Constants.minBuildingHeight, Constants.maxBuildingHeight, Constants.defaultBuildingHeight),
            Limit(d.Z, Constants.minBuildingLength, Constants.maxBuildingLength, Constants.defaultBuildingLength));
        Set(ref cabin.BuildingDimentions, clamped, nameof(cabin.BuildingDimentions), changed);
        Set(ref cabin.WallThickness, Limit(cabin.WallThickness, MinWallThickness, MaxWallThickness, Constants.defaultWallThickness), nameof(cabin.WallThickness), changed);

        // Any negative floor thickness means "no floor"; keep that meaning as −1.
        var floor = !float.IsFinite(cabin.FloorThickness) ? Constants.defaultFloorThickness
            : cabin.FloorThickness < 0 ? -1f : Math.Min(cabin.FloorThickness, MaxFloorThickness);
        Set(ref cabin.FloorThickness, floor, nameof(cabin.FloorThickness), changed);
        Set(ref cabin.RoofThickness, Limit(cabin.RoofThickness, MinRoofThickness, MaxRoofThickness, Constants.defaultRoofThickness), nameof(cabin.RoofThickness), changed);
        Set(ref cabin.RoofHeight, Limit(cabin.RoofHeight, Constants.minRoofHeight, Constants.maxRoofHeight, Constants.defaultRoofHeight), nameof(cabin.RoofHeight), changed);
        Set(ref cabin.RoofOverhang, Limit(cabin.RoofOverhang, Constants.minOverhang, Constants.maxOverhand, Constants.defaultRoofOverhang), nameof(cabin.RoofOverhang), changed);

        if (!Enum.IsDefined(cabin.RoofType))
        {
            cabin.RoofType = RoofType.DoubleSided;
            changed.Add(nameof(cabin.RoofType));
        }

        var terrace = cabin.TerraceSettings;
        if (!Enum.IsDefined(terrace.Model) || !Enum.IsDefined(terrace.ActiveState))
        {
            cabin.TerraceSettings = new TerraceSettings(TerraceActiveState.None, TerraceModel.None);
            changed.Add(nameof(cabin.TerraceSettings));
        }

        if (changed.Count > 0)
        {
            Debug.Log("VolumetricModelLimits::The model was outside its limits; clamped " + string.Join(", ", changed));
        }

        return changed.Count > 0;
    }

    private static float Limit(float value, float min, float max, float fallback) =>
        float.IsFinite(value) ? Math.Clamp(value, min, max) : fallback;

    private static void Set<T>(ref T field, T value, string name, List<string> changed)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            changed.Add(name);
        }
    }
}
