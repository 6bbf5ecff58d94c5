/*
 * Builds four whole walls and sizes them from the building's dimensions, each centred at half its
 * height so that it stands on y = 0. InstantiateWalls must run first, because GetXAxisWalls and
 * InitializeWalls take the wall nodes as present.
 */
using System.Numerics;
using Norvale.Engine;

namespace Norvale.VolumetricView;

/// <summary>A building with four whole walls under a single-slope roof.</summary>
public sealed class FlatRoofBuildingBehaviour : ResizableBuildingBehaviour
{
    protected override void InstantiateWalls()
    {
        wallsSetup.BackWall = NewWall("1");
        wallsSetup.FrontWall = NewWall("2");
        wallsSetup.LeftWall = NewWall("3");
        wallsSetup.RightWall = NewWall("4");
    }

    public override Node[] GetXAxisWalls() => [wallsSetup.FrontWall!, wallsSetup.BackWall!];

    protected override void InitializeWalls(Vector3 buildDimentrions)
    {
        var k = wallThicknessCoeficient;
        float w = buildDimentrions.X, h = buildDimentrions.Y, l = buildDimentrions.Z;
        var inset = additionalWallLength * 0.5f * 0.5f;
        var halfH = h * 0.5f;
        Place(wallsSetup.FrontWall!, new Vector3(0, halfH, (l * 0.5f) - inset), new Vector3(w, h, k));
        Place(wallsSetup.BackWall!, new Vector3(0, halfH, inset - (l * 0.5f)), new Vector3(w, h, k));
        // LeftWall stands on the +x side and RightWall on the −x side. With w = 6 and an inset of
        // 0.05, their centres lie at x = 2.95 and −2.95.
        Place(wallsSetup.LeftWall!, new Vector3((w * 0.5f) - inset, halfH, 0), new Vector3(k, h, l));
        Place(wallsSetup.RightWall!, new Vector3((-w * 0.5f) + inset, halfH, 0), new Vector3(k, h, l));
    }

    internal static void Place(Node wall, Vector3 position, Vector3 scale)
    {
        wall.Transform.LocalPosition = position;
        wall.Transform.LocalScale = scale;
    }
}
