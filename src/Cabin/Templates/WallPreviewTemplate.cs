using System.Numerics;
using Norvale.Art;
using Norvale.Engine;
using Norvale.Engine.Rendering;
using Norvale.Vocabulary;

namespace Norvale.Templates;

/// <summary>The line pulled out while a new inner wall is drawn: as wide as the walls, drawn in the selection colour, with no collider.</summary>
public sealed class WallPreviewTemplate : Template
{
    public const string Path = "Prefabs/TopView/TempLinePrefab";

    private const float LineWidthPerThickness = 0.1f;

    public WallPreviewTemplate()
    {
        Name = "TempLinePrefab";
    }

    protected override Node Build(Node? parent)
    {
        var node = new Node(Name, parent);
        var line = node.AddComponent<LineRenderer>();
        line.SetPositions([new Vector3(0, 0, Constants.topViewElementsZ), new Vector3(0, 0, Constants.topViewElementsZ)]);
        line.StartWidth = line.EndWidth = CabinApp.Cabin.WallThickness * LineWidthPerThickness;
        line.Color = PlanPalette.WallPreview;
        line.SortingOrder = PlanDrawOrder.SelectionSortingOrder;
        return node;
    }
}
