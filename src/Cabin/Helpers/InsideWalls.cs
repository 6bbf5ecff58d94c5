using Norvale.Entities;
using Norvale.Scenes;

namespace Norvale.Helpers;

/// <summary>
/// The floor inside the outer walls as the cabin is built: the building's outline less the wall
/// thickness on every side (a 4 x 4 m cabin with 44 mm walls is 3.912 m square inside). The plan
/// draws its outer walls a margin further in so they stay inside the working area; the rooms and
/// the bill both measure from here, so their floor areas agree.
/// </summary>
public readonly record struct InsideWalls(float Left, float Bottom, float Right, float Top)
{
    /// <summary>The model's wall thickness is in tenths of the plan's metres.</summary>
    public const float WallWidthPerThickness = 0.1f;

    /// <summary>How thick <paramref name="cabin"/>'s walls are, in metres.</summary>
    public static float WallWidth(CurrentCabin cabin) => cabin.WallThickness * WallWidthPerThickness;

    /// <summary>Inside <paramref name="cabin"/>'s outer walls, about the plan's centre.</summary>
    public static InsideWalls Of(CurrentCabin cabin)
    {
        var d = cabin.BuildingDimentions;
        var c = PlanScene.PlanCentre;
        return Within(c.X - (d.X / 2), c.Y - (d.Z / 2), c.X + (d.X / 2), c.Y + (d.Z / 2), WallWidth(cabin));
    }

    /// <summary>Inside walls <paramref name="wallWidth"/> thick whose outer faces are the outline from (<paramref name="left"/>, <paramref name="bottom"/>) to (<paramref name="right"/>, <paramref name="top"/>).</summary>
    public static InsideWalls Within(float left, float bottom, float right, float top, float wallWidth) =>
        new(left + wallWidth, bottom + wallWidth, right - wallWidth, top - wallWidth);

    public float Width => MathF.Max(0, Right - Left);

    public float Length => MathF.Max(0, Top - Bottom);

    /// <summary>The floor in square metres before any inner wall stands on it.</summary>
    public double Area => (double)Width * Length;
}
