using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Rendering;

namespace Norvale.VolumetricView;

/// <summary>
/// A building of floor and outer walls, sized from the model. Its node's frame is the building
/// frame: origin in the middle of the floor outline at floor level, x across the width, z along
/// the length, the front wall on +z.
/// </summary>
public abstract class ResizableBuildingBehaviour : CabinDependantBehaviour
{
    /// <summary>A quarter of it is how far the wall centres sit inside the building outline.</summary>
    public const float additionalWallLength = 0.2f;

    /// <summary>Front and back walls shift their boards a little, so the corners do not line up board for board.</summary>
    public static readonly Vector2 XAxisWallTextureOffset = new(1f, 1.1f);

    private Node? floor;

    protected WallsSetup wallsSetup;

    public Template? WallTemplate;
    public Template? FloorTemplate;

    /// <summary>Wall thickness in metres of the last building sized; shared by all buildings.</summary>
    public static float wallThicknessCoeficient { get; private set; }

    /// <summary>The walls along x (front and back), as a new array.</summary>
    public Node[] XAxisWalls => GetXAxisWalls();

    /// <summary>The side walls: left, then right.</summary>
    public Node[] ZAxisWalls => [wallsSetup.LeftWall!, wallsSetup.RightWall!];

    /// <summary>The floor node; it exists even when the model has no floor.</summary>
    public Node? Floor => floor;

    internal static void ResetStatics() => wallThicknessCoeficient = 0;

    public void Initialize()
    {
        wallThicknessCoeficient = CabinSettings.WallThickness * 0.1f;
        InitializeWalls(CabinSettings.BuildingDimentions);
        if (floor is not null)
        {
            var d = CabinSettings.BuildingDimentions;
            floor.Transform.LocalPosition = Vector3.Zero;
            floor.Transform.LocalScale = new Vector3(d.X, CabinSettings.FloorThickness * 0.1f, d.Z);
        }
    }

    protected abstract void InstantiateWalls();

    protected abstract void InitializeWalls(Vector3 buildDimentrions);

    public abstract Node[] GetXAxisWalls();

    /// <summary>A wall instance named as the building kinds name them.</summary>
    protected Node NewWall(string name)
    {
        var wall = WallTemplate!.Instantiate(Node);
        wall.Name = name;
        return wall;
    }

    protected override void Awake()
    {
        if (FloorTemplate is not null)
        {
            floor = FloorTemplate.Instantiate(Node);
            if (CabinSettings.FloorThickness < 0)
            {
                var renderer = floor.GetComponentInChildren<Renderer>();
                if (renderer is not null)
                {
                    renderer.Enabled = false;
                }
            }
        }

        InstantiateWalls();
        var d = CabinSettings.BuildingDimentions;
        foreach (var wall in GetXAxisWalls())
        {
            MaterialTiling.Retile(wall, new Vector2(d.X, 1), XAxisWallTextureOffset);
        }

        foreach (var wall in ZAxisWalls)
        {
            MaterialTiling.Retile(wall, new Vector2(d.Z, 1));
        }
    }
}
