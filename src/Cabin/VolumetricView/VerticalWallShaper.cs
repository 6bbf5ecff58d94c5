/*
 * Shapes the wall in two passes over one shared node: InitBaseShape instantiates it at the full
 * building height, and FormFinalShape later fits that height to the roof found by an upward ray,
 * doing nothing if no live wall exists.
 */
using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Physics;
using Norvale.Entities;
using Norvale.TopView;

namespace Norvale.VolumetricView;

/// <summary>A wall along z: it stands on the floor and reaches the roof's underside above its middle.</summary>
public sealed class VerticalWallShaper : WallShaperBase
{
    private Node? wall;

    public override Node? Wall => wall;

    public override void InitBaseShape(CurrentCabin settings, LineSegment lineSegment, Template wallTemplate, Node parent)
    {
        var h = settings.BuildingDimentions.Y;
        var k = settings.WallThickness * 0.1f;
        var centre = lineSegment.GetCenterPoint();
        wall = wallTemplate.Instantiate(parent);
        // The plan segment's y becomes local z, shifted by -1.
        wall.Transform.LocalPosition = new Vector3(centre.X, h * 0.5f, centre.Y - 1f);
        wall.Transform.LocalScale = new Vector3(k, h, lineSegment.Length);
    }

    public override void FormFinalShape(LayerMask roofMask)
    {
        if (!wall.IsAlive())
        {
            return;
        }

        var p = wall!.Transform.Position;
        // The ray starts at world height 0, so a hit at 2.8 gives a height of 2.8 and a centre at
        // 1.4; a miss keeps the base shape.
        if (Physics3D.Raycast(new Vector3(p.X, 0, p.Z), Vector3.UnitY, out var hit, float.PositiveInfinity, roofMask))
        {
            wall.Transform.LocalScale = wall.Transform.LocalScale with { Y = hit.Distance };
            wall.Transform.Position = new Vector3(p.X, hit.Distance / 2f, p.Z);
        }
    }
}
