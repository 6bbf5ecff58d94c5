using Norvale.Engine.Rendering;

namespace Norvale.Art;

/// <summary>
/// The plan's colours: a drawing on warm paper. Dark ink for walls, a quieter ink for
/// dimensions, timber tones for the terrace and one green accent for what is selected.
/// </summary>
public static class PlanPalette
{
    public static readonly Color Paper = new(0.955f, 0.948f, 0.928f);
    public static readonly Color Floor = new(1f, 1f, 0.995f);
    public static readonly Color Wall = new(0.17f, 0.17f, 0.18f);
    public static readonly Color Dimension = new(0.36f, 0.38f, 0.42f);
    public static readonly Color DimensionText = new(0.2f, 0.22f, 0.26f);
    public static readonly Color DimensionBacking = new(1f, 1f, 0.995f, 0.9f);

    /// <summary>A room's area: quieter than the dimensions, which the drawing is measured by.</summary>
    public static readonly Color RoomText = new(0.33f, 0.36f, 0.42f);
    public static readonly Color TerraceLine = new(0.55f, 0.42f, 0.28f);
    public static readonly Color TerraceArea = new(0.93f, 0.88f, 0.80f);
    public static readonly Color Opening = new(1f, 1f, 0.995f);
    public static readonly Color Symbol = new(0.22f, 0.24f, 0.28f);
    public static readonly Color Glass = new(0.35f, 0.55f, 0.75f);
    public static readonly Color Selected = new(0.18f, 0.55f, 0.36f);
    public static readonly Color Invalid = new(0.86f, 0.24f, 0.2f, 0.38f);
    public static readonly Color InvalidEdge = new(0.8f, 0.16f, 0.14f);
    public static readonly Color SelectedWall = new(0.12f, 0.42f, 0.27f);
    public static readonly Color SelectedOutline = new(0.18f, 0.55f, 0.36f, 0.28f);
    public static readonly Color WallPreview = new(0.18f, 0.55f, 0.36f, 0.8f);
    public static readonly Color GizmoFill = new(0.18f, 0.55f, 0.36f);
    public static readonly Color GizmoIcon = new(1f, 1f, 1f);
}
