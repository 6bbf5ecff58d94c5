using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Rendering;
using Norvale.Engine.UI;
using Norvale.Entities;
using Norvale.Scenes;
using Norvale.UI;

namespace Norvale.Export;

/// <summary>Builds the plan's "Export…" toolbar button and its dialog.</summary>
public static class PlanExportDialog
{
    public const string ButtonText = "Export…";
    public const string Title = "Export the plan";
    public const int DefaultScale = 50;
    public const string BrowseText = "Browse…";
    public const string BrowserTitle = "Choose a folder";
    public const string SaveHereText = "Save here";
    public static readonly Vector2 BrowserSize = new(520, 440);
    private const float BrowseWidth = 96;
    private static readonly Color ListColor = new(0.965f, 0.957f, 0.937f);
    public static readonly Vector2 Size = new(560, 470);
    private const float CaptionWidth = 110;
    private const float ToggleWidth = 120;
    private static readonly Color Backdrop = new(0.12f, 0.12f, 0.1f, 0.28f);
    private static readonly Color Box = new(1f, 1f, 1f, 1f);
    private static readonly Color Text = new(0.16f, 0.15f, 0.13f);
    private static readonly Color Muted = new(0.42f, 0.41f, 0.38f);
    private static readonly Color Notice = new(0.62f, 0.18f, 0.12f);

    public static ExportDialogBehaviour Build(Node canvas, CurrentCabin cabin)
    {
        var (panel, box) = PlanUi.ModalPanel(canvas, "ExportPanel", Size, Title, Backdrop, Box, Text);
        var dialog = new Node("PlanExport").AddComponent<ExportDialogBehaviour>();
        dialog.Panel = panel;
        dialog.Cabin = cabin;
        dialog.FormatToggles = Row(box, "Format", "Format", 60, ["PDF", "PNG 300 dpi"]);
        dialog.PaperToggles = Row(box, "Paper", "Paper", 104, ["A4", "A3"]);
        dialog.OrientationToggles = Row(box, "Orientation", "Orientation", 148, ["Landscape", "Portrait"]);
        dialog.ScaleToggles = Row(box, "Scale", "Scale", 192, PlanPageLayout.OfferedScales.Select(static s => $"1:{s}").ToArray(), Array.IndexOf(PlanPageLayout.OfferedScales, DefaultScale));
        foreach (var toggle in dialog.FormatToggles.Concat(dialog.PaperToggles).Concat(dialog.OrientationToggles).Concat(dialog.ScaleToggles))
        {
            toggle.OnValueChanged.AddListener(on =>
            {
                if (on)
                {
                    dialog.ChoiceChanged();
                }
            });
        }

        dialog.Note = PlanUi.Label(box, "ScaleNote", string.Empty, new Vector2(20, 232), new Vector2(Size.X - 40, 40), 14, Notice);
        dialog.Note.Wrap = true;
        PlanUi.Label(box, "FileCaption", "File", new Vector2(20, 280), new Vector2(CaptionWidth, 36), 15, Text);
        dialog.File = PlanUi.Place<TextInputField>(box, "File", new Vector2(20 + CaptionWidth, 280), new Vector2(Size.X - 40 - CaptionWidth - BrowseWidth - 8, 36));
        PlanUi.Button(box, "Browse", BrowseText, new Vector2(Size.X - 20 - BrowseWidth, 280), new Vector2(BrowseWidth, 36), dialog.Browse);
        dialog.File.FontSize = 13;
        dialog.File.OnValueChanged.AddListener(_ => dialog.FileChanged());
        dialog.Status = PlanUi.Label(box, "Status", string.Empty, new Vector2(20, 324), new Vector2(Size.X - 40, 60), 14, Muted);
        dialog.Status.Wrap = true;
        dialog.SucceededColor = Muted;
        dialog.FailedColor = Notice;

        var y = Size.Y - PlanScene.PanelButtonHeight - 20;
        PlanUi.Button(box, "Cancel", "Close", new Vector2(20, y), new Vector2(PlanScene.PanelButtonWidth, PlanScene.PanelButtonHeight), panel.Cancel);
        dialog.ExportButton = PlanUi.Button(box, "Confirm", ExportDialogBehaviour.ExportText, new Vector2(Size.X - PlanScene.PanelButtonWidth - 20, y), new Vector2(PlanScene.PanelButtonWidth, PlanScene.PanelButtonHeight), dialog.Export);

        dialog.Browser = BuildBrowser(canvas);

        var toolbar = canvas.Find("Toolbar")!;
        var right = PlanScene.ToolbarPadding + PlanScene.ToolbarWideButtonWidth + PlanScene.ToolbarGap + PlanScene.ZoomLabelWidth + PlanScene.ToolbarGap + PlanScene.ToolbarFitButtonWidth + PlanScene.ToolbarGap;
        var button = PlanUi.PlaceRight<Button>(toolbar, "ExportButton", new Vector2(right, (PlanScene.ToolbarHeight - PlanScene.ToolbarButtonHeight) / 2), new Vector2(PlanScene.ToolbarButtonWidth, PlanScene.ToolbarButtonHeight));
        button.Text = ButtonText;
        button.OnClick.AddListener(dialog.Open);
        return dialog;
    }

