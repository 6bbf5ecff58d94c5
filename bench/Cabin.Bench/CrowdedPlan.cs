using System.Numerics;
using Norvale.Entities;
using Norvale.TopView;

namespace Norvale.Bench;

/// <summary>
/// Writes crowded plans into the model: a 10 x 12 m cabin with up to 216 inner walls and up to 400
/// objects laid out so that every piece stands where it is put (nothing is removed or slid away
/// when the plan opens). Inner walls are 1.05 m stubs (a wall is 1 m at least) in six rows 1.75 m
/// apart; chairs stand in the bands between the rows, windows on the outer walls, comments
/// between the stubs.
/// </summary>
internal static class CrowdedPlan
{
    public const int MaxInnerWalls = WallsPerRow * Rows;

    private const float Z = Constants.topViewElementsZ;
    private const int Rows = 6;
    private const int WallsPerRow = 36;
    private const float RowPitch = 1.75f;
    private const float FirstRowY = -4.3f;
    private const float WallLength = 1.05f;
    private const float WallPitch = 0.25f;
    private const float FirstWallX = -4.4f;
    private const int ChairsPerRow = 18;
    private const int MaxWindows = 40;

    // The outer wall lines of a 10 x 12 m cabin, where the plan builder finds restored windows.
    private const float SideX = 4.898f;
    private const float BottomY = -4.898f;
    private const float TopY = 6.898f;

    /// <summary>Fills <paramref name="cabin"/> with <paramref name="walls"/> inner walls and <paramref name="objects"/> objects (a tenth windows, up to 40; then chairs and comments half and half).</summary>
    public static void Fill(CurrentCabin cabin, int walls, int objects)
    {
        cabin.BuildingDimentions = new Vector3(Constants.maxBuildingWidth, 2.1f, Constants.maxBuildingLength);
        cabin.InnerWallsPositions = Walls(Math.Min(walls, MaxInnerWalls));
        var windows = Math.Min(MaxWindows, objects / 10);
        var chairs = Math.Min(ChairsPerRow * Rows, (objects - windows) / 2);
        var comments = objects - windows - chairs;
        var records = new List<WallObjectCoordinates>(windows + chairs);
        records.AddRange(Windows(windows));
        records.AddRange(Chairs(chairs));
        cabin.WallObjects = [.. records];
        cabin.Comments = Comments(comments);
    }

    private static LineSegment[] Walls(int count)
    {
        var walls = new LineSegment[count];
        for (var i = 0; i < count; i++)
        {
            var x = FirstWallX + ((i % WallsPerRow) * WallPitch);
            var y = FirstRowY + ((i / WallsPerRow) * RowPitch);
            walls[i] = new LineSegment(new Vector3(x, y, Z), new Vector3(x, y + WallLength, Z));
        }

        return walls;
    }

    // Ten on each outer wall at most, a metre apart.
    private static IEnumerable<WallObjectCoordinates> Windows(int count)
    {
        for (var i = 0; i < count; i++)
        {
            var k = i / 4;
            yield return (i % 4) switch
            {
                0 => Record("WindowSmall", -4.3f + (k * 0.95f), BottomY),
                1 => Record("WindowSmall", -4.3f + (k * 0.95f), TopY),
                2 => Record("WindowSmall", -SideX, -4f + (k * 1.05f)),
                _ => Record("WindowSmall", SideX, -4f + (k * 1.05f)),
            };
        }
    }

    // In the band above each row of stubs (0.7 m, a chair is 0.5 m deep), 0.5 m apart.
    private static IEnumerable<WallObjectCoordinates> Chairs(int count)
    {
        for (var i = 0; i < count; i++)
        {
            var x = -4.25f + ((i % ChairsPerRow) * 0.5f);
            var y = FirstRowY + WallLength + 0.35f + ((i / ChairsPerRow) * RowPitch);
            yield return Record("Chair", x, y);
        }
    }

    private static Comment[] Comments(int count)
    {
        var comments = new Comment[count];
        for (var i = 0; i < count; i++)
        {
            // Two between each pair of stubs, a quarter and three quarters up the row.
            var gaps = WallsPerRow - 1;
            var x = FirstWallX + (WallPitch / 2) + ((i % gaps) * WallPitch);
            var y = FirstRowY + (WallLength * (i / gaps % 2 == 0 ? 0.25f : 0.75f)) + ((i / (gaps * 2) % Rows) * RowPitch);
            comments[i] = new Comment { Coordinate = new Vector3(x, y, Z), CabinAssetName = "Comment", CommentText = $"note {i + 1}" };
        }

        return comments;
    }

    private static WallObjectCoordinates Record(string asset, float x, float y) =>
        new() { Coordinate = new Vector3(x, y, Z), CabinAssetName = asset };
}
