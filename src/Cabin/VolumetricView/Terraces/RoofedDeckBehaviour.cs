using System.Numerics;

namespace Norvale.VolumetricView.Terraces;

/// <summary>
/// The deck of the roofed back terrace (model B) runs from the pillars' line to the back
/// outline: its node lies 2 − o in front of the overhang's end, so the depth follows the overhang.
/// </summary>
public sealed class RoofedDeckBehaviour : CabinDependantBehaviour
{
    /// <summary>Distance from the terrace node to the deck's far edge.</summary>
    public float FarEdge = 2f;

    /// <summary>The deck never gets shallower than this.</summary>
    public float MinDepth = ShallowestDepth;

    /// <summary>The default of <see cref="MinDepth"/>.</summary>
    public const float ShallowestDepth = 0.5f;

    protected override void Awake()
    {
        var depth = Math.Clamp(CabinSettings.RoofOverhang, MinDepth, FarEdge);
        Transform.LocalPosition = Transform.LocalPosition with { Z = (depth / 2f) - FarEdge };
        Transform.LocalScale = Transform.LocalScale with { Z = depth };
    }
}
