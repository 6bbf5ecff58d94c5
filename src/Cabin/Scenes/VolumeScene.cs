using System.Numerics;
using Norvale.Art;
using Norvale.Art.Volumetric;
using Norvale.Engine;
using Norvale.Engine.Physics;
using Norvale.Engine.Rendering;
using Norvale.Engine.UI;
using Norvale.Export;
using Norvale.Helpers;
using Norvale.Templates.Volumetric;
using Norvale.TopView;
using Norvale.UI;
using Norvale.VolumetricView;
using static Norvale.Vocabulary.VolumeLayers;

namespace Norvale.Scenes;

/// <summary>
/// Scene 2, the 3D view: the building generated from the model, a ground and sky, the orbit
/// camera with its zoom, the walker, and the toolbar. Layers, placements, speeds and the layout
/// (canvas units of the 1280 x 800 reference screen) are named once here.
/// </summary>
public static class VolumeScene
{
    public const int BuildIndex = 2;
    public const string Name = "Volumetric";

    public const string PlanButtonText = "Plan";
    public const string ResetButtonText = "Reset view";
    public const string WalkToggleText = "Walk";

    /// <summary>The 3D view's keys and gestures, as the help panel lists them.</summary>
    public static readonly (string Keys, string Does)[] HelpLines =
    [
        ("Drag", "turn the view around the cabin"),
        ("Wheel", "zoom in and out"),
        ("Walk", "walk through the cabin:"),
        ("W A S D, arrows", "walk and turn"),
        ("Drag while walking", "look around"),
        (ShortcutKeys.Close, "leave walking"),
        (ShortcutKeys.Help, "show this list"),
    ];

    /// <summary>Shown while walking: the keys and gestures of walk mode.</summary>
    public const string WalkHintText = "W A S D or arrows: walk and turn  ·  drag: look around  ·  Esc: leave";

    /// <summary>
    /// The orbit camera looks at the building from the back (−z) side, so +x is on the right as
    /// in the plan; its distance frames the built building (<see cref="OrbitFramingBehaviour"/>).
    /// </summary>
    public const float CameraFieldOfView = 50f;
    public const float CameraPitch = 19f;

    /// <summary>The second orbit placement: the building tilted towards the camera, seen from above, its front wall at the top.</summary>
    public static readonly Vector3 SecondaryParentEuler = new(-78f, 0, 0);

    /// <summary>
    /// The view opens turned this many degrees, as a drag to the right would turn it, so that the
    /// sunlit left wall shows beside the back wall; Reset view returns here.
    /// </summary>
    public const float FirstViewTurn = 30f;

    public const float OrbitTurnPerPixel = 0.25f;
    public const float OrbitTiltPerPixel = 0.004f;
    public const float OrbitDeltaDecrease = 5f;

    public const float MinFieldOfView = 15f;
    public const float MaxFieldOfView = 75f;

    public const float WalkerHeight = 1.7f;
    public const float WalkerRadius = 0.22f;
    public const float EyeHeight = 1.6f;

    public const float GroundSize = 400f;
    public const float GroundThickness = 0.1f;

    /// <summary>The ground's grid: cells of 10 m, fine enough for the haze to grow smoothly across it.</summary>
    private const int GroundCells = 40;

    /// <summary>The ground's top lies just below the thickest floor's underside.</summary>
    public const float GroundTop = -0.03f;

    /// <summary>The rooms' line when no walls close a room.</summary>
    public const string NoRoomsText = "No closed rooms";

    private const float ButtonWidth = 120;
    private const float RoomsInfoWidth = 440;
    private const float RoomsInfoHeight = 44;

    /// <summary>Where the rooms line under the toolbar ends; the picture of the building is below it.</summary>
    public const float RoomsInfoBottom = SceneToolbar.Height + HintGap + RoomsInfoHeight;
    private const float RoomsInfoInset = 10;
    private const float JoystickSize = 170;
    private const float JoystickMargin = 36;
    private const float HintWidth = 620;
    private const float HintHeight = 34;
    private const float HintGap = 10;

    /// <summary>
    /// The sun stands to the front left of the building (between +z and −x in the building's
    /// frame, where the plan's top-left corner is), this high above the horizon, and turns with
    /// the building, so the orbit reads as a camera going round under a fixed sun.
    /// </summary>
    public const float SunElevation = 40f;

