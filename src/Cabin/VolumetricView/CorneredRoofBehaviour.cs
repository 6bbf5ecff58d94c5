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

        var rh = CabinSettings.RoofHeight;
        var walls = Building.GetXAxisWalls();
        var h = walls[0].Transform.LocalScale.Y;
        var (plusSlab, minusSlab) = RoofSlabLayout.DoubleSided(CabinSettings);
        Place(plus, plusSlab);
        Place(minus, minusSlab);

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

        FitSlabTexture(plus);
        FitSlabTexture(minus);
    }
}
