using System.Numerics;
using Norvale.Art;
using Norvale.Engine;
using Norvale.Engine.Physics;
using Norvale.Vocabulary;

namespace Norvale.Templates;

/// <summary>The terrace's floor: a unit square in timber tone and its outline for queries, scaled to the terrace by the working area.</summary>
public sealed class TerraceAreaTemplate : Template
{
    public const string Path = "Prefabs/TopView/TerraceArea";

    public TerraceAreaTemplate()
    {
        Name = "TerraceArea";
    }

    protected override Node Build(Node? parent)
    {
        var root = new Node("TerraceArea", parent) { Layer = PlanLayers.TerraceLayer };
        PlanShapes.Rectangle(root, "Deck", Vector2.Zero, Vector2.One, PlanPalette.TerraceArea, PlanDrawOrder.FloorSortingOrder);
        // What the dimension labels keep clear of; no press, piece or wall is stopped by it.
        root.AddComponent<BoxCollider2D>().Size = Vector2.One;
        return root;
    }
}