    /// <summary>
    /// The sun's heading from the front (+z), turning towards the left (−x), in degrees: nearer the
    /// front than the side, so the front and the left wall are lit unequally too.
    /// </summary>
    public const float SunHeadingFromFront = 30f;

    public static readonly Color SunColor = new(0.74f, 0.7f, 0.61f);

    /// <summary>The sky light from straight above, and what the ground gives back from below.</summary>
    public static readonly Color SkyLightColor = new(0.56f, 0.6f, 0.68f);

    public static readonly Color GroundBounceColor = new(0.4f, 0.4f, 0.36f);

    /// <summary>
    /// A faint light low from the right and a little behind, the bright sky and sunlit ground
    /// opposite the sun, so that the two walls turned away from the sun differ as well: every
    /// corner of the building reads, whichever way it is turned.
    /// </summary>
    public static readonly Color FillColor = new(0.25f, 0.26f, 0.29f);

    /// <summary>The fill's heading from the front (+z) towards the right (+x), and its height, in degrees.</summary>
    public const float FillHeadingFromFront = 115f;

    public const float FillElevation = 15f;

    /// <summary>The haze at the horizon, which the ground fades into, and the blue straight up.</summary>
    public static readonly Color Sky = new(0.74f, 0.83f, 0.93f);

    public static readonly Color SkyZenith = new(0.33f, 0.54f, 0.84f);

    /// <summary>The ground fades into the haze from here to there (metres from the camera).</summary>
    public const float FogStart = 50f;

    public const float FogEnd = GroundSize / 2f;

    /// <summary>The sky dome's radius: beyond the ground's corners' fog and within the camera's far plane.</summary>
    public const float SkyRadius = GroundSize * 0.7f;
    private static readonly Color HintColor = new(0.965f, 0.957f, 0.937f, 0.85f);

    // The least widths the toolbar's left controls narrow to where the window is too narrow for
    // both rows at full width (their texts still fit): Plan, Reset view, Walk, Building, Roof, Terrace.
    private const float PlanMinWidth = 56;
    private const float ResetMinWidth = 104;
    private const float WalkMinWidth = 78;
    private static readonly float[] SettingsMinWidths = [86, 56, 78];

