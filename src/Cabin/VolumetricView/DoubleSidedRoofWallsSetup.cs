using Norvale.Engine;

namespace Norvale.VolumetricView;

/// <summary>The walls of a double-sided-roof building: front and back walls in two halves each (−x half first).</summary>
public struct DoubleSidedRoofWallsSetup
{
    public Node[] FrontWall;
    public Node[] BackWall;
    public Node? LeftWall;
    public Node? RightWall;
}
