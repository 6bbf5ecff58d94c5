using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Rendering;

namespace Norvale.Art;

/// <summary>
/// The handle on each end of a selected inner wall: a round green knob with a white double
/// arrow along the wall, which its edit graphic turns to point along the wall.
/// </summary>
public static class WallGizmoArt
{
    private const int RingSegments = 28;

    /// <summary>Draws the knob under <paramref name="parent"/>; returns the node the edit graphic turns.</summary>
    public static Node Knob(Node parent, float radius, int sortingOrder)
    {
        var turning = new Node("Graphic", parent) { Layer = parent.Layer };
        // A ring as thick as half the radius about half the radius reads as a filled disc.
        PlanShapes.LocalLine(turning, "Disc", radius, PlanPalette.GizmoFill, sortingOrder, PlanShapes.Arc(Vector2.Zero, radius / 2, 0, 360, RingSegments));
        var arrow = radius * 0.62f;
        var head = radius * 0.28f;
        var w = radius * 0.16f;
        PlanShapes.LocalLine(turning, "Shaft", w, PlanPalette.GizmoIcon, sortingOrder + 1, new Vector3(-arrow, 0, 0), new Vector3(arrow, 0, 0));
        PlanShapes.LocalLine(turning, "HeadA", w, PlanPalette.GizmoIcon, sortingOrder + 1, new Vector3(arrow - head, head, 0), new Vector3(arrow, 0, 0), new Vector3(arrow - head, -head, 0));
        PlanShapes.LocalLine(turning, "HeadB", w, PlanPalette.GizmoIcon, sortingOrder + 1, new Vector3(-arrow + head, head, 0), new Vector3(-arrow, 0, 0), new Vector3(-arrow + head, -head, 0));
        return turning;
    }
}
