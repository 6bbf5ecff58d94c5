using System.Numerics;
using Norvale.Art.Volumetric;
using Norvale.Engine;
using Norvale.Engine.Physics;
using Norvale.Engine.Rendering;
using Norvale.Engine.UI;
using Norvale.Helpers;
using Norvale.Templates.Volumetric;
using Norvale.TopView;
using Norvale.UI;
using Norvale.VolumetricView;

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

    // Above the plan's layers: both scenes name theirs in every engine instance.
    public const int WallsLayer = 20;
    public const int RoofLayer = 21;
    public const int FloorLayer = 22;
    public const int TerraceLayer = 23;
    public const int GroundLayer = 24;

    /// <summary>The extents of doors and windows; nothing collides with them.</summary>
    public const int WallObjectsLayer = 25;

    public const int FurnitureLayer = 26;

    public const string PlanButtonText = "Plan";
    public const string ResetButtonText = "Reset view";
    public const string WalkToggleText = "Walk";

    /// <summary>The orbit camera looks at the building from the back (−z) side, so +x is on the right as in the plan.</summary>
    public const float CameraFieldOfView = 50f;
    public const float CameraPitch = 19f;

    /// <summary>Camera distance per metre of the building's larger side, plus a fixed margin.</summary>
    public const float CameraDistancePerMetre = 1.55f;
    public const float CameraDistanceMargin = 4.5f;

    /// <summary>The second orbit placement: the building tilted towards the camera, seen from above, its front wall at the top.</summary>
    public static readonly Vector3 SecondaryParentEuler = new(-78f, 0, 0);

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

    /// <summary>The ground's top lies just below the thickest floor's underside.</summary>
    public const float GroundTop = -0.03f;

    private const float ToolbarHeight = 52;
    private const int FirstSettingsSlot = 3;
    private const int ZoomSlot = 6;
    private const float ButtonWidth = 120;
    private const float ButtonHeight = 36;
    private const float ButtonSpacing = 10;
    private const float JoystickSize = 170;
    private const float JoystickMargin = 36;

    public static readonly Color Sky = new(0.62f, 0.77f, 0.90f);
    private static readonly Color ToolbarColor = new(0.965f, 0.957f, 0.937f, 0.94f);
    private static readonly Color TextColor = new(0.16f, 0.15f, 0.13f, 1);

    public static LayerMask Walls => LayerMask.FromLayers(WallsLayer);

    public static LayerMask Roof => LayerMask.FromLayers(RoofLayer);

    public static LayerMask Floor => LayerMask.FromLayers(FloorLayer, GroundLayer);

    /// <summary>What the walker bumps into and stands on.</summary>
    public static LayerMask Solid => LayerMask.FromLayers(WallsLayer, FloorLayer, GroundLayer, TerraceLayer, FurnitureLayer);

    public static void DefineLayers()
    {
        Layers.Define(WallsLayer, "VolumeWalls");
        Layers.Define(RoofLayer, "VolumeRoof");
        Layers.Define(FloorLayer, "VolumeFloor");
        Layers.Define(TerraceLayer, "VolumeTerrace");
        Layers.Define(GroundLayer, "VolumeGround");
        Layers.Define(WallObjectsLayer, "VolumeWallObjects");
        Layers.Define(FurnitureLayer, "VolumeFurniture");
    }

    public static void Build(Scene scene)
    {
        _ = scene;
        var cabin = CabinApp.Cabin;
        VolumetricModelLimits.Clamp(cabin);

        var camera = OrbitCamera(cabin.BuildingDimentions);

        // The orbit tilts the building's parent; the ground tilts with it, so the view reads as a camera going round.
        var buildingNode = new Node("Building");
        Ground(buildingNode);
        var initializer = buildingNode.AddComponent<BuildingInitializeBehaviour>();
        initializer.FlatRoofBuildingTemplate = Assets.Load<Template>(BuildingTemplates.FlatRoofBuildingPath);
        initializer.CorneredRoofBuildingTemplate = Assets.Load<Template>(BuildingTemplates.CorneredRoofBuildingPath);
        var innerWalls = buildingNode.AddComponent<VolumetricViewInnerWallsBehaviour>();
        innerWalls.WallTemplate = Assets.Load<Template>(BuildingTemplates.InnerWallCarrierPath);
        var wallObjects = buildingNode.AddComponent<WallObjectsPlacementBehaviour>();
        initializer.ContentBehaviours = [wallObjects, innerWalls];

        var canvasNode = new Node("VolumeCanvas");
        canvasNode.AddComponent<RectTransform>();
        canvasNode.AddComponent<Canvas>();

        var orbitNode = new Node("OrbitSurface", canvasNode);
        orbitNode.AddComponent<RectTransform>().Stretch();
        var surface = orbitNode.AddComponent<Image>();
        surface.Color = Color.Clear;
        surface.PassesPressToScene = true;
        var orbit = orbitNode.AddComponent<RotationBehaviour>();
        orbit.SecondaryParentEuler = SecondaryParentEuler;
        orbit.SeconadaryParentPosition = SecondaryParentPosition(cabin.BuildingDimentions);
        orbit.YSpeedCoeficient = OrbitTurnPerPixel;
        orbit.XSpeedCoeficient = OrbitTiltPerPixel;
        orbit.DeltaDecrease = OrbitDeltaDecrease;

        var toolbar = Toolbar(canvasNode);
        var zoomLabel = ToolbarLabel(toolbar, "ZoomPercentage", ZoomSlot);
        var zoom = camera.Node.AddComponent<PinchZoomBehaviour>();
        zoom.PinchZoomCamera = camera;
        zoom.MinZoom = MinFieldOfView;
        zoom.MaxZoom = MaxFieldOfView;
        zoom.ZoomPercentage = zoomLabel;
        zoom.PlanSurface = surface;

        var plan = ToolbarButton(toolbar, PlanButtonText, 0);
        plan.OnClick.AddListener(static () => SceneManager.LoadAsync(PlanScene.BuildIndex));
        plan.Node.AddComponent<SceneButtonAvailabilityBehaviour>().BuildIndex = PlanScene.BuildIndex;
        var reset = ToolbarButton(toolbar, ResetButtonText, 1);
        reset.OnClick.AddListener(orbit.ResetRotation);

        var move = Joystick(canvasNode, "MovementJoystick", new Vector2(0, 0));
        var turn = Joystick(canvasNode, "RotationJoystick", new Vector2(1, 0));
        var walker = Walker(camera, move, turn);

        var mode = new Node("ViewMode").AddComponent<ThirdPersonViewStateComponent>();
        mode.ModeChanged.AddListener(on =>
        {
            walker.SetActive(on);
            move.Node.SetActive(on);
            turn.Node.SetActive(on);
            orbitNode.SetActive(!on);

            // The orbit camera is not shown while walking: two thumbs on the sticks are no pinch,
            // and neither they nor the wheel may zoom it behind the walker's back.
            zoom.Enabled = !on;
        });
        var walk = ToolbarToggle(toolbar, WalkToggleText, 2);
        walk.OnValueChanged.AddListener(mode.Toggle);
        mode.ModeToggle = walk;
        SettingsButtons(canvasNode, toolbar, cabin);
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
    /// The plan's settings panels, opened from here too: a change reloads this scene, which
    /// rebuilds the 3D view from the changed model.
    /// </summary>
    private static void SettingsButtons(Node canvas, RectTransform toolbar, Entities.CurrentCabin cabin)
    {
        var slot = FirstSettingsSlot;
        foreach (var (text, panel) in new[]
        {
            (PlanScene.BuildingText, PlanScene.BuildDimensionsPanel(canvas, cabin)),
            (PlanScene.RoofText, PlanScene.BuildRoofPanel(canvas, cabin)),
            (PlanScene.TerraceText, PlanScene.BuildTerracePanel(canvas, cabin)),
        })
        {
            var button = ToolbarButton(toolbar, text, slot++);
            var opener = button.Node.AddComponent<OpenOnTapBehaviour>();
            opener.toActivate = [panel.Node];
            button.OnClick.AddListener(opener.Tapped);
        }
    }

    /// <summary>The second orbit placement's parent position: the tilted building's middle in front of the camera.</summary>
    public static Vector3 SecondaryParentPosition(Vector3 dimensions) => new(0, dimensions.Y * 0.6f, dimensions.Z * 0.1f);

    private static Camera OrbitCamera(Vector3 dimensions)
    {
        var distance = (MathF.Max(dimensions.X, dimensions.Z) * CameraDistancePerMetre) + CameraDistanceMargin;
        var pitch = CameraPitch * MathF.PI / 180f;
        var target = new Vector3(0, dimensions.Y * 0.55f, 0);
        var node = new Node("Main Camera") { Tag = Camera.MainCameraTag };
        node.Transform.Position = target - (new Vector3(0, -MathF.Sin(pitch), MathF.Cos(pitch)) * distance);
        node.Transform.EulerAngles = new Vector3(CameraPitch, 0, 0);
        var camera = node.AddComponent<Camera>();
        camera.FieldOfView = CameraFieldOfView;
        camera.NearClipPlane = 0.1f;
        camera.FarClipPlane = GroundSize;
        camera.ClearColor = Sky;
        return camera;
    }

    private static void Ground(Node parent)
    {
        var ground = new Node("Ground", parent) { Layer = GroundLayer };
        ground.Transform.Position = new Vector3(0, GroundTop - (GroundThickness / 2f), 0);
        ground.Transform.LocalScale = new Vector3(GroundSize, GroundThickness, GroundSize);
        ground.AddComponent<MeshFilter>().SharedMesh = WallBoxMesh.Create("Ground");
        var material = new Material(VolumeMaterials.Current.Ground) { MainTextureScale = new Vector2(GroundSize / 4f, GroundSize / 4f) };
        ground.AddComponent<MeshRenderer>().Material = material;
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
        camera.ClearColor = Sky;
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

    private static RectTransform Toolbar(Node canvas)
    {
        var bar = new Node("Toolbar", canvas);
        var rect = bar.AddComponent<RectTransform>();
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(1, 1);
        rect.Pivot = new Vector2(0.5f, 1);
        rect.SizeDelta = new Vector2(0, ToolbarHeight);
        bar.AddComponent<Image>().Color = ToolbarColor;
        return rect;
    }

    private static RectTransform ToolbarSlot(RectTransform toolbar, string name, int index)
    {
        var node = new Node(name, toolbar.Node);
        var rect = node.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0, 0.5f);
        rect.Pivot = new Vector2(0, 0.5f);
        rect.AnchoredPosition = new Vector2(ButtonSpacing + (index * (ButtonWidth + ButtonSpacing)), 0);
        rect.SizeDelta = new Vector2(ButtonWidth, ButtonHeight);
        return rect;
    }

    private static Button ToolbarButton(RectTransform toolbar, string text, int index)
    {
        var button = ToolbarSlot(toolbar, text, index).Node.AddComponent<Button>();
        button.Text = text;
        return button;
    }

    private static Toggle ToolbarToggle(RectTransform toolbar, string text, int index)
    {
        var toggle = ToolbarSlot(toolbar, text, index).Node.AddComponent<Toggle>();
        toggle.Text = text;
        return toggle;
    }

    private static Label ToolbarLabel(RectTransform toolbar, string name, int index)
    {
        var label = ToolbarSlot(toolbar, name, index).Node.AddComponent<Label>();
        label.Color = TextColor;
        label.Alignment = Engine.Rendering.TextAnchor.MiddleCenter;
        return label;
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
