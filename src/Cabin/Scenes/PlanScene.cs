using System.Numerics;
using Norvale.Art;
using Norvale.Engine;
using Norvale.Engine.Physics;
using Norvale.Engine.Rendering;
using Norvale.Engine.UI;
using Norvale.Entities;
using Norvale.Helpers;
using Norvale.Input;
using Norvale.Templates;
using Norvale.TopView;
using Norvale.TopView.Components;
using Norvale.UI;
using Norvale.VolumetricView;

namespace Norvale.Scenes;

/// <summary>
/// Scene 1, the plan editor: everything the plan leaves to its scene, named once here. The
/// camera looks along +z at the working area centred on (0, 1); layers filter the plan's 2D
/// queries; tags tell outer walls from inner ones. UI positions are canvas units of the
/// 1280 x 800 reference screen, from the top left.
/// </summary>
public static class PlanScene
{
    public const int BuildIndex = 1;
    public const string Name = "Plan";

    /// <summary>The scene of the 3D view, which the toolbar opens.</summary>
    public const int VolumetricBuildIndex = 2;

    // ---- Layers and tags ------------------------------------------------------------------

    /// <summary>Inner wall colliders.</summary>
    public const int WallsLayer = 8;

    /// <summary>Doors and windows standing in walls.</summary>
    public const int WallObjectsLayer = 9;

    public const int FurnitureLayer = 10;

    public const int CommentsLayer = 11;

    /// <summary>Wall end handles and the rotation gizmo.</summary>
    public const int GizmosLayer = 12;

    /// <summary>The four outer walls: walls for doors and windows, but they split each other's dimensions not.</summary>
    public const int OuterWallsLayer = 13;

    /// <summary>The terrace outline and deck: drawn and measured, never a wall.</summary>
    public const int TerraceLayer = 14;

    /// <summary>The hit areas of doors and windows: pressed and picked, never an obstacle.</summary>
    public const int SelectionLayer = 15;

    /// <summary>The empty floor on which a drag draws a new inner wall.</summary>
    public const int DrawingSurfaceLayer = 16;

    /// <summary>The area inside which walls are drawn, dragged and stretched; no query but theirs sees it.</summary>
    public const int SceneBoundsLayer = 17;

    public const string WallsLayerName = "Walls";
    public const string WallObjectsLayerName = "WallObjects";
    public const string FurnitureLayerName = "Furniture";
    public const string CommentsLayerName = "Comments";
    public const string GizmosLayerName = "Gizmos";
    public const string OuterWallsLayerName = "OuterWalls";
    public const string TerraceLayerName = "Terrace";
    public const string SelectionLayerName = "Selection";
    public const string DrawingSurfaceLayerName = "DrawingSurface";
    public const string SceneBoundsLayerName = "SceneBounds";

    /// <summary>The outer wall lines, which doors and windows may stand on like any wall.</summary>
    public const string BoundsWallTag = "BoundsWall";

    public const string InnerWallTag = "InnerWall";

    public const string OuterWallTag = "OuterWall";

    public static LayerMask Walls => LayerMask.FromLayers(WallsLayer);

    /// <summary>Every wall a door or window can stand on: inner and outer.</summary>
    public static LayerMask AllWalls => LayerMask.FromLayers(WallsLayer, OuterWallsLayer);

    public static LayerMask WallObjects => LayerMask.FromLayers(WallObjectsLayer);

    /// <summary>What splits an inner wall into segments: every wall crossing it and the doors and windows in it.</summary>
    public static LayerMask WallIntersections => LayerMask.FromLayers(WallsLayer, OuterWallsLayer, WallObjectsLayer);

    /// <summary>What splits an outer wall: inner walls and openings, so its labels give outside dimensions.</summary>
    public static LayerMask OuterWallIntersections => LayerMask.FromLayers(WallsLayer, WallObjectsLayer);

    /// <summary>What a door's or window's clearance and overlap tests see: walls, openings and furniture.</summary>
    public static LayerMask WallObjectObstacles => LayerMask.FromLayers(WallsLayer, OuterWallsLayer, WallObjectsLayer, FurnitureLayer);

    /// <summary>A press on one of these is not the start of a new wall (nor a held press on an outer wall).</summary>
    public static LayerMask WallDrawingBlockers => LayerMask.FromLayers(SelectionLayer, WallsLayer, FurnitureLayer, CommentsLayer, GizmosLayer);

    /// <summary>What a new wall may not touch: inner walls, openings and furniture. Outer walls are what it is drawn to.</summary>
    public static LayerMask WallDrawingObstacles => LayerMask.FromLayers(WallsLayer, WallObjectsLayer, FurnitureLayer);

    /// <summary>What the rotation gizmo picks a plan object by.</summary>
    public static LayerMask RotatableObjects => LayerMask.FromLayers(SelectionLayer, FurnitureLayer);

    /// <summary>What furniture may not overlap: walls, doors and windows (windows are let through by kind) and other furniture.</summary>
    public static LayerMask FurnitureObstacles => LayerMask.FromLayers(WallsLayer, OuterWallsLayer, WallObjectsLayer, FurnitureLayer);

    /// <summary>What a dropped comment attaches to and then follows.</summary>
    public static LayerMask CommentAttachLayers => LayerMask.FromLayers(WallObjectsLayer, FurnitureLayer);

    // ---- Drawing order (higher on top) ----------------------------------------------------

    public const int FloorSortingOrder = 0;
    public const int TerraceLineSortingOrder = 2;
    public const int DimensionSortingOrder = 3;
    public const int LabelSortingOrder = 4;
    public const int WallSortingOrder = 5;
    public const int OpeningSortingOrder = 6;
    public const int SymbolSortingOrder = 7;
    public const int SelectionSortingOrder = 8;
    public const int InvalidSortingOrder = 9;
    public const int CommentSortingOrder = 10;

