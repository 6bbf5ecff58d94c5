using Norvale.Engine;
using Norvale.Engine.Input;
using Norvale.Engine.UI;

namespace Ostwyn.Console;

/// <summary>
/// Opens and closes the developer console: F12 always, the ` key when no text field has the
/// focus (there it types), Escape closes it. The panel is built on first opening and kept.
/// </summary>
public sealed class DeveloperConsole : IFrameSystem
{
    private ConsoleWindowInputBehaviour? input;

    public bool IsOpen => input.IsAlive() && input!.Node.Parent!.ActiveSelf;

    /// <summary>Makes the console part of the current engine instance's frame.</summary>
    public static DeveloperConsole Install() => Runtime.Current.Service<DeveloperConsole>();

    public void Open()
    {
        if (!input.IsAlive())
        {
            input = ConsolePanel.Build();
        }

        input!.Node.Parent!.SetActive(true);
        input.CommandsField?.Select();
    }

    public void Close()
    {
        if (!input.IsAlive())
        {
            return;
        }

        input!.CommandsField?.Deselect();
        input.Node.Parent!.SetActive(false);
    }

    void IFrameSystem.AfterUpdate()
    {
        var toggle = UserInput.KeyWentDown(Key.F12)
            || (UserInput.KeyWentDown(Key.BackQuote) && UiEvents.System.FocusedField is null);
        if (toggle)
        {
            if (IsOpen)
            {
                Close();
            }
            else
            {
                Open();
            }
        }
        else if (IsOpen && UserInput.KeyWentDown(Key.Escape))
        {
            Close();
        }
    }
}
