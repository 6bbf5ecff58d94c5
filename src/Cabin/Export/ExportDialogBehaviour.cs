using System.Collections;
using Norvale.Engine;
using Norvale.Engine.Input;
using Norvale.Engine.Rendering;
using Norvale.Engine.UI;
using Norvale.Entities;
using Norvale.UI;

namespace Norvale.Export;

/// <summary>
/// The plan's export dialog: format, paper, orientation and scale, the file to write and what
/// happened. Ctrl+E opens it while no other panel is open and no field is being typed in. An
/// existing file is replaced only after the user has pressed Export a second time on it.
/// </summary>
public sealed class ExportDialogBehaviour : Behaviour
{
    public const string ExportText = "Export";
    public const string ReplaceText = "Replace";
    public const string ExportingText = "Exporting…";
    public const string NoFileText = "Choose a file to export to.";

    private static readonly ExportFormat[] Formats = [ExportFormat.Pdf, ExportFormat.Png];
    private static readonly PaperSize[] Papers = [PaperSize.A4, PaperSize.A3];
    private static readonly PageOrientation[] Orientations = [PageOrientation.Landscape, PageOrientation.Portrait];

    private PlanDrawing? drawing;
    private string? askedToReplace;
    private bool exporting;
    private bool choiceChanged;
    private string? lastFolder;

    public ModalPanelBehaviour Panel = null!;
    public CurrentCabin Cabin = null!;
    public Toggle[] FormatToggles = [];
    public Toggle[] PaperToggles = [];
    public Toggle[] OrientationToggles = [];
    public Toggle[] ScaleToggles = [];

    /// <summary>"Show estimate": the title block shows the estimate too; offered only with a price list held.</summary>
    public Toggle? EstimateToggle;
    public TextInputField File = null!;
    public Label Note = null!;
    public Label Status = null!;
    public Button ExportButton = null!;
    public FolderBrowserBehaviour Browser = null!;
    public Color SucceededColor = Color.Black;
    public Color FailedColor = Color.Black;

    public ExportFormat Format => Chosen(FormatToggles, Formats);

    public PaperSize Paper => Chosen(PaperToggles, Papers);

    public PageOrientation Orientation => Chosen(OrientationToggles, Orientations);

    public int Scale => Chosen(ScaleToggles, PlanPageLayout.OfferedScales);

    /// <summary>The last export's outcome, or null.</summary>
    public PlanExportResult? LastResult { get; private set; }

    /// <summary>Opens the dialog on the plan as it is now, with the file named after the project in the exports folder.</summary>
    public void Open()
    {
        if (Panel.Node.ActiveSelf || exporting)
        {
            return;
        }

        drawing = null;
        askedToReplace = null;
        choiceChanged = false;
        Status.Text = string.Empty;
        ExportButton.Text = ExportText;
        // The folder of the last export in this session, else the exports folder.
        var folder = lastFolder ?? PlanExporter.DefaultFolder(Application.PersistentDataPath);
        File.SetTextWithoutNotify(Path.Combine(folder, PlanExporter.DefaultFileName(Cabin.ProjectName, Format)));
        EstimateToggle?.Node.SetActive(Quote.PriceLists.Current is not null);
        Panel.Open();
        Refresh();
    }

    /// <summary>A toggle changed; its group settles within the frame, so the choice is read in the next update.</summary>
    public void ChoiceChanged() => choiceChanged = true;

    // The file takes the format's extension and the scale note is said again.
    private void ApplyChoice()
    {
        var path = File.Text.Trim();
        var other = PlanExporter.Extension(Format == ExportFormat.Pdf ? ExportFormat.Png : ExportFormat.Pdf);
        if (path.EndsWith(other, StringComparison.OrdinalIgnoreCase))
        {
            File.SetTextWithoutNotify(path[..^other.Length] + PlanExporter.Extension(Format));
        }

        FileChanged();
        Refresh();
    }

    /// <summary>Opens the folder picker on the file's folder; the folder chosen keeps the file's name.</summary>
    public void Browse()
    {
        if (exporting)
        {
            return;
        }

        ExportFileField.Browse(Browser, File, PlanExporter.DefaultFileName(Cabin.ProjectName, Format), FileChanged);
    }

    /// <summary>A changed file name asks again before replacing.</summary>
    public void FileChanged()
    {
        askedToReplace = null;
        ExportButton.Text = ExportText;
    }

    public void Export()
    {
        if (exporting)
        {
            return;
        }

        if (ExportFileField.PathOf(File, PlanExporter.Extension(Format)) is not { } path)
        {
            Status.Text = NoFileText;
            Status.Color = FailedColor;
            return;
        }

        if (System.IO.File.Exists(path) && askedToReplace != path)
        {
            askedToReplace = path;
            ExportButton.Text = ReplaceText;
            Status.Text = $"{Path.GetFileName(path)} already exists. Press {ReplaceText} to overwrite it.";
            Status.Color = FailedColor;
            return;
        }

        StartRoutine(Run(new PlanExportRequest(Format, Paper, Orientation, Scale, path, EstimateToggle is { IsOn: true } && Quote.PriceLists.Current is not null)));
    }

    protected override void Update()
    {
        if (choiceChanged)
        {
            choiceChanged = false;
            ApplyChoice();
        }

        if (UserInput.ControlHeld && UserInput.KeyWentDown(Key.E) && UiEvents.FocusedField is null && !ModalPanelBehaviour.AnyOpen)
        {
            Open();
        }
    }

    // One frame shows "Exporting…" before the work, which takes a moment for a large PNG.
    private IEnumerator Run(PlanExportRequest request)
    {
        exporting = true;
        ExportButton.Interactable = false;
        Status.Text = ExportingText;
        Status.Color = SucceededColor;
        yield return null;
        try
        {
            LastResult = PlanExporter.Export(Node.Runtime.Service<RenderRegistry>(), Cabin, request, DateTime.Now);
            Status.Text = LastResult.Message;
            Status.Color = LastResult.Succeeded ? SucceededColor : FailedColor;
            if (LastResult.Succeeded)
            {
                lastFolder = Path.GetDirectoryName(request.Path);
            }
        }
        finally
        {
            exporting = false;
            ExportButton.Interactable = true;
            askedToReplace = null;
            ExportButton.Text = ExportText;
        }
    }

    /// <summary>A typed path as a full one: "~" is the home folder, a bare name lies in the exports folder.</summary>
    public static string Resolve(string path)
    {
        if (path == "~" || path.StartsWith("~/", StringComparison.Ordinal))
        {
            path = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), path.TrimStart('~').TrimStart('/'));
        }

        return Path.GetFullPath(Path.IsPathRooted(path) ? path : Path.Combine(PlanExporter.DefaultFolder(Application.PersistentDataPath), path));
    }

    private void Refresh()
    {
        try
        {
            drawing ??= PlanDrawing.Capture(Node.Runtime.Service<RenderRegistry>(), PlanFonts.Shared);
            Note.Text = PlanExporter.Layout(drawing, Paper, Orientation, Scale).ScaleNote();
        }
        catch (IOException e)
        {
            // The fonts are missing from the installation: the export cannot work and says why.
            Note.Text = e.Message;
        }
    }

    private static T Chosen<T>(Toggle[] toggles, T[] values)
    {
        for (var i = 0; i < toggles.Length && i < values.Length; i++)
        {
            if (toggles[i].IsOn)
            {
                return values[i];
            }
        }

        return values[0];
    }
}
