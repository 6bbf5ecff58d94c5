using System.Numerics;
using Norvale.Art;
using Norvale.Engine;
using Norvale.Engine.UI;

namespace Norvale.UI;

/// <summary>
/// Shown over the first scene when another copy of the program holds the data folder: this copy
/// only reads it, and the customer opens it read-only or quits. It survives scene loads.
/// </summary>
public static class FolderInUseDialog
{
    public const string NodeName = "FolderInUseDialog";
    public const string TitleText = "The data folder is in use";
    public const string MessageFormat = "Another copy of Norvale Cabin Designer is using {0}. Open it read-only (you can look at the projects, but nothing is saved) or quit.";
    public const string ReadOnlyText = "Open read-only";
    public const string QuitText = "Quit";

    // Above every scene's canvas, below the developer console.
    private const int SortingOrder = 900;
    private static readonly Vector2 Size = new(520, 200);

    public static Node Build(string folder)
    {
        using var build = Runtime.Current.BeginBuild();
        var root = new Node(NodeName);
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>().SortingOrder = SortingOrder;
        var (panel, box) = PlanUi.ModalPanel(root, "Dialog", Size, TitleText, UiPalette.Backdrop, UiPalette.Panel, UiPalette.Warning);
        var message = PlanUi.Label(box, "Message", string.Format(System.Globalization.CultureInfo.InvariantCulture, MessageFormat, folder), new Vector2(20, 52), new Vector2(Size.X - 40, 110), 15, UiPalette.Text, Engine.Rendering.TextAnchor.UpperLeft);
        message.Wrap = true;
        var y = Size.Y - PlanUi.PanelButtonHeight - 20;
        PlanUi.Button(box, "Quit", QuitText, new Vector2(20, y), new Vector2(PlanUi.PanelButtonWidth, PlanUi.PanelButtonHeight), Application.Quit, Tooltips.Quit);
        PlanUi.Button(box, "ReadOnly", ReadOnlyText, new Vector2(Size.X - 180, y), new Vector2(160, PlanUi.PanelButtonHeight), () => root.SetActive(false), Tooltips.OpenReadOnly);
        panel.Node.SetActive(true);
        SceneManager.DontDestroyOnLoad(root);
        return root;
    }
}
