namespace Norvale.Engine.UI;

/// <summary>
/// A behaviour that places its node's active children (<see cref="VerticalLayout"/>,
/// <see cref="HorizontalLayout"/>); a rectangle asks its parent's one layout group, if any, for
/// its place.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    private protected LayoutGroup()
    {
    }

    internal bool Places(RectTransform child) => child.Node.Parent == Node && child.Node.ActiveSelf;

    internal abstract ScreenRect ChildRect(RectTransform child);
}
