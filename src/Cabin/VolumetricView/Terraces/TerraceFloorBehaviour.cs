namespace Norvale.VolumetricView.Terraces;

/// <summary>The deck floor of a terrace: as thick as the building's floor, and gone when the building has none.</summary>
public sealed class TerraceFloorBehaviour : CabinDependantBehaviour
{
    protected override void Awake()
    {
        if (CabinSettings.FloorThickness <= 0)
        {
            Node.SetActive(false);
        }
    }

    protected override void Start()
    {
        var g = Transform.LossyScale;
        Node.SetGlobalScale(new System.Numerics.Vector3(g.X, CabinSettings.FloorThickness * 0.1f, g.Z));
    }
}