    // Built after the export panel, so it opens over it and Escape closes it first.
    private static FolderBrowserBehaviour BuildBrowser(Node canvas)
    {
        var (panel, box) = PlanUi.ModalPanel(canvas, "FolderPanel", BrowserSize, BrowserTitle, Backdrop, Box, Text);
        var browser = panel.Node.AddComponent<FolderBrowserBehaviour>();
        browser.Panel = panel;
        browser.FolderLabel = PlanUi.Label(box, "Folder", string.Empty, new Vector2(20, 50), new Vector2(BrowserSize.X - 40, 24), 13, Muted);
        var listTop = 80f;
        var listHeight = BrowserSize.Y - listTop - PlanScene.PanelButtonHeight - 40;
        browser.List = PlanUi.Place<ScrollView>(box, "Folders", new Vector2(20, listTop), new Vector2(BrowserSize.X - 40, listHeight));
        browser.List.Color = ListColor;
        var content = new Node("Content", browser.List.Node);
        browser.List.Content = content.AddComponent<RectTransform>();
        var layout = content.AddComponent<VerticalLayout>();
        layout.Padding = UiPadding.All(6);
        layout.Spacing = 4;
        browser.ListContent = content;
        browser.EmptyLabel = PlanUi.Label(box, "Empty", string.Empty, new Vector2(20, listTop + listHeight - 30), new Vector2(BrowserSize.X - 40, 24), 13, Muted, TextAnchor.MiddleCenter);
        browser.EmptyLabel.RaycastTarget = false;
        var y = BrowserSize.Y - PlanScene.PanelButtonHeight - 20;
        PlanUi.Button(box, "Cancel", PlanScene.CancelText, new Vector2(20, y), new Vector2(PlanScene.PanelButtonWidth, PlanScene.PanelButtonHeight), panel.Cancel);
        PlanUi.Button(box, "SaveHere", SaveHereText, new Vector2(BrowserSize.X - PlanScene.PanelButtonWidth - 20, y), new Vector2(PlanScene.PanelButtonWidth, PlanScene.PanelButtonHeight), browser.SaveHere);
        return browser;
    }

    private static Toggle[] Row(Node box, string name, string caption, float y, string[] texts, int chosen = 0)
    {
        var group = new Node(name + "Group", box).AddComponent<ToggleGroup>();
        var toggles = PlanUi.ToggleRow(box, name, caption, new Vector2(20, y), CaptionWidth, ToggleWidth, group, Text, texts);
        toggles[chosen].IsOn = true;
        return toggles;
    }
}
