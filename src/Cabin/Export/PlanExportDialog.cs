/*
 * Builds the export dialog and its folder picker in code, and wires them to the behaviours that do
 * the work. Build creates the panel, fills the dialog's fields row by row and connects their
 * events, then builds the picker and adds the toolbar button that opens the dialog. Positions are
 * set by hand inside a margin of 20, so a new row or a changed size means checking the
 * neighbouring numbers.
 */
using System.Numerics;
using Norvale.Art;
using Norvale.Engine;
using Norvale.Engine.Rendering;
using Norvale.Engine.UI;
using Norvale.Entities;
using Norvale.UI;

namespace Norvale.Export;

/// <summary>Builds the plan's "Export…" toolbar button and its dialog.</summary>
public static class PlanExportDialog
{
    public const string ButtonText = "Export…";
    public const string Title = "Export the plan";
    /// <summary>
    /// Must be one of PlanPageLayout.OfferedScales: IndexOf gives -1 for any other value, and Row
    /// would then fail on that index.
    /// </summary>
    public const int DefaultScale = 50;
    public const string BrowseText = "Browse…";
    public const string BrowserTitle = "Choose a folder";
    public const string SaveHereText = "Save here";
    public const string ShowEstimateText = "Show estimate";
    public static readonly Vector2 BrowserSize = new(520, 440);
    private const float BrowseWidth = 96;
    private const float ButtonWidth = 84;
    public static readonly Vector2 Size = new(560, 470);
    private const float CaptionWidth = 110;
    private const float ToggleWidth = 120;

    public static ExportDialogBehaviour Build(Node canvas, SceneToolbar toolbar, CurrentCabin cabin)
    {
        var (panel, box) = PlanUi.ModalPanel(canvas, "ExportPanel", Size, Title, UiPalette.Backdrop, UiPalette.Panel, UiPalette.Text);
        var dialog = new Node("PlanExport").AddComponent<ExportDialogBehaviour>();
        dialog.Panel = panel;
        dialog.Cabin = cabin;
        dialog.FormatToggles = Row(box, "Format", "Format", 60, ["PDF", "PNG 300 dpi"]);
        // The texts here and in the orientation row stand in the order of their enums' values, so
        // a toggle's index equals the value it offers. Keep both in step when adding one.
        dialog.PaperToggles = Row(box, "Paper", "Paper", 104, ["A4", "A3"]);
        dialog.OrientationToggles = Row(box, "Orientation", "Orientation", 148, ["Landscape", "Portrait"]);
        dialog.ScaleToggles = Row(box, "Scale", "Scale", 192, PlanPageLayout.OfferedScales.Select(static s => $"1:{s}").ToArray(), Array.IndexOf(PlanPageLayout.OfferedScales, DefaultScale));
        // The listeners are added after Row has switched on the default toggles, so those defaults
        // do not call ChoiceChanged while the note, file field and status are still unset.
        foreach (var toggle in dialog.FormatToggles.Concat(dialog.PaperToggles).Concat(dialog.OrientationToggles).Concat(dialog.ScaleToggles))
        {
            toggle.OnValueChanged.AddListener(on =>
            {
                // Only the toggle going on reports, so the one it replaces does not cause a second
                // change.
                if (on)
                {
                    dialog.ChoiceChanged();
                }
            });
        }

        dialog.Note = PlanUi.Label(box, "ScaleNote", string.Empty, new Vector2(20, 232), new Vector2(Size.X - 40, 40), 14, UiPalette.Warning);
        dialog.Note.Wrap = true;
        PlanUi.Label(box, "FileCaption", "File", new Vector2(20, 280), new Vector2(CaptionWidth, 36), 15, UiPalette.Text);
        // The field takes what the caption and the button leave: 560 - 40 - 110 - 96 - 8 = 306
        // wide. It runs from 130 to 436, and the button starts 8 further on at 444.
        dialog.File = PlanUi.Place<TextInputField>(box, "File", new Vector2(20 + CaptionWidth, 280), new Vector2(Size.X - 40 - CaptionWidth - BrowseWidth - 8, 36));
        // Browse is only bound here and runs on a click, by which time the Browser assigned
        // further down is in place.
        PlanUi.Button(box, "Browse", BrowseText, new Vector2(Size.X - 20 - BrowseWidth, 280), new Vector2(BrowseWidth, 36), dialog.Browse, Tooltips.Browse);
        dialog.File.FontSize = 13;
        dialog.File.OnValueChanged.AddListener(_ => dialog.FileChanged());
        dialog.Status = PlanUi.Label(box, "Status", string.Empty, new Vector2(20, 324), new Vector2(Size.X - 40, 60), 14, UiPalette.Muted);
        dialog.Status.Wrap = true;
        // The dialog gets both status colours from here, so the palette is chosen in this builder.
        dialog.SucceededColor = UiPalette.Muted;
        dialog.FailedColor = UiPalette.Warning;

        var y = Size.Y - PlanUi.PanelButtonHeight - 20;
        PlanUi.Button(box, "Cancel", "Close", new Vector2(20, y), new Vector2(PlanUi.PanelButtonWidth, PlanUi.PanelButtonHeight), panel.Cancel, Tooltips.Close);
        // Between the two buttons, where the dialog's rows leave room.
        dialog.EstimateToggle = PlanUi.Place<Toggle>(box, "ShowEstimate", new Vector2(40 + PlanUi.PanelButtonWidth, y), new Vector2(Size.X - 80 - (2 * PlanUi.PanelButtonWidth), PlanUi.PanelButtonHeight));
        dialog.EstimateToggle.Text = ShowEstimateText;
        dialog.EstimateToggle.Tooltip = Tooltips.ShowEstimate;
        dialog.ExportButton = PlanUi.Button(box, "Confirm", ExportDialogBehaviour.ExportText, new Vector2(Size.X - PlanUi.PanelButtonWidth - 20, y), new Vector2(PlanUi.PanelButtonWidth, PlanUi.PanelButtonHeight), dialog.Export, Tooltips.ExportNow);

        dialog.Browser = BuildBrowser(canvas);

        // Added last, so the dialog cannot be opened from the toolbar before all its parts are
        // set.
        SceneToolbar.AddButton(toolbar.Right, "ExportButton", ButtonText, ButtonWidth, dialog.Open, Tooltips.Export);
        return dialog;
    }

