namespace Dunmark.Commands;

/// <summary>An undoable edit. Edits are recorded after the gesture, so executing applies the new state again.</summary>
public interface ICommand
{
    void Execute();

    void Undo();
}
