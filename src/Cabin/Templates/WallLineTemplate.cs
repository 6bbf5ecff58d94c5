using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Physics;
using Norvale.Engine.Rendering;
using Norvale.TopView;
using Norvale.TopView.Components;
using Norvale.Vocabulary;

namespace Norvale.Templates;

/// <summary>
/// One bare wall of the plan: a two-point line with its update hub and segmentation on the wall
/// node, and a child node whose box collider follows the line. Outer walls, terrace lines and
/// inner walls (<see cref="InnerWallTemplate"/>) are built on it.
/// </summary>
public sealed class WallLineTemplate : Template
{
    public const string Path = "Prefabs/TopView/WallLinePrefab";

    public const string ColliderNodeName = "Collider";

    // The plan draws a wall WallThickness x 0.1 wide (0.44, a 44 mm wall, is a 0.044 line).
    private const float LineWidthPerThickness = 0.1f;

    public WallLineTemplate()
    {
        Name = "WallLinePrefab";
    }

    /// <summary>The wall thickness of the model (tenths of a metre) that new walls are drawn with.</summary>
    public float WallThickness { get; set; } = Constants.defaultWallThickness;

    /// <summary>Width of a new wall's line in world units.</summary>
    public float LineWidth => WallThickness * LineWidthPerThickness;

    /// <summary>
    /// Instantiates a wall from <paramref name="p0"/> to <paramref name="p1"/>. The positions
    /// and the collider are in place before any behaviour of the wall wakes, so its first
    /// segments and the queries of other walls already see the real wall.
    /// </summary>
    public LineRenderer Instantiate(Vector3 p0, Vector3 p1, Node? parent = null)
    {
        using (Runtime.Current.BeginBuild())
        {
            var line = Instantiate<LineRenderer>(parent);
            line.SetPosition(0, p0);
            line.SetPosition(1, p1);
            line.Node.Find(ColliderNodeName)!.GetComponent<LineColliderBehaviour>()!.UpdateCollider();
            return line;
        }
    }

    protected override Node Build(Node? parent) =>
        BuildWall(parent, "MainLine", PlanLayers.WallsLayer, LineWidth, PlanLayers.WallIntersections).Node;

    /// <summary>
    /// The parts every wall of the plan shares: the line with its hub and segmentation on the
    /// wall node and a child whose box collider follows the line.
    /// </summary>
    internal static LineRenderer BuildWall(Node? parent, string name, int layer, float width, LayerMask intersections)
    {
        var wall = new Node(name, parent) { Layer = layer };
        var line = wall.AddComponent<LineRenderer>();
        line.SetPositions([new Vector3(0, 0, Constants.topViewElementsZ), new Vector3(1, 0, Constants.topViewElementsZ)]);
        line.StartWidth = width;
        line.EndWidth = width;

        var hub = wall.AddComponent<UpdateHubBehaviour>();

        var colliderNode = new Node(ColliderNodeName, wall) { Layer = layer };
        var box = colliderNode.AddComponent<BoxCollider2D>();
        var fitter = colliderNode.AddComponent<LineColliderBehaviour>();
        fitter.LineCollider = box;
        fitter.Line = line;
        fitter.LineUpdater = hub;

        var segments = wall.AddComponent<LineSegmentsBehaviour>();
        segments.Collider = box;
        segments.Line = line;
        segments.UpdateHub = hub;
        segments.IntersectionsLayers = intersections;
        wall.AddComponent<TopViewWallComponent>();
        return line;
    }
}
