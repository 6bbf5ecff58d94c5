using System.Numerics;
using Norvale.Engine;
using Norvale.TopView;

namespace Norvale.VolumetricView;

/// <summary>
/// The plan's inner walls in 3D: each wall, split at the ridge line x = 0 when it crosses it,
/// becomes a carrier whose shaper builds the wall up to the roof.
/// </summary>
public sealed class VolumetricViewInnerWallsBehaviour : BuildingContentBehaviour
{
    /// <summary>Walls shorter than this cannot be built (the plan refuses walls under a metre).</summary>
    private const float MinBuildableLength = 0.01f;

    /// <summary>How far outside the building outline a wall end may lie and still be built.</summary>
    private const float OutlineTolerance = 0.25f;

    /// <summary>Carrier of one <see cref="WallShapeBehaviour"/>.</summary>
    public Template? WallTemplate;

    public override void Initialize()
    {
        var segments = CabinSettings?.InnerWallsPositions;
        if (segments is null || segments.Length == 0 || CabinBuilding is null || WallTemplate is null)
        {
            return;
        }

        var buildable = new List<LineSegment>(segments.Length);
        foreach (var segment in segments)
        {
            if (CanStand(segment, CabinSettings!.BuildingDimentions))
            {
                buildable.Add(segment);
            }
            else
            {
                Debug.Log($"VolumetricViewInnerWallsBehaviour::Inner wall {segment?.ToString() ?? "(none)"} cannot stand in the building; left out");
            }
        }

        foreach (var piece in GetInnerWalls(buildable.ToArray()))
        {
            var carrier = WallTemplate.Instantiate(CabinBuilding);
            carrier.GetComponent<WallShapeBehaviour>()?.Init(piece);
        }
    }

    /// <inheritdoc cref="SplitAtRidge"/>
    public LineSegment[] GetInnerWalls(LineSegment[] segments) => SplitAtRidge(segments);

    /// <summary>The walls as pieces: a horizontal wall crossing x = 0 is split there, the −x piece first.</summary>
    public static LineSegment[] SplitAtRidge(IReadOnlyList<LineSegment> segments)
    {
        var pieces = new List<LineSegment>(segments.Count + 4);
        foreach (var segment in segments)
        {
            if (!segment.IsHorizontal() || !segment.CrossesCenter())
            {
                pieces.Add(segment);
                continue;
            }

            var p = segment.Positions[0].X < 0 ? segment.Positions[0] : segment.Positions[1];
            var q = segment.GetOtherPosition(p);
            pieces.Add(new LineSegment(p, new Vector3(0, p.Y, p.Z)));
            pieces.Add(new LineSegment(new Vector3(0, q.Y, q.Z), q));
        }

        return pieces.ToArray();
    }

    /// <summary>Whether the 3D view builds the wall in a building of the size <paramref name="d"/>.</summary>
    public static bool CanStand(LineSegment? segment, Vector3 d)
    {
        if (segment?.Positions is not { Length: 2 } positions)
        {
            return false;
        }

        foreach (var p in positions)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)
                || MathF.Abs(p.X) > (d.X / 2f) + OutlineTolerance
                || MathF.Abs(p.Y - 1f) > (d.Z / 2f) + OutlineTolerance)
            {
                return false;
            }
        }

        return segment.Length >= MinBuildableLength;
    }
}
