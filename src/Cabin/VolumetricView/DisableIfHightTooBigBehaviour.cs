using Norvale.Engine;
using Norvale.Helpers;

namespace Norvale.VolumetricView;

/// <summary>Takes a decoration away when the building is too low for it (or, reversed, too big).</summary>
public sealed class DisableIfHightTooBigBehaviour : CabinDependantBehaviour
{
    public float MinHight;
    public bool Reversed;

    protected override void OnEnable()
    {
        var d = CabinSettings.BuildingDimentions;
        float h = d.Y, w = d.X;
        if (Reversed ? h > MinHight || w > MinHight : h < MinHight || w < MinHight)
        {
            VerboseLogger.Log($"{GetType().Name}: {Node.Name} is removed{(Reversed ? " because building height is too big" : " because building height is too low")}");
            Destroy(Node);
        }
    }
}
