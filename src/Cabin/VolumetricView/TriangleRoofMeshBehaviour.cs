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
        var unturned = GableTriangle.Unturned(Node);
        Node.Transform.LocalScale = new Vector3(unturned ? d.X : -d.X, rh, 0.1f);
        Node.Transform.LocalPosition = new Vector3(-d.X / 2f, d.Y, 0);

        var p = pillar.Transform;
        var position = Node.Transform.Position;
        var exactlyUnturned = Node.Transform.EulerAngles.Y == 0f;
        var z = exactlyUnturned ? p.Position.Z - (p.LossyScale.Z / 2f) : p.Position.Z + (p.LossyScale.Z / 2f);
        Node.Transform.Position = position with { Z = z };
    }
}
