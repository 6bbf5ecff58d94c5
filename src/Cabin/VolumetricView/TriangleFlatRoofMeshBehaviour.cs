using System.Numerics;
using Norvale.Engine;
using Norvale.Entities;
using Norvale.VolumetricView.Terraces;

namespace Norvale.VolumetricView;

/// <summary>
/// Closes the space under a single-slope roof above a back terrace (model B): a right triangle
/// whose right angle sits above the high (−x) wall, on the face of the terrace pillars.
/// </summary>
public sealed class TriangleFlatRoofMeshBehaviour : CabinDependantBehaviour
{
    private const float Shrink = 0.98f;


    /// <summary>Mirrors the triangle and places it on the pillars' other face.</summary>
    public bool Reversed;

    protected override void Start()
    {
        var pillar = World.Find<PillarComponent>();
        if (pillar is null || CabinSettings.TerraceSettings.Model != TerraceModel.B)
        {
            return;
        }

        var mesh = Reversed
            ? GableTriangle.Create(new Vector3(1, 0, 0), new Vector3(1, 1, 0), Vector3.Zero)
            : GableTriangle.Create(Vector3.Zero, new Vector3(0, 1, 0), new Vector3(1, 0, 0));
        GableTriangle.Attach(Node, mesh);

        var d = CabinSettings.BuildingDimentions;
        var rh = CabinSettings.RoofHeight;
        var unturned = GableTriangle.Unturned(Node.Transform.EulerAngles.Y);
        Node.Transform.LocalScale = new Vector3(unturned ? d.X : -d.X, rh, 0.1f) * Shrink;
        Node.Transform.LocalPosition = new Vector3(0.1f - (d.X / 2f), d.Y, 0);

        // Boards as wide as the walls' (a tile spans the wall height).
        MaterialTiling.Retile(Node, new Vector2(d.X, rh / d.Y));

        var p = pillar.Transform;
        var t = Node.Transform;
        if (Reversed)
        {
            var euler = t.EulerAngles;
            t.EulerAngles = euler with { Y = euler.Y + 180f };
            var position = t.Position;
            t.Position = new Vector3(position.X + d.X - 0.1f, position.Y, p.Position.Z + 0.1f);
        }
        else
        {
            var position = t.Position;
            t.Position = position with { Z = p.Position.Z + 0.0575f - (p.LossyScale.Z / 2f) };
        }
    }
}
