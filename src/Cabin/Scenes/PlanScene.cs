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
using static Norvale.Vocabulary.PlanDrawOrder;
using static Norvale.Vocabulary.PlanLayers;

namespace Norvale.Scenes;

/// <summary>
/// Scene 1, the plan editor: what the plan leaves to its scene, named once here. The camera
/// looks along +z at the working area centred on (0, 1). The layers, tags and drawing orders
/// its templates share are <see cref="Vocabulary.PlanLayers"/> and <see cref="Vocabulary.PlanDrawOrder"/>.
/// UI positions are canvas units of the 1280 x 800 reference screen, from the top left; the
/// toolbar is laid out by its rows.
/// </summary>
public static class PlanScene
{
    public const int BuildIndex = 1;
    public const string Name = "Plan";

    /// <summary>The scene of the 3D view, which the toolbar opens.</summary>
    public const int VolumetricBuildIndex = 2;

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

    public const float ToolbarButtonWidth = 92;
    public const float ToolbarWideButtonWidth = 112;

    /// <summary>Undo, Redo and Delete are short words: narrower, so both rows fit side by side on a 921 px window.</summary>
    public const float ToolbarEditButtonWidth = 70;
    public const float ZoomLabelWidth = 56;
    public const float ToolbarFitButtonWidth = 48;

    /// <summary>The plan's keys and gestures, as the help panel lists them.</summary>
    public static readonly (string Keys, string Does)[] HelpLines =
    [
        ("Drag on the floor", "draw an inner wall (it snaps straight)"),
        ("Drag a wall", "move it; its end handles stretch it"),
        ("Click a wall's length", "type the length of the selected wall"),
        ("Hold an outer wall", "set the distance to the opposite wall"),
        ("Drag from a sidebar", "add a door, window, furniture or a comment"),
        ("Drag outside, right drag", "pan the plan (the middle button too)"),
        ("Wheel", "zoom in and out"),
        ("Double tap, " + ShortcutKeys.Delete, "delete the selection"),
        ($"{ShortcutKeys.Undo}, {ShortcutKeys.Redo}", $"undo, redo ({ShortcutKeys.RedoToo} redoes too)"),
        (ShortcutKeys.Fit, "show the whole plan"),
        (ShortcutKeys.Export, "export the plan"),
        (ShortcutKeys.Submit, "confirm the form being typed in"),
        (ShortcutKeys.Close, "close the open panel"),
        (ShortcutKeys.Help, "show this list"),
    ];
    public const string FitText = "Fit";

    // ---- Catalog sidebar and rotate button --------------------------------------------------

    public const float SidebarWidth = 196;
    public const float SidebarTop = SceneToolbar.Height + 12;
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

    public const string UndoText = "Undo";
    public const string RedoText = "Redo";
    public const string DeleteText = "Delete";
    public const string VolumetricViewText = "3D view";

