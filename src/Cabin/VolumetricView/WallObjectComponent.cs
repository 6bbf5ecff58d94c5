using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Physics;
using Norvale.Entities;
using Norvale.TopView;

namespace Norvale.VolumetricView;

/// <summary>
/// A door or window in 3D: it finds the wall it touches, turns along it, takes four wall
/// thicknesses as its depth, sits on the wall's middle plane and becomes the wall's child.
/// Until a wall is found it tries again every frame.
/// </summary>
public sealed class WallObjectComponent : Behaviour
{
    public const float SearchRadius = 0.2f;

    /// <summary>Depth of a frame in wall thicknesses: it stands out of the wall on both faces.</summary>
    public const float DepthInWallThicknesses = 4f;

    /// <summary>A wall part only touched by the passage's edge (a door flush with a wall's end) is not cut.</summary>
    private const float PassageInset = 0.01f;

    private readonly BoxCollider?[] found = new BoxCollider?[1];
    private bool initialized;

    public Vector3 CurrentPosition { get; private set; }

    public CabinAssetEntity? CabinAsset;

    /// <summary>Layers of the 3D wall colliders.</summary>
    public LayerMask Walls;

    /// <summary>The wall found; none until then.</summary>
    public Node? Wall { get; private set; }

    public bool IsInitialized => initialized;

    protected override void Start() => TryAttach();

    protected override void Update()
    {
        if (!initialized)
        {
            TryAttach();
        }
    }

    private void TryAttach()
    {
        if (Physics3D.OverlapSphereNonAlloc(Transform.Position, SearchRadius, found, Walls) == 0)
        {
            return;
        }

        initialized = true;
        var wall = found[0]!.Node;
        found[0] = null;
        Wall = wall;
        var horizontal = wall.IsHorizontalWall();

        var euler = Transform.EulerAngles;
        Transform.EulerAngles = euler with { Y = horizontal ? 0f : 90f };
        var building = Node.GetComponentInParent<ResizableBuildingBehaviour>();
        var thickness = (building?.CabinSettings ?? CabinApp.Cabin).WallThickness;
        Transform.LocalScale = Transform.LocalScale with { Z = thickness * 0.1f * DepthInWallThicknesses };
        var height = CabinAsset?.VolumetricViewYPosition ?? Transform.Position.Y;
        Transform.Position = Transform.Position with { Y = height };

        Node.SetParent(wall, worldPositionStays: true);
        Transform.LocalPosition = horizontal ? Transform.LocalPosition with { Z = 0 } : Transform.LocalPosition with { X = 0 };
        CurrentPosition = Transform.Position;

        foreach (var doorway in Node.GetComponentsInChildren<EmptyDoorwayBehaviour>(includeInactive: true))
        {
            doorway.SelfWall = wall;
        }

        if (CabinAsset is { Type: AssetType.door } door)
        {
            CutPassage(wall, door, horizontal);
        }
    }

    /// <summary>
    /// Cuts the passage out of every wall part the doorway overlaps, not only the one it sits
    /// in: under a double-sided roof the front and back walls are two halves meeting at the
    /// ridge, and a door there stands in both.
    /// </summary>
    private void CutPassage(Node wall, CabinAssetEntity door, bool horizontal)
    {
        var size = Vector3.Abs(wall.Transform.LossyScale);
        var half = new Vector3((door.Width / 2f) - PassageInset, (door.Height / 2f) - PassageInset, horizontal ? size.Z : size.X);
        var parts = new List<Node> { wall };
        foreach (var collider in Physics3D.OverlapBox(Transform.Position, half, Transform.Rotation, Walls))
        {
            if (!parts.Contains(collider.Node) && collider.Node.IsHorizontalWall() == horizontal)
            {
                parts.Add(collider.Node);
            }
        }

        foreach (var part in parts)
        {
            var openings = part.GetComponent<WallOpeningColliders>() ?? part.AddComponent<WallOpeningColliders>();
            openings.AddOpening(Transform.Position, door.Width, door.Height);
        }
    }
}