    // ---- Camera and working area ----------------------------------------------------------

    /// <summary>The building's plan centre; the working area and the camera are centred on it.</summary>
    public static readonly Vector2 PlanCentre = new(0, 1);

    public const float CameraZ = -10f;
    public const float CameraNear = 0.3f;
    public const float CameraFar = 100f;
    public const float FloorZ = 2f;
    // The fit runs from a 1.5 m hut to the largest 10 x 12 m cabin; a 4 x 4 m cabin fills about
    // two thirds of the view's height with its dimensions around it.
    public const float MinCameraSize = 0.9f;
    public const float MaxCameraSize = 7.8f;

    /// <summary>Zoom limits: the orthographic size fully zoomed in and fully out.</summary>
    public const float MinOrthoSize = 1f;
    public const float MaxOrthoSize = 12f;
    public const float OrthoZoomSpeed = 0.02f;
    public const float WheelZoomFactor = 0.88f;

    /// <summary>How far the camera may be panned from the plan's centre when fully zoomed in.</summary>
    public static readonly Vector2 PanMaxBounds = new(7, 8);
    public static readonly Vector2 PanMinBounds = new(-7, -8);

    public const float WorkingAreaAdditionalLength = 0.08f;

    // ---- Toolbar --------------------------------------------------------------------------

    public const float ToolbarHeight = 52;
    public const float ToolbarPadding = 8;
    public const float ToolbarButtonHeight = 36;
    public const float ToolbarButtonWidth = 92;
    public const float ToolbarWideButtonWidth = 112;
    public const float ToolbarGap = 6;
    public const float ZoomLabelWidth = 64;

    // ---- Catalog sidebar and rotate button --------------------------------------------------

    public const float SidebarWidth = 196;
    public const float SidebarTop = ToolbarHeight + 12;
    public const float SidebarPadding = 10;
    public const float SidebarHeadingHeight = 30;
    public const float CatalogEntryHeight = 56;
    public const float CatalogEntryGap = 6;
    public const float CatalogIconSize = 40;
    public const float CatalogTextSize = 14;
    public const string SidebarHeading = "Doors and windows";
    public const string SidebarHint = "Drag onto a wall";
    public const float RotateButtonSize = 38;
    public const string RotateButtonText = "\u21BB";

    /// <summary>A new door or window appears this far up and right of the finger, so the finger does not hide it.</summary>
    public static readonly Vector3 PlacementOffset = new(1, 1, 0);

    // ---- Settings panels -------------------------------------------------------------------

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
    public const float RoofCaptionWidth = 100;
    public const float RoofToggleWidth = 150;
    public const float PanelToggleWidth = 84;
    public const float PanelButtonWidth = 120;
    public const float PanelButtonHeight = 38;
    public const string ApplyText = "Apply";
    public const string CancelText = "Cancel";
    public const string DoneText = "Done";
    public const string ConfirmRemovalText = "Remove and apply";
    public const string KeepPlanText = "Keep the plan";
    public static readonly string[] FloorToggleTexts = ["20", "28", "No floor"];
    public static readonly string[] WallToggleTexts = ["34", "44", "68"];
    public static readonly string[] TerraceToggleTexts = ["Front", "Overhang", "Side"];
    internal static readonly Color BackdropColor = new(0.12f, 0.12f, 0.1f, 0.28f);
    internal static readonly Color PanelBoxColor = new(1f, 1f, 1f, 1f);
    internal static readonly Color WarningColor = new(0.62f, 0.18f, 0.12f);

    public const string UndoText = "Undo";
    public const string RedoText = "Redo";
    public const string DeleteText = "Delete";
    public const string VolumetricViewText = "3D view";

    private static readonly Color ToolbarColor = new(1f, 1f, 1f, 0.96f);
    private static readonly Color ToolbarEdgeColor = new(0.85f, 0.84f, 0.81f);
    internal static readonly Color TextColor = new(0.16f, 0.15f, 0.13f);
    internal static readonly Color MutedColor = new(0.42f, 0.41f, 0.38f);
    private static readonly Color SidebarColor = new(1f, 1f, 1f, 0.94f);
    internal static readonly Color EntryColor = new(0.965f, 0.957f, 0.937f);

    public static void Build(Scene scene)
    {
        _ = scene;
        var cabin = CabinApp.Cabin;
        PlanModelLimits.Clamp(cabin);

        var camera = BuildCamera(cabin, out var zoom);
        var broadcasterNode = new Node("InputBroadcaster");
        broadcasterNode.AddComponent<InputBroadcastBehaviour>().WorldCamera = camera;

        BuildWorkingArea(cabin);

        BuildPlanBuilder(cabin);
        var editing = new Node("PlanEditing");
        var selection = editing.AddComponent<UserSelectionBehaviour>();
        var undoRedo = editing.AddComponent<UndoRedoBehaviour>();
        var shortcuts = editing.AddComponent<PlanShortcutsBehaviour>();
        shortcuts.UndoRedo = undoRedo;
        shortcuts.Selection = selection;

        var placers = BuildPlacers();
        var canvas = BuildUi(camera, zoom, undoRedo, selection);
        BuildCatalogSidebar(canvas, placers);
        BuildObjectSidebar(canvas, cabin);

        // Later siblings draw and take presses above earlier ones: the card goes before the
        // settings and export panels, so their backdrops cover it while they are open.
        PlanProjectPanels.Build(canvas);
        BuildRotationGizmo(canvas);
        BuildSettingsPanels(canvas, editing, cabin);
        BuildWallDrawing(canvas, cabin);
        BuildExport(canvas, cabin);
    }

    private static void BuildExport(Node canvas, CurrentCabin cabin) => Norvale.Export.PlanExportDialog.Build(canvas, cabin);

