using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Physics;
using Norvale.Engine.Rendering;
using Norvale.Templates;
using Norvale.Vocabulary;

namespace Norvale.Cabin.Tests.TopView;

/// <summary>Walls from the app's wall template and door-like boxes, for plan tests.</summary>
internal static class PlanWalls
{
    public static WallLineTemplate WallTemplate => Assets.Load<WallLineTemplate>(WallLineTemplate.Path)!;

    public static LineRenderer Wall(float x0, float y0, float x1, float y1, float z = 0) =>
        WallTemplate.Instantiate(new Vector3(x0, y0, z), new Vector3(x1, y1, z));

    /// <summary>A box on the wall-objects layer, as a door's or window's collider is.</summary>
    public static BoxCollider2D Door(Vector2 center, Vector2 size, Node? parent = null)
    {
        var node = new Node("Door", parent) { Layer = PlanLayers.WallObjectsLayer };
        node.Transform.Position = new Vector3(center, 0);
        var box = node.AddComponent<BoxCollider2D>();
        box.Size = size;
        return box;
    }
}
