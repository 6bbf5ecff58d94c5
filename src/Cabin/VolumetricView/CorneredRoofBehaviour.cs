using System.Numerics;
using Norvale.Art.Volumetric;
using Norvale.Engine;
using Norvale.Engine.Rendering;
using Norvale.Entities;

namespace Norvale.VolumetricView;

/// <summary>
/// A double-sided roof: two slabs meeting at the ridge over x = 0. Each half of the front and
/// back walls rises to the ridge at its inner end, so the walls become gables.
/// </summary>
public sealed class CorneredRoofBehaviour : RoofBehaviour
{
    private const float rightTerraceWidthCoefitient = 1.5f;

    /// <summary>Model B lengthens the roof over the back terrace by at least this much.</summary>
    public const float MinTerraceOverhang = 0.5f;

    public const float MaxTerraceOverhang = 25f;

    /// <summary>The +x slab sits this much higher, so the two slabs never draw in one plane at the ridge.</summary>
    private const float RidgeLift = 0.0001f;

    private readonly int[] verticeSet1 = WallBoxMesh.VerticeSet1;
    private readonly int[] verticeSet2 = WallBoxMesh.VerticeSet2;
    private readonly Node?[] roofs = new Node?[2];

    public ResizableBuildingBehaviour? Building;

    /// <summary>Index 0 the +x slab, index 1 the −x slab.</summary>
    public IReadOnlyList<Node?> Slabs => roofs;

    protected override void Awake()
    {
        if (RoofTemplate is null)
        {
            return;
        }

        roofs[0] = RoofTemplate.Instantiate(Node);
        roofs[1] = RoofTemplate.Instantiate(Node);
    }

    public override void Initialize()
    {
        if (roofs[0] is not { } plus || roofs[1] is not { } minus || Building is null)
        {
            return;
        }

        var cabin = CabinSettings;
        var d = cabin.BuildingDimentions;
        float w = d.X, l = d.Z;
        float rh = cabin.RoofHeight, rt = cabin.RoofThickness, o = cabin.RoofOverhang;
        var terrace = cabin.TerraceSettings;

        var walls = Building.GetXAxisWalls();
        var run = w / 2f;
        var h = walls[0].Transform.LocalScale.Y;

        var wide = w > 3 && d.Y > 2;
        var theta = SlopeDegrees(rh, run);
        var tn = MathF.Tan(Radians(theta));
        var c = MathF.Cos(Radians(theta));
        var e = wide && terrace.Model == TerraceModel.C && terrace.ActiveState == TerraceActiveState.Active ? FlatRoofBehaviour.SideTerraceReach : FlatRoofBehaviour.DefaultReach;
        var overhang = terrace.Model == TerraceModel.B ? Math.Clamp(o, MinTerraceOverhang, MaxTerraceOverhang) : o;
        var slope = run / c;
        var length = overhang + (l + 0.4f) + 0.5f;

        plus.Transform.LocalScale = new Vector3(slope + e, rt, length);
        minus.Transform.LocalScale = new Vector3(slope + FlatRoofBehaviour.DefaultReach, rt, length);
        plus.Transform.LocalEulerAngles = new Vector3(0, 0, -theta);
        minus.Transform.LocalEulerAngles = new Vector3(0, 0, theta);
        plus.Transform.LocalPosition = new Vector3(w / 2f, (rt / 2f) + h + RidgeLift, -0.25f - (overhang / 2f));
        minus.Transform.LocalPosition = new Vector3(-w / 2f, (rt / 2f) + h, -0.25f - (overhang / 2f));
        MoveAlongSlope(plus, -((slope / 2f) - (e / 2f) + (rt * tn / 2f)));
        MoveAlongSlope(minus, (slope / 2f) - 0.1f + (rt * tn / 2f));

        // Its own mesh, so a later change to one slab's mesh stays on that slab.
        if (minus.GetComponent<MeshFilter>() is { SharedMesh: { } shared } filter)
        {
            var own = new Mesh(shared) { Name = shared.Name + " (Instance)" };
            own.RecalculateBounds();
            own.RecalculateNormals();
            own.RecalculateTangents();
            filter.Mesh = own;
        }

        for (var i = 0; i < walls.Length; i++)
        {
            RaiseTopCorners(walls[i], i % 2 == 0 ? verticeSet2 : verticeSet1, rh, h);
        }

        for (var i = 0; i < walls.Length; i++)
        {
            FitRaisedTexture(walls[i], i % 2 == 0 ? verticeSet2 : verticeSet1, rh, h);
        }

        if (terrace.Model is TerraceModel.None or TerraceModel.A or TerraceModel.B)
        {
            foreach (var slab in roofs)
            {
                slab!.Transform.LocalPosition = slab.Transform.LocalPosition with { Z = -o / 2f };
                slab.Transform.LocalScale = slab.Transform.LocalScale with { Z = l + o };
            }
        }

        FitSlabTexture(plus);
        FitSlabTexture(minus);
    }
}