    /// <summary>Names the plan's layers in the current engine instance.</summary>
    public static void DefineLayers()
    {
        Layers.Define(WallsLayer, WallsLayerName);
        Layers.Define(WallObjectsLayer, WallObjectsLayerName);
        Layers.Define(FurnitureLayer, FurnitureLayerName);
        Layers.Define(CommentsLayer, CommentsLayerName);
        Layers.Define(GizmosLayer, GizmosLayerName);
        Layers.Define(OuterWallsLayer, OuterWallsLayerName);
        Layers.Define(TerraceLayer, TerraceLayerName);
        Layers.Define(SelectionLayer, SelectionLayerName);
        Layers.Define(DrawingSurfaceLayer, DrawingSurfaceLayerName);
        Layers.Define(SceneBoundsLayer, SceneBoundsLayerName);
    }

    private static Camera BuildCamera(CurrentCabin cabin, out PinchZoomBehaviour zoom)
    {
        var node = new Node("PlanCamera") { Tag = Camera.MainCameraTag };
        node.Transform.Position = new Vector3(PlanCentre, CameraZ);
        var camera = node.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.NearClipPlane = CameraNear;
        camera.FarClipPlane = CameraFar;
        camera.ClearColor = PlanPalette.Paper;
        node.AddComponent<ScreenShotCameraComponent>();
        node.AddComponent<MinimumScreenSizeScaler>().Camera = camera;

        var fit = node.AddComponent<WorkingAreaScaleBehaviour>();
        fit.MainCamera = camera;
        fit.Cabin = cabin;
        fit.MinCameraSize = MinCameraSize;
        fit.MaxCameraSize = MaxCameraSize;
        // Start at the fitted size, so the first frame already shows the whole building.
        camera.OrthographicSize = fit.FittedSize;

        zoom = node.AddComponent<PinchZoomBehaviour>();
        zoom.PinchZoomCamera = camera;
        zoom.MinOrthSize = MinOrthoSize;
        zoom.MaxOrthoSize = MaxOrthoSize;
        zoom.OrthoZoomSpeed = OrthoZoomSpeed;
        zoom.WheelZoomFactor = WheelZoomFactor;
        return camera;
    }

    private static void BuildWorkingArea(CurrentCabin cabin)
    {
        var area = new Node("WorkingArea");
        area.Transform.Position = new Vector3(PlanCentre, FloorZ);
        // The floor is drawn inside the outer walls' centre lines; the working area around them
        // reaches the outer edge of the wall lines' margin. The rectangle is a fraction of the
        // unit square the area is scaled from.
        var inset = 2 * ((cabin.WallThickness * 0.1f * 0.5f) + WorkingAreaAdditionalLength);
        var d = cabin.BuildingDimentions;
        var floorSize = new Vector2(MathF.Max(0, (d.X - inset) / d.X), MathF.Max(0, (d.Z - inset) / d.Z));
        PlanShapes.Rectangle(area, "Floor", Vector2.Zero, floorSize, PlanPalette.Floor, FloorSortingOrder);

        var frame = new Node("PlanFrame").AddComponent<WorkingAreaInitializeBehaviour>();
        frame.additionalLength = WorkingAreaAdditionalLength;
        frame.WorkingArea = area;
        frame.CabinSetup = cabin;
        frame.BoundsLineTemplate = Load(OuterWallLineTemplate.BoundsPath);
        frame.TerraceLineTemplate = Load(OuterWallLineTemplate.TerracePath);
        frame.TerraceLeftLineTemplate = Load(OuterWallLineTemplate.TerraceLeftPath);
        frame.TerraceAreaTemplate = Load(TerraceAreaTemplate.Path);
    }

    /// <summary>One placer per door and window of the catalog (doors first, each kind by width), switched off until its entry is dragged.</summary>
    private static List<LineObjectPlacementBehaviour> BuildPlacers()
    {
        var placers = new List<LineObjectPlacementBehaviour>();
        var root = new Node("Placers");
        var entries = CabinCatalog.LoadAll().OrderBy(static e => e.Type == AssetType.window).ThenBy(static e => e.Width);
        foreach (var entry in entries)
        {
            if (!entry.LineObject || entry.TopViewTemplate is null)
            {
                continue;
            }

            var placer = new Node("Placer " + entry.Name, root).AddComponent<LineObjectPlacementBehaviour>();
            placer.LineObjectTemplate = entry;
            placer.WallsLayers = AllWalls;
            placer.Offset = PlacementOffset;
            placers.Add(placer);
        }

        return placers;
    }

    private static void BuildCatalogSidebar(Node canvas, List<LineObjectPlacementBehaviour> placers)
    {
        var height = SidebarHeadingHeight + SidebarPadding + (placers.Count * (CatalogEntryHeight + CatalogEntryGap)) + SidebarPadding + 18;
        var sidebar = PlanUi.Panel(canvas, "CatalogSidebar", new Vector2(SidebarPadding, SidebarTop), new Vector2(SidebarWidth, height), SidebarColor).Node;
        var heading = PlanUi.Label(sidebar, "Heading", SidebarHeading, new Vector2(SidebarPadding, SidebarPadding), new Vector2(SidebarWidth - (2 * SidebarPadding), SidebarHeadingHeight - 8), 15, TextColor);
        heading.Bold = true;
        var y = SidebarHeadingHeight + SidebarPadding;
        foreach (var placer in placers)
        {
            var entry = placer.LineObjectTemplate;
            var item = PlanUi.Panel(sidebar, "Catalog " + entry.Name, new Vector2(SidebarPadding, y), new Vector2(SidebarWidth - (2 * SidebarPadding), CatalogEntryHeight), EntryColor);
            item.PassesPressToScene = true;
            item.Node.AddComponent<CatalogDragSourceBehaviour>().Placer = placer;
            var icon = PlanUi.Place<Image>(item.Node, "Icon", new Vector2(8, (CatalogEntryHeight - CatalogIconSize) / 2), new Vector2(CatalogIconSize, CatalogIconSize));
            icon.Sprite = CatalogIconArt.Create(entry);
            icon.PreserveAspect = true;
            icon.RaycastTarget = false;
            var text = PlanUi.Label(item.Node, "Name", entry.DisplayName, new Vector2(CatalogIconSize + 16, 4), new Vector2(SidebarWidth - (2 * SidebarPadding) - CatalogIconSize - 20, CatalogEntryHeight - 8), CatalogTextSize, TextColor);
            text.Wrap = true;
            y += CatalogEntryHeight + CatalogEntryGap;
        }

        PlanUi.Label(sidebar, "Hint", SidebarHint, new Vector2(SidebarPadding, y), new Vector2(SidebarWidth - (2 * SidebarPadding), 18), 12, MutedColor);
    }

