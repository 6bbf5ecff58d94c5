using System.Numerics;
using Norvale.Art.Volumetric;
using Norvale.Engine;
using Norvale.Engine.Rendering;
using Norvale.Entities;

namespace Norvale.VolumetricView;

/// <summary>
/// A single-slope roof: one slab high over the −x wall and low over the +x wall. The front and
/// back walls rise at their −x ends and the −x side wall is raised to the high edge.
/// </summary>
public sealed class FlatRoofBehaviour : RoofBehaviour
{
    /// <summary>A roof reaching over the side terrace (model C) is this long beyond the low wall.</summary>
    public const float SideTerraceReach = 2.42f;

    /// <summary>How far the roof reaches beyond the low wall and beyond the front and back walls otherwise.</summary>
    public const float DefaultReach = 0.2f;

    private readonly int[] vertices = WallBoxMesh.VerticeSet1;
    private Node? roof;

    public ResizableBuildingBehaviour? Building;

    /// <summary>The slab; none before creation.</summary>
    public Node? Slab => roof;

    protected override void Awake()
    {
        if (RoofTemplate is null)
        {
            return;
        }

        roof = RoofTemplate.Instantiate(Node);
        roof.Transform.LocalPosition = Vector3.Zero;
    }

    public override void Initialize()
    {
        if (roof is null || Building is null)
        {
            return;
        }

        var cabin = CabinSettings;
        var d = cabin.BuildingDimentions;
        float w = d.X, h = d.Y, l = d.Z;
        float rh = cabin.RoofHeight, rt = cabin.RoofThickness, o = cabin.RoofOverhang;
        var terrace = cabin.TerraceSettings;

        var walls = Building.GetXAxisWalls();
        var run = walls[0].Transform.LocalScale.X;
        var theta = SlopeDegrees(rh, run);
        var c = MathF.Cos(Radians(theta));
        var e = terrace.Model == TerraceModel.C && terrace.ActiveState == TerraceActiveState.Active ? SideTerraceReach : DefaultReach;

        var t = roof.Transform;
        t.LocalScale = new Vector3((run / c) + (o / c) + e, rt, l + 0.4f);
        t.LocalEulerAngles = new Vector3(0, 0, -theta);
        t.LocalPosition = new Vector3(w * 0.5f, h + (rt * 0.5f), 0);
        MoveAlongSlope(roof, -((run / c).Half() + (o / c).Half() - e.Half()));

        foreach (var wall in walls)
        {
            RaiseTopCorners(wall, vertices, rh, h);
        }

        var high = Building.ZAxisWalls[1];
        var s = high.Transform.LocalScale.Y;
        high.Transform.LocalScale = high.Transform.LocalScale with { Y = h + rh };
        high.Transform.LocalPosition = high.Transform.LocalPosition with { Y = (h + rh) / 2f };
        MaterialTiling.Retile(high, new Vector2(l, ((h + rh - s) / 2f) + 1f));

        FitRaisedTexture(walls[0], vertices, rh, h);
        FitRaisedTexture(walls[1], vertices, rh, h);

        if (terrace.ActiveState == TerraceActiveState.Active && terrace.Model == TerraceModel.B)
        {
            t.LocalPosition = t.LocalPosition with { Z = t.LocalPosition.Z - (o / 2f) };
            t.LocalScale = t.LocalScale with { Z = l + o };
        }

        FitSlabTexture(roof);
    }
}
