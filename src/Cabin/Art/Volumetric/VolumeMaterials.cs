using Norvale.Engine;
using Norvale.Engine.Rendering;

namespace Norvale.Art.Volumetric;

/// <summary>
/// The shared materials of the 3D view, one set per engine instance (packaged under
/// <see cref="Path"/>): walk mode and doorways change some of them, and those changes must not
/// leak into another instance.
/// </summary>
public sealed class VolumeMaterials : EngineObject
{
    public const string Path = "Art/Volumetric/Materials";

    public static readonly Color TimberTint = new(1f, 1f, 1f);

    /// <summary>Painted window and door frames.</summary>
    public static readonly Color FrameWhite = new(0.93f, 0.92f, 0.88f);

    public VolumeMaterials()
    {
        Name = "Volumetric materials";
        Wall = Textured("Timber wall", TimberTextures.WallBoards, MaterialKind.Opaque);
        MaskedWall = Textured("Timber wall (opening)", TimberTextures.WallBoards, MaterialKind.Masked);
        InnerWall = Textured("Inner wall", TimberTextures.WallBoards, MaterialKind.Opaque);
        Floor = Textured("Floor boards", TimberTextures.FloorBoards, MaterialKind.Opaque);
        Decking = Textured("Decking", TimberTextures.Decking, MaterialKind.Opaque);
        Roof = Textured("Roof", TimberTextures.RoofSheet, MaterialKind.Opaque);
        Ground = Textured("Ground", TimberTextures.Grass, MaterialKind.Opaque);
        Glass = new Material(Shader.Glass) { Name = "Glass", Color = new Color(0.72f, 0.86f, 0.95f, 0.35f) };
        Opening = new Material(Shader.Mask) { Name = "Opening" };
        Shade = new Material(Shader.Shade) { Name = "Overhang shade" };
        Painted = new Material { Name = "Painted wood", Color = FrameWhite };
        Coloured = new Material { Name = "Coloured parts" };
        Beam = Textured("Beam", TimberTextures.Decking, MaterialKind.Opaque);
        Ceiling = Textured("Ceiling boards", TimberTextures.WallBoards, MaterialKind.Opaque);
        Pane = new Material { Name = "Window pane", Color = new Color(0.55f, 0.68f, 0.78f) };
    }

    /// <summary>A window pane seen from where the room behind it does not show: sky-blue, not see-through.</summary>
    public Material Pane { get; }

    public Material Wall { get; }

    /// <summary>The wall with the openings of the doors and windows in it left out.</summary>
    public Material MaskedWall { get; }

    public Material InnerWall { get; }

    public Material Floor { get; }

    /// <summary>The boards under the roof.</summary>
    public Material Ceiling { get; }

    public Material Decking { get; }

    public Material Roof { get; }

    public Material Ground { get; }

    public Material Glass { get; }

    /// <summary>Marks on screen where masked walls are left out: a doorway seen through.</summary>
    public Material Opening { get; }

    /// <summary>The roof overhang's shadow laid on the outer walls.</summary>
    public Material Shade { get; }

    public Material Painted { get; }

    /// <summary>White, for meshes that carry their colours per vertex (furniture).</summary>
    public Material Coloured { get; }

    /// <summary>Pillars and beams of the terraces.</summary>
    public Material Beam { get; }

    /// <summary>The set of the current engine instance.</summary>
    public static VolumeMaterials Current => Assets.Load<VolumeMaterials>(Path)!;

    public static void Register(AssetCatalog catalog) => catalog.Register(Path, static () => new VolumeMaterials());

    private static Material Textured(string name, Texture texture, MaterialKind kind) =>
        new(Shader.ForKind(kind)) { Name = name, MainTexture = texture, Color = TimberTint };
}
