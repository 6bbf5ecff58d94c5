namespace Norvale;

/// <summary>Orientation of a wall line: horizontal when it runs more along x than along y.</summary>
public enum InteractiveObjectOrientation
{
    Horizontal = 0,
    Vertical = 1,
}
