using System.Numerics;
using Norvale.Engine;

namespace Norvale.VolumetricView;

/// <summary>
/// A building under a double-sided roof: front and back walls in two halves each, so each half
/// can rise to the ridge at x = 0 and become one side of a gable.
/// </summary>
public sealed class CorneredRoofBuildingBehaviour : ResizableBuildingBehaviour
{
    private DoubleSidedRoofWallsSetup doubleSidedRoofWallsSetup;

    protected override void InstantiateWalls()
    {
        doubleSidedRoofWallsSetup.LeftWall = NewWall("1");
        doubleSidedRoofWallsSetup.RightWall = NewWall("2");
        doubleSidedRoofWallsSetup.BackWall = [NewWall("3"), NewWall("3")];
        doubleSidedRoofWallsSetup.FrontWall = [NewWall("4"), NewWall("4")];
        wallsSetup.LeftWall = doubleSidedRoofWallsSetup.LeftWall;
        wallsSetup.RightWall = doubleSidedRoofWallsSetup.RightWall;
    }

    // Even positions are the −x halves, odd positions the +x halves: the roof relies on it.
    public override Node[] GetXAxisWalls() =>
    [
        doubleSidedRoofWallsSetup.FrontWall[0], doubleSidedRoofWallsSetup.FrontWall[1],
        doubleSidedRoofWallsSetup.BackWall[0], doubleSidedRoofWallsSetup.BackWall[1],
    ];

    protected override void InitializeWalls(Vector3 buildDimentrions)
    {
        var k = wallThicknessCoeficient;
        float w = buildDimentrions.X, h = buildDimentrions.Y, l = buildDimentrions.Z;
        var inset = 0.1f * 0.5f;
        var halfH = h * 0.5f;
        var quarterW = w * 0.5f * 0.5f;
        var halfSize = new Vector3(w * 0.5f, h, k);
        var front = (l * 0.5f) - inset;
        var back = inset - (l * 0.5f);
        FlatRoofBuildingBehaviour.Place(doubleSidedRoofWallsSetup.FrontWall[0], new Vector3(-quarterW, halfH, front), halfSize);
        FlatRoofBuildingBehaviour.Place(doubleSidedRoofWallsSetup.FrontWall[1], new Vector3(quarterW, halfH, front), halfSize);
        FlatRoofBuildingBehaviour.Place(doubleSidedRoofWallsSetup.BackWall[0], new Vector3(-quarterW, halfH, back), halfSize);
        FlatRoofBuildingBehaviour.Place(doubleSidedRoofWallsSetup.BackWall[1], new Vector3(quarterW, halfH, back), halfSize);
        FlatRoofBuildingBehaviour.Place(doubleSidedRoofWallsSetup.LeftWall!, new Vector3((w * 0.5f) - inset, halfH, 0), new Vector3(k, h, l));
        FlatRoofBuildingBehaviour.Place(doubleSidedRoofWallsSetup.RightWall!, new Vector3((-w * 0.5f) + inset, halfH, 0), new Vector3(k, h, l));
    }
}
