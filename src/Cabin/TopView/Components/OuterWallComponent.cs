using Norvale.Engine;

namespace Norvale.TopView.Components;

/// <summary>Found by type: marks the outer walls of the plan.</summary>
public sealed class OuterWallComponent : Behaviour
{
}
