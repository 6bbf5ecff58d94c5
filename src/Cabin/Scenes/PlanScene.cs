using Norvale.Engine;

namespace Norvale.Scenes;

/// <summary>
/// Scene 1, the plan editor: its layers and tags, named once here. Layers filter the plan's 2D
/// queries; tags tell outer walls from inner ones.
/// </summary>
public static class PlanScene
{
    public const int BuildIndex = 1;
    public const string Name = "Plan";

    /// <summary>Wall colliders: outer walls, inner walls and terrace lines.</summary>
    public const int WallsLayer = 8;

    /// <summary>Doors and windows standing in walls.</summary>
    public const int WallObjectsLayer = 9;

    public const int FurnitureLayer = 10;

    public const int CommentsLayer = 11;

    /// <summary>Wall end handles and the rotation gizmo.</summary>
    public const int GizmosLayer = 12;

    public const string WallsLayerName = "Walls";
    public const string WallObjectsLayerName = "WallObjects";
    public const string FurnitureLayerName = "Furniture";
    public const string CommentsLayerName = "Comments";
    public const string GizmosLayerName = "Gizmos";

    /// <summary>The outer wall lines, which doors and windows may stand on like any wall.</summary>
    public const string BoundsWallTag = "BoundsWall";

    public const string InnerWallTag = "InnerWall";

    public const string OuterWallTag = "OuterWall";

    public static LayerMask Walls => LayerMask.FromLayers(WallsLayer);

    public static LayerMask WallObjects => LayerMask.FromLayers(WallObjectsLayer);

    /// <summary>What splits a wall into segments: the walls crossing it and the doors and windows in it.</summary>
    public static LayerMask WallIntersections => LayerMask.FromLayers(WallsLayer, WallObjectsLayer);

    /// <summary>Names the plan's layers in the current engine instance.</summary>
    public static void DefineLayers()
    {
        Layers.Define(WallsLayer, WallsLayerName);
        Layers.Define(WallObjectsLayer, WallObjectsLayerName);
        Layers.Define(FurnitureLayer, FurnitureLayerName);
        Layers.Define(CommentsLayer, CommentsLayerName);
        Layers.Define(GizmosLayer, GizmosLayerName);
    }
}
