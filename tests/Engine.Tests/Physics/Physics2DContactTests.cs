using System.Numerics;
using Norvale.Engine.Physics;
using Norvale.Engine.Testing;

namespace Norvale.Engine.Tests.Physics;

/// <summary>
/// Shapes that touch in exact arithmetic touch in the queries too: the walls of a plan meet end to
/// end at decimal positions and at right angles, and float rounding of those positions or of a
/// turned box's axes must not open a gap between them. A millimetre is a gap.
/// </summary>
public sealed class Physics2DContactTests : IDisposable
{
    private readonly HeadlessHost host = new(withDataFolder: false);

    public void Dispose() => host.Dispose();

    private static BoxCollider2D Box(float x, float y, float w, float h, float angle = 0) => Box(new Vector2(x, y), w, h, angle);

    private static BoxCollider2D Box(Vector2 center, float w, float h, float angle = 0)
    {
        var node = new Node("box");
        node.Transform.Position = new Vector3(center, -5);
        node.Transform.EulerAngles = new Vector3(0, 0, angle);
        var box = node.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(w, h);
        return box;
    }

    private static CircleCollider2D Circle(Vector2 center, float radius)
    {
        var node = new Node("circle");
        node.Transform.Position = new Vector3(center, -5);
        var circle = node.AddComponent<CircleCollider2D>();
        circle.Radius = radius;
        return circle;
    }

    // The box of the turned rows: 1.1 x 0.5 at (0.3, 0.7).
    private static BoxCollider2D Turned(float angle) => Box(0.3f, 0.7f, 1.1f, 0.5f, angle);

    // A point of the turned box, from its centre along its own axes, worked out in double.
    private static Vector2 Along(double degrees, double alongX, double alongY)
    {
        var r = degrees * Math.PI / 180;
        return new Vector2((float)(0.3 + (alongX * Math.Cos(r)) - (alongY * Math.Sin(r))), (float)(0.7 + (alongX * Math.Sin(r)) + (alongY * Math.Cos(r))));
    }

    private static bool Touch(Collider2D a, Collider2D b)
    {
        var found = new Collider2D?[4];
        var count = a.Overlap(ContactFilter2D.NoFilter, found);
        return Array.IndexOf(found, b, 0, count) >= 0;
    }

    public static TheoryData<string, Func<bool>, bool> Contacts => new()
    {
        { "walls end to end at decimal positions", () => Touch(Box(1.15f, 0.35f, 0.7f, 0.3f), Box(1.85f, 0.35f, 0.7f, 0.3f)), true },
        { "walls 1 mm apart", () => Touch(Box(1.15f, 0.35f, 0.7f, 0.3f), Box(1.851f, 0.35f, 0.7f, 0.3f)), false },
        { "vertical wall ending on a horizontal one", () => Touch(Box(2.3f, 1.7f, 4.6f, 0.2f), Box(0.7f, 2.9f, 2.2f, 0.2f, angle: 90)), true },
        { "vertical wall ending 1 mm short", () => Touch(Box(2.3f, 1.7f, 4.6f, 0.2f), Box(0.7f, 2.901f, 2.2f, 0.2f, angle: 90)), false },
        { "turned boxes sharing a long edge", () => Touch(Turned(30), Box(Along(30, 0, 0.5), 1.1f, 0.5f, angle: 30)), true },
        { "turned boxes 1 mm apart", () => Touch(Turned(30), Box(Along(30, 0, 0.501), 1.1f, 0.5f, angle: 30)), false },
        { "circle on a turned box's edge", () => Touch(Turned(30), Circle(Along(30, 0.2, 0.55), 0.3f)), true },
        { "circle 1 mm off a turned box's edge", () => Touch(Turned(30), Circle(Along(30, 0.2, 0.551), 0.3f)), false },
        { "point on a turned box's edge", () => Turned(30).OverlapPoint(Along(30, 0.2, 0.25)), true },
        { "point on a turned box's corner", () => Turned(60).OverlapPoint(Along(60, 0.55, 0.25)), true },
        { "point 1 mm off a turned box's edge", () => Turned(30).OverlapPoint(Along(30, 0.2, 0.251)), false },
        { "point on the end of a vertical wall", () => Box(0.7f, 2.9f, 2.2f, 0.2f, angle: 90).OverlapPoint(new Vector2(0.7f, 1.8f)), true },
    };

    [Theory]
    [MemberData(nameof(Contacts))]
    public void TouchingShapesMeetAndAMillimetreIsAGap(string contact, Func<bool> touch, bool touching) =>
        Assert.True(touch() == touching, $"{contact}: {(touching ? "no contact" : "a contact")}");
}