    private static void BuildRotationGizmo(Node canvas)
    {
        var node = new Node("RotateButton", canvas);
        var rect = node.AddComponent<RectTransform>().Anchor(Vector2.Zero, Vector2.Zero, new Vector2(RotateButtonSize, RotateButtonSize));
        // Centred on the point the gizmo puts it at.
        rect.Pivot = new Vector2(0.5f, 0.5f);
        var button = node.AddComponent<Button>();
        button.Text = RotateButtonText;
        var rotation = new Node("RotationGizmo").AddComponent<ObjectRotationBehavior>();
        rotation.RotatableObjectGizmo = button;
        rotation.RotatableObjects = RotatableObjects;
    }

    private static void BuildSettingsPanels(Node canvas, Node editing, CurrentCabin cabin)
    {
        var toolbar = canvas.Find("Toolbar")!;
        var x = ToolbarPadding + (3 * (ToolbarButtonWidth + ToolbarGap)) + ToolbarGap * 3;
        var top = (ToolbarHeight - ToolbarButtonHeight) / 2;
        foreach (var (text, panel) in new[]
        {
            (BuildingText, BuildDimensionsPanel(canvas, cabin)),
            (RoofText, BuildRoofPanel(canvas, cabin)),
            (TerraceText, BuildTerracePanel(canvas, cabin)),
        })
        {
            var button = PlanUi.Place<Button>(toolbar, text + "Button", new Vector2(x, top), new Vector2(ToolbarButtonWidth, ToolbarButtonHeight));
            button.Text = text;
            var opener = button.Node.AddComponent<OpenOnTapBehaviour>();
            opener.toActivate = [panel.Node];
            button.OnClick.AddListener(opener.Tapped);
            x += ToolbarButtonWidth + ToolbarGap;
        }

        var editor = BuildDimensionEditor(canvas, cabin);
        editing.AddComponent<SettingWindowsBehaviour>().Dimentions = editor;
    }

    internal static ModalPanelBehaviour BuildDimensionsPanel(Node canvas, CurrentCabin cabin)
    {
        var (panel, box) = PlanUi.ModalPanel(canvas, "DimensionsPanel", DimensionsPanelSize, "Building", BackdropColor, PanelBoxColor, TextColor);
        var dims = panel.Node.AddComponent<DimentionsPanelBehaviour>();
        dims.CabinSettings = cabin;
        dims.Width = PlanUi.FieldRow(box, "Width", "Width (mm)", new Vector2(20, 60), PanelCaptionWidth, PanelFieldWidth, InputContentType.IntegerNumber, TextColor);
        dims.Length = PlanUi.FieldRow(box, "Length", "Length (mm)", new Vector2(20, 104), PanelCaptionWidth, PanelFieldWidth, InputContentType.IntegerNumber, TextColor);
        dims.Height = PlanUi.FieldRow(box, "Height", "Wall height (mm)", new Vector2(20, 148), PanelCaptionWidth, PanelFieldWidth, InputContentType.IntegerNumber, TextColor);
        dims.FloorThickness = box.AddComponent<ToggleGroup>();
        dims.FloorThicknessToggles = PlanUi.ToggleRow(box, "Floor", "Floor (mm)", new Vector2(20, 204), PanelCaptionWidth, PanelToggleWidth, dims.FloorThickness, TextColor, FloorToggleTexts);
        var wallGroupNode = new Node("WallGroup", box);
        dims.WallsThickness = wallGroupNode.AddComponent<ToggleGroup>();
        dims.WallsThicknessToggles = PlanUi.ToggleRow(box, "Walls", "Walls (mm)", new Vector2(20, 250), PanelCaptionWidth, PanelToggleWidth, dims.WallsThickness, TextColor, WallToggleTexts);
        dims.Applied.AddListener(panel.Close);
        PanelButtons(box, DimensionsPanelSize, ApplyText, () => dims.ApplyChanges(), panel.Cancel);
        // After the panel's buttons, so the question covers them instead of being drawn under them.
        dims.Confirmation = BuildConfirmation(box, DimensionsPanelSize);
        panel.Cancelled.AddListener(dims.Confirmation.Cancel);
        return panel;
    }

    private static SettingDimentionBehaviour BuildDimensionEditor(Node canvas, CurrentCabin cabin)
    {
        var (panel, box) = PlanUi.ModalPanel(canvas, "DimensionEditor", DimensionEditorSize, "Building width (mm)", BackdropColor, PanelBoxColor, TextColor);
        var editor = panel.Node.AddComponent<SettingDimentionBehaviour>();
        editor.CabinSettings = cabin;
        editor.Title = box.Find("Title")!.GetComponent<Label>();
        editor.Field = PlanUi.Place<TextInputField>(box, "Value", new Vector2(20, 64), new Vector2(DimensionEditorSize.X - 40, 38));
        editor.Field.ContentType = InputContentType.DecimalNumber;
        editor.Field.CharacterLimit = 9;
        panel.Node.AddComponent<SettingsPanelComponent>();
        PanelButtons(box, DimensionEditorSize, ApplyText, () => editor.Confirm(), panel.Cancel);
        editor.Confirmation = BuildConfirmation(box, DimensionEditorSize);
        panel.Cancelled.AddListener(editor.Confirmation.Cancel);
        return editor;
    }

