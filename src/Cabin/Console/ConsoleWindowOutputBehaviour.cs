using Norvale.Engine;
using Norvale.Engine.UI;

namespace Ostwyn.Console;

/// <summary>The console's scrolling output: one line node per entered command and per answer.</summary>
public sealed class ConsoleWindowOutputBehaviour : Behaviour
{
    private const float ScrollDelay = 0.1f;

    public ScrollView? ScrollView;

    /// <summary>The parent of the output lines.</summary>
    public Node? OutputWindow;

    public Template? CommandNameTextTemplate;

    public Template? CommandResultTextTemplate;

    /// <summary>Height of one text line; a line node with a layout element grows by it per line of its text. 0 leaves the template's height.</summary>
    public float LineHeight;

    public void LogStringToConsoleWindow(string message, EConsoleTextType type)
    {
        var template = type == EConsoleTextType.Command ? CommandNameTextTemplate : CommandResultTextTemplate;
        if (template is null || OutputWindow is null)
        {
            return;
        }

        var line = template.Instantiate(OutputWindow);
        if (line.GetComponentInChildren<Label>(includeInactive: true) is { } label)
        {
            label.Text = message;
        }

        if (LineHeight > 0 && line.GetComponent<LayoutElement>() is { } layout)
        {
            layout.PreferredHeight = (message.AsSpan().Count('\n') + 1) * LineHeight;
        }

        // The layout places the new line during this frame; scrolling waits until it has.
        StartRoutine(ScrollLater());
    }

    /// <summary>Shows the newest lines.</summary>
    public void ScrollToBottom()
    {
        if (ScrollView is not null)
        {
            ScrollView.VerticalNormalizedPosition = 0;
        }
    }

    public void ClearWindow()
    {
        if (OutputWindow is null)
        {
            return;
        }

        foreach (var child in OutputWindow.Children.ToArray())
        {
            Destroy(child);
        }
    }

    private System.Collections.IEnumerator ScrollLater()
    {
        yield return new WaitForSeconds(ScrollDelay);
        ScrollToBottom();
    }
}
