using System.Numerics;
using Norvale.Art;
using Norvale.Engine;
using Norvale.Engine.Physics;
using Norvale.Engine.Rendering;
using Norvale.TopView;
using Norvale.Vocabulary;

namespace Norvale.Templates;

/// <summary>
/// An inner wall of the plan: the bare wall line of <see cref="WallLineTemplate"/> with its
/// dimension labels, its hit area, whole-wall drag, an end handle on each end, validation,
/// border extension, history, highlight and selection outline.
/// <para>
/// To build one, call <see cref="Instantiate(Vector3, Vector3, Node?)"/> with the wall's two
/// world positions (x, y in plan metres; z is put at the plan's element depth). The positions
/// are in place before any behaviour of the wall wakes; before its first step the wall validates
/// itself (too short: removed; too long: cut; sticking out: pulled back) and its ends that reach
/// the outer walls are extended onto the outer border. Inner walls are found by their
/// <see cref="DraggableLineBehaviour"/> (or the tag <see cref="PlanLayers.InnerWallTag"/>); the
/// line is the <see cref="LineRenderer"/> on the returned node.
/// </para>
/// </summary>
public sealed class InnerWallTemplate : Template
{
    public const string Path = "Prefabs/TopView/MainLinePrefab";

    public const string OutlineNodeName = "Outline";
    public const string StartGizmoNodeName = "StartGizmo";
    public const string EndGizmoNodeName = "EndGizmo";
    public const string HandleNodeName = "Handle";

    private const float LineWidthPerThickness = 0.1f;

    public InnerWallTemplate()
    {
        Name = "MainLinePrefab";
    }

    /// <summary>Radius of an end handle's knob and hit circle.</summary>
    public float GizmoRadius { get; set; } = 0.16f;

    /// <summary>The selection outline is this many wall widths wide.</summary>
    public float OutlineWidthMultiplier { get; set; } = 3.2f;

    /// <summary>Length of the end cap the handle draws over its wall end.</summary>
    public float EndCapLength { get; set; } = 0.14f;

    /// <summary>Where walls built from now on put their dimension labels; <see cref="FixedSide.None"/> shows none (the console's "sw").</summary>
    public FixedSide LabelsFixedSide { get; set; } = FixedSide.Unconstrained;

    /// <summary>Instantiates an inner wall from <paramref name="p0"/> to <paramref name="p1"/> under <paramref name="parent"/>.</summary>
    public LineRenderer Instantiate(Vector3 p0, Vector3 p1, Node? parent = null)
    {
        using (Runtime.Current.BeginBuild())
        {
            var line = Instantiate<LineRenderer>(parent);
            p0.Z = Constants.topViewElementsZ;
            p1.Z = Constants.topViewElementsZ;
            line.SetPosition(0, p0);
            line.SetPosition(1, p1);
            line.Node.Find(WallLineTemplate.ColliderNodeName)!.GetComponent<LineColliderBehaviour>()!.UpdateCollider();
            foreach (var gizmo in line.Node.GetComponentsInChildren<ResizableLineGizmoBehaviour>(includeInactive: true))
            {
                gizmo.FollowLine();
            }

            line.Node.GetComponentInChildren<DuplicateLineBehaviour>(includeInactive: true)?.Follow();
            return line;
        }
    }

