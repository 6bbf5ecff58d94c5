using Norvale.Engine.Rendering;

namespace Norvale.Engine.UI;

/// <summary>Overrides the height a layout gives its node; negative leaves the node's own size.</summary>
public sealed class LayoutElement : Component
{
    public float PreferredHeight { get; set => SetDrawn(ref field, value); } = -1;
}