    internal static ModalPanelBehaviour BuildRoofPanel(Node canvas, CurrentCabin cabin)
    {
        var (panel, box) = PlanUi.ModalPanel(canvas, "RoofPanel", RoofPanelSize, "Roof", BackdropColor, PanelBoxColor, TextColor);
        var group = box.AddComponent<ToggleGroup>();
        var types = PlanUi.ToggleRow(box, "RoofType", "Roof", new Vector2(20, 60), RoofCaptionWidth, RoofToggleWidth, group, TextColor, "Flat", "Double-sided");
        var toggles = panel.Node.AddComponent<RoofTogglesBehaviour>();
        toggles.CabinSettings = cabin;
        toggles.FlatRoofToggle = types[0];
        toggles.CorneredRoofToggle = types[1];
        var roof = panel.Node.AddComponent<RoofSettingsBehaviour>();
        roof.CabinSettings = cabin;
        roof.Hight = PlanUi.FieldRow(box, "RoofHeight", "Roof height (mm)", new Vector2(20, 112), PanelCaptionWidth, PanelFieldWidth, InputContentType.DecimalNumber, TextColor);
        roof.Overhang = PlanUi.FieldRow(box, "Overhang", "Overhang (mm)", new Vector2(20, 156), PanelCaptionWidth, PanelFieldWidth, InputContentType.DecimalNumber, TextColor);
        panel.Cancelled.AddListener(roof.Revert);
        panel.Cancelled.AddListener(toggles.Revert);
        PanelButtons(box, RoofPanelSize, DoneText, () =>
        {
            if (roof.Validate())
            {
                panel.Close();
            }
        }, panel.Cancel);
        return panel;
    }

    internal static ModalPanelBehaviour BuildTerracePanel(Node canvas, CurrentCabin cabin)
    {
        var (panel, box) = PlanUi.ModalPanel(canvas, "TerracePanel", TerracePanelSize, "Terrace", BackdropColor, PanelBoxColor, TextColor);
        var group = box.AddComponent<ToggleGroup>();
        group.AllowSwitchOff = true;
        var preview = panel.Node.AddComponent<TerracePreviewBehaviour>();
        preview.CabinSettings = cabin;
        preview.Toggles = PlanUi.ToggleRow(box, "Model", "Model", new Vector2(20, 60), 90, 104, group, TextColor, TerraceToggleTexts);
        var picture = PlanUi.Place<Image>(box, "Preview", new Vector2((TerracePanelSize.X - TerracePreviewSize.X) / 2, 116), TerracePreviewSize);
        // The rectangle has the pictures' own shape, so they are shown as they are.
        picture.RaycastTarget = false;
        preview.TerracePreview = picture;
        PlanUi.Label(box, "Hint", "Untick the model for no terrace", new Vector2(20, 284), new Vector2(TerracePanelSize.X - 40, 22), 13, MutedColor);
        panel.Cancelled.AddListener(preview.Cancel);
        PanelButtons(box, TerracePanelSize, DoneText, panel.Close, panel.Cancel);
        return panel;
    }

    private static RemovalConfirmationBehaviour BuildConfirmation(Node box, Vector2 size)
    {
        var cover = PlanUi.Panel(box, "Confirmation", Vector2.Zero, size, PanelBoxColor);
        var confirmation = cover.Node.AddComponent<RemovalConfirmationBehaviour>();
        confirmation.Message = PlanUi.Label(cover.Node, "Message", string.Empty, new Vector2(20, 40), new Vector2(size.X - 40, 60), 17, WarningColor, TextAnchor.MiddleCenter);
        confirmation.Message.Wrap = true;
        var y = size.Y - PanelButtonHeight - 20;
        confirmation.CancelButton = PlanUi.Place<Button>(cover.Node, "Keep", new Vector2(20, y), new Vector2(PanelButtonWidth + 20, PanelButtonHeight));
        confirmation.CancelButton.Text = KeepPlanText;
        confirmation.ConfirmButton = PlanUi.Place<Button>(cover.Node, "Remove", new Vector2(size.X - PanelButtonWidth - 60, y), new Vector2(PanelButtonWidth + 40, PanelButtonHeight));
        confirmation.ConfirmButton.Text = ConfirmRemovalText;
        cover.Node.SetActive(false);
        return confirmation;
    }

    private static void PanelButtons(Node box, Vector2 size, string confirmText, Action confirm, Action cancel)
    {
        var y = size.Y - PanelButtonHeight - 20;
        PlanUi.Button(box, "Cancel", CancelText, new Vector2(20, y), new Vector2(PanelButtonWidth, PanelButtonHeight), cancel);
        PlanUi.Button(box, "Confirm", confirmText, new Vector2(size.X - PanelButtonWidth - 20, y), new Vector2(PanelButtonWidth, PanelButtonHeight), confirm);
    }

