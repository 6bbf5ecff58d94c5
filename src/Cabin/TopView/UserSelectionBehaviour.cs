using Dunmark.Commands;
using Norvale.Engine;
using Norvale.TopView.Commands;

namespace Norvale.TopView;

/// <summary>The plan's context selection: the object the delete button acts on.</summary>
public sealed class UserSelectionBehaviour : Behaviour
{
    private static UserSelectionBehaviour? instance;

    /// <summary>The current context selection; deleting it does not clear it.</summary>
    public Node? SelectedObject;

    /// <summary>True on a new context selection, false after a deletion.</summary>
    public BooleanEvent SelectionChanged { get; } = new();

    public static UserSelectionBehaviour? Instance => instance;

    public static void SetSelected(Node node)
    {
        if (instance is null)
        {
            return;
        }

        instance.SelectedObject = node;
        instance.SelectionChanged.Invoke(true);
    }

    /// <summary>Deletes the context selection through the history; bound to the delete button.</summary>
    public void DeleteObject()
    {
        if (SelectedObject is null || !SelectedObject.IsAlive())
        {
            return;
        }

        CommandExecutor.QueueCommand(new NodeActivatedCommand(SelectedObject, reversed: true), executeImmediately: true);
        SelectionChanged.Invoke(false);
    }

    internal static void ResetStatics() => instance = null;

    protected override void OnEnable() => instance = this;

    protected override void OnDisable()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
