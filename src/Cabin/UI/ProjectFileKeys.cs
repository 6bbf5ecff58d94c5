namespace Norvale.UI;

/// <summary>The member names of the project file, as UTF-8: the writer and the reader use these and no others.</summary>
internal static class ProjectFileKeys
{
    // The document, in the order the writer puts them.
    public static ReadOnlySpan<byte> ProjectName => "ProjectName"u8;

    public static ReadOnlySpan<byte> HolderEmail => "HolderEmail"u8;

    public static ReadOnlySpan<byte> HolderPhone => "HolderPhone"u8;

    public static ReadOnlySpan<byte> BuildingDimentions => "BuildingDimentions"u8;

    public static ReadOnlySpan<byte> WallThickness => "WallThickness"u8;

    public static ReadOnlySpan<byte> FloorThickness => "FloorThickness"u8;

    public static ReadOnlySpan<byte> RoofType => "RoofType"u8;

    public static ReadOnlySpan<byte> RoofThickness => "RoofThickness"u8;

    public static ReadOnlySpan<byte> RoofHeight => "RoofHeight"u8;

    public static ReadOnlySpan<byte> RoofOverhang => "RoofOverhang"u8;

    public static ReadOnlySpan<byte> TerraceSettings => "TerraceSettings"u8;

    public static ReadOnlySpan<byte> InnerWallsPositions => "InnerWallsPositions"u8;

    public static ReadOnlySpan<byte> WallObjects => "WallObjects"u8;

    public static ReadOnlySpan<byte> Comments => "Comments"u8;

    public static ReadOnlySpan<byte> PhotoAddreses => "PhotoAddreses"u8;

    // The terrace object.
    public static ReadOnlySpan<byte> ActiveState => "ActiveState"u8;

    public static ReadOnlySpan<byte> Model => "Model"u8;

    // An inner wall.
    public static ReadOnlySpan<byte> Positions => "Positions"u8;

    // A wall object; a comment has the same members and then its text.
    public static ReadOnlySpan<byte> Coordinate => "Coordinate"u8;

    public static ReadOnlySpan<byte> IsFlipped => "IsFlipped"u8;

    public static ReadOnlySpan<byte> Rotation => "Rotation"u8;

    public static ReadOnlySpan<byte> CabinAsset => "CabinAsset"u8;

    public static ReadOnlySpan<byte> InstanceId => "instanceID"u8;

    public static ReadOnlySpan<byte> CabinAssetName => "CabinAssetName"u8;

    public static ReadOnlySpan<byte> ParentWallIndex => "ParentWallIndex"u8;

    public static ReadOnlySpan<byte> PositionOnParentWall => "PositionOnParentWall"u8;

    public static ReadOnlySpan<byte> CommentText => "CommentText"u8;

    // A photo.
    public static ReadOnlySpan<byte> Address => "Address"u8;

    // A vector object.
    public static ReadOnlySpan<byte> X => "x"u8;

    public static ReadOnlySpan<byte> Y => "y"u8;

    public static ReadOnlySpan<byte> Z => "z"u8;
}
