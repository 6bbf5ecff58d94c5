using System.Numerics;
using Norvale.Engine.Rendering;

namespace Norvale.VolumetricView;

/// <summary>Repeats a shared material's texture once per two metres of the building's width and length.</summary>
public sealed class MaterialYScaleBehaviour : CabinDependantBehaviour
{
    public Material? Material;

    protected override void Start()
    {
        if (Material is not null)
        {
            var d = CabinSettings.BuildingDimentions;
            Material.MainTextureScale = new Vector2(d.X / 2f, d.Z / 2f);
        }
    }
}
