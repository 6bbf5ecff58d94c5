using Norvale.Engine;
using Norvale.Engine.Input;
using Norvale.Engine.UI;

namespace Ostwyn.Console;

/// <summary>The console's history: every command line that ran, walked with the arrow keys.</summary>
public sealed class ConsoleCommandsQueueBehaviour : Behaviour
{
    private readonly List<string> commandsQueue = new();
    private int currentCommandIndex;
    private ConsoleWindowInputBehaviour? input;

    /// <summary>The field the history writes into.</summary>
    public TextInputField? Field;

    /// <summary>The position in the history; a value at or below 0 or past the end wraps to 0.</summary>
    public int CurrentCommandIndexWrapper
    {
        get => currentCommandIndex;
        set => currentCommandIndex = value <= 0 || value >= commandsQueue.Count ? 0 : value;
    }

    protected override void Awake()
    {
        input = Node.GetComponent<ConsoleWindowInputBehaviour>();
        if (input is not null)
        {
            input.DidEnterCommand += commandsQueue.Add;
        }
    }

    protected override void OnDestroy()
    {
        if (input is not null)
        {
            input.DidEnterCommand -= commandsQueue.Add;
        }
    }

    protected override void Update()
    {
        if (commandsQueue.Count == 0)
        {
            return;
        }

        if (UserInput.KeyWentDown(Key.Up))
        {
            CurrentCommandIndexWrapper = currentCommandIndex + 1;
            Show();
        }

        if (UserInput.KeyWentDown(Key.Down))
        {
            CurrentCommandIndexWrapper = currentCommandIndex - 1;
            Show();
        }
    }

    private void Show()
    {
        if (Field is not null)
        {
            Field.Text = commandsQueue[currentCommandIndex];
        }
    }
}
