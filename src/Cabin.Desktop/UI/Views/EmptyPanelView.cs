using Myra.Graphics2D.UI;
using Norvale.Engine.UI;

namespace Norvale.Desktop.UI.Views;

/// <summary>A node with no visible control: only its panel, which places and clips its children.</summary>
internal sealed class EmptyPanelView : ControlView
{
    public static readonly EmptyPanelView Instance = new();

    private EmptyPanelView()
    {
    }

    public override Widget? Visual => null;

    public override void Update(NodeView node, ScreenRect rect, float scale)
    {
    }
}
