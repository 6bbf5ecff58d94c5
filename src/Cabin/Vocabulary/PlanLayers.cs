using Norvale.Engine;

namespace Norvale.Vocabulary;

/// <summary>
/// The plan's layers, their names, the tags it compares and the layer sets built from them,
/// named once for the scene, its templates, its behaviours and the export. Layers filter the
/// plan's 2D queries; tags tell outer walls from inner ones.
/// </summary>
public static class PlanLayers
{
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

    /// <summary>What a dimension label keeps clear of: furniture and the terrace's deck.</summary>
    public static LayerMask LabelCovers => LayerMask.FromLayers(FurnitureLayer, TerraceLayer);

    /// <summary>What a dropped comment attaches to and then follows.</summary>
    public static LayerMask CommentAttachLayers => LayerMask.FromLayers(WallObjectsLayer, FurnitureLayer);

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
}
