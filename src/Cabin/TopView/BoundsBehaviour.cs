using Norvale.Engine;
using Norvale.Engine.Physics;

namespace Norvale.TopView;

/// <summary>The area inside which a dragged wall's midpoint and a moved wall end must stay; one per plan scene.</summary>
public sealed class BoundsBehaviour : Behaviour
{
    public BoxCollider2D SceneBounds = null!;

    protected override void OnEnable() => Node.Runtime.Service<PlanSession>().WallBounds ??= this;

    protected override void OnDisable()
    {
        var session = Node.Runtime.Service<PlanSession>();
        if (session.WallBounds == this)
        {
            session.WallBounds = null;
        }
    }
}
