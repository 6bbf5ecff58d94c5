using Norvale.Engine;
using Ostwyn.Routines;

namespace Norvale.VolumetricView;

/// <summary>A terrace plank: as long as the building plus a tenth; a plank that ends up below the ground is taken away.</summary>
public sealed class TerracePlankBehaviour : CabinDependantBehaviour
{
    public const float PruneDelay = 0.3f;

    protected override void Start()
    {
        Transform.LocalScale = Transform.LocalScale with { X = CabinSettings.BuildingDimentions.Z * 1.1f };
        Routiner.InvokeDelayed(Prune, PruneDelay);
    }

    private void Prune()
    {
        if (Node.IsAlive() && Transform.Position.Y < 0)
        {
            Node.SetActive(false);
        }
    }
}
