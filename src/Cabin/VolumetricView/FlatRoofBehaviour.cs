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
        float h = d.Y, l = d.Z;
        var rh = cabin.RoofHeight;
        var walls = Building.GetXAxisWalls();
        Place(roof, RoofSlabLayout.Flat(cabin));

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

        FitSlabTexture(roof);
    }
}
