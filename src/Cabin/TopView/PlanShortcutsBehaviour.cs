using Norvale.Engine;
using Norvale.Engine.Input;
using Norvale.Engine.UI;
using Norvale.Helpers;
using Norvale.UI;

namespace Norvale.TopView;

/// <summary>
/// The plan's keyboard: Ctrl+Z undoes, Ctrl+Shift+Z and Ctrl+Y redo, Delete deletes the
/// selection, Home brings the whole plan into view, Escape cancels the open panel. While a panel is open or a text field has the
/// keyboard only Escape works, so typing stays typing.
/// </summary>
public sealed class PlanShortcutsBehaviour : Behaviour
{
    public UndoRedoBehaviour UndoRedo = null!;

    public UserSelectionBehaviour Selection = null!;

    public PlanFitBehaviour? Fit;

    protected override void Update()
    {
        if (UserInput.KeyWentDown(Key.Escape))
        {
            ModalPanelBehaviour.CancelTopmost();
            return;
        }

        if (UiEvents.FocusedField is not null || ModalPanelBehaviour.AnyOpen)
        {
            return;
        }

        if (UserInput.ControlHeld)
        {
            if (UserInput.KeyWentDown(Key.Z))
            {
                if (UserInput.ShiftHeld)
                {
                    UndoRedo.Redo();
                }
                else
                {
                    UndoRedo.Undo();
                }
            }
            else if (UserInput.KeyWentDown(Key.Y))
            {
                UndoRedo.Redo();
            }
        }
        else if (UserInput.KeyWentDown(Key.Delete))
        {
            Selection.DeleteObject();
        }
        else if (UserInput.KeyWentDown(Key.Home))
        {
            Fit?.Fit();
        }
    }
}
