using System.Numerics;

namespace Norvale.Entities;

/// <summary>One door, window or piece of furniture placed in the plan.</summary>
public class WallObjectCoordinates
{
    /// <summary>World position of the plan object.</summary>
    public Vector3 Coordinate;

    /// <summary>The plan picture is mirrored (the side a door opens to).</summary>
    public bool IsFlipped;

    /// <summary>Degrees about the plan's z axis; 0 for things that cannot be rotated.</summary>
    public float Rotation;

    public CabinAssetEntity? CabinAsset;

    /// <summary>The catalog entry's asset name: the stable key that finds <see cref="CabinAsset"/> again after loading.</summary>
    public string? CabinAssetName;

    /// <summary>0 none, 1 to 4 an outer wall, 5 and up an inner wall.</summary>
    public int ParentWallIndex;

    /// <summary>Whole millimetres along the parent wall; 0 without one.</summary>
    public int PositionOnParentWall;

    /// <summary>A copy of this record (a comment stays a comment).</summary>
    public WallObjectCoordinates Copy() => (WallObjectCoordinates)MemberwiseClone();
}
