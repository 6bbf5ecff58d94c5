using Norvale.Engine;

namespace Norvale.TopView;

/// <summary>A node and the active state it is given.</summary>
public struct ActiveState
{
    public Node? Node;

    public bool IsActive;
}
