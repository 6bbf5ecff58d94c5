/*
 * Keeps three buttons' enabled state in step with the command history and the selection. While
 * enabled it listens to both sources, and either one's event recomputes all three buttons from
 * current state.
 */
using Dunmark.Commands;
using Norvale.Engine;
using Norvale.Engine.UI;
using Norvale.TopView;

namespace Norvale.UI;

/// <summary>Greys out undo and redo when there is nothing to undo or redo, and delete when nothing is chosen.</summary>
public sealed class HistoryButtonsBehaviour : Behaviour
{
    public Button UndoButton = null!;

    public Button RedoButton = null!;

    public Button DeleteButton = null!;

    public UserSelectionBehaviour Selection = null!;

    private readonly Action refresh;

    public HistoryButtonsBehaviour()
    {
        refresh = Refresh;
    }

    public void Refresh()
    {
        UndoButton.Interactable = CommandExecutor.CompletedCommandsCount > 0;
        RedoButton.Interactable = CommandExecutor.RedoCommandsCount > 0;
        // A selection can still refer to a node that has been destroyed or switched off, so a
        // non-null reference alone does not enable delete.
        DeleteButton.Interactable = Selection.SelectedObject is { } node && node.IsAlive() && node.ActiveInHierarchy;
    }

    protected override void OnEnable()
    {
        CommandExecutor.HistoryChanged += refresh;
        Selection.SelectionChanged.AddListener(OnSelectionChanged);
        // Changes raised while this was disabled were not heard, so the buttons catch up here.
        Refresh();
    }

    protected override void OnDisable()
    {
        CommandExecutor.HistoryChanged -= refresh;
        Selection.SelectionChanged.RemoveListener(OnSelectionChanged);
    }

    /// <summary>
    /// The flag is ignored because Refresh reads the selected node itself.
    /// </summary>
    private void OnSelectionChanged(bool selected) => Refresh();
}
