/*
 * Builds four modal panels that edit the cabin passed in by the caller. Each places its controls
 * in a box and puts the behaviours that read them on the panel's own node, so opening and closing
 * the panel enables and disables them. The dimension editor writes only on Apply and may first lay
 * a removal question over its box. The roof panel writes as it closes, so its cancel path has to
 * restore the controls beforehand.
 */
using System.Numerics;
using Norvale.Art;
using Norvale.Engine;
using Norvale.Engine.Rendering;
using Norvale.Engine.UI;
using Norvale.Entities;

namespace Norvale.UI;

/// <summary>
/// The building, roof and terrace panels and the dimension editor, modal over the plan or the
/// 3D view that opens them; laid out in canvas units from each box's top left.
/// </summary>
public static class SettingsPanels
{
    public const string BuildingText = "Building";
    public const string RoofText = "Roof";
    public const string TerraceText = "Terrace";
    public static readonly Vector2 DimensionsPanelSize = new(460, 400);
    public static readonly Vector2 DimensionEditorSize = new(420, 190);
    public static readonly Vector2 RoofPanelSize = new(460, 300);
    public static readonly Vector2 TerracePanelSize = new(460, 400);
    public static readonly Vector2 TerracePreviewSize = new(240, 160);
    public const float PanelCaptionWidth = 160;
    public const float PanelFieldWidth = 140;
    /// <summary>
    /// The roof row has a narrower caption to make room for wide toggles: from x = 20, a caption of
    /// 100 and two toggles of 150 reach 420 of the panel's 460 before any spacing, whereas
    /// PanelCaptionWidth would take them to 480.
    /// </summary>
    public const float RoofCaptionWidth = 100;
    public const float RoofToggleWidth = 150;
    public const float PanelToggleWidth = 84;
    public const string ApplyText = "Apply";
    public const string DoneText = "Done";
    public const string ConfirmRemovalText = "Remove and apply";
    public const string KeepPlanText = "Keep the plan";
    public static readonly string[] FloorToggleTexts = ["20", "28", "No floor"];
    public static readonly string[] WallToggleTexts = ["34", "44", "68"];
    public static readonly string[] TerraceToggleTexts = ["Front", "Overhang", "Side"];

    public static ModalPanelBehaviour BuildDimensionsPanel(Node canvas, CurrentCabin cabin)
    {
        var (panel, box) = PlanUi.ModalPanel(canvas, "DimensionsPanel", DimensionsPanelSize, "Building", UiPalette.Backdrop, UiPalette.Panel, UiPalette.Text);
        var dims = panel.Node.AddComponent<DimentionsPanelBehaviour>();
        dims.CabinSettings = cabin;
        dims.Width = PlanUi.FieldRow(box, "Width", "Width (mm)", new Vector2(20, 60), PanelCaptionWidth, PanelFieldWidth, InputContentType.IntegerNumber, UiPalette.Text);
        dims.Length = PlanUi.FieldRow(box, "Length", "Length (mm)", new Vector2(20, 104), PanelCaptionWidth, PanelFieldWidth, InputContentType.IntegerNumber, UiPalette.Text);
        dims.Height = PlanUi.FieldRow(box, "Height", "Wall height (mm)", new Vector2(20, 148), PanelCaptionWidth, PanelFieldWidth, InputContentType.IntegerNumber, UiPalette.Text);
        dims.FloorThickness = box.AddComponent<ToggleGroup>();
        dims.FloorThicknessToggles = PlanUi.ToggleRow(box, "Floor", "Floor (mm)", new Vector2(20, 204), PanelCaptionWidth, PanelToggleWidth, dims.FloorThickness, UiPalette.Text, FloorToggleTexts);
        // The walls' group needs its own node because box already carries the floor's group, and
        // the two choices must switch independently.
        var wallGroupNode = new Node("WallGroup", box);
        dims.WallsThickness = wallGroupNode.AddComponent<ToggleGroup>();
        dims.WallsThicknessToggles = PlanUi.ToggleRow(box, "Walls", "Walls (mm)", new Vector2(20, 250), PanelCaptionWidth, PanelToggleWidth, dims.WallsThickness, UiPalette.Text, WallToggleTexts);
        // The Apply button only calls ApplyChanges; this event is what closes the panel, so the
        // fields stay open until it is raised.
        dims.Applied.AddListener(panel.Close);
        PanelButtons(box, DimensionsPanelSize, ApplyText, Tooltips.ApplySize, () => dims.ApplyChanges(), panel.Cancel);
        // After the panel's buttons, so the question covers them instead of being drawn under them.
        dims.Confirmation = BuildConfirmation(box, DimensionsPanelSize);
        // Cancel also drops the pending action, so a panel cancelled during the question does not
        // still hold the old change when it is opened again.
        panel.Cancelled.AddListener(dims.Confirmation.Cancel);
        return panel;
    }

