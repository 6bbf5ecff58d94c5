using System.Numerics;

namespace Norvale.TopView;

/// <summary>A wall or a piece of a wall: two positions, detached from any node. Length and centre are 2D.</summary>
public sealed class LineSegment
{
    /// <summary>Always two positions; the segment changes only through this array.</summary>
    public Vector3[] Positions;

    public LineSegment(Vector3 pos1, Vector3 pos2)
    {
        Positions = new[] { pos1, pos2 };
    }

    /// <summary>Moves both ends; the positions array stays the same object.</summary>
    public void Set(Vector3 pos1, Vector3 pos2)
    {
        Positions[0] = pos1;
        Positions[1] = pos2;
    }

    /// <summary>The position as (x, y); z is dropped.</summary>
    public Vector2 this[int index] => new(Positions[index].X, Positions[index].Y);

    public float Length => Vector2.Distance(this[0], this[1]);

    public Vector3 GetPosition(int index) => Positions[index];

    public Vector2 GetCenterPoint() => new((Positions[0].X + Positions[1].X) / 2f, (Positions[0].Y + Positions[1].Y) / 2f);

    public override string ToString() => $"LineSegment({Positions[0]}, {Positions[1]})";
}