    public static void Build(Scene scene)
    {
        _ = scene;
        var cabin = CabinApp.Cabin;
        VolumetricModelLimits.Clamp(cabin);

        var camera = OrbitCamera();
        var framing = camera.Node.AddComponent<OrbitFramingBehaviour>();
        framing.FramedCamera = camera;

        // The orbit tilts the building's parent; the ground tilts with it, so the view reads as a camera going round.
        var buildingNode = new Node("Building");
        SkyDomeNode(buildingNode);
        Ground(buildingNode);
        var daylight = Lights(buildingNode);
        var initializer = buildingNode.AddComponent<BuildingInitializeBehaviour>();
        initializer.FlatRoofBuildingTemplate = Assets.Load<Template>(BuildingTemplates.FlatRoofBuildingPath);
        initializer.CorneredRoofBuildingTemplate = Assets.Load<Template>(BuildingTemplates.CorneredRoofBuildingPath);
        var innerWalls = buildingNode.AddComponent<VolumetricViewInnerWallsBehaviour>();
        innerWalls.WallTemplate = Assets.Load<Template>(BuildingTemplates.InnerWallCarrierPath);
        var wallObjects = buildingNode.AddComponent<WallObjectsPlacementBehaviour>();
        initializer.ContentBehaviours = [wallObjects, innerWalls];
        initializer.Initialized.AddListener(() =>
        {
            // The sun keeps its place against the building as the building turns.
            daylight.SetParent(initializer.Building!.Node, worldPositionStays: false);
            framing.Frame(initializer.Building!.Node);
        });

        var canvasNode = new Node("VolumeCanvas");
        PlanUi.ScreenCanvas(canvasNode);

        var orbitNode = new Node("OrbitSurface", canvasNode);
        orbitNode.AddComponent<RectTransform>().Stretch();
        var surface = orbitNode.AddComponent<Image>();
        surface.Color = Color.Clear;
        surface.PassesPressToScene = true;
        var orbit = orbitNode.AddComponent<RotationBehaviour>();
        orbit.SecondaryParentEuler = SecondaryParentEuler;
        orbit.FirstTurn = FirstViewTurn;
        framing.Orbit = orbit;
        orbit.YSpeedCoeficient = OrbitTurnPerPixel;
        orbit.XSpeedCoeficient = OrbitTiltPerPixel;
        orbit.DeltaDecrease = OrbitDeltaDecrease;

        var toolbar = SceneToolbar.Build(canvasNode);
        framing.Toolbar = toolbar.Bar.GetComponent<RectTransform>();
        ViewExportDialogBehaviour? exportDialog = null;
        ViewExportDialog.AddButtons(toolbar, () => exportDialog!);
        var zoomLabel = SceneToolbar.Add<Label>(toolbar.Right, "ZoomPercentage", PlanScene.ZoomLabelWidth);
        zoomLabel.Color = UiPalette.Text;
        zoomLabel.Alignment = Engine.Rendering.TextAnchor.MiddleCenter;
        var zoom = camera.Node.AddComponent<PinchZoomBehaviour>();
        zoom.PinchZoomCamera = camera;
        zoom.MinZoom = MinFieldOfView;
        zoom.MaxZoom = MaxFieldOfView;
        zoom.ZoomPercentage = zoomLabel;
        zoom.PlanSurface = surface;

        var plan = SceneToolbar.AddButton(toolbar.Left, PlanButtonText, PlanButtonText, ButtonWidth, static () => SceneManager.LoadAsync(PlanScene.BuildIndex), Tooltips.BackToPlan);
        plan.Node.AddComponent<SceneButtonAvailabilityBehaviour>().BuildIndex = PlanScene.BuildIndex;
        Narrows(plan, PlanMinWidth);
        var reset = SceneToolbar.AddButton(toolbar.Left, ResetButtonText, ResetButtonText, ButtonWidth, orbit.ResetRotation, Tooltips.ResetView);
        Narrows(reset, ResetMinWidth);

        var move = Joystick(canvasNode, "MovementJoystick", new Vector2(0, 0));
        var turn = Joystick(canvasNode, "RotationJoystick", new Vector2(1, 0));
        var walker = Walker(camera, move, turn);

        var hint = WalkHint(canvasNode);
        var rooms = RoomsInfo(canvasNode, cabin);
        var mode = new Node("ViewMode").AddComponent<ThirdPersonViewStateComponent>();
        mode.ModeChanged.AddListener(on =>
        {
            // The walker needs the building standing; it starts outside the door, facing it.
            if (on)
            {
                orbit.Upright();
            }

            hint.SetActive(on);
            rooms.SetActive(!on);
            zoomLabel.Node.SetActive(!on);
            walker.SetActive(on);
            move.Node.SetActive(on);
            turn.Node.SetActive(on);
            orbitNode.SetActive(!on);

            // The orbit camera is not shown while walking: two thumbs on the sticks are no pinch,
            // and neither they nor the wheel may zoom it behind the walker's back.
            zoom.Enabled = !on;
        });
        var walk = SceneToolbar.Add<Toggle>(toolbar.Left, WalkToggleText, ButtonWidth);
        walk.Text = WalkToggleText;
        walk.Tooltip = Tooltips.Walk;
        Narrows(walk, WalkMinWidth);
        walk.OnValueChanged.AddListener(mode.Toggle);
        mode.ModeToggle = walk;
        SettingsButtons(canvasNode, toolbar, cabin);
        SceneHelp.Build(canvasNode, toolbar.Right, HelpLines);

        // Last, so it opens over the joysticks and the walk hint too.
        exportDialog = ViewExportDialog.Build(canvasNode, cabin);
        var walking = walker.GetComponent<CharacterControllBehaviour>()!;
        reset.OnClick.AddListener(() =>
        {
            if (walking.IsActiveAndEnabled)
            {
                walking.ResetPosition();
            }
        });
    }

