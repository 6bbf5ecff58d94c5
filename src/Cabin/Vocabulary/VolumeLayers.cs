using Norvale.Engine;

namespace Norvale.Vocabulary;

/// <summary>The 3D view's layers and the sets built from them; above the plan's, since both are named in every engine instance.</summary>
public static class VolumeLayers
{
    public const int WallsLayer = 20;
    public const int RoofLayer = 21;
    public const int FloorLayer = 22;
    public const int TerraceLayer = 23;
    public const int GroundLayer = 24;

    /// <summary>The extents of doors and windows; nothing collides with them.</summary>
    public const int WallObjectsLayer = 25;

    public const int FurnitureLayer = 26;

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
}