    public static void Build(Scene scene)
    {
        _ = scene;
        var cabin = CabinApp.Cabin;
        PlanModelLimits.Clamp(cabin);

        var camera = BuildCamera(cabin, out var zoom);
        var fit = camera.Node.AddComponent<PlanFitBehaviour>();
        fit.Camera = camera;
        fit.Zoom = zoom;
        var broadcasterNode = new Node("InputBroadcaster");
        broadcasterNode.AddComponent<InputBroadcastBehaviour>().WorldCamera = camera;

        fit.Area = BuildWorkingArea(cabin);

        BuildPlanBuilder(cabin);
        new Node("RoomLabels").AddComponent<RoomLabelsBehaviour>();
        var editing = new Node("PlanEditing");
        var selection = editing.AddComponent<UserSelectionBehaviour>();
        var undoRedo = editing.AddComponent<UndoRedoBehaviour>();
        var shortcuts = editing.AddComponent<PlanShortcutsBehaviour>();
        shortcuts.UndoRedo = undoRedo;
        shortcuts.Selection = selection;
        shortcuts.Fit = fit;

        var placers = BuildPlacers();
        var (canvas, surface, toolbar) = BuildUi(camera, zoom, undoRedo, selection, fit);
        var catalog = BuildCatalogSidebar(canvas, placers);
        BuildObjectSidebar(canvas, cabin);

        // Later siblings draw and take presses above earlier ones: the card goes before the
        // settings and export panels, so their backdrops cover it while they are open.
        PlanProjectPanels.Build(canvas);
        fit.Covers = [.. new[] { "Toolbar", "CatalogSidebar", "ObjectSidebar", "ProjectCard" }.Select(name => canvas.Find(name)!.GetComponent<RectTransform>()!)];
        BuildRotationGizmo(canvas);
        BuildSettingsPanels(canvas, toolbar, editing, cabin);
        BuildWallDrawing(canvas, surface, toolbar, catalog, cabin);
        Norvale.Export.PlanExportDialog.Build(canvas, toolbar, cabin);

        // Last, so it draws over the sidebars and the card.
        SceneHelp.Build(canvas, toolbar.Right, HelpLines);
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

    private static WorkingAreaInitializeBehaviour BuildWorkingArea(CurrentCabin cabin)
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
        return frame;
    }

    /// <summary>One placer per door and window of the catalog (doors first, each kind by width), switched off until its entry is dragged.</summary>
    private static List<LineObjectPlacementBehaviour> BuildPlacers()
    {
        var placers = new List<LineObjectPlacementBehaviour>();
        var root = new Node("Placers");
        var note = DropNoteBehaviour.Create(root);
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
            placer.Note = note;
            placers.Add(placer);
        }