    /// <summary>The folder picker; build it after the dialog that opens it, so it opens over it and Escape closes it first.</summary>
    public static FolderBrowserBehaviour BuildBrowser(Node canvas)
    {
        var (panel, box) = PlanUi.ModalPanel(canvas, "FolderPanel", BrowserSize, BrowserTitle, UiPalette.Backdrop, UiPalette.Panel, UiPalette.Text);
        // The behaviour sits on the panel's own node, whereas the export dialog's has a separate
        // node.
        var browser = panel.Node.AddComponent<FolderBrowserBehaviour>();
        browser.Panel = panel;
        browser.FolderLabel = PlanUi.Label(box, "Folder", string.Empty, new Vector2(20, 50), new Vector2(BrowserSize.X - 40, 24), 13, UiPalette.Muted);
        var listTop = 80f;
        // The 40 is the margin of 20 below the buttons plus a gap of 20 between them and the list.
        var listHeight = BrowserSize.Y - listTop - PlanUi.PanelButtonHeight - 40;
        browser.List = PlanUi.Place<ScrollView>(box, "Folders", new Vector2(20, listTop), new Vector2(BrowserSize.X - 40, listHeight));
        browser.List.Color = UiPalette.Page;
        // The folder rows belong under this node, not directly under the list: the view scrolls it
        // and the vertical layout stacks its children.
        var content = new Node("Content", browser.List.Node);
        browser.List.Content = content.AddComponent<RectTransform>();
        var layout = content.AddComponent<VerticalLayout>();
        layout.Padding = UiPadding.All(6);
        layout.Spacing = 4;
        browser.ListContent = content;
        browser.EmptyLabel = PlanUi.Label(box, "Empty", string.Empty, new Vector2(20, listTop + listHeight - 30), new Vector2(BrowserSize.X - 40, 24), 13, UiPalette.Muted, TextAnchor.MiddleCenter);
        // The label lies over the bottom of the list, so it must not catch clicks meant for the
        // rows beneath.
        browser.EmptyLabel.RaycastTarget = false;
        var y = BrowserSize.Y - PlanUi.PanelButtonHeight - 20;
        PlanUi.Button(box, "Cancel", PlanUi.CancelText, new Vector2(20, y), new Vector2(PlanUi.PanelButtonWidth, PlanUi.PanelButtonHeight), panel.Cancel, Tooltips.Cancel);
        PlanUi.Button(box, "SaveHere", SaveHereText, new Vector2(BrowserSize.X - PlanUi.PanelButtonWidth - 20, y), new Vector2(PlanUi.PanelButtonWidth, PlanUi.PanelButtonHeight), browser.SaveHere, Tooltips.SaveHere);
        return browser;
    }

    /// <summary>
    /// Makes one row of toggles with a group of its own, so a choice in one row leaves the others
    /// alone. chosen must be a valid index into texts.
    /// </summary>
    private static Toggle[] Row(Node box, string name, string caption, float y, string[] texts, int chosen = 0)
    {
        var group = new Node(name + "Group", box).AddComponent<ToggleGroup>();
        var toggles = PlanUi.ToggleRow(box, name, caption, new Vector2(20, y), CaptionWidth, ToggleWidth, group, UiPalette.Text, texts);
        toggles[chosen].IsOn = true;
        return toggles;
    }
}
