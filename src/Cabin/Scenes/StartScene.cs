using Norvale.Engine.Rendering;
using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.UI;

namespace Norvale.Scenes;

/// <summary>
/// Scene 0: the program's title and the projects saved in the data folder. The layout is set
/// here in canvas units of the 1280 x 800 reference screen.
/// </summary>
public static class StartScene
{
    public const int BuildIndex = 0;
    public const string Name = "Start";
    public const string Title = "Norvale Cabin Designer";
    public const string ListHeading = "Saved projects";
    public const string EmptyListText = "No saved projects yet.";

    /// <summary>The ending that marks a project file: "cabin_data.json" holds the project "cabin".</summary>
    public const string ProjectFileSuffix = "_data.json";

    private const float TitleTop = 72;
    private const float TitleHeight = 56;
    private const float TitleFontSize = 34;
    private const float HeadingFontSize = 20;
    private const float ListWidth = 560;
    private const float ListTop = 200;
    private const float ListBottom = 80;
    private const float EntryHeight = 44;
    private const float EntrySpacing = 6;
    private const float ListPadding = 8;

    private static readonly Color PageColor = new(0.965f, 0.957f, 0.937f, 1);
    private static readonly Color PanelColor = new(1, 1, 1, 1);
    private static readonly Color EntryColor = new(0.933f, 0.918f, 0.886f, 1);
    private static readonly Color TitleColor = new(0.176f, 0.314f, 0.231f, 1);
    private static readonly Color TextColor = new(0.16f, 0.15f, 0.13f, 1);
    private static readonly Color MutedColor = new(0.45f, 0.43f, 0.40f, 1);

    public static void Build(Scene scene)
    {
        _ = scene;
        var canvasNode = new Node("StartCanvas");
        canvasNode.AddComponent<RectTransform>();
        canvasNode.AddComponent<Canvas>();

        var page = new Node("Page", canvasNode);
        page.AddComponent<RectTransform>().Stretch();
        page.AddComponent<Image>().Color = PageColor;

        var title = AddLabel(page, "Title", Title, TitleFontSize, TitleColor, TextAnchor.MiddleCenter);
        title.Bold = true;
        TopBand(title.RectTransform, TitleTop, TitleHeight);

        var heading = AddLabel(page, "ListHeading", ListHeading, HeadingFontSize, TextColor, TextAnchor.MiddleLeft);
        heading.Bold = true;
        var headingRect = heading.RectTransform;
        headingRect.AnchorMin = headingRect.AnchorMax = new Vector2(0.5f, 1);
        headingRect.Pivot = new Vector2(0.5f, 1);
        headingRect.AnchoredPosition = new Vector2(0, -(ListTop - 40));
        headingRect.SizeDelta = new Vector2(ListWidth, 32);

        var listNode = new Node("SavedProjects", page);
        var listRect = listNode.AddComponent<RectTransform>();
        listRect.AnchorMin = new Vector2(0.5f, 0);
        listRect.AnchorMax = new Vector2(0.5f, 1);
        listRect.Pivot = new Vector2(0.5f, 0.5f);
        listRect.OffsetMin = new Vector2(-ListWidth / 2, ListBottom);
        listRect.OffsetMax = new Vector2(ListWidth / 2, -ListTop);
        var list = listNode.AddComponent<ScrollView>();
        list.Color = PanelColor;

        var content = new Node("Content", listNode);
        list.Content = content.AddComponent<RectTransform>();
        var layout = content.AddComponent<VerticalLayout>();
        layout.Padding = UiPadding.All(ListPadding);
        layout.Spacing = EntrySpacing;

        var names = ListProjectNames(Application.PersistentDataPath);
        foreach (var name in names)
        {
            var entry = new Node($"Project {name}", content);
            entry.AddComponent<RectTransform>().SizeDelta = new Vector2(0, EntryHeight);
            entry.AddComponent<Image>().Color = EntryColor;
            var label = AddLabel(entry, "Name", name, 16, TextColor, TextAnchor.MiddleLeft);
            label.RectTransform.Stretch();
            label.RectTransform.OffsetMin = new Vector2(14, 0);
        }

        var empty = AddLabel(listNode, "EmptyState", EmptyListText, 16, MutedColor, TextAnchor.MiddleCenter);
        empty.RectTransform.Stretch();
        empty.Node.SetActive(names.Count == 0);
    }

    /// <summary>
    /// The names of the projects saved in <paramref name="folder"/>, sorted as a person reads them.
    /// Files whose stem cannot be a project name are left out.
    /// </summary>
    public static IReadOnlyList<string> ListProjectNames(string folder)
    {
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder))
        {
            return Array.Empty<string>();
        }

        var names = new List<string>();
        foreach (var path in Directory.EnumerateFiles(folder))
        {
            var file = Path.GetFileName(path);
            if (!file.EndsWith(ProjectFileSuffix, StringComparison.Ordinal))
            {
                continue;
            }

            var name = file[..^ProjectFileSuffix.Length];
            if (IsValidProjectName(name))
            {
                names.Add(name);
            }
        }

        names.Sort(static (a, b) =>
        {
            var byCase = string.Compare(a, b, StringComparison.OrdinalIgnoreCase);
            return byCase != 0 ? byCase : string.CompareOrdinal(a, b);
        });
        return names;
    }

    /// <summary>A name usable as a file stem: not blank, no folder separators, not "." or "..".</summary>
    public static bool IsValidProjectName(string name) =>
        !string.IsNullOrWhiteSpace(name)
        && name.IndexOfAny(['/', '\\']) < 0
        && name.Trim('.').Length > 0;

    private static Label AddLabel(Node parent, string nodeName, string text, float size, Color color, TextAnchor alignment)
    {
        var node = new Node(nodeName, parent);
        node.AddComponent<RectTransform>();
        var label = node.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        return label;
    }

    private static void TopBand(RectTransform rect, float top, float height)
    {
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(1, 1);
        rect.Pivot = new Vector2(0.5f, 1);
        rect.AnchoredPosition = new Vector2(0, -top);
        rect.SizeDelta = new Vector2(0, height);
    }
}
