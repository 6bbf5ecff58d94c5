using Norvale.Engine;
using Norvale.TopView;

namespace Norvale.VolumetricView;

/// <summary>On the carrier of one inner-wall piece: picks the shaper by the piece's orientation.</summary>
public sealed class WallShapeBehaviour : CabinDependantBehaviour
{
    /// <summary>The wall box, laid out like the outer walls' box.</summary>
    public Template? ContructionWall;

    /// <summary>Layers of the roof colliders the rays look for.</summary>
    public LayerMask RoofLayers;

    /// <summary>The shaper chosen by the last <see cref="Init"/>.</summary>
    public WallShaperBase? Shaper { get; private set; }

    public void Init(LineSegment segment)
    {
        ArgumentNullException.ThrowIfNull(segment);
        Shaper = segment.LineOrientation() switch
        {
            InteractiveObjectOrientation.Vertical => new VerticalWallShaper(),
            InteractiveObjectOrientation.Horizontal => new HorisontalFlatRoofWallShaper(),
            var other => throw new ArgumentOutOfRangeException(nameof(segment), other, "A wall is horizontal or vertical."),
        };

        Shaper.Init(CabinSettings, segment, ContructionWall ?? throw new InvalidOperationException("WallShapeBehaviour::No wall template"), RoofLayers, Node.Parent ?? Node);
    }
}
