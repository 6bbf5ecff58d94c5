/*
 * Drives the developer console with simulated keys and clicks and checks whether it is open, where
 * the focus is and what it prints. The constructor starts a host, attaches the key driver to its
 * runtime and loads scene 0, and xUnit builds a new instance for each test, so no open console
 * carries over. Tests read the open flag from the current runtime's service and find the window
 * itself through its input behaviour.
 */
using Norvale.Engine;
using Norvale.Engine.Input;
using Norvale.Engine.UI;
using Ostwyn.Console;

namespace Norvale.Cabin.Tests.Console;

public sealed class DeveloperConsoleTests : IDisposable
{
    private readonly CabinTestHost host = new();
    private readonly InputDriver keys;

    public DeveloperConsoleTests()
    {
        keys = new InputDriver(host.Runtime);
        SceneManager.LoadAsync(0);
        host.Frame();
    }

    private static DeveloperConsole Console => Runtime.Current.Service<DeveloperConsole>();

    public void Dispose() => host.Dispose();

    [Fact]
    public void F12OrTheBackquoteKeyOpensTheConsoleWithItsFieldFocusedAndEscapeOrF12ClosesIt()
    {
        // Nothing is found before the first opening, so the window used below comes from the key
        // tap.
        Assert.Null(World.Find<ConsoleWindowInputBehaviour>());

        keys.TapKey(Key.F12);
        Assert.True(Console.IsOpen);
        Assert.Same(World.Find<ConsoleWindowInputBehaviour>()!.CommandsField, UiEvents.FocusedField);

        keys.TapKey(Key.Escape);
        Assert.False(Console.IsOpen);
        Assert.Null(UiEvents.FocusedField);

        keys.TapKey(Key.BackQuote);
        Assert.True(Console.IsOpen);
        keys.TapKey(Key.F12);
        Assert.False(Console.IsOpen);
    }

    [Fact]
    public void TheBackquoteKeyTypesIntoAFocusedFieldInsteadOfTogglingTheConsole()
    {
        keys.TapKey(Key.F12);
        // The first tap left the field focused, so this key goes to the field and must not close
        // the console.
        keys.TapKey(Key.BackQuote);

        Assert.True(Console.IsOpen);
    }

    [Fact]
    public void ACommandRunWithTheButtonShowsItsAnswerAndThePanelSurvivesASceneLoad()
    {
        keys.TapKey(Key.F12);
        var input = World.Find<ConsoleWindowInputBehaviour>()!;
        input.CommandsField!.Text = "help";
        input.Node.GetComponentInChildren<Button>()!.Click();
        host.Frame();

        SceneManager.LoadAsync(0);
        host.Frame();

        var lines = input.Node.GetComponent<ConsoleWindowOutputBehaviour>()!.OutputWindow!.Children.Select(c => c.GetComponentInChildren<Label>()!.Text).ToArray();
        Assert.Equal("help", lines[0]);
        Assert.StartsWith("\nAll commands list.", lines[1]);
        Assert.True(input.IsAlive() && Console.IsOpen);
        // A row is 20 units high per text line, and there is one more line than newlines: 4
        // newlines give 5 × 20 = 100.
        Assert.Equal((lines[1].Count(c => c == '\n') + 1) * 20f, input.Node.GetComponent<ConsoleWindowOutputBehaviour>()!.OutputWindow!.Children[1].GetComponent<LayoutElement>()!.PreferredHeight);
    }
}
