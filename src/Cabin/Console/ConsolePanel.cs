/*
 * Builds the console's node tree in code and wires its behaviours to each other. A line submitted
 * in the text field or with the run button reaches ConsoleWindowInputBehaviour, which logs it, has
 * ConsoleCommandsRegistry run it and logs the answer. ConsoleWindowOutputBehaviour makes a node
 * for each of these texts from one of the two line templates. ConsoleCommandsQueueBehaviour
 * records the line and writes earlier ones back into the same field.
 */
using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Rendering;
using Norvale.Engine.UI;
using Norvale.UI;

namespace Ostwyn.Console;

/// <summary>
/// The developer console's panel: a dark band over the lower part of the window with the output
/// lines, the command line and its run button. Layout in canvas units of the 1280 x 800 screen.
/// </summary>
public static class ConsolePanel
{
    public const string NodeName = "DeveloperConsole";
    public const string RunButtonText = "Run";
    public const string Placeholder = "Type a command, \"help\" lists them";

    // Above every scene's canvas.
    private const int SortingOrder = 1000;
    private const float HeightShare = 0.45f;
    private const float Padding = 10;
    private const float FieldHeight = 34;
    private const float ButtonWidth = 80;
    private const float FontSize = 15;
    private const float LineHeight = 20;

    private static readonly Color PanelColor = new(0.09f, 0.10f, 0.09f, 0.92f);
    private static readonly Color OutputColor = new(0.05f, 0.06f, 0.05f, 1);
    private static readonly Color CommandColor = new(0.62f, 0.86f, 0.62f, 1);
    private static readonly Color ResultColor = new(0.88f, 0.88f, 0.84f, 1);
    private static readonly Color FieldColor = new(0.16f, 0.17f, 0.16f, 1);

    /// <summary>Builds the panel as a root node that survives scene loads; it starts active.</summary>
    public static ConsoleWindowInputBehaviour Build()
    {
        // The scope stays open until Build returns. ConsoleWindowInputBehaviour subscribes to
        // CommandsField in Awake, yet the field is assigned only after the component is added, so
        // ending an edit runs a command only if Awake comes after that assignment.
        using var build = Runtime.Current.BeginBuild();
        var root = new Node(NodeName);
        PlanUi.ScreenCanvas(root).SortingOrder = SortingOrder;

        var panel = new Node("Panel", root);
        var panelRect = panel.AddComponent<RectTransform>();
        panelRect.AnchorMin = Vector2.Zero;
        // Anchors are shares of the parent: full width and the lowest 0.45 of the height, which is
        // 360 units on an 800 unit high canvas.
        panelRect.AnchorMax = new Vector2(1, HeightShare);
        panelRect.OffsetMin = panelRect.OffsetMax = Vector2.Zero;
        panel.AddComponent<Image>().Color = PanelColor;

        var outputNode = new Node("Output", panel);
        var outputRect = outputNode.AddComponent<RectTransform>();
        outputRect.Stretch();
        // The bottom inset is 34 + 2 * 10 = 54: the command line spans 10 to 44, and 10 more units
        // separate it from the output.
        outputRect.OffsetMin = new Vector2(Padding, FieldHeight + 2 * Padding);
        outputRect.OffsetMax = new Vector2(-Padding, -Padding);
        var scroll = outputNode.AddComponent<ScrollView>();
        scroll.Color = OutputColor;
        var content = new Node("Lines", outputNode);
        scroll.Content = content.AddComponent<RectTransform>();
        var layout = content.AddComponent<VerticalLayout>();
        layout.Padding = UiPadding.All(6);

        var fieldNode = new Node("CommandLine", panel);
        var fieldRect = fieldNode.AddComponent<RectTransform>();
        fieldRect.AnchorMin = Vector2.Zero;
        fieldRect.AnchorMax = new Vector2(1, 0);
        fieldRect.Pivot = Vector2.Zero;
        fieldRect.OffsetMin = new Vector2(Padding, Padding);
        // The right edge lies 2 * 10 + 80 = 100 units in from the panel's edge; the button covers
        // 90 to 10, which leaves a gap of 10 between them.
        fieldRect.OffsetMax = new Vector2(-(2 * Padding + ButtonWidth), Padding + FieldHeight);
        var field = fieldNode.AddComponent<TextInputField>();
        field.Placeholder = Placeholder;
        field.BackgroundColor = FieldColor;
        field.TextColor = ResultColor;
        field.FontSize = FontSize;

        var buttonNode = new Node("Run", panel);
        var buttonRect = buttonNode.AddComponent<RectTransform>();
        buttonRect.AnchorMin = buttonRect.AnchorMax = new Vector2(1, 0);
        buttonRect.Pivot = new Vector2(1, 0);
        buttonRect.AnchoredPosition = new Vector2(-Padding, Padding);
        buttonRect.SizeDelta = new Vector2(ButtonWidth, FieldHeight);
        var button = buttonNode.AddComponent<Button>();
        button.Text = RunButtonText;
        button.Tooltip = Tooltips.RunCommand;

        // Output, input and history must share one node, because the input looks up the output,
        // and the history looks up the input, with Node.GetComponent.
        var output = panel.AddComponent<ConsoleWindowOutputBehaviour>();
        output.ScrollView = scroll;
        output.OutputWindow = content;
        output.LineHeight = LineHeight;
        output.CommandNameTextTemplate = LineTemplate("CommandLine", CommandColor);
        output.CommandResultTextTemplate = LineTemplate("ResultLine", ResultColor);
        var input = panel.AddComponent<ConsoleWindowInputBehaviour>();
        input.CommandsField = field;
        panel.AddComponent<ConsoleCommandsQueueBehaviour>().Field = field;
        button.OnClick.AddListener(input.ManualCommandInput);

        // The console has to outlive scene changes; its own "sw" command reloads the active scene,
        // which would otherwise take the panel and its history along.
        SceneManager.DontDestroyOnLoad(root);
        return input;
    }

    /// <summary>
    /// The LayoutElement must sit on the returned node, where the output behaviour looks for it to
    /// set the height: an answer of three lines gets 3 * 20 = 60 units. The Label may sit deeper,
    /// as it is searched for among the children.
    /// </summary>
    private static Template LineTemplate(string name, Color color) => new DelegateTemplate(name, parent =>
    {
        var line = new Node(name, parent);
        line.AddComponent<RectTransform>().SizeDelta = new Vector2(0, LineHeight);
        line.AddComponent<LayoutElement>().PreferredHeight = LineHeight;
        var text = new Node("Text", line);
        text.AddComponent<RectTransform>().Stretch();
        var label = text.AddComponent<Label>();
        label.FontSize = FontSize;
        label.Color = color;
        label.Alignment = TextAnchor.UpperLeft;
        return line;
    });
}
