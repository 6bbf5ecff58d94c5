using Norvale.Engine;

namespace Norvale.VolumetricView;

/// <summary>The four wall nodes of a building.</summary>
public struct WallsSetup
{
    public Node? FrontWall;
    public Node? BackWall;
    public Node? LeftWall;
    public Node? RightWall;
}
