namespace Dunmark.Commands;

/// <summary>
/// Runs commands and keeps the history for the whole process: executed commands on one stack,
/// undone ones on another. A new command empties the redo stack: what was undone belongs to a
/// plan that the new edit has left, and replaying it on top would restore positions and objects
/// of that other plan.
/// </summary>
public static class CommandExecutor
{
    public const int defaultQueueSize = 100;

    private static readonly Queue<ICommand> commandsQueue = new(defaultQueueSize);
    private static readonly Stack<ICommand> completedCommandsStack = new(defaultQueueSize);
    private static readonly Stack<ICommand> redoCommandsStack = new(defaultQueueSize);

    /// <summary>Raised after every execute, undo and redo, so buttons can follow the history.</summary>
    public static event Action HistoryChanged = delegate { };

    public static int CommandsCount => commandsQueue.Count;

    public static int CompletedCommandsCount => completedCommandsStack.Count;

    public static int RedoCommandsCount => redoCommandsStack.Count;

    public static void QueueCommand(ICommand command, bool executeImmediately)
    {
        ArgumentNullException.ThrowIfNull(command);
        redoCommandsStack.Clear();
        commandsQueue.Enqueue(command);
        if (executeImmediately)
        {
            ExecuteCommand();
        }
    }

    /// <summary>Executes the oldest queued command; an empty queue is a programming error.</summary>
    public static void ExecuteCommand()
    {
        var command = commandsQueue.Dequeue();
        command.Execute();
        completedCommandsStack.Push(command);
        HistoryChanged();
    }

    public static void UndoCommand()
    {
        if (!completedCommandsStack.TryPop(out var command))
        {
            return;
        }

        command.Undo();
        redoCommandsStack.Push(command);
        HistoryChanged();
    }

    public static void RedoCommand()
    {
        if (!redoCommandsStack.TryPop(out var command))
        {
            return;
        }

        command.Execute();
        completedCommandsStack.Push(command);
        HistoryChanged();
    }

    /// <summary>Forgets the undo history and the queue; what was undone can still be redone until the next new command.</summary>
    public static void ClearHistory()
    {
        completedCommandsStack.Clear();
        commandsQueue.Clear();
        HistoryChanged();
    }

    /// <summary>
    /// A project was opened or started: every step so far belongs to another project's plan (its
    /// nodes are gone), so nothing is left to undo or redo.
    /// </summary>
    public static void ForgetAll()
    {
        commandsQueue.Clear();
        completedCommandsStack.Clear();
        redoCommandsStack.Clear();
        HistoryChanged();
    }

    /// <summary>Forgets what was undone: it belongs to a plan that is being replaced.</summary>
    public static void ForgetRedo() => redoCommandsStack.Clear();

    /// <summary>Back to a fresh process: everything empty, no listeners.</summary>
    public static void ResetStatics()
    {
        commandsQueue.Clear();
        completedCommandsStack.Clear();
        redoCommandsStack.Clear();
        HistoryChanged = delegate { };
    }
}