        return placers;
    }

    private static Node BuildCatalogSidebar(Node canvas, List<LineObjectPlacementBehaviour> placers)
    {
        var height = SidebarHeadingHeight + SidebarPadding + (placers.Count * (CatalogEntryHeight + CatalogEntryGap)) + SidebarPadding + 18;
        var (viewport, sidebar) = PlanUi.ScrollingSidebar(canvas, "CatalogSidebar", right: false, SidebarTop, SidebarPadding, SidebarWidth, height, UiPalette.Sidebar);
        var heading = PlanUi.Label(sidebar, "Heading", SidebarHeading, new Vector2(SidebarPadding, SidebarPadding), new Vector2(SidebarWidth - (2 * SidebarPadding), SidebarHeadingHeight - 8), 15, UiPalette.Text);
        heading.Bold = true;
        var y = SidebarHeadingHeight + SidebarPadding;
        foreach (var placer in placers)
        {
            var entry = placer.LineObjectTemplate;
            var item = PlanUi.Panel(sidebar, "Catalog " + entry.Name, new Vector2(SidebarPadding, y), new Vector2(SidebarWidth - (2 * SidebarPadding), CatalogEntryHeight), UiPalette.Page);
            item.PassesPressToScene = true;
            item.Node.AddComponent<CatalogDragSourceBehaviour>().Placer = placer;
            var icon = PlanUi.Place<Image>(item.Node, "Icon", new Vector2(8, (CatalogEntryHeight - CatalogIconSize) / 2), new Vector2(CatalogIconSize, CatalogIconSize));
            icon.Sprite = CatalogIconArt.Create(entry);
            icon.PreserveAspect = true;
            icon.RaycastTarget = false;
            var text = PlanUi.Label(item.Node, "Name", entry.DisplayName, new Vector2(CatalogIconSize + 16, 4), new Vector2(SidebarWidth - (2 * SidebarPadding) - CatalogIconSize - 20, CatalogEntryHeight - 8), CatalogTextSize, UiPalette.Text);
            text.Wrap = true;
            y += CatalogEntryHeight + CatalogEntryGap;
        }

        PlanUi.Label(sidebar, "Hint", SidebarHint, new Vector2(SidebarPadding, y), new Vector2(SidebarWidth - (2 * SidebarPadding), 18), 12, UiPalette.Muted);
        return viewport;
    }

    private static void BuildRotationGizmo(Node canvas)
    {
        var node = new Node("RotateButton", canvas);
        var rect = node.AddComponent<RectTransform>().Anchor(Vector2.Zero, Vector2.Zero, new Vector2(RotateButtonSize, RotateButtonSize));
        // Centred on the point the gizmo puts it at.
        rect.Pivot = new Vector2(0.5f, 0.5f);
        var button = node.AddComponent<Button>();
        button.Text = RotateButtonText;
        button.Tooltip = Tooltips.Rotate;
        var rotation = new Node("RotationGizmo").AddComponent<ObjectRotationBehavior>();
        rotation.RotatableObjectGizmo = button;
        rotation.RotatableObjects = RotatableObjects;
    }

    private static void BuildSettingsPanels(Node canvas, SceneToolbar toolbar, Node editing, CurrentCabin cabin)
    {
        SceneToolbar.AddGroupGap(toolbar.Left, "SettingsGap");
        var dimensions = SettingsPanels.BuildDimensionsPanel(canvas, cabin);
        foreach (var (text, tooltip, panel) in new[]
        {
            (SettingsPanels.BuildingText, Tooltips.Building, dimensions),
            (SettingsPanels.RoofText, Tooltips.Roof, SettingsPanels.BuildRoofPanel(canvas, cabin)),
            (SettingsPanels.TerraceText, Tooltips.Terrace, SettingsPanels.BuildTerracePanel(canvas, cabin)),
        })
        {
            var button = SceneToolbar.Add<Button>(toolbar.Left, text + "Button", ToolbarButtonWidth);
            button.Text = text;
            button.Tooltip = tooltip;
            var opener = button.Node.AddComponent<OpenOnTapBehaviour>();
            opener.toActivate = [panel.Node];
            button.OnClick.AddListener(opener.Tapped);
        }

        // A new project asks for the building's size first: the project form forgets the key,
        // so the panel opens once for each new project (a plan without a project asks nothing).
        if (cabin.ProjectName != Constants.defaultProjectName)
        {
            var once = editing.AddComponent<PerformOnceBehaviour>();
            once.OnceToken = RegistrationFormBehaviour.DimensionsPanelKey;
            once.EnableOnceObject.AddListener(dimensions.Open);
        }

        var editor = SettingsPanels.BuildDimensionEditor(canvas, cabin);
        editing.AddComponent<SettingWindowsBehaviour>().Dimentions = editor;
    }

    private static (Node Canvas, Node Surface, SceneToolbar Toolbar) BuildUi(Camera camera, PinchZoomBehaviour zoom, UndoRedoBehaviour undoRedo, UserSelectionBehaviour selection, PlanFitBehaviour fit)
    {
        var canvasNode = new Node("PlanCanvas");
        PlanUi.ScreenCanvas(canvasNode);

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

        var toolbar = SceneToolbar.Build(canvasNode);
        var undo = SceneToolbar.AddButton(toolbar.Left, "Undo", UndoText, ToolbarEditButtonWidth, undoRedo.Undo, Tooltips.Undo);
        var redo = SceneToolbar.AddButton(toolbar.Left, "Redo", RedoText, ToolbarEditButtonWidth, undoRedo.Redo, Tooltips.Redo);
        var delete = SceneToolbar.AddButton(toolbar.Left, "Delete", DeleteText, ToolbarEditButtonWidth, selection.DeleteObject, Tooltips.Delete);
        var history = toolbar.Bar.AddComponent<HistoryButtonsBehaviour>();
        history.UndoButton = undo;
        history.RedoButton = redo;
        history.DeleteButton = delete;
        history.Selection = selection;

        var volumetric = SceneToolbar.AddButton(toolbar.Right, "VolumetricView", VolumetricViewText, ToolbarWideButtonWidth, static () => SceneManager.LoadAsync(VolumetricBuildIndex), Tooltips.VolumetricView);
        volumetric.Node.AddComponent<SceneButtonAvailabilityBehaviour>().BuildIndex = VolumetricBuildIndex;
        var zoomLabel = SceneToolbar.Add<Label>(toolbar.Right, "ZoomPercentage", ZoomLabelWidth);
        zoomLabel.FontSize = 16;
        zoomLabel.Color = UiPalette.Muted;
        zoomLabel.Alignment = TextAnchor.MiddleCenter;
        zoom.ZoomPercentage = zoomLabel;
        SceneToolbar.AddButton(toolbar.Right, "Fit", FitText, ToolbarFitButtonWidth, fit.Fit, Tooltips.Fit);
        return (canvasNode, surfaceNode, toolbar);
    }

    // ---- Plan builder, furniture and comments ----------------------------------------------

    public const string FurnitureSidebarHeading = "Furniture";
    public const string FurnitureSidebarHint = "Drag into a room";
    public const string CommentEntryText = "Comment";
    public const float ObjectEntryHeight = 28;
    // Tight, so the whole list and its hint fit under the project card in an 800 px window.
    public const float ObjectEntryGap = 2;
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
        var (_, panel) = PlanUi.ScrollingSidebar(canvas, "ObjectSidebar", right: true, ObjectSidebarTop, SidebarPadding, SidebarWidth, height, UiPalette.Sidebar);
        var heading = PlanUi.Label(panel, "Heading", FurnitureSidebarHeading, new Vector2(SidebarPadding, SidebarPadding), new Vector2(SidebarWidth - (2 * SidebarPadding), SidebarHeadingHeight - 8), 15, UiPalette.Text);
        heading.Bold = true;
        var placers = new Node("FurniturePlacers");
        var y = SidebarHeadingHeight + SidebarPadding;
        foreach (var entry in entries)
        {
            var placer = new Node("Placer " + entry.Name, placers).AddComponent<FurniturePlacementBehaviour>();
            placer.LineObjectTemplate = entry;
            var item = ObjectEntry(panel, entry.Name, entry.DisplayName, y, FurnitureArt.Icon(entry, (int)ObjectIconSize.X, (int)ObjectIconSize.Y));
            item.AddComponent<PlacerActivationBehaviour>().Placer = placer;
            y += ObjectEntryHeight + ObjectEntryGap;
        }

        if (comment is not null)
        {
            ObjectEntry(panel, comment.Name, CommentEntryText, y, null).AddComponent<CatalogDragSourceBehaviour>().Placer = BuildCommentPlacement(cabin, comment);
            y += ObjectEntryHeight + ObjectEntryGap;
            BuildCommentPanel(canvas);
        }

        PlanUi.Label(panel, "Hint", FurnitureSidebarHint, new Vector2(SidebarPadding, y), new Vector2(SidebarWidth - (2 * SidebarPadding), 18), 12, UiPalette.Muted);
    }

    /// <summary>An entry of the object sidebar, its icon (when it has one) left of the text; the caller adds what its press starts.</summary>
    private static Node ObjectEntry(Node sidebar, string name, string text, float y, Sprite? iconSprite)
    {
        var item = PlanUi.Panel(sidebar, "Catalog " + name, new Vector2(SidebarPadding, y), new Vector2(SidebarWidth - (2 * SidebarPadding), ObjectEntryHeight), UiPalette.Page);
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

        PlanUi.Label(item.Node, "Name", text, new Vector2(textX, 2), new Vector2(SidebarWidth - (2 * SidebarPadding) - textX - 4, ObjectEntryHeight - 4), ObjectEntryTextSize, UiPalette.Text);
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
            var size = new Vector2(84, PlanUi.PanelButtonHeight);
            empty.Add(PlanUi.Button(box.Node, "Post", PostText, new Vector2(CommentPanelSize.X - 96, y), size, ui.PostComment, Tooltips.PostComment).Node);
            filled.Add(PlanUi.Button(box.Node, "Edit", EditText, new Vector2(CommentPanelSize.X - 96, y), size, ui.EditComment, Tooltips.EditComment).Node);
            edit.Add(PlanUi.Button(box.Node, "Save", SaveText, new Vector2(CommentPanelSize.X - 96, y), size, ui.PostComment, Tooltips.SaveComment).Node);
            var delete = PlanUi.Button(box.Node, "Delete", DeleteText, new Vector2(108, y), size, ui.DeleteComment, Tooltips.DeleteComment).Node;
            filled.Add(delete);
            PlanUi.Button(box.Node, "Close", CloseText, new Vector2(12, y), size, ui.Unselect, Tooltips.CloseComment);
            return box.Node;
        }

        // Each is named by the screen quarter of its marker and opens away from that edge: Up ones
        // (lower half) upwards, Down ones downwards, Left ones (left half) to the marker's right,
        // so a marker near the left sidebar never puts its panel under it.
        ui.CommentaryUIUpRight = Placement("CommentaryUIUpRight", new Vector2(1, 0));
        ui.CommentaryUIUpLeft = Placement("CommentaryUIUpLeft", new Vector2(0, 0));
        ui.CommentaryUIDownLeft = Placement("CommentaryUIDownLeft", new Vector2(0, 1));
        ui.CommentaryUIDownRight = Placement("CommentaryUIDownRight", new Vector2(1, 1));
        ui.EmptyCommentObjectGroup = [.. empty];
        ui.FilledCommentObjectGroup = [.. filled];
        ui.EditCommentObjectGroup = [.. edit];
    }

    // ---- Inner walls ------------------------------------------------------------------------

    public const string WallDrawingHint = "Drag on the floor to draw a wall; drag outside it or with the right button to pan";
    public const float WallDrawingHintWidth = 360;
    public static readonly Vector2 WallLengthFieldSize = new(96, 32);

    /// <summary>
    /// The wall drawing surface over the building's floor with its scene bounds, the node the
    /// inner walls live under, the right- and middle-button pan, and the toolbar's hint. A plain
    /// drag on the empty floor draws; a drag outside the building or with another button pans.
    /// </summary>
    private static void BuildWallDrawing(Node canvas, Node surface, SceneToolbar toolbar, Node catalog, CurrentCabin cabin)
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

        surface.AddComponent<SecondaryButtonPanBehaviour>().Pan = surface.GetComponent<ObjectScreenDragBehaviour>()!;
        var hint = SceneToolbar.Add<Label>(toolbar.Left, "WallHint", WallDrawingHintWidth);
        hint.Text = WallDrawingHint;
        hint.FontSize = 13;
        hint.Color = UiPalette.Muted;
        hint.Alignment = TextAnchor.MiddleLeft;
        hint.RaycastTarget = false;
        hint.Node.AddComponent<LayoutElement>().Shrinks = true;
        hint.Wrap = true;
        var hintText = hint.Node.AddComponent<PlanHintBehaviour>();
        hintText.Label = hint;
        hintText.RestingText = WallDrawingHint;
        var lengthNode = new Node("WallLength", canvas);
        var lengthRect = lengthNode.AddComponent<RectTransform>().Anchor(Vector2.Zero, Vector2.Zero, WallLengthFieldSize);
        // Centred on the label it replaces.
        lengthRect.Pivot = new Vector2(0.5f, 0.5f);
        var lengthField = lengthNode.AddComponent<TextInputField>();
        lengthField.ContentType = InputContentType.IntegerNumber;
        lengthField.CharacterLimit = 6;
        lengthNode.SetActive(false);
        var lengthEdit = walls.AddComponent<WallLengthEditBehaviour>();
        lengthEdit.Field = lengthField;
        lengthEdit.Walls = AllWalls;

        foreach (var source in catalog.GetComponentsInChildren<CatalogDragSourceBehaviour>())
        {
            source.Node.AddComponent<ActivateOnInputBehaviour>();
        }
    }

    private static Template Load(string path) =>
        Assets.Load<Template>(path) ?? throw new InvalidOperationException($"The plan needs the template {path}.");
}
