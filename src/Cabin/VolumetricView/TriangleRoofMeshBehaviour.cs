using System.Numerics;
using Norvale.Engine;
using Norvale.Entities;
using Norvale.VolumetricView.Terraces;
using Ostwyn.Routines;

namespace Norvale.VolumetricView;

/// <summary>
/// Closes the gable of a double-sided roof above a back terrace (model B): a triangle across
/// the building width with its apex at the ridge, on the face of the terrace pillars.
/// </summary>
public sealed class TriangleRoofMeshBehaviour : CabinDependantBehaviour
{
    /// <summary>The terrace pillars exist by then.</summary>
    public const float Delay = 0.2f;


    protected override void Start()
    {
        Routiner.InvokeDelayed(MakeTriangle, Delay);
    }

    public void MakeTriangle()
    {
        if (!Node.IsAlive())
        {
            return;
        }

        var pillar = World.Find<PillarComponent>();
        if (pillar is null || CabinSettings.TerraceSettings.Model != TerraceModel.B)
        {
            return;
        }

        GableTriangle.Attach(Node, GableTriangle.Create(Vector3.Zero, new Vector3(0.5f, 1, 0), new Vector3(1, 0, 0)));
        var d = CabinSettings.BuildingDimentions;
        var rh = CabinSettings.RoofHeight;
        var unturned = GableTriangle.Unturned(Node.Transform.LocalEulerAngles.Y);
        Node.Transform.LocalScale = new Vector3(unturned ? d.X : -d.X, rh, 0.1f);
        Node.Transform.LocalPosition = new Vector3(-d.X / 2f, d.Y, 0);

        // Boards as wide as the walls' (a tile spans the wall height).
        MaterialTiling.Retile(Node, new Vector2(d.X, rh / d.Y));

        // In the building's frame, which is the world's while the scene starts: by now a remembered
        // orbit may have turned the building, and the gable must still meet the pillars.
        var building = Node.Parent?.Transform;
        var p = pillar.Transform;
        var pillarZ = building?.InverseTransformPoint(p.Position).Z ?? p.Position.Z;
        var exactlyUnturned = Node.Transform.LocalEulerAngles.Y == 0f;
        var z = exactlyUnturned ? pillarZ - (p.LossyScale.Z / 2f) : pillarZ + (p.LossyScale.Z / 2f);
        Node.Transform.LocalPosition = Node.Transform.LocalPosition with { Z = z };
    }
}
