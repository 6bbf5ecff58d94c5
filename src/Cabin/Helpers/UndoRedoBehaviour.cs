using Dunmark.Commands;
using Norvale.Engine;

namespace Norvale.Helpers;

/// <summary>The plan's undo and redo buttons and shortcuts.</summary>
public sealed class UndoRedoBehaviour : Behaviour
{
    public void Undo() => CommandExecutor.UndoCommand();

    public void Redo() => CommandExecutor.RedoCommand();
}
