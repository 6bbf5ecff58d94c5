/*
 * Runs once at start: the node is hidden unless the terrace is model B and at least two pillars
 * are found, otherwise the beam is stretched to the distance between the first two.
 */
using System.Numerics;
using Norvale.Engine;
using Norvale.Entities;

namespace Norvale.VolumetricView.Terraces;

/// <summary>The beam between the pillars of a roofed terrace (model B), at wall height.</summary>
public sealed class CentralPlankBehaviour : CabinDependantBehaviour
{
    public const float Height = 0.1f;
    public const float Depth = 0.19f;

    protected override void Start()
    {
        if (CabinSettings.TerraceSettings.Model != TerraceModel.B)
        {
            Node.SetActive(false);
            return;
        }

        var pillars = World.FindAll<PillarComponent>();
        if (pillars.Length < 2)
        {
            Node.SetActive(false);
            return;
        }

        var first = pillars[0].Transform.Position;
        var distance = Vector3.Distance(first, pillars[1].Transform.Position);
        Transform.LocalPosition = new Vector3(0, CabinSettings.BuildingDimentions.Y, 0);
        Transform.LocalScale = new Vector3(distance, Height, Depth);
        // Has to follow the local placement, which sets z to 0; the first pillar's world z then
        // brings the beam onto the pillars' line.
        Transform.Position = Transform.Position with { Z = first.Z };
    }
}