    /// <summary>
    /// The plan's settings panels, opened from here too: every change reloads this scene, which
    /// rebuilds the 3D view from the changed model (the orbit and zoom are remembered). The plan
    /// shows neither the roof's height nor the walls' one, so there those apply without a reload.
    /// </summary>
    private static void SettingsButtons(Node canvas, SceneToolbar toolbar, Entities.CurrentCabin cabin)
    {
        var dimensions = SettingsPanels.BuildDimensionsPanel(canvas, cabin);
        dimensions.Node.GetComponent<DimentionsPanelBehaviour>()!.Refreshes = true;
        var roof = SettingsPanels.BuildRoofPanel(canvas, cabin);
        roof.Node.GetComponent<RoofSettingsBehaviour>()!.Refreshes = true;
        SceneToolbar.AddGroupGap(toolbar.Left, "SettingsGap");
        var settings = new[]
        {
            (SettingsPanels.BuildingText, Tooltips.Building, dimensions),
            (SettingsPanels.RoofText, Tooltips.Roof, roof),
            (SettingsPanels.TerraceText, Tooltips.Terrace, SettingsPanels.BuildTerracePanel(canvas, cabin)),
        };
        for (var i = 0; i < settings.Length; i++)
        {
            var (text, tooltip, panel) = settings[i];
            var button = SceneToolbar.Add<Button>(toolbar.Left, text, ButtonWidth);
            button.Text = text;
            button.Tooltip = tooltip;
            Narrows(button, SettingsMinWidths[i]);
            var opener = button.Node.AddComponent<OpenOnTapBehaviour>();
            opener.toActivate = [panel.Node];
            button.OnClick.AddListener(opener.Tapped);
        }
    }

    private static void Narrows(Component control, float minWidth) => control.Node.AddComponent<LayoutElement>().MinWidth = minWidth;

    private static Camera OrbitCamera()
    {
        var node = new Node("Main Camera") { Tag = Camera.MainCameraTag };
        node.Transform.EulerAngles = new Vector3(CameraPitch, 0, 0);
        var camera = node.AddComponent<Camera>();
        camera.FieldOfView = CameraFieldOfView;
        camera.NearClipPlane = 0.1f;
        camera.FarClipPlane = GroundSize;
        Haze(camera);
        return camera;
    }

    private static void Haze(Camera camera)
    {
        camera.ClearColor = Sky;
        camera.FogColor = Sky;
        camera.FogStart = FogStart;
        camera.FogEnd = FogEnd;
    }

    private static void SkyDomeNode(Node parent)
    {
        // On the ground's layer: backdrop, which the 3D model export leaves out with the ground.
        var sky = new Node("Sky", parent) { Layer = GroundLayer };
        sky.AddComponent<MeshFilter>().SharedMesh = SkyDome.Create(SkyRadius, Sky, SkyZenith);
        sky.AddComponent<MeshRenderer>().Material = new Material { Name = "Sky" };
    }

    /// <summary>
    /// The sun, which casts the building's shadows, and the fill under one node, which is
    /// returned (it is to turn with the building), and the sky's light.
    /// </summary>
    private static Node Lights(Node parent)
    {
        var daylight = new Node("Daylight", parent);
        var sun = new Node("Sun", daylight);
        sun.Transform.LocalEulerAngles = new Vector3(SunElevation, 180f - SunHeadingFromFront, 0);
        var light = sun.AddComponent<Light>();
        light.Kind = LightKind.Directional;
        light.Color = SunColor;
        light.ShadowCasters = LayerMask.FromLayers(WallsLayer, RoofLayer, TerraceLayer, WallObjectsLayer);

        // The first directional light is the key light; this one is second.
        var fill = new Node("Fill", daylight);
        fill.Transform.LocalEulerAngles = new Vector3(FillElevation, 180f + FillHeadingFromFront, 0);
        var fillLight = fill.AddComponent<Light>();
        fillLight.Kind = LightKind.Directional;
        fillLight.Color = FillColor;

        var sky = new Node("SkyLight", parent).AddComponent<Light>();
        sky.Kind = LightKind.Sky;
        sky.Color = SkyLightColor;
        sky.GroundColor = GroundBounceColor;
        return daylight;
    }

    private static void Ground(Node parent)
    {
        var ground = new Node("Ground", parent) { Layer = GroundLayer };
        ground.Transform.Position = new Vector3(0, GroundTop - (GroundThickness / 2f), 0);
        ground.Transform.LocalScale = new Vector3(GroundSize, GroundThickness, GroundSize);
        ground.AddComponent<MeshFilter>().SharedMesh = GroundMesh.Create("Ground", GroundCells);
        var material = new Material(VolumeMaterials.Current.Ground) { MainTextureScale = new Vector2(GroundSize / 4f, GroundSize / 4f) };
        var renderer = ground.AddComponent<MeshRenderer>();
        renderer.Material = material;
        renderer.ReceivesShadows = true;
        ground.AddComponent<BoxCollider>();
    }

