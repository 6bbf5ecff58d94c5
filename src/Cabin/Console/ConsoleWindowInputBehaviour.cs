using System.Collections;
using Norvale.Engine;
using Norvale.Engine.UI;

namespace Ostwyn.Console;

/// <summary>The console's command line: runs what was typed when the edit ends or the submit button is pressed.</summary>
public sealed class ConsoleWindowInputBehaviour : Behaviour
{
    private static readonly WaitForEndOfFrame EndOfFrame = new();

    private bool canPerformInput = true;
    private ConsoleWindowOutputBehaviour? output;

    public TextInputField? CommandsField;

    /// <summary>Raised with every command line that ran; the history listens.</summary>
    internal event Action<string> DidEnterCommand = delegate { };

    /// <summary>
    /// The submit button: runs the field's text once. Where the press ends the field's edit in the
    /// same frame after the click, that end is ignored; where it ended the edit first (the press
    /// takes the focus before the click), the command has run and the field is empty, and an empty
    /// field is nothing to run.
    /// </summary>
    public void ManualCommandInput()
    {
        var text = CommandsField?.Text ?? string.Empty;
        if (text.Length == 0)
        {
            return;
        }

        OnCommandEntered(text);
        canPerformInput = false;
        StartRoutine(AllowInputAtEndOfFrame());
    }

    protected override void Awake()
    {
        output = Node.GetComponent<ConsoleWindowOutputBehaviour>();
        CommandsField?.OnEndEdit.AddListener(OnCommandEntered);
    }

    private void OnCommandEntered(string commandText)
    {
        if (!canPerformInput)
        {
            return;
        }

        // Single spaces separate the pieces; empty pieces stay, as arguments.
        var pieces = commandText.Split(' ');
        output?.LogStringToConsoleWindow(commandText, EConsoleTextType.Command);
        var answer = ConsoleCommandsRegistry.InvokeCommand(pieces[0], pieces[1..]);
        output?.LogStringToConsoleWindow(answer, EConsoleTextType.Result);
        DidEnterCommand(commandText);
        if (CommandsField is not null)
        {
            CommandsField.Text = string.Empty;

            // The next command is typed straight away, as in any console.
            if (CommandsField.IsActiveAndEnabled)
            {
                CommandsField.Select();
            }
        }
    }

    private IEnumerator AllowInputAtEndOfFrame()
    {
        yield return EndOfFrame;
        canPerformInput = true;
    }
}
