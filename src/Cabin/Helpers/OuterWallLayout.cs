using System.Numerics;
using Norvale.Entities;
using Norvale.Scenes;

namespace Norvale.Helpers;

/// <summary>
/// Where the plan puts the four outer wall lines of a building: each line stands in from the
/// outline by half its width and the working area's margin, and runs the outline's full width
/// or length, so it passes the crossing walls at both ends. The plan's frame lays the walls out
/// from here; the rooms and the bill measure the walls as built (<see cref="InsideWalls"/>).
/// </summary>
public readonly record struct OuterWallLayout(Vector2 Centre, float Width, float Length, float LineWidth, float Margin)
{
    /// <summary>The layout of <paramref name="cabin"/>'s building about the plan's centre.</summary>
    public static OuterWallLayout Of(CurrentCabin cabin) =>
        new(PlanScene.PlanCentre, cabin.BuildingDimentions.X, cabin.BuildingDimentions.Z, InsideWalls.WallWidth(cabin), PlanScene.WorkingAreaAdditionalLength);

    public float Left => Centre.X - (Width / 2);

    public float Right => Centre.X + (Width / 2);

    public float Bottom => Centre.Y - (Length / 2);

    public float Top => Centre.Y + (Length / 2);

    /// <summary>How far each wall line's centre stands in from the outline.</summary>
    public float Inset => (LineWidth / 2) + Margin;

    public (Vector2 Start, Vector2 End) TopLine => (new(Left, Top - Inset), new(Right, Top - Inset));

    public (Vector2 Start, Vector2 End) BottomLine => (new(Left, Bottom + Inset), new(Right, Bottom + Inset));

    public (Vector2 Start, Vector2 End) LeftLine => (new(Left + Inset, Top), new(Left + Inset, Bottom));

    public (Vector2 Start, Vector2 End) RightLine => (new(Right - Inset, Top), new(Right - Inset, Bottom));

    /// <summary>
    /// The terrace's deck as the plan draws it: along the front (within the margins) the front
    /// terrace's depth or the roof's overhang deep, or the side terrace's width along the right;
    /// nothing for no model.
    /// </summary>
    public Vector2 DeckSize(TerraceModel model, float overhang) => model switch
    {
        TerraceModel.A => new(Width - (2 * Margin), Constants.frontTerraceWidht),
        TerraceModel.B => new(Width - (2 * Margin), overhang),
        TerraceModel.C => new(Constants.rightTerraceWidht, Length - (2 * Margin)),
        _ => Vector2.Zero,
    };
}