    private static Node BuildUi(Camera camera, PinchZoomBehaviour zoom, UndoRedoBehaviour undoRedo, UserSelectionBehaviour selection)
    {
        var canvasNode = new Node("PlanCanvas");
        canvasNode.AddComponent<RectTransform>();
        canvasNode.AddComponent<Canvas>();

        // The plan itself: an invisible surface under every control. Its presses still reach
        // the plan; dragging it pans the camera.
        var surfaceNode = new Node("PlanSurface", canvasNode);
        surfaceNode.AddComponent<RectTransform>().Stretch();
        var surface = surfaceNode.AddComponent<Image>();
        surface.Color = new Color(0, 0, 0, 0);
        surface.PassesPressToScene = true;
        var pan = surfaceNode.AddComponent<ObjectScreenDragBehaviour>();
        pan.ObjectToDrag = camera.Node;
        pan.PinchZoomBehaviour = zoom;
        pan.MaxBounds = PanMaxBounds;
        pan.MinBounds = PanMinBounds;
        zoom.PlanSurface = surface;

        var bar = new Node("Toolbar", canvasNode);
        var barRect = bar.AddComponent<RectTransform>();
        barRect.AnchorMin = new Vector2(0, 1);
        barRect.AnchorMax = new Vector2(1, 1);
        barRect.Pivot = new Vector2(0.5f, 1);
        barRect.SizeDelta = new Vector2(0, ToolbarHeight);
        bar.AddComponent<Image>().Color = ToolbarColor;
        var edge = new Node("Edge", bar);
        var edgeRect = edge.AddComponent<RectTransform>();
        edgeRect.AnchorMin = Vector2.Zero;
        edgeRect.AnchorMax = new Vector2(1, 0);
        edgeRect.Pivot = new Vector2(0.5f, 0);
        edgeRect.SizeDelta = new Vector2(0, 1);
        var edgeImage = edge.AddComponent<Image>();
        edgeImage.Color = ToolbarEdgeColor;
        edgeImage.RaycastTarget = false;

        var top = (ToolbarHeight - ToolbarButtonHeight) / 2;
        var x = ToolbarPadding;
        var buttonSize = new Vector2(ToolbarButtonWidth, ToolbarButtonHeight);
        var undo = PlanUi.Button(bar, "Undo", UndoText, new Vector2(x, top), buttonSize, undoRedo.Undo);
        x += ToolbarButtonWidth + ToolbarGap;
        var redo = PlanUi.Button(bar, "Redo", RedoText, new Vector2(x, top), buttonSize, undoRedo.Redo);
        x += ToolbarButtonWidth + ToolbarGap;
        var delete = PlanUi.Button(bar, "Delete", DeleteText, new Vector2(x, top), buttonSize, selection.DeleteObject);
        var history = bar.AddComponent<HistoryButtonsBehaviour>();
        history.UndoButton = undo;
        history.RedoButton = redo;
        history.DeleteButton = delete;
        history.Selection = selection;

        var right = ToolbarPadding;
        var volumetric = PlanUi.PlaceRight<Button>(bar, "VolumetricView", new Vector2(right, top), new Vector2(ToolbarWideButtonWidth, ToolbarButtonHeight));
        volumetric.Text = VolumetricViewText;
        volumetric.OnClick.AddListener(static () => SceneManager.LoadAsync(VolumetricBuildIndex));
        volumetric.Node.AddComponent<SceneButtonAvailabilityBehaviour>().BuildIndex = VolumetricBuildIndex;
        right += ToolbarWideButtonWidth + ToolbarGap;
        var zoomLabel = PlanUi.PlaceRight<Label>(bar, "ZoomPercentage", new Vector2(right, top), new Vector2(ZoomLabelWidth, ToolbarButtonHeight));
        zoomLabel.FontSize = 16;
        zoomLabel.Color = MutedColor;
        zoomLabel.Alignment = TextAnchor.MiddleCenter;
        zoom.ZoomPercentage = zoomLabel;
        return canvasNode;
    }

    // ---- Plan builder, furniture and comments ----------------------------------------------

    public const string FurnitureSidebarHeading = "Furniture";
    public const string FurnitureSidebarHint = "Drag into a room";
    public const string CommentEntryText = "Comment";
    public const float ObjectEntryHeight = 28;
    public const float ObjectEntryGap = 4;
    public const float ObjectEntryTextSize = 11;
    /// <summary>Wide enough that a long piece (a bench, a kitchen block) still shows its detail.</summary>
    public static readonly Vector2 ObjectIconSize = new(22, 18);
    public const float ObjectEntryInset = 4;

    /// <summary>The furniture sidebar starts under the project card in the same corner.</summary>
    public static readonly float ObjectSidebarTop = SidebarTop + PlanProjectPanels.CardSize.Y + 10;

    /// <summary>How far beyond the building a comment may still be dropped.</summary>
    public const float CommentDropMargin = 1.5f;

    /// <summary>The press that starts a comment may begin anywhere the plan can be panned to, the sidebar included.</summary>
    public static readonly Vector2 CommentPressAreaSize = new(200, 200);

    public static readonly Vector2 CommentPanelSize = new(300, 190);
    public const float CommentFieldHeight = 100;
    public const string PostText = "Post";
    public const string EditText = "Edit";
    public const string SaveText = "Save";
    public const string CloseText = "Close";
    public const string CommentPlaceholder = "Write a note for the cabin maker";
    private static readonly Color CommentPanelColor = new(1f, 0.985f, 0.94f, 0.98f);

    /// <summary>The plan builder first among the plan's roots, so when the plan closes it reads a whole plan back; the hub of what it builds after it.</summary>
    private static void BuildPlanBuilder(CurrentCabin cabin)
    {
        var builder = new Node("PlanBuilder").AddComponent<SerializationBehaviour>();
        builder.CabinSetup = cabin;
        builder.InnerWallsTag = InnerWallTag;
        builder.OuterWallsTag = BoundsWallTag;
        builder.Line = (InnerWallTemplate)Load(InnerWallTemplate.Path);
        builder.WallsHub = new Node("WallsHub");
    }

