/*
 * Builds a console in code so that tests can enter lines and read back what it shows. Build puts
 * the field and the output window under one panel, which also carries the three console
 * behaviours. The output lines are made from two templates, and Lines and LineKinds read them back
 * from the output node's children. An engine instance must exist before Build is called, because
 * it uses Runtime.Current.
 */
using Norvale.Engine;
using Norvale.Engine.UI;
using Ostwyn.Console;

namespace Norvale.Cabin.Tests.Console;

/// <summary>A console panel as a scene sets one up: field, output window with its two line templates, history.</summary>
internal sealed class ConsoleRig
{
    private ConsoleRig(Node output, TextInputField field, ConsoleWindowInputBehaviour input, ConsoleCommandsQueueBehaviour history)
    {
        Output = output;
        Field = field;
        Input = input;
        History = history;
    }

    public Node Output { get; }

    public TextInputField Field { get; }

    public ConsoleWindowInputBehaviour Input { get; }

    public ConsoleCommandsQueueBehaviour History { get; }

    public static ConsoleRig Build()
    {
        var canvas = new Node("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var panel = new Node("Console", canvas);
        panel.AddComponent<RectTransform>();
        var fieldNode = new Node("Field", panel);
        fieldNode.AddComponent<RectTransform>();
        var field = fieldNode.AddComponent<TextInputField>();
        var outputNode = new Node("Output", panel);
        outputNode.AddComponent<RectTransform>();

        // The behaviours get their references inside the build scope, so all are set by the time
        // it is disposed; the rig itself is made just before that.
        using (Runtime.Current.BeginBuild())
        {
            var output = panel.AddComponent<ConsoleWindowOutputBehaviour>();
            output.OutputWindow = outputNode;
            output.CommandNameTextTemplate = LineTemplate("> ");
            output.CommandResultTextTemplate = LineTemplate("< ");
            var input = panel.AddComponent<ConsoleWindowInputBehaviour>();
            input.CommandsField = field;
            var history = panel.AddComponent<ConsoleCommandsQueueBehaviour>();
            history.Field = field;
            return new ConsoleRig(outputNode, field, input, history);
        }
    }

    /// <summary>The texts of the output lines still alive, oldest first.</summary>
    public string[] Lines() => Output.Children.Where(c => !c.IsDestroyed).Select(c => c.GetComponentInChildren<Label>(true)!.Text).ToArray();

    /// <summary>Each line's kind (the template's node name) and text.</summary>
    public string[] LineKinds() => Output.Children.Where(c => !c.IsDestroyed).Select(c => c.Name + c.GetComponentInChildren<Label>(true)!.Text).ToArray();

    /// <summary>
    /// The kind names both the template and the node it makes, which is how LineKinds tells a
    /// command ("&gt; ") from an answer ("&lt; "). The label must stay within the line's subtree,
    /// as its text is read without a null check.
    /// </summary>
    private static Template LineTemplate(string kind) => new DelegateTemplate(kind, parent =>
    {
        var line = new Node(kind, parent);
        line.AddComponent<RectTransform>();
        new Node("Text", line).AddComponent<Label>();
        return line;
    });
}
