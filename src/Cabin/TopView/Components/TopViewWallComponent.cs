using Norvale.Engine;

namespace Norvale.TopView.Components;

/// <summary>Found by type: marks the nodes of walls in the plan; the door and window checks count colliders under one.</summary>
public sealed class TopViewWallComponent : Behaviour
{
}