    /// <summary>The right-hand sidebar: every piece of furniture of the catalog and the comment, each dragged onto the plan.</summary>
    private static void BuildObjectSidebar(Node canvas, CurrentCabin cabin)
    {
        var entries = CabinCatalog.LoadAll().Where(static e => e.Type == AssetType.furniture && e.TopViewTemplate is not null).ToList();
        var comment = CabinCatalog.LoadAll().FirstOrDefault(static e => !e.usedInVolumetric && e.TopViewTemplate is not null);
        var count = entries.Count + (comment is null ? 0 : 1);
        var height = SidebarHeadingHeight + SidebarPadding + (count * (ObjectEntryHeight + ObjectEntryGap)) + SidebarPadding + 18;
        var sidebar = PlanUi.PlaceRight<Image>(canvas, "ObjectSidebar", new Vector2(SidebarPadding, ObjectSidebarTop), new Vector2(SidebarWidth, height));
        sidebar.Color = SidebarColor;
        var heading = PlanUi.Label(sidebar.Node, "Heading", FurnitureSidebarHeading, new Vector2(SidebarPadding, SidebarPadding), new Vector2(SidebarWidth - (2 * SidebarPadding), SidebarHeadingHeight - 8), 15, TextColor);
        heading.Bold = true;
        var placers = new Node("FurniturePlacers");
        var y = SidebarHeadingHeight + SidebarPadding;
        foreach (var entry in entries)
        {
            var placer = new Node("Placer " + entry.Name, placers).AddComponent<FurniturePlacementBehaviour>();
            placer.LineObjectTemplate = entry;
            var item = ObjectEntry(sidebar.Node, entry.Name, entry.DisplayName, y, FurnitureArt.Icon(entry, (int)ObjectIconSize.X, (int)ObjectIconSize.Y));
            item.AddComponent<PlacerActivationBehaviour>().Placer = placer;
            y += ObjectEntryHeight + ObjectEntryGap;
        }

        if (comment is not null)
        {
            ObjectEntry(sidebar.Node, comment.Name, CommentEntryText, y, null).AddComponent<CatalogDragSourceBehaviour>().Placer = BuildCommentPlacement(cabin, comment);
            y += ObjectEntryHeight + ObjectEntryGap;
            BuildCommentPanel(canvas);
        }

        PlanUi.Label(sidebar.Node, "Hint", FurnitureSidebarHint, new Vector2(SidebarPadding, y), new Vector2(SidebarWidth - (2 * SidebarPadding), 18), 12, MutedColor);
    }

    /// <summary>An entry of the object sidebar, its icon (when it has one) left of the text; the caller adds what its press starts.</summary>
    private static Node ObjectEntry(Node sidebar, string name, string text, float y, Sprite? iconSprite)
    {
        var item = PlanUi.Panel(sidebar, "Catalog " + name, new Vector2(SidebarPadding, y), new Vector2(SidebarWidth - (2 * SidebarPadding), ObjectEntryHeight), EntryColor);
        item.PassesPressToScene = true;
        var textX = ObjectEntryInset;
        if (iconSprite is not null)
        {
            var icon = PlanUi.Place<Image>(item.Node, "Icon", new Vector2(ObjectEntryInset, (ObjectEntryHeight - ObjectIconSize.Y) / 2), ObjectIconSize);
            // The picture is drawn at the rectangle's own size and aspect.
            icon.Sprite = iconSprite;
            icon.RaycastTarget = false;
            textX += ObjectIconSize.X + ObjectEntryInset;
        }

        PlanUi.Label(item.Node, "Name", text, new Vector2(textX, 2), new Vector2(SidebarWidth - (2 * SidebarPadding) - textX - 4, ObjectEntryHeight - 4), ObjectEntryTextSize, TextColor);
        return item.Node;
    }

    private static CommentaryPlacementBehaviour BuildCommentPlacement(CurrentCabin cabin, CabinAssetEntity entry)
    {
        var node = new Node("CommentPlacementArea") { Layer = CommentsLayer };
        node.Transform.Position = new Vector3(PlanCentre, Constants.topViewElementsZ);
        var pressNode = new Node("PressArea", node) { Layer = CommentsLayer };
        var press = pressNode.AddComponent<BoxCollider2D>();
        press.Size = CommentPressAreaSize;
        press.IsTrigger = true;
        var dropNode = new Node("DropArea", node) { Layer = CommentsLayer };
        var drop = dropNode.AddComponent<BoxCollider2D>();
        var d = cabin.BuildingDimentions;
        drop.Size = new Vector2(d.X + (2 * CommentDropMargin), d.Z + (2 * CommentDropMargin));
        drop.IsTrigger = true;
        var selectable = node.AddComponent<SelectableObjectBehaviour>();
        selectable.SelectableArea = press;
        selectable.CanBeDestroyed = false;
        selectable.TakesEveryPress = true;
        var placement = node.AddComponent<CommentaryPlacementBehaviour>();
        placement.SelectableObjectBehaviour = selectable;
        placement.DropArea = drop;
        placement.CommentaryTemplate = entry.TopViewTemplate!;
        return placement;
    }

