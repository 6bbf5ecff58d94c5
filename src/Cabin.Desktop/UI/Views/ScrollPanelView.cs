using Myra.Graphics2D.UI;
using Norvale.Engine.UI;

namespace Norvale.Desktop.UI.Views;

/// <summary>A scroll view: its node panel in the view's colour; the panel clips the scrolled content.</summary>
internal sealed class ScrollPanelView(ScrollView view, ViewContext context) : ControlView
{
    public override Widget? Visual => null;

    public override void Update(NodeView node, ScreenRect rect, float scale) => node.SetBackground(context.Theme.Fill(view.Color));
}
