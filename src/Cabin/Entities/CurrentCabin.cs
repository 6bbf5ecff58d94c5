using System.Numerics;
using Norvale.TopView;

namespace Norvale.Entities;

/// <summary>
/// The project model: one shared instance for the whole process, read and written field by field.
/// The field order is the order of the project file. Any of the arrays may be absent; readers treat
/// an absent array as an empty one, and writers replace whole arrays instead of editing them.
/// </summary>
public sealed class CurrentCabin
{
    public string? ProjectName;
    public string? HolderEmail;
    public string? HolderPhone;

    /// <summary>x = width, y = wall height, z = length (metres).</summary>
    public Vector3 BuildingDimentions;

    /// <summary>Tenths of a metre: 0.44 is a 44 mm wall.</summary>
    public float WallThickness = 0.2f;

    /// <summary>Tenths of a metre; −1 means no floor.</summary>
    public float FloorThickness = 0.2f;

    public RoofType RoofType;
    public float RoofThickness = 0.3f;
    public float RoofHeight;
    public float RoofOverhang = 1.0f;
    public TerraceSettings TerraceSettings;
    public LineSegment[]? InnerWallsPositions;
    public WallObjectCoordinates[]? WallObjects;
    public Comment[]? Comments;
    public PhotoAddress[]? PhotoAddreses;

    /// <summary>2 for the standard 20 mm floor, otherwise 3.</summary>
    public int FloorType => FloatMath.Approximately(FloorThickness, 0.2f) ? 2 : 3;

    /// <summary>
    /// Takes over every field of <paramref name="other"/>. The arrays are shared, not copied: the
    /// model's writers replace whole arrays and never edit one in place.
    /// </summary>
    public void CopyFrom(CurrentCabin other)
    {
        ArgumentNullException.ThrowIfNull(other);
        ProjectName = other.ProjectName;
        HolderEmail = other.HolderEmail;
        HolderPhone = other.HolderPhone;
        BuildingDimentions = other.BuildingDimentions;
        WallThickness = other.WallThickness;
        FloorThickness = other.FloorThickness;
        RoofType = other.RoofType;
        RoofThickness = other.RoofThickness;
        RoofHeight = other.RoofHeight;
        RoofOverhang = other.RoofOverhang;
        TerraceSettings = other.TerraceSettings;
        InnerWallsPositions = other.InnerWallsPositions;
        WallObjects = other.WallObjects;
        Comments = other.Comments;
        PhotoAddreses = other.PhotoAddreses;
    }

    /// <summary>
    /// Resets to a new project. The roof height and overhang stay: a new project inherits them
    /// from the one edited before.
    /// </summary>
    public void Clear()
    {
        ProjectName = Constants.defaultProjectName;
        HolderEmail = string.Empty;
        HolderPhone = string.Empty;
        BuildingDimentions = new Vector3(Constants.defaultBuildingWidth, Constants.defaultBuildingHeight, Constants.defaultBuildingLength);
        WallThickness = Constants.defaultWallThickness;
        FloorThickness = Constants.defaultFloorThickness;
        RoofType = RoofType.DoubleSided;
        RoofThickness = Constants.defaultRoofThickness;
        TerraceSettings = new TerraceSettings(TerraceActiveState.None, TerraceModel.None);
        InnerWallsPositions = null;
        WallObjects = null;
        Comments = null;
        PhotoAddreses = Array.Empty<PhotoAddress>();
    }
}
