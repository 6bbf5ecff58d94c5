/*
 * Switches an outline node on and off from a selectable object's events, subscribed between Awake
 * and OnDestroy.
 */
using Norvale.Engine;

namespace Norvale.TopView;

/// <summary>Shows the selection outline of a plan object exactly while the object is selected.</summary>
public sealed class SelectionHighlightBehaviour : Behaviour
{
    public SelectableObjectBehaviour SelectableObject = null!;

    public Node Highlight = null!;

    protected override void Awake()
    {
        SelectableObject.ObjectSelected += Show;
        SelectableObject.ObjectUnSelected += Hide;
        // The events report only later changes, so the starting state is read here.
        Highlight.SetActive(SelectableObject.IsSelected);
    }

    protected override void OnDestroy()
    {
        // Otherwise the selectable object would keep calling this behaviour after its destruction.
        SelectableObject.ObjectSelected -= Show;
        SelectableObject.ObjectUnSelected -= Hide;
    }

    private void Show() => Highlight.SetActive(true);

    private void Hide() => Highlight.SetActive(false);
}
