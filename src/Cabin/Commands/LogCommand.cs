namespace Dunmark.Commands;

/// <summary>A history entry that only carries a message; executing and undoing it change nothing.</summary>
public sealed class LogCommand : ICommand
{
    public readonly string logMessage;
    public readonly LogType messageType;
    public readonly object? logSender;
    public readonly int codeLocation;

    public LogCommand(string message, object? sender, LogType logType, int codeRow)
    {
        logMessage = message;
        logSender = sender;
        messageType = logType;
        codeLocation = codeRow;
    }

    public void Execute()
    {
    }

    public void Undo()
    {
    }
}