    /// <summary>The four placements of the comment panel, each with its pivot at the corner that touches the marker.</summary>
    private static void BuildCommentPanel(Node canvas)
    {
        var root = new Node("CommentPanel", canvas);
        root.AddComponent<RectTransform>().Stretch();
        var ui = root.AddComponent<CommentaryUIBehaviour>();
        var empty = new List<Node>();
        var filled = new List<Node>();
        var edit = new List<Node>();
        Node Placement(string name, Vector2 pivot)
        {
            var box = PlanUi.Panel(root, name, Vector2.Zero, CommentPanelSize, CommentPanelColor);
            var rect = box.Node.GetComponent<RectTransform>()!;
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.Zero;
            rect.Pivot = pivot;
            var field = PlanUi.Place<TextInputField>(box.Node, "CommentText", new Vector2(12, 12), new Vector2(CommentPanelSize.X - 24, CommentFieldHeight));
            field.MultiLine = true;
            field.Placeholder = CommentPlaceholder;
            var y = CommentFieldHeight + 24;
            var size = new Vector2(84, PanelButtonHeight);
            empty.Add(PlanUi.Button(box.Node, "Post", PostText, new Vector2(CommentPanelSize.X - 96, y), size, ui.PostComment).Node);
            filled.Add(PlanUi.Button(box.Node, "Edit", EditText, new Vector2(CommentPanelSize.X - 96, y), size, ui.EditComment).Node);
            edit.Add(PlanUi.Button(box.Node, "Save", SaveText, new Vector2(CommentPanelSize.X - 96, y), size, ui.PostComment).Node);
            var delete = PlanUi.Button(box.Node, "Delete", DeleteText, new Vector2(108, y), size, ui.DeleteComment).Node;
            filled.Add(delete);
            PlanUi.Button(box.Node, "Close", CloseText, new Vector2(12, y), size, ui.Unselect);
            return box.Node;
        }

        // Up placements open upwards from the marker, Down ones downwards; Left ones to its left.
        ui.CommentaryUIUpRight = Placement("CommentaryUIUpRight", new Vector2(0, 0));
        ui.CommentaryUIUpLeft = Placement("CommentaryUIUpLeft", new Vector2(1, 0));
        ui.CommentaryUIDownLeft = Placement("CommentaryUIDownLeft", new Vector2(1, 1));
        ui.CommentaryUIDownRight = Placement("CommentaryUIDownRight", new Vector2(0, 1));
        ui.EmptyCommentObjectGroup = [.. empty];
        ui.FilledCommentObjectGroup = [.. filled];
        ui.EditCommentObjectGroup = [.. edit];
    }

    // ---- Inner walls ------------------------------------------------------------------------

    public const string WallDrawingHint = "Drag on the floor to draw a wall; drag outside it or with the right button to pan";
    public const float WallDrawingHintX = ToolbarPadding + (6 * (ToolbarButtonWidth + ToolbarGap)) + (ToolbarGap * 4);
    public const float WallDrawingHintWidth = 360;
    public static readonly Vector2 WallLengthFieldSize = new(96, 32);

    /// <summary>
    /// The wall drawing surface over the building's floor with its scene bounds, the node the
    /// inner walls live under, the right- and middle-button pan, and the toolbar's hint. A plain
    /// drag on the empty floor draws; a drag outside the building or with another button pans.
    /// </summary>
    private static void BuildWallDrawing(Node canvas, CurrentCabin cabin)
    {
        var size = new Vector2(cabin.BuildingDimentions.X, cabin.BuildingDimentions.Z);
        var boundsNode = new Node("SceneBounds") { Layer = SceneBoundsLayer };
        boundsNode.Transform.Position = new Vector3(PlanCentre, Constants.topViewElementsZ);
        var sceneBounds = boundsNode.AddComponent<BoxCollider2D>();
        sceneBounds.Size = size;
        boundsNode.AddComponent<BoundsBehaviour>().SceneBounds = sceneBounds;

        var walls = new Node("InnerWalls");
        var surfaceNode = new Node("WallDrawing") { Layer = DrawingSurfaceLayer };
        surfaceNode.Transform.Position = new Vector3(PlanCentre, Constants.topViewElementsZ);
        var area = surfaceNode.AddComponent<BoxCollider2D>();
        area.Size = size;
        var selectable = surfaceNode.AddComponent<SelectableObjectBehaviour>();
        selectable.SelectableArea = area;
        selectable.CanBeDestroyed = false;
        selectable.BlockingMask = WallDrawingBlockers;
        var drawer = surfaceNode.AddComponent<LinePlacementBehaviour>();
        drawer.SelectableObject = selectable;
        drawer.Obstacles = WallDrawingObstacles;
        drawer.JoinWalls = Walls;
        drawer.SceneBounds = sceneBounds;
        drawer.LinesHub = walls;
        drawer.TempLineTemplate = Load(WallPreviewTemplate.Path);
        drawer.MainLineTemplate = (InnerWallTemplate)Load(InnerWallTemplate.Path);

        var surface = canvas.Find("PlanSurface")!;
        surface.AddComponent<SecondaryButtonPanBehaviour>().Pan = surface.GetComponent<ObjectScreenDragBehaviour>()!;
        var hint = PlanUi.Label(canvas.Find("Toolbar")!, "WallHint", WallDrawingHint, new Vector2(WallDrawingHintX, (ToolbarHeight - ToolbarButtonHeight) / 2), new Vector2(WallDrawingHintWidth, ToolbarButtonHeight), 13, MutedColor);
        hint.RaycastTarget = false;
        hint.Wrap = true;
        var lengthNode = new Node("WallLength", canvas);
        var lengthRect = lengthNode.AddComponent<RectTransform>().Anchor(Vector2.Zero, Vector2.Zero, WallLengthFieldSize);
        // Centred on the label it replaces.
        lengthRect.Pivot = new Vector2(0.5f, 0.5f);
        var lengthField = lengthNode.AddComponent<TextInputField>();
        lengthField.ContentType = InputContentType.IntegerNumber;
        lengthField.CharacterLimit = 6;
        lengthNode.SetActive(false);
        walls.AddComponent<WallLengthEditBehaviour>().Field = lengthField;

        foreach (var source in canvas.Find("CatalogSidebar")!.GetComponentsInChildren<CatalogDragSourceBehaviour>())
        {
            source.Node.AddComponent<ActivateOnInputBehaviour>();
        }
    }

    private static Template Load(string path) =>
        Assets.Load<Template>(path) ?? throw new InvalidOperationException($"The plan needs the template {path}.");
}
