using System.Numerics;
using Norvale.Entities;
using Norvale.TopView;

namespace Norvale.Cabin.Tests.UI;

/// <summary>
/// A project in which every member of the model and of its records holds a value that neither a
/// new model nor a missing key in the file gives, so a member that a copy, the writer or the
/// reader drops shows. (The roof type has two values: it holds the one a new model has not.)
/// </summary>
internal static class FullProject
{
    public const string Name = "Mökki Järvi";

    public static CurrentCabin Build(string photoFolder)
    {
        var door = CabinCatalog.Find("Door900")!;
        var bed = CabinCatalog.Find("DoubleBed")!;
        var marker = CabinCatalog.Find("Comment")!;
        return new CurrentCabin
        {
            ProjectName = Name,
            HolderEmail = "anna@example.fi",
            HolderPhone = "+358 40 123\t4567",
            BuildingDimentions = new Vector3(6.5f, 2.4f, 8f),
            WallThickness = 0.66f,
            FloorThickness = 0.32f,
            RoofType = RoofType.DoubleSided,
            RoofThickness = 0.18f,
            RoofHeight = 1.45f,
            RoofOverhang = 0.6f,
            TerraceSettings = new TerraceSettings(TerraceActiveState.Active, TerraceModel.B),
            InnerWallsPositions =
            [
                new LineSegment(new Vector3(-1.2f, 0.3f, -5f), new Vector3(-1.2f, 3.7f, -5f)),
                new LineSegment(new Vector3(-3f, 1.5f, -5f), new Vector3(2.25f, 1.5f, -5f)),
            ],
            WallObjects =
            [
                new WallObjectCoordinates { Coordinate = new Vector3(0.45f, -2f, -5f), IsFlipped = true, Rotation = 90f, CabinAsset = door, CabinAssetName = door.Name, ParentWallIndex = 3, PositionOnParentWall = 1550 },
                new WallObjectCoordinates { Coordinate = new Vector3(1f, 2f, -5f), Rotation = 270f, CabinAsset = bed, CabinAssetName = bed.Name },
            ],
            Comments =
            [
                new Comment
                {
                    Coordinate = new Vector3(0.1f, 0.2f, -5f),
                    IsFlipped = true,
                    Rotation = 45f,
                    CabinAsset = marker,
                    CabinAssetName = marker.Name,
                    ParentWallIndex = 6,
                    PositionOnParentWall = 120,
                    CommentText = "\"Sauna\" here\nline 2 \\ \u0001 ✓",
                },
            ],
            PhotoAddreses = [new PhotoAddress(photoFolder + "/photo_1.png"), new PhotoAddress(photoFolder + "/photo_2.png")],
        };
    }
}