    protected override Node Build(Node? parent)
    {
        var width = CabinApp.Cabin.WallThickness * LineWidthPerThickness;
        var line = WallLineTemplate.BuildWall(parent, "MainLine", PlanLayers.WallsLayer, width, PlanLayers.WallIntersections);
        var wall = line.Node;
        wall.Tag = PlanLayers.InnerWallTag;
        line.Color = PlanPalette.Wall;
        line.SortingOrder = PlanDrawOrder.WallSortingOrder;
        wall.AddComponent<LineWidthBehaviour>().Renderer = line;
        var hub = wall.GetComponent<UpdateHubBehaviour>()!;
        var box = wall.Find(WallLineTemplate.ColliderNodeName)!.GetComponent<BoxCollider2D>()!;

        var labels = wall.AddComponent<LineLabelsManagmentBehaviour>();
        labels.Segmentator = wall.GetComponent<LineSegmentsBehaviour>()!;
        labels.LineCollider = box;
        labels.HiddenMask = LayerMask.Nothing;
        labels.OpeningsMask = PlanLayers.WallObjects;
        labels.LineLabelBehaviour = Assets.Load<Template>(DimensionLabelTemplate.Path)!;
        labels.FixedSide = LabelsFixedSide;

        var selectable = wall.AddComponent<SelectableObjectBehaviour>();
        selectable.SelectableArea = box;
        selectable.ContextSelection = true;
        selectable.CanInvokeGlobalEvents = true;
        selectable.CanBeDestroyed = true;
        // A press on a shown end handle is the handle's, not a drag of the whole wall.
        selectable.BlockingMask = LayerMask.FromLayers(PlanLayers.GizmosLayer);

        // Release order: border extension (subscribed on enable), drag end, validation, history.
        var extension = wall.AddComponent<BorderLineExtensionBehavior>();
        extension.SelectableObjectBehaviour = selectable;
        extension.Line = line;

        var drag = wall.AddComponent<DraggableLineBehaviour>();
        drag.SelectableObjectBehaviour = selectable;
        drag.Line = line;
        drag.WallObjects = PlanLayers.WallObjects;
        drag.Walls = PlanLayers.AllWalls;
        drag.Furniture = LayerMask.FromLayers(PlanLayers.FurnitureLayer);

        var validator = wall.AddComponent<LineValidateBehaviour>();
        validator.Line = line;
        validator.SelectableObject = selectable;

        var history = wall.AddComponent<LineEditHistoryBehaviour>();
        history.SelectableObjectBehaviour = selectable;
        history.Line = line;

        var highlight = wall.AddComponent<LineColorChangeBehaviour>();
        highlight.Renderer = line;
        highlight.SelectableObject = selectable;
        highlight.SelectedColor = PlanPalette.SelectedWall;

        var outlineNode = new Node(OutlineNodeName, wall) { Layer = wall.Layer };
        var outline = outlineNode.AddComponent<LineRenderer>();
        outline.SetPositions([line.GetPosition(0), line.GetPosition(1)]);
        outline.Color = PlanPalette.SelectedOutline;
        outline.SortingOrder = PlanDrawOrder.WallSortingOrder - 1;
        var duplicate = outlineNode.AddComponent<DuplicateLineBehaviour>();
        duplicate.WidthMultiplier = OutlineWidthMultiplier;
        duplicate.LineUpdateHub = hub;
        duplicate.Original = line;
        duplicate.Clone = outline;
        outlineNode.SetActive(false);

        var start = Gizmo(wall, StartGizmoNodeName, 0, line, hub, validator, history);
        var end = Gizmo(wall, EndGizmoNodeName, 1, line, hub, validator, history);
        drag.EndGizmos = [start.SelectableObjectBehaviour, end.SelectableObjectBehaviour];

        var shown = wall.AddComponent<ActivateOnSelectionBehavior>();
        shown.SelectableObjectBehaviour = selectable;
        shown.ToBeActivated = [outlineNode, start.Node.Find(HandleNodeName), end.Node.Find(HandleNodeName)];
        return wall;
    }

    private ResizableLineGizmoBehaviour Gizmo(Node wall, string name, int index, LineRenderer line, UpdateHubBehaviour hub, LineValidateBehaviour validator, LineEditHistoryBehaviour history)
    {
        var node = new Node(name, wall) { Layer = PlanLayers.GizmosLayer };
        var handle = new Node(HandleNodeName, node) { Layer = PlanLayers.GizmosLayer };
        var circle = handle.AddComponent<CircleCollider2D>();
        circle.Radius = GizmoRadius;
        var graphic = WallGizmoArt.Knob(handle, GizmoRadius, PlanDrawOrder.SelectionSortingOrder);
        var cap = PlanShapes.Rectangle(graphic, "EndCap", new Vector2(index == 0 ? EndCapLength / 2 : -EndCapLength / 2, 0), new Vector2(EndCapLength, line.EndWidth), PlanPalette.SelectedWall, PlanDrawOrder.SelectionSortingOrder - 1);
        var turner = graphic.AddComponent<LineEditGizmoGraphicBehaviour>();
        turner.Line = line;
        turner.Sprite = cap;
        handle.SetActive(false);

        var selectable = node.AddComponent<SelectableObjectBehaviour>();
        selectable.SelectableArea = circle;
        selectable.CanBeDestroyed = false;

        var gizmo = node.AddComponent<ResizableLineGizmoBehaviour>();
        gizmo.SelectableObjectBehaviour = selectable;
        gizmo.Line = line;
        gizmo.UpdateHub = hub;
        gizmo.LineValidator = validator;
        gizmo.LinePositionIndex = index;
        gizmo.History = history;
        gizmo.Obstacles = LayerMask.FromLayers(PlanLayers.FurnitureLayer);
        return gizmo;
    }
}
