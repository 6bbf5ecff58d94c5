using System.Globalization;
using System.Numerics;
using Norvale.Engine;
using Norvale.Entities;
using Norvale.Scenes;
using Norvale.TopView;

namespace Norvale.UI;

/// <summary>
/// What of the plan survives a new building size. Inner walls and pieces inside the new outline
/// stay where they are; a wall end that reaches an outer wall follows that wall, and so do the
/// doors and windows on it, as long as they still have room along it. The rest no longer fits
/// and is named in the question the panel asks.
/// </summary>
public static class PlanContent
{
    // An end or opening this close to an outer wall's line (metres) belongs to that wall.
    private const float WallReach = 0.3f;

    // Rounding slack of stored coordinates (metres).
    private const float Slack = 0.001f;

    private const float LineWidthPerThickness = 0.1f;

    // How far an outer wall's line stands in from the building's outline, past its thickness (metres).
    private const float OuterWallInset = 0.08f;

    // An opening's ends keep this clear of the wall that meets its own (metres): closer, the plan refuses it.
    private const float CornerClearance = 0.12f;

    // Walls are numbered in the file as the read-back numbers them: bottom 1, left 2, top 3, right 4, then the inner walls.
    private const int BottomWall = 1;
    private const int LeftWall = 2;
    private const int TopWall = 3;
    private const int RightWall = 4;
    private const int FirstInnerWall = 5;

    /// <summary>The plan's content fitted to a building of <paramref name="width"/> x <paramref name="length"/> metres with walls of <paramref name="wallThickness"/>.</summary>
    public static ResizedPlan Fit(CurrentCabin cabin, float width, float length, float wallThickness)
    {
        var old = Outline.Of(cabin.BuildingDimentions.X, cabin.BuildingDimentions.Z, cabin.WallThickness);
        var next = Outline.Of(width, length, wallThickness);
        var removed = new List<string>();
        var walls = new List<LineSegment>();
        var keptWall = new Dictionary<int, int>();
        var lostWalls = new List<float>();
        var source = cabin.InnerWallsPositions ?? [];
        for (var i = 0; i < source.Length; i++)
        {
            if (source[i]?.Positions is not { Length: 2 } p)
            {
                continue;
            }

            var a = p[0];
            var b = p[1];
            var horizontal = MathF.Abs(a.Y - b.Y) <= MathF.Abs(a.X - b.X);
            if (horizontal)
            {
                a.X = Follow(a.X, old.Left, old.Right, next.Left, next.Right);
                b.X = Follow(b.X, old.Left, old.Right, next.Left, next.Right);
            }
            else
            {
                a.Y = Follow(a.Y, old.Bottom, old.Top, next.Bottom, next.Top);
                b.Y = Follow(b.Y, old.Bottom, old.Top, next.Bottom, next.Top);
            }

            if (next.Holds(a) && next.Holds(b) && Vector2.Distance(new(a.X, a.Y), new(b.X, b.Y)) > Slack)
            {
                keptWall[FirstInnerWall + i] = FirstInnerWall + walls.Count;
                walls.Add(new LineSegment(a, b));
            }
            else
            {
                lostWalls.Add(source[i].Length);
            }
        }

        var objects = new List<WallObjectCoordinates>();
        foreach (var record in cabin.WallObjects ?? [])
        {
            if (record is null)
            {
                continue;
            }

            var entry = record.CabinAsset.IsAlive() ? record.CabinAsset : CabinCatalog.Find(record.CabinAssetName);
            var moved = record.Copy();
            if (Fits(moved, entry, old, next, keptWall, walls))
            {
                objects.Add(moved);
            }
            else
            {
                removed.Add(entry is null ? (record.CabinAssetName ?? "An object") : (entry.DisplayName.Length > 0 ? entry.DisplayName : entry.Name));
            }
        }

        foreach (var lost in lostWalls)
        {
            removed.Add(string.Create(CultureInfo.InvariantCulture, $"the {SerializationBehaviour.ToMillimetres(lost)} mm inner wall"));
        }

        return new ResizedPlan([.. walls], [.. objects], removed);
    }

