using Myra.Graphics2D;
using Myra.Graphics2D.UI;
using Norvale.Engine.UI;

namespace Norvale.Desktop.UI.Views;

/// <summary>
/// One UI node on screen: a Myra panel at the node's rectangle that holds the view of its
/// control (if any) and then the panels of its child nodes, as the nodes are nested.
/// </summary>
internal sealed class NodeView
{
    private UIControl? keptControl;
    private ControlView? keptView;

    public Panel Panel { get; } = new();

    /// <summary>Seen in this frame's walk of the model; views not seen are taken off the screen.</summary>
    public bool Seen { get; set; }

    public UIControl? Control { get; private set; }

    public ControlView View { get; private set; } = EmptyPanelView.Instance;

    /// <summary>The widgets the panel should hold this frame, filled by the walk (kept to be reused).</summary>
    public List<Widget> Wanted { get; } = new();

    /// <summary>Shows <paramref name="control"/>; a new view is chosen only when the node's control changed.</summary>
    public void Show(UIControl? control, ViewContext context)
    {
        if (ReferenceEquals(control, Control))
        {
            return;
        }

        // A control hidden for a while and shown again keeps its widgets.
        Control = control;
        if (control is null)
        {
            View = EmptyPanelView.Instance;
        }
        else if (ReferenceEquals(control, keptControl) && keptView is not null)
        {
            View = keptView;
        }
        else
        {
            keptControl = control;
            keptView = ControlView.For(control, context);
            View = keptView;
        }

        SetBackground(null);
    }

    public void Place(int left, int top, int width, int height, bool clip)
    {
        WidgetSync.Place(Panel, left, top, width, height);
        if (Panel.ClipToBounds != clip)
        {
            Panel.ClipToBounds = clip;
        }
    }

    public void SetBackground(IBrush? brush) => WidgetSync.Background(Panel, brush);
}