    /// <summary>
    /// Returns the editor, not the panel, because it is opened through SetDimention, which loads
    /// the field, sets the title for width or length and activates the node. The title given here
    /// is only a starting text.
    /// </summary>
    public static SettingDimentionBehaviour BuildDimensionEditor(Node canvas, CurrentCabin cabin)
    {
        var (panel, box) = PlanUi.ModalPanel(canvas, "DimensionEditor", DimensionEditorSize, "Building width (mm)", UiPalette.Backdrop, UiPalette.Panel, UiPalette.Text);
        var editor = panel.Node.AddComponent<SettingDimentionBehaviour>();
        editor.CabinSettings = cabin;
        editor.Title = panel.Title;
        editor.Field = PlanUi.Place<TextInputField>(box, "Value", new Vector2(20, 64), new Vector2(DimensionEditorSize.X - 40, 38));
        editor.Field.ContentType = InputContentType.DecimalNumber;
        editor.Field.CharacterLimit = 9;
        panel.Node.AddComponent<SettingsPanelComponent>();
        // The result of Confirm is not needed: the editor hides its own node once applied, and
        // leaves it active on unreadable text or while the removal question waits.
        PanelButtons(box, DimensionEditorSize, ApplyText, Tooltips.ApplyLength, () => editor.Confirm(), panel.Cancel);
        editor.Confirmation = BuildConfirmation(box, DimensionEditorSize);
        panel.Cancelled.AddListener(editor.Confirmation.Cancel);
        return editor;
    }

    public static ModalPanelBehaviour BuildRoofPanel(Node canvas, CurrentCabin cabin)
    {
        var (panel, box) = PlanUi.ModalPanel(canvas, "RoofPanel", RoofPanelSize, "Roof", UiPalette.Backdrop, UiPalette.Panel, UiPalette.Text);
        var group = box.AddComponent<ToggleGroup>();
        var types = PlanUi.ToggleRow(box, "RoofType", "Roof", new Vector2(20, 60), RoofCaptionWidth, RoofToggleWidth, group, UiPalette.Text, "Flat", "Double-sided");
        var toggles = panel.Node.AddComponent<RoofTogglesBehaviour>();
        toggles.CabinSettings = cabin;
        toggles.FlatRoofToggle = types[0];
        toggles.CorneredRoofToggle = types[1];
        var roof = panel.Node.AddComponent<RoofSettingsBehaviour>();
        roof.CabinSettings = cabin;
        roof.Hight = PlanUi.FieldRow(box, "RoofHeight", "Roof height (mm)", new Vector2(20, 112), PanelCaptionWidth, PanelFieldWidth, InputContentType.DecimalNumber, UiPalette.Text);
        roof.Overhang = PlanUi.FieldRow(box, "Overhang", "Overhang (mm)", new Vector2(20, 156), PanelCaptionWidth, PanelFieldWidth, InputContentType.DecimalNumber, UiPalette.Text);
        // Both behaviours write their controls to the cabin in OnDisable, so a cancel has to put
        // the old values back before the node goes inactive, or it would apply the edits.
        panel.Cancelled.AddListener(roof.Revert);
        panel.Cancelled.AddListener(toggles.Revert);
        PanelButtons(box, RoofPanelSize, DoneText, Tooltips.ApplyRoof, () =>
        {
            // Closing with text that is not a number would quietly keep the old value, so Done
            // leaves the panel open with the field marked. A number outside the limits passes here
            // and is clamped in OnDisable.
            if (roof.Validate())
            {
                panel.Close();
            }
        }, panel.Cancel);
        return panel;
    }

