using System.Numerics;
using Norvale.Art;
using Norvale.Engine;
using Norvale.Engine.UI;
using Norvale.Entities;
using Norvale.UI;

namespace Norvale.Export;

/// <summary>Builds the 3D view's "Save picture" and "Export 3D model" toolbar buttons and their save dialog.</summary>
public static class ViewExportDialog
{
    public const string PictureButtonText = "Save picture";
    public const string ModelButtonText = "Export 3D model";
    public const float PictureButtonWidth = 110;
    public const float ModelButtonWidth = 146;
    public static readonly Vector2 Size = new(560, 250);
    private const float CaptionWidth = 60;
    private const float BrowseWidth = 96;

    /// <summary>
    /// The two buttons at the toolbar's right end (the picture's rightmost); add them before the
    /// rest of that row. They open the dialog that <see cref="Build"/> makes later, over the rest of the view.
    /// </summary>
    public static void AddButtons(SceneToolbar toolbar, Func<ViewExportDialogBehaviour> dialog)
    {
        SceneToolbar.AddButton(toolbar.Right, "SavePictureButton", PictureButtonText, PictureButtonWidth, () => dialog().Open(ViewExportKind.Picture), Tooltips.SavePicture);
        SceneToolbar.AddButton(toolbar.Right, "ExportModelButton", ModelButtonText, ModelButtonWidth, () => dialog().Open(ViewExportKind.Model), Tooltips.ExportModel);
    }

    /// <summary>The save dialog with its folder picker.</summary>
    public static ViewExportDialogBehaviour Build(Node canvas, CurrentCabin cabin)
    {
        var (panel, box) = PlanUi.ModalPanel(canvas, "ViewExportPanel", Size, ViewExportDialogBehaviour.PictureTitle, UiPalette.Backdrop, UiPalette.Panel, UiPalette.Text);
        var dialog = new Node("ViewExport").AddComponent<ViewExportDialogBehaviour>();
        dialog.Panel = panel;
        dialog.Cabin = cabin;
        PlanUi.Label(box, "FileCaption", "File", new Vector2(20, 60), new Vector2(CaptionWidth, 36), 15, UiPalette.Text);
        dialog.File = PlanUi.Place<TextInputField>(box, "File", new Vector2(20 + CaptionWidth, 60), new Vector2(Size.X - 40 - CaptionWidth - BrowseWidth - 8, 36));
        dialog.File.FontSize = 13;
        dialog.File.OnValueChanged.AddListener(_ => dialog.FileChanged());
        PlanUi.Button(box, "Browse", PlanExportDialog.BrowseText, new Vector2(Size.X - 20 - BrowseWidth, 60), new Vector2(BrowseWidth, 36), dialog.Browse, Tooltips.Browse);
        dialog.Status = PlanUi.Label(box, "Status", string.Empty, new Vector2(20, 104), new Vector2(Size.X - 40, 60), 14, UiPalette.Muted);
        dialog.Status.Wrap = true;
        dialog.SucceededColor = UiPalette.Muted;
        dialog.FailedColor = UiPalette.Warning;

        var y = Size.Y - PlanUi.PanelButtonHeight - 20;
        PlanUi.Button(box, "Cancel", "Close", new Vector2(20, y), new Vector2(PlanUi.PanelButtonWidth, PlanUi.PanelButtonHeight), panel.Cancel, Tooltips.Close);
        dialog.SaveButton = PlanUi.Button(box, "Confirm", ViewExportDialogBehaviour.SaveText, new Vector2(Size.X - PlanUi.PanelButtonWidth - 20, y), new Vector2(PlanUi.PanelButtonWidth, PlanUi.PanelButtonHeight), dialog.Save, Tooltips.ExportNow);
        dialog.Browser = PlanExportDialog.BuildBrowser(canvas);
        return dialog;
    }
}
