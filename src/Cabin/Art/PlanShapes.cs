using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Rendering;

namespace Norvale.Art;

/// <summary>
/// The plan's drawing primitives: lines and filled rectangles as scene geometry, so they stay
/// sharp at every zoom. Shapes are in the owner's local space unless said otherwise.
/// </summary>
public static class PlanShapes
{
    private static Texture2D? white;
    private static Sprite? unitSquare;

    /// <summary>A 1 × 1 world-unit white square, tinted by the renderer's colour.</summary>
    public static Sprite UnitSquare
    {
        get
        {
            if (unitSquare is null || white is null)
            {
                white = new Texture2D(4, 4) { Name = "PlanWhite" };
                white.Fill(Color.White);
                white.Apply();
                unitSquare = Sprite.Create(white, 4f);
            }

            return unitSquare;
        }
    }

    /// <summary>A polyline in <paramref name="parent"/>'s local space.</summary>
    public static LineRenderer LocalLine(Node parent, string name, float width, Color color, int sortingOrder, params Vector3[] points)
    {
        var node = new Node(name, parent) { Layer = parent.Layer };
        var line = node.AddComponent<LineRenderer>();
        line.UseWorldSpace = false;
        line.SetPositions(points);
        line.StartWidth = width;
        line.EndWidth = width;
        line.Color = color;
        line.SortingOrder = sortingOrder;
        return line;
    }

    /// <summary>A filled rectangle centred on <paramref name="center"/> in the parent's space.</summary>
    public static SpriteRenderer Rectangle(Node parent, string name, Vector2 center, Vector2 size, Color color, int sortingOrder)
    {
        var node = new Node(name, parent) { Layer = parent.Layer };
        node.Transform.LocalPosition = new Vector3(center, 0);
        var sprite = node.AddComponent<SpriteRenderer>();
        sprite.Sprite = UnitSquare;
        sprite.Size = size;
        sprite.Color = color;
        sprite.SortingOrder = sortingOrder;
        return sprite;
    }

    /// <summary>Points of a circular arc about <paramref name="center"/>, degrees counter-clockwise from +x.</summary>
    public static Vector3[] Arc(Vector2 center, float radius, float fromDegrees, float toDegrees, int segments)
    {
        var points = new Vector3[segments + 1];
        for (var i = 0; i <= segments; i++)
        {
            var a = (fromDegrees + ((toDegrees - fromDegrees) * i / segments)) * MathF.PI / 180f;
            points[i] = new Vector3(center.X + (radius * MathF.Cos(a)), center.Y + (radius * MathF.Sin(a)), 0);
        }

        return points;
    }

    internal static void ResetStatics()
    {
        white = null;
        unitSquare = null;
    }
}
