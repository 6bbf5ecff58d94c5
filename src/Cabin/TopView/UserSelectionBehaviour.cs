using Dunmark.Commands;
using Norvale.Engine;
using Norvale.TopView.Commands;

namespace Norvale.TopView;

/// <summary>The plan's context selection: the object the delete button acts on.</summary>
public sealed class UserSelectionBehaviour : Behaviour
{
    /// <summary>The current context selection; deleting it does not clear it.</summary>
    public Node? SelectedObject;

    /// <summary>True on a new context selection, false after a deletion.</summary>
    public BooleanEvent SelectionChanged { get; } = new();

    /// <summary>The live context selection of the current engine instance's plan.</summary>
    public static UserSelectionBehaviour? Instance => PlanSession.Current.Selection;

    public static void SetSelected(Node node)
    {
        if (PlanSession.Of(node).Selection is not { } selection)
        {
            return;
        }

        selection.SelectedObject = node;
        selection.SelectionChanged.Invoke(true);
    }

    /// <summary>
    /// Deletes the context selection through the history; bound to the delete button. An object
    /// that a later press unselected no longer shows as selected, so it is left alone.
    /// </summary>
    public void DeleteObject()
    {
        if (SelectedObject is null || !SelectedObject.IsAlive()
            || SelectedObject.GetComponent<SelectableObjectBehaviour>() is { IsSelected: false })
        {
            return;
        }

        CommandExecutor.QueueCommand(new NodeActivatedCommand(SelectedObject, reversed: true), executeImmediately: true);
        SelectionChanged.Invoke(false);
    }

    protected override void OnEnable() => PlanSession.Of(Node).Attach(this);

    protected override void OnDisable() => PlanSession.Of(Node).Detach(this);
}
