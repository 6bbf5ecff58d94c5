using System.Numerics;

namespace Norvale.Engine.UI;

/// <summary>One pointer's press as the UI sees it: screen pixels, origin bottom left, y up.</summary>
public sealed class PointerEventData
{
    public PointerButton Button { get; internal set; }

    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous event of this press.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>The node the press began on (the topmost hit), if any.</summary>
    public Node? PressedNode { get; internal set; }

    /// <summary>The pointer moved far enough for the press to count as a drag.</summary>
    public bool Dragging { get; internal set; }
}
