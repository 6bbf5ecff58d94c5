using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Physics;

namespace Norvale.VolumetricView;

/// <summary>
/// Cuts the doorways out of a wall's collider, so the walker passes through doors while rays
/// and overlaps still find the wall around them: the one box becomes the pieces beside, between
/// and above the openings, all on the wall's own node.
/// </summary>
public sealed class WallOpeningColliders : Behaviour
{
    private readonly List<(float Centre, float Width, float Top)> openings = new();
    private readonly List<BoxCollider> pieces = new();

    /// <summary>Openings as (centre along the wall, width, top above the wall's bottom), in the wall box's unit coordinates.</summary>
    public int OpeningCount => openings.Count;

    /// <summary>
    /// Leaves out an opening of <paramref name="width"/> × <paramref name="height"/> metres
    /// whose middle lies at the world point <paramref name="centre"/>, bottom on the floor.
    /// </summary>
    public void AddOpening(Vector3 centre, float width, float height)
    {
        var size = Vector3.Abs(Transform.LocalScale);
        var horizontal = Node.IsHorizontalWall();
        var length = horizontal ? size.X : size.Z;
        if (length <= 0 || size.Y <= 0)
        {
            return;
        }

        var local = Transform.InverseTransformPoint(centre);
        openings.Add((horizontal ? local.X : local.Z, MathF.Abs(width) / length, Math.Clamp(height / size.Y, 0f, 1f)));
        openings.Sort(static (a, b) => a.Centre.CompareTo(b.Centre));
        Rebuild(horizontal);
    }

    private void Rebuild(bool horizontal)
    {
        foreach (var piece in Node.GetComponents<BoxCollider>())
        {
            piece.Enabled = false;
        }

        var used = 0;
        var from = -0.5f;
        foreach (var (centre, width, top) in openings)
        {
            var left = Math.Clamp(centre - (width / 2f), -0.5f, 0.5f);
            var right = Math.Clamp(centre + (width / 2f), -0.5f, 0.5f);
            Piece(ref used, horizontal, from, left, -0.5f, 0.5f);
            Piece(ref used, horizontal, left, right, -0.5f + top, 0.5f);
            from = Math.Max(from, right);
        }

        Piece(ref used, horizontal, from, 0.5f, -0.5f, 0.5f);
    }

    private void Piece(ref int used, bool horizontal, float from, float to, float bottom, float top)
    {
        if (to - from <= 1e-4f || top - bottom <= 1e-4f)
        {
            return;
        }

        if (used == pieces.Count)
        {
            pieces.Add(Node.AddComponent<BoxCollider>());
        }

        var box = pieces[used++];
        var along = (from + to) / 2f;
        var middle = (bottom + top) / 2f;
        box.Center = horizontal ? new Vector3(along, middle, 0) : new Vector3(0, middle, along);
        box.Size = horizontal ? new Vector3(to - from, top - bottom, 1) : new Vector3(1, top - bottom, to - from);
        box.Enabled = true;
    }
}
