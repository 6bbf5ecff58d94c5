using Norvale.Engine;
using Norvale.Entities;
using Norvale.TopView;
using Ostwyn.Routines;

namespace Norvale.VolumetricView;

/// <summary>
/// Turns one inner-wall piece of the plan into a 3D wall: a base shape at once, the final
/// shape up to the roof at the next fixed step, when the roof's colliders can be hit.
/// </summary>
public abstract class WallShaperBase
{
    public void Init(CurrentCabin settings, LineSegment lineSegment, Template wallTemplate, LayerMask mask, Node parent)
    {
        InitBaseShape(settings, lineSegment, wallTemplate, parent);
        Routiner.InvokeOnFixedStep(() => FormFinalShape(mask));
    }

    public abstract void InitBaseShape(CurrentCabin settings, LineSegment lineSegment, Template wallTemplate, Node parent);

    public abstract void FormFinalShape(LayerMask roofMask);

    /// <summary>The wall node made by the base shape; none before it.</summary>
    public abstract Node? Wall { get; }
}
