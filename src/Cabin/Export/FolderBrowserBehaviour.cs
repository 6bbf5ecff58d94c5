using Norvale.Engine;
using Norvale.Engine.UI;
using Norvale.UI;

namespace Norvale.Export;

/// <summary>
/// The export's folder picker: the folder's subfolders as a list to step into, its parent,
/// and "Save here", which hands the folder back. Hidden folders are left out; a folder that
/// cannot be read says so and keeps its parent to step back to.
/// </summary>
public sealed class FolderBrowserBehaviour : Behaviour
{
    public const string ParentText = "..  (up one folder)";
    public const string UnreadableText = "This folder cannot be read.";
    public const string NoSubfoldersText = "No folders in here.";

    private readonly List<Node> entries = new();
    private Action<string>? chosen;

    public ModalPanelBehaviour Panel = null!;
    public Label FolderLabel = null!;
    public Label EmptyLabel = null!;
    public Node ListContent = null!;
    public ScrollView List = null!;
    public float EntryHeight = 34;

    public string Folder { get; private set; } = string.Empty;

    /// <summary>The subfolder names listed now, in their order.</summary>
    public IReadOnlyList<string> Listed { get; private set; } = [];

    /// <summary>Opens on <paramref name="folder"/> (its nearest existing ancestor); <paramref name="done"/> hears the folder chosen.</summary>
    public void Open(string folder, Action<string> done)
    {
        chosen = done;
        var start = Path.GetFullPath(folder);
        while (!Directory.Exists(start) && Path.GetDirectoryName(start) is { } parent)
        {
            start = parent;
        }

        Panel.Open();
        Show(start);
    }

    public void Show(string folder)
    {
        Folder = Path.GetFullPath(folder);
        FolderLabel.Text = Folder;
        // Out of the list at once; gone at the end of the frame.
        foreach (var entry in entries)
        {
            entry.SetActive(false);
            EngineObject.Destroy(entry);
        }

        entries.Clear();
        if (Path.GetDirectoryName(Folder) is { } up)
        {
            Entry(ParentText, up);
        }

        string[] names;
        try
        {
            names = Directory.GetDirectories(Folder).Select(Path.GetFileName).OfType<string>()
                .Where(static n => !n.StartsWith('.')).Order(StringComparer.OrdinalIgnoreCase).ToArray();
            EmptyLabel.Text = names.Length == 0 ? NoSubfoldersText : string.Empty;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            names = [];
            EmptyLabel.Text = UnreadableText;
        }

        foreach (var name in names)
        {
            Entry(name, Path.Combine(Folder, name));
        }

        Listed = names;
        List.VerticalNormalizedPosition = 1;
    }

    /// <summary>Steps into the listed subfolder <paramref name="name"/>.</summary>
    public void Enter(string name) => Show(Path.Combine(Folder, name));

    public void Up()
    {
        if (Path.GetDirectoryName(Folder) is { } parent)
        {
            Show(parent);
        }
    }

    public void SaveHere()
    {
        Panel.Close();
        chosen?.Invoke(Folder);
        chosen = null;
    }

    private void Entry(string text, string target)
    {
        var node = new Node("Folder " + text, ListContent);
        node.AddComponent<RectTransform>().SizeDelta = new System.Numerics.Vector2(0, EntryHeight);
        var button = node.AddComponent<Button>();
        button.Text = text;
        button.Tooltip = Tooltips.OpenFolder;
        button.OnClick.AddListener(() => Show(target));
        entries.Add(node);
    }
}
