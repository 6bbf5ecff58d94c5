using System.Collections;
using Norvale.Engine;
using Norvale.Engine.Rendering;
using Norvale.Engine.UI;
using Norvale.Entities;
using Norvale.UI;

namespace Norvale.Export;

/// <summary>What the 3D view's save dialog writes.</summary>
public enum ViewExportKind
{
    /// <summary>The current view as a 1920 x 1080 PNG, without the toolbar and the joysticks.</summary>
    Picture,

    /// <summary>The building as a glTF binary.</summary>
    Model,
}

/// <summary>
/// The 3D view's save dialog, for its picture or its model: the file to write (the exports
/// folder by default, another folder through the folder picker) and what happened. An existing
/// file is replaced only after a second press on it; the file is written whole or not at all.
/// </summary>
public sealed class ViewExportDialogBehaviour : Behaviour
{
    public const string SaveText = "Save";
    public const string ReplaceText = "Replace";
    public const string SavingText = "Saving…";
    public const string NoFileText = "Choose a file to save to.";
    public const string NoRendererText = "A picture needs the program's window to draw it.";
    public const string PictureTitle = "Save a picture of the view";
    public const string ModelTitle = "Export the 3D model";
    public const string PictureWhat = "the picture";
    public const string PictureExtension = ".png";
    public const string PictureFallbackName = "cabin-view";
    public const string ModelFallbackName = "cabin-model";

    /// <summary>The picture's size: full HD, whatever the window's.</summary>
    public const int PictureWidth = 1920;
    public const int PictureHeight = 1080;

    private string? askedToReplace;
    private bool saving;
    private string? lastFolder;

    public ModalPanelBehaviour Panel = null!;
    public CurrentCabin Cabin = null!;
    public TextInputField File = null!;
    public Label Status = null!;
    public Button SaveButton = null!;
    public FolderBrowserBehaviour Browser = null!;
    public Color SucceededColor = Color.Black;
    public Color FailedColor = Color.Black;

    /// <summary>What the dialog saves while it is open.</summary>
    public ViewExportKind Kind { get; private set; }

    /// <summary>The last save's outcome, or null.</summary>
    public ViewExportResult? LastResult { get; private set; }

    /// <summary>Opens the dialog for <paramref name="kind"/>, the file named after the project in the last folder used, else the exports folder.</summary>
    public void Open(ViewExportKind kind)
    {
        if (Panel.Node.ActiveSelf || saving)
        {
            return;
        }

        Kind = kind;
        askedToReplace = null;
        Panel.Title.Text = kind == ViewExportKind.Picture ? PictureTitle : ModelTitle;
        Status.Text = string.Empty;
        SaveButton.Text = SaveText;
        var folder = lastFolder ?? PlanExporter.DefaultFolder(Application.PersistentDataPath);
        File.SetTextWithoutNotify(Path.Combine(folder, DefaultName()));
        Panel.Open();
    }

    /// <summary>Opens the folder picker on the file's folder; the folder chosen keeps the file's name.</summary>
    public void Browse()
    {
        if (saving)
        {
            return;
        }

        ExportFileField.Browse(Browser, File, DefaultName(), FileChanged);
    }

    /// <summary>A changed file name asks again before replacing.</summary>
    public void FileChanged()
    {
        askedToReplace = null;
        SaveButton.Text = SaveText;
    }

    public void Save()
    {
        if (saving)
        {
            return;
        }

        if (ExportFileField.PathOf(File, Extension) is not { } path)
        {
            Show(new ViewExportResult(false, NoFileText));
            return;
        }

        if (System.IO.File.Exists(path) && askedToReplace != path)
        {
            askedToReplace = path;
            SaveButton.Text = ReplaceText;
            Show(new ViewExportResult(false, $"{Path.GetFileName(path)} already exists. Press {ReplaceText} to overwrite it."));
            return;
        }

        StartRoutine(Run(path));
    }

    private string Extension => Kind == ViewExportKind.Picture ? PictureExtension : ModelExport.Extension;

    private string DefaultName() =>
        PlanExporter.FileName(Cabin.ProjectName, Kind == ViewExportKind.Picture ? PictureFallbackName : ModelFallbackName, Extension);

    // One frame shows "Saving…" before the work.
    private IEnumerator Run(string path)
    {
        saving = true;
        SaveButton.Interactable = false;
        Show(new ViewExportResult(true, SavingText));
        yield return null;
        try
        {
            var result = Kind == ViewExportKind.Picture
                ? SavePicture(path)
                : ModelExport.Save(path, () => ModelExport.FromScene(Cabin.ProjectName) ?? throw new InvalidOperationException("The 3D view has no building."), ModelExport.What);
            LastResult = result;
            Show(result);
            if (result.Succeeded)
            {
                lastFolder = Path.GetDirectoryName(path);
            }
        }
        finally
        {
            saving = false;
            SaveButton.Interactable = true;
            askedToReplace = null;
            SaveButton.Text = SaveText;
        }
    }

    // The camera the view shows, drawn again at full HD into a target of its own: the UI (toolbar, joysticks) is not in it.
    private static ViewExportResult SavePicture(string path)
    {
        if (!RenderService.IsAvailable)
        {
            return new ViewExportResult(false, NoRendererText);
        }

        return ModelExport.Save(path, () => RenderService.RenderToPng(Camera.Main ?? throw new InvalidOperationException("The view has no camera."), PictureWidth, PictureHeight), PictureWhat);
    }

    private void Show(ViewExportResult result)
    {
        Status.Text = result.Message;
        Status.Color = result.Succeeded ? SucceededColor : FailedColor;
    }
}