    private static bool Fits(WallObjectCoordinates record, CabinAssetEntity? entry, Outline old, Outline next, Dictionary<int, int> keptWall, List<LineSegment> walls)
    {
        var p = record.Coordinate;
        var w = entry?.Width ?? 0;
        var d = entry?.Depth ?? 0;
        switch (record.ParentWallIndex)
        {
            case BottomWall or TopWall:
                // Along a horizontal outer wall: its line moves, the opening keeps its distance from the centre.
                p.Y += record.ParentWallIndex == BottomWall ? next.Bottom - old.Bottom : next.Top - old.Top;
                record.Coordinate = p;
                return Between(p.X, w, next.InnerLeft + CornerClearance, next.InnerRight - CornerClearance);
            case LeftWall or RightWall:
                p.X += record.ParentWallIndex == LeftWall ? next.Left - old.Left : next.Right - old.Right;
                record.Coordinate = p;
                return Between(p.Y, w, next.InnerBottom + CornerClearance, next.InnerTop - CornerClearance);
            case >= FirstInnerWall:
                // On an inner wall: it goes with its wall, whose number may change.
                if (!keptWall.TryGetValue(record.ParentWallIndex, out var index))
                {
                    return false;
                }

                record.ParentWallIndex = index;
                var wall = walls[index - FirstInnerWall];
                var a = wall.GetPosition(0);
                var b = wall.GetPosition(1);
                return MathF.Abs(a.Y - b.Y) <= MathF.Abs(a.X - b.X)
                    ? Between(p.X, w, MathF.Max(MathF.Min(a.X, b.X), next.InnerLeft) + CornerClearance, MathF.Min(MathF.Max(a.X, b.X), next.InnerRight) - CornerClearance)
                    : Between(p.Y, w, MathF.Max(MathF.Min(a.Y, b.Y), next.InnerBottom) + CornerClearance, MathF.Min(MathF.Max(a.Y, b.Y), next.InnerTop) - CornerClearance);
            default:
                // Furniture: its whole footprint, turned as it stands, stays inside the walls.
                var turn = record.Rotation * MathF.PI / 180f;
                var (sin, cos) = MathF.SinCos(turn);
                var hx = ((MathF.Abs(cos) * w) + (MathF.Abs(sin) * d)) / 2;
                var hy = ((MathF.Abs(sin) * w) + (MathF.Abs(cos) * d)) / 2;
                return p.X - hx >= next.InnerLeft - Slack && p.X + hx <= next.InnerRight + Slack
                    && p.Y - hy >= next.InnerBottom - Slack && p.Y + hy <= next.InnerTop + Slack;
        }
    }

    // An opening of width w centred at c lies between low and high.
    private static bool Between(float c, float w, float low, float high) => c - (w / 2) >= low - Slack && c + (w / 2) <= high + Slack;

    // A coordinate near or past one of the outer walls moves with it; one inside stays.
    private static float Follow(float c, float oldLow, float oldHigh, float newLow, float newHigh)
    {
        if (c >= oldHigh - WallReach)
        {
            return c + (newHigh - oldHigh);
        }

        return c <= oldLow + WallReach ? c + (newLow - oldLow) : c;
    }

    private readonly record struct Outline(float HalfWidth, float HalfLength, float Wall)
    {
        public float Left => PlanScene.PlanCentre.X - HalfWidth;

        public float Right => PlanScene.PlanCentre.X + HalfWidth;

        public float Bottom => PlanScene.PlanCentre.Y - HalfLength;

        public float Top => PlanScene.PlanCentre.Y + HalfLength;

        public float InnerLeft => Left + Wall + OuterWallInset;

        public float InnerRight => Right - Wall - OuterWallInset;

        public float InnerBottom => Bottom + Wall + OuterWallInset;

        public float InnerTop => Top - Wall - OuterWallInset;

        public static Outline Of(float width, float length, float wallThickness) => new(width / 2, length / 2, wallThickness * LineWidthPerThickness);

        public bool Holds(Vector3 p) => p.X >= Left - Slack && p.X <= Right + Slack && p.Y >= Bottom - Slack && p.Y <= Top + Slack;
    }
}

/// <summary>The content that fits a new building size, and the names of what does not.</summary>
public sealed class ResizedPlan(LineSegment[] innerWalls, WallObjectCoordinates[] wallObjects, IReadOnlyList<string> removed)
{
    public LineSegment[] InnerWalls { get; } = innerWalls;

    public WallObjectCoordinates[] WallObjects { get; } = wallObjects;

    public IReadOnlyList<string> Removed { get; } = removed;

    /// <summary>"Sofa and the 3000 mm inner wall no longer fit and will be removed"; null when everything fits.</summary>
    public string? Warning
    {
        get
        {
            if (Removed.Count == 0)
            {
                return null;
            }

            var names = Removed.Count == 1 ? Removed[0] : string.Join(", ", Removed.Take(Removed.Count - 1)) + " and " + Removed[^1];
            return char.ToUpperInvariant(names[0]) + names[1..] + (Removed.Count == 1 ? " no longer fits and will be removed" : " no longer fit and will be removed");
        }
    }

    /// <summary>Puts the fitted content into <paramref name="cabin"/>.</summary>
    public void ApplyTo(CurrentCabin cabin)
    {
        cabin.InnerWallsPositions = InnerWalls;
        cabin.WallObjects = WallObjects;
    }
}
