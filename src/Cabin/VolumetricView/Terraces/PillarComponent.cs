namespace Norvale.VolumetricView.Terraces;

/// <summary>Marks a terrace pillar.</summary>
public sealed class PillarComponent : CabinDependantBehaviour
{
    public EdgeAllignment Allignment;
}