    private static Node Walker(Camera orbitCamera, Joystick move, Joystick turn)
    {
        var walker = new Node("Walker");
        walker.SetActive(false);
        var controller = walker.AddComponent<CharacterController>();
        controller.Height = WalkerHeight;
        controller.Radius = WalkerRadius;
        controller.Center = new Vector3(0, WalkerHeight / 2f, 0);
        controller.CollisionMask = Solid;

        var eye = new Node("WalkerCamera", walker);
        eye.Transform.LocalPosition = new Vector3(0, EyeHeight, 0);
        var camera = eye.AddComponent<Camera>();
        camera.FieldOfView = 65f;
        camera.NearClipPlane = 0.05f;
        camera.FarClipPlane = GroundSize;
        Haze(camera);
        camera.Enabled = false;

        var walk = walker.AddComponent<CharacterControllBehaviour>();
        walk.MovementJoystick = move;
        walk.RotationJoystick = turn;
        walk.LookCamera = eye;
        var swap = walker.AddComponent<MainCameraSwapBehaviour>();
        swap.MainCamera = orbitCamera;
        swap.CameraToSwap = camera;
        return walker;
    }

    private static Node WalkHint(Node canvas)
    {
        var node = new Node("WalkHint", canvas);
        var rect = node.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1);
        rect.Pivot = new Vector2(0.5f, 1);
        rect.AnchoredPosition = new Vector2(0, -(SceneToolbar.Height + HintGap));
        rect.SizeDelta = new Vector2(HintWidth, HintHeight);
        var backdrop = node.AddComponent<Image>();
        backdrop.Color = HintColor;

        // A drag over the hint still looks around.
        backdrop.RaycastTarget = false;
        var text = new Node("Text", node);
        text.AddComponent<RectTransform>().Stretch();
        var label = text.AddComponent<Label>();
        label.Text = WalkHintText;
        label.Color = UiPalette.Text;
        label.FontSize = 15;
        label.Alignment = Engine.Rendering.TextAnchor.MiddleCenter;
        node.SetActive(false);
        return node;
    }

    /// <summary>"3 rooms: 7.6 m², 3.7 m², 3.7 m² · 15.0 m² inside the walls", or one room's area alone.</summary>
    public static string RoomsText(IReadOnlyList<Room> rooms)
    {
        if (rooms.Count == 0)
        {
            return NoRoomsText;
        }

        if (rooms.Count == 1)
        {
            return "1 room, " + rooms[0].AreaText;
        }

        return $"{rooms.Count} rooms: {string.Join(", ", rooms.Select(static r => r.AreaText))} · {Room.FormatArea(FloorAreas.InsideOf(rooms))} inside the walls";
    }

    // The rooms of the plan, at the top left under the toolbar while the view orbits; the view
    // is rebuilt for every change of the model, so they are found once.
    private static Node RoomsInfo(Node canvas, Entities.CurrentCabin cabin)
    {
        var node = new Node("RoomsInfo", canvas);
        var rect = node.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = PlanUi.TopLeft;
        rect.AnchoredPosition = new Vector2(RoomsInfoInset, -(SceneToolbar.Height + HintGap));
        rect.SizeDelta = new Vector2(RoomsInfoWidth, RoomsInfoHeight);
        var backdrop = node.AddComponent<Image>();
        backdrop.Color = HintColor;
        backdrop.RaycastTarget = false;
        var text = new Node("Text", node);
        text.AddComponent<RectTransform>().Stretch(RoomsInfoInset);
        var label = text.AddComponent<Label>();
        label.Text = RoomsText(RoomFinder.Find(cabin));
        label.Color = UiPalette.Text;
        label.FontSize = 14;
        label.Wrap = true;
        label.Alignment = Engine.Rendering.TextAnchor.MiddleLeft;
        return node;
    }

    private static Joystick Joystick(Node canvas, string name, Vector2 corner)
    {
        var node = new Node(name, canvas);
        var rect = node.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = corner;
        rect.Pivot = corner;
        rect.AnchoredPosition = new Vector2(corner.X == 0 ? JoystickMargin : -JoystickMargin, JoystickMargin);
        rect.SizeDelta = new Vector2(JoystickSize, JoystickSize);
        var stick = node.AddComponent<Joystick>();
        stick.PassesPressToScene = true;
        stick.DeadZone = 0.08f;
        node.SetActive(false);
        return stick;
    }
}