    public static ModalPanelBehaviour BuildTerracePanel(Node canvas, CurrentCabin cabin)
    {
        var (panel, box) = PlanUi.ModalPanel(canvas, "TerracePanel", TerracePanelSize, "Terrace", UiPalette.Backdrop, UiPalette.Panel, UiPalette.Text);
        var group = box.AddComponent<ToggleGroup>();
        // Lets the chosen toggle be pressed off, leaving none on, which is how no terrace is
        // picked.
        group.AllowSwitchOff = true;
        var preview = panel.Node.AddComponent<TerracePreviewBehaviour>();
        preview.CabinSettings = cabin;
        preview.Toggles = PlanUi.ToggleRow(box, "Model", "Model", new Vector2(20, 60), 90, 104, group, UiPalette.Text, TerraceToggleTexts);
        // Centred across the box: (460 - 240) / 2 gives x = 110. The picture ends at 116 + 160 =
        // 276, 8 units above the hint.
        var picture = PlanUi.Place<Image>(box, "Preview", new Vector2((TerracePanelSize.X - TerracePreviewSize.X) / 2, 116), TerracePreviewSize);
        // The rectangle has the pictures' own shape, so they are shown as they are.
        picture.RaycastTarget = false;
        preview.TerracePreview = picture;
        PlanUi.Label(box, "Hint", "Press the chosen model again for no terrace", new Vector2(20, 284), new Vector2(TerracePanelSize.X - 40, 22), 13, UiPalette.Muted);
        panel.Cancelled.AddListener(preview.Cancel);
        PanelButtons(box, TerracePanelSize, DoneText, Tooltips.ApplyTerrace, panel.Close, panel.Cancel);
        return panel;
    }

    /// <summary>
    /// The cover has the box's full size and starts inactive; Ask shows it, and either button hides
    /// it again. Both button fields must be set before Awake runs, since it attaches their click
    /// handlers.
    /// </summary>
    private static RemovalConfirmationBehaviour BuildConfirmation(Node box, Vector2 size)
    {
        var cover = PlanUi.Panel(box, "Confirmation", Vector2.Zero, size, UiPalette.Panel);
        var confirmation = cover.Node.AddComponent<RemovalConfirmationBehaviour>();
        confirmation.Message = PlanUi.Label(cover.Node, "Message", string.Empty, new Vector2(20, 40), new Vector2(size.X - 40, 60), 17, UiPalette.Warning, TextAnchor.MiddleCenter);
        confirmation.Message.Wrap = true;
        var y = size.Y - PlanUi.PanelButtonHeight - 20;
        confirmation.CancelButton = PlanUi.Place<Button>(cover.Node, "Keep", new Vector2(20, y), new Vector2(PlanUi.PanelButtonWidth + 20, PlanUi.PanelButtonHeight));
        confirmation.CancelButton.Text = KeepPlanText;
        confirmation.CancelButton.Tooltip = Tooltips.KeepPlan;
        // The extra 40 of width is taken off x too, so the right edge stays at size.X - 20. In the
        // 420-wide editor the two buttons stay apart only while PanelButtonWidth is under 160.
        confirmation.ConfirmButton = PlanUi.Place<Button>(cover.Node, "Remove", new Vector2(size.X - PlanUi.PanelButtonWidth - 60, y), new Vector2(PlanUi.PanelButtonWidth + 40, PlanUi.PanelButtonHeight));
        confirmation.ConfirmButton.Text = ConfirmRemovalText;
        confirmation.ConfirmButton.Tooltip = Tooltips.RemoveAndApply;
        cover.Node.SetActive(false);
        return confirmation;
    }

    private static void PanelButtons(Node box, Vector2 size, string confirmText, string confirmTooltip, Action confirm, Action cancel)
    {
        var y = size.Y - PlanUi.PanelButtonHeight - 20;
        PlanUi.Button(box, "Cancel", PlanUi.CancelText, new Vector2(20, y), new Vector2(PlanUi.PanelButtonWidth, PlanUi.PanelButtonHeight), cancel, Tooltips.Cancel);
        PlanUi.Button(box, "Confirm", confirmText, new Vector2(size.X - PlanUi.PanelButtonWidth - 20, y), new Vector2(PlanUi.PanelButtonWidth, PlanUi.PanelButtonHeight), confirm, confirmTooltip);
    }
}
