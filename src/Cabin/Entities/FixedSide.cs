namespace Norvale;

/// <summary>The side of a wall on which its dimension labels sit.</summary>
public enum FixedSide
{
    /// <summary>No labels.</summary>
    None = 0,

    /// <summary>The side is chosen freely.</summary>
    Unconstrained = 1,
    Left = 2,
    Right = 3,
    Up = 4,
    Down = 5,
}
