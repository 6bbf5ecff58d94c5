using System.Numerics;
using Norvale.Art;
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

    private const float ButtonWidth = 120;
    private const float JoystickSize = 170;
    private const float JoystickMargin = 36;

    public static readonly Color Sky = new(0.62f, 0.77f, 0.90f);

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

        var toolbar = SceneToolbar.Build(canvasNode);
        var zoomLabel = SceneToolbar.Add<Label>(toolbar.Right, "ZoomPercentage", ButtonWidth);
        zoomLabel.Color = UiPalette.Text;
        zoomLabel.Alignment = Engine.Rendering.TextAnchor.MiddleCenter;
        var zoom = camera.Node.AddComponent<PinchZoomBehaviour>();
        zoom.PinchZoomCamera = camera;
        zoom.MinZoom = MinFieldOfView;
        zoom.MaxZoom = MaxFieldOfView;
        zoom.ZoomPercentage = zoomLabel;
        zoom.PlanSurface = surface;

        var plan = SceneToolbar.AddButton(toolbar.Left, PlanButtonText, PlanButtonText, ButtonWidth, static () => SceneManager.LoadAsync(PlanScene.BuildIndex));
        plan.Node.AddComponent<SceneButtonAvailabilityBehaviour>().BuildIndex = PlanScene.BuildIndex;
        var reset = SceneToolbar.AddButton(toolbar.Left, ResetButtonText, ResetButtonText, ButtonWidth, orbit.ResetRotation);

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
        });
        var walk = SceneToolbar.Add<Toggle>(toolbar.Left, WalkToggleText, ButtonWidth);
        walk.Text = WalkToggleText;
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
    private static void SettingsButtons(Node canvas, SceneToolbar toolbar, Entities.CurrentCabin cabin)
    {
        SceneToolbar.AddGroupGap(toolbar.Left, "SettingsGap");
        foreach (var (text, panel) in new[]
        {
            (SettingsPanels.BuildingText, SettingsPanels.BuildDimensionsPanel(canvas, cabin)),
            (SettingsPanels.RoofText, SettingsPanels.BuildRoofPanel(canvas, cabin)),
            (SettingsPanels.TerraceText, SettingsPanels.BuildTerracePanel(canvas, cabin)),
        })
        {
            var button = SceneToolbar.Add<Button>(toolbar.Left, text, ButtonWidth);
            button.Text = text;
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
