using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Rendering;

namespace Norvale.TopView;

/// <summary>A debugging aid: draws a curve of <see cref="count"/> points whose radius is the length of a wall. Only a scene built for debugging adds it.</summary>
public sealed class CurvedLineBehaviour : Behaviour
{
    public LineRenderer? Line;

    public LineRenderer? Horizontal;

    public Vector3 CenterPosition;

    public int count = 45;

    /// <summary>Lays out the curve from the wall's current length.</summary>
    public void Draw()
    {
        if (Line is null || Horizontal is null)
        {
            return;
        }

        var length = Horizontal.Length();
        var points = new Vector3[count];
        for (var i = 0; i < count; i++)
        {
            points[i] = new Vector3(length * MathF.Cos(i), length * MathF.Sin(i), 0);
        }

        Line.SetPositions(points);
    }
}
