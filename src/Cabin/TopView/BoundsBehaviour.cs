using Norvale.Engine;
using Norvale.Engine.Physics;

namespace Norvale.TopView;

/// <summary>The area inside which a dragged wall's midpoint and a moved wall end must stay; one per plan scene.</summary>
public sealed class BoundsBehaviour : Behaviour
{
    public BoxCollider2D SceneBounds = null!;
}
