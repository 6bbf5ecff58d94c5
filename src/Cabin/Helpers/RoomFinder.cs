using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Norvale.Entities;

namespace Norvale.Helpers;

/// <summary>
/// Finds the rooms of a plan: the regions of floor that walls of their true thickness close off
/// from the outside. Each wall is a rectangle along its line, as wide as the wall, from end to
/// end; the outer walls stand as built, their inner faces <see cref="InsideWalls"/> (not where
/// the plan draws them, a margin further in), so the rooms' floor is the bill's. The floor is cut along every wall face into a grid of rectangles, the free
/// ones are joined into regions, and each region that does not reach the outside is a room. A
/// free-standing wall, or one dangling into a room, closes nothing and makes no room; its
/// footprint is no floor.
/// <para>
/// <see cref="Find(CurrentCabin)"/> is the pure answer for a model. The plan keeps one finder
/// and feeds it its live walls (<see cref="Clear"/>, <see cref="AddOuterWalls"/>, <see cref="AddWall"/>, <see cref="Find()"/>);
/// it keeps its buffers and rooms, so a search allocates nothing once warm, and a search on the
/// walls of the last one does no work. Its loops are compiled optimised from their first call:
/// a drag runs them every frame from its first step.
/// </para>
/// </summary>
public sealed class RoomFinder
{
    /// <summary>A room narrower than this shows its area beside it on a leader (metres).</summary>
    public const float NarrowWidth = 0.8f;

    /// <summary>A region nowhere this wide is a cavity between walls, not a room (metres).</summary>
    public const float MinRoomWidth = 0.25f;

    /// <summary>Wall faces closer than this are one face: a wall drawn to another meets it (metres).</summary>
    public const float Snap = 0.002f;

    /// <summary>How far a narrow room's leader reaches past the room's side (metres).</summary>
    public const float LeaderReach = 0.45f;

    /// <summary>How far past a leader's end the label's centre stands (metres).</summary>
    public const float LeaderTextGap = 0.2f;

    /// <summary>Two labels closer than this both across and along are in each other's way (metres: a "9.6 m²" of the plan's text, and a gap).</summary>
    public static readonly Vector2 LabelClearance = new(0.7f, 0.35f);

    // Where along a narrow room its leader may start, in halves of the room's length from its centre.
    private static readonly float[] LeaderShifts = [0f, 0.3f, -0.3f, 0.6f, -0.6f];

    // A wall more crooked than this across its length is not one the plan draws; it closes nothing.
    private const float Straightness = 0.001f;

    // The grid reaches this far beyond the walls, so the outside is one region around them.
    private const float Margin = 1f;

    // The points tried across the grid rectangle that holds a room's centre, each way, and how
    // many of a room's widest rectangles are tried for it.
    private const int CentreSamples = 4;
    private const int CentreCandidates = 8;

    private readonly List<WallBox> walls = new();
    private readonly List<WallBox> searched = new();
    private readonly List<float> xs = new();
    private readonly List<float> ys = new();
    private readonly List<Room> pool = new();
    private readonly List<Room> rooms = new();
    private readonly List<RegionInfo> regions = new();
    private readonly List<Edge> edges = new();
    private readonly List<int> loop = new();
    private int[] cover = [];
    private int[] region = [];
    private int[] stack = [];
    private int[] firstOut = [];
    private readonly (int I, int J, float Side)[] candidates = new (int, int, float)[CentreCandidates];
    private bool searchedOnce;

    /// <summary>The rooms of <paramref name="cabin"/>: its outer walls as built and its inner walls, all of the model's wall thickness.</summary>
    public static IReadOnlyList<Room> Find(CurrentCabin cabin)
    {
        var finder = new RoomFinder();
        finder.AddModel(cabin);
        return [.. finder.Find()];
    }

    /// <summary>The rooms of the last search; rewritten by the next one that finds the walls changed.</summary>
    public IReadOnlyList<Room> Rooms => rooms;

    /// <summary>Counts the searches that found the walls changed, and so rewrote <see cref="Rooms"/>.</summary>
    public int Version { get; private set; }

    /// <summary>Forgets the walls, keeping the last rooms until the next search.</summary>
    public void Clear() => walls.Clear();

    /// <summary>The model's outer walls as built and its inner walls where it puts them.</summary>
    public void AddModel(CurrentCabin cabin)
    {
        var width = InsideWalls.WallWidth(cabin);
        AddOuterWalls(InsideWalls.Of(cabin), width);
        foreach (var wall in cabin.InnerWallsPositions ?? [])
        {
            if (wall?.Positions is { Length: 2 } p)
            {
                AddWall(new Vector2(p[0].X, p[0].Y), new Vector2(p[1].X, p[1].Y), width);
            }
        }
    }

    /// <summary>The four outer walls, <paramref name="width"/> thick, their inner faces along <paramref name="inside"/>; each runs the outline's full width or length, so it meets the crossing ones over their thickness.</summary>
    public void AddOuterWalls(InsideWalls inside, float width)
    {
        var half = width / 2;
        float left = inside.Left - width, right = inside.Right + width, bottom = inside.Bottom - width, top = inside.Top + width;
        AddWall(new Vector2(left, bottom + half), new Vector2(right, bottom + half), width);
        AddWall(new Vector2(left, top - half), new Vector2(right, top - half), width);
        AddWall(new Vector2(left + half, bottom), new Vector2(left + half, top), width);
        AddWall(new Vector2(right - half, bottom), new Vector2(right - half, top), width);
    }

    /// <summary>A wall from <paramref name="start"/> to <paramref name="end"/>, <paramref name="width"/> thick. A wall of no length or width, one that is not horizontal or vertical, or one not finite is left out.</summary>
    public void AddWall(Vector2 start, Vector2 end, float width)
    {
        var d = end - start;
        if (!float.IsFinite(d.X) || !float.IsFinite(d.Y) || !float.IsFinite(width) || width <= 0 || d.LengthSquared() <= Snap * Snap)
        {
            return;
        }

        var half = width / 2;
        if (MathF.Abs(d.X) > MathF.Abs(d.Y))
        {
            if (MathF.Abs(d.Y) > Straightness)
            {
                return;
            }

            var y = (start.Y + end.Y) / 2;
            walls.Add(new WallBox(MathF.Min(start.X, end.X), y - half, MathF.Max(start.X, end.X), y + half));
        }
        else
        {
            if (MathF.Abs(d.X) > Straightness)
            {
                return;
            }

            var x = (start.X + end.X) / 2;
            walls.Add(new WallBox(x - half, MathF.Min(start.Y, end.Y), x + half, MathF.Max(start.Y, end.Y)));
        }
    }

    /// <summary>The rooms the walls added since <see cref="Clear"/> close, bottom to top, then left to right.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public IReadOnlyList<Room> Find()
    {
        if (searchedOnce && SameWalls())
        {
            return rooms;
        }

        searchedOnce = true;
        Version++;
        searched.Clear();
        searched.AddRange(walls);
        rooms.Clear();
        if (walls.Count == 0)
        {
            return rooms;
        }

        BuildGrid();
        FillRegions();
        TraceOutlines();
        for (var r = 1; r < regions.Count; r++)
        {
            var info = regions[r];
            if (info.Room is null)
            {
                continue;
            }

            FindCentre(r, info.Room);
            if (info.Room.Width < MinRoomWidth)
            {
                continue;
            }

            rooms.Add(info.Room);
        }

        PlaceLabels();
        return rooms;
    }

    /// <summary>Whether a box of half size <paramref name="half"/> around <paramref name="centre"/> lies wholly in <paramref name="room"/>, one of the last search's rooms.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Holds(Room room, Vector2 centre, Vector2 half)
    {
        if (!rooms.Contains(room))
        {
            return false;
        }

        int i0 = CellOf(xs, centre.X - half.X), i1 = CellOf(xs, centre.X + half.X), j0 = CellOf(ys, centre.Y - half.Y), j1 = CellOf(ys, centre.Y + half.Y);
        if (i0 < 0 || i1 < 0 || j0 < 0 || j1 < 0)
        {
            return false;
        }

        for (var j = j0; j <= j1; j++)
        {
            for (var i = i0; i <= i1; i++)
            {
                if (region[(j * Columns) + i] != room.region)
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>The unit axis along which <paramref name="room"/>, one of the last search's rooms, runs farther through its centre.</summary>
    public Vector2 LongAxis(Room room) =>
        SpanThrough(room.Centre, new Vector2(1, 0)) >= SpanThrough(room.Centre, new Vector2(0, 1)) ? new Vector2(1, 0) : new Vector2(0, 1);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool SameWalls()
    {
        if (walls.Count != searched.Count)
        {
            return false;
        }

        for (var i = 0; i < walls.Count; i++)
        {
            if (walls[i] != searched[i])
            {
                return false;
            }
        }

        return true;
    }

    // ---- The grid: every wall face is a grid line --------------------------------------------

    private int Columns => xs.Count - 1;

    private int Rows => ys.Count - 1;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void BuildGrid()
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        xs.Clear();
        ys.Clear();
        foreach (var w in walls)
        {
            xs.Add(w.X0);
            xs.Add(w.X1);
            ys.Add(w.Y0);
            ys.Add(w.Y1);
            minX = MathF.Min(minX, w.X0);
            minY = MathF.Min(minY, w.Y0);
            maxX = MathF.Max(maxX, w.X1);
            maxY = MathF.Max(maxY, w.Y1);
        }

        xs.Add(minX - Margin);
        xs.Add(maxX + Margin);
        ys.Add(minY - Margin);
        ys.Add(maxY + Margin);
        Merge(xs);
        Merge(ys);

        int columns = Columns, rows = Rows;
        var corners = (columns + 1) * (rows + 1);
        if (cover.Length < corners)
        {
            cover = new int[corners];
            firstOut = new int[corners];
        }

        if (region.Length < columns * rows)
        {
            region = new int[columns * rows];
            stack = new int[columns * rows];
        }

        // Each wall adds one to the cells it covers, through a summed difference table.
        Array.Clear(cover, 0, corners);
        var stride = columns + 1;
        foreach (var w in walls)
        {
            int i0 = Nearest(xs, w.X0), i1 = Nearest(xs, w.X1), j0 = Nearest(ys, w.Y0), j1 = Nearest(ys, w.Y1);
            if (i0 == i1 || j0 == j1)
            {
                continue;
            }

            cover[(j0 * stride) + i0]++;
            cover[(j0 * stride) + i1]--;
            cover[(j1 * stride) + i0]--;
            cover[(j1 * stride) + i1]++;
        }

        for (var j = 0; j <= rows; j++)
        {
            for (var i = 0; i <= columns; i++)
            {
                var k = (j * stride) + i;
                if (i > 0)
                {
                    cover[k] += cover[k - 1];
                }

                if (j > 0)
                {
                    cover[k] += cover[k - stride];
                }

                if (i > 0 && j > 0)
                {
                    cover[k] -= cover[k - stride - 1];
                }
            }
        }
    }

    private bool Solid(int i, int j) => cover[(j * (Columns + 1)) + i] > 0;

    // Sorts the coordinates and keeps one of each run closer than the snap.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Merge(List<float> values)
    {
        CollectionsMarshal.AsSpan(values).Sort();
        var kept = 0;
        for (var i = 0; i < values.Count; i++)
        {
            if (kept == 0 || values[i] - values[kept - 1] > Snap)
            {
                values[kept++] = values[i];
            }
        }

        values.RemoveRange(kept, values.Count - kept);
    }

    private static int Nearest(List<float> values, float v)
    {
        int low = 0, high = values.Count - 1;
        while (low < high)
        {
            var mid = (low + high) / 2;
            if (values[mid] < v)
            {
                low = mid + 1;
            }
            else
            {
                high = mid;
            }
        }

        return low > 0 && v - values[low - 1] < values[low] - v ? low - 1 : low;
    }

    // The grid cell holding v: i with values[i] <= v < values[i + 1], or -1 outside.
    private static int CellOf(List<float> values, float v)
    {
        if (!(v >= values[0]) || v >= values[^1])
        {
            return -1;
        }

        int low = 0, high = values.Count - 2;
        while (low < high)
        {
            var mid = (low + high + 1) / 2;
            if (values[mid] <= v)
            {
                low = mid;
            }
            else
            {
                high = mid - 1;
            }
        }

        return low;
    }

    // ---- Regions ------------------------------------------------------------------------------

    private const int Wall = -2;
    private const int Unvisited = -1;

    // Joins the free cells side by side into regions; region 0 is the outside around the walls.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FillRegions()
    {
        int columns = Columns, rows = Rows;
        regions.Clear();
        for (var j = 0; j < rows; j++)
        {
            for (var i = 0; i < columns; i++)
            {
                region[(j * columns) + i] = Solid(i, j) ? Wall : Unvisited;
            }
        }

        for (var start = 0; start < columns * rows; start++)
        {
            if (region[start] != Unvisited)
            {
                continue;
            }

            var id = regions.Count;
            var info = new RegionInfo { MinI = int.MaxValue, MinJ = int.MaxValue, MaxI = -1, MaxJ = -1 };
            double area = 0;
            var top = 0;
            stack[top++] = start;
            region[start] = id;
            while (top > 0)
            {
                var cell = stack[--top];
                int i = cell % columns, j = cell / columns;
                double w = xs[i + 1] - xs[i], h = ys[j + 1] - ys[j];
                area += w * h;
                info.MinI = Math.Min(info.MinI, i);
                info.MinJ = Math.Min(info.MinJ, j);
                info.MaxI = Math.Max(info.MaxI, i);
                info.MaxJ = Math.Max(info.MaxJ, j);
                if (i > 0 && region[cell - 1] == Unvisited)
                {
                    region[cell - 1] = id;
                    stack[top++] = cell - 1;
                }

                if (i < columns - 1 && region[cell + 1] == Unvisited)
                {
                    region[cell + 1] = id;
                    stack[top++] = cell + 1;
                }

                if (j > 0 && region[cell - columns] == Unvisited)
                {
                    region[cell - columns] = id;
                    stack[top++] = cell - columns;
                }

                if (j < rows - 1 && region[cell + columns] == Unvisited)
                {
                    region[cell + columns] = id;
                    stack[top++] = cell + columns;
                }
            }

            info.Area = area;
            if (id > 0)
            {
                info.Room = Pooled(id - 1);
                info.Room.Area = (float)area;
                info.Room.region = id;
            }

            regions.Add(info);
        }
    }

    private Room Pooled(int index)
    {
        while (pool.Count <= index)
        {
            pool.Add(new Room());
        }

        var room = pool[index];
        room.outline.Clear();
        room.holeCount = 0;
        room.HasLeader = false;
        return room;
    }

    private int RegionAt(Vector2 p)
    {
        int i = CellOf(xs, p.X), j = CellOf(ys, p.Y);
        return i < 0 || j < 0 ? Wall : region[(j * Columns) + i];
    }

    // ---- Outlines -----------------------------------------------------------------------------

    // Every side of a room's cell that faces another region or a wall is an edge, directed so
    // that the room lies on its left; the edges are chained into loops, the outline first.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void TraceOutlines()
    {
        int columns = Columns, rows = Rows, stride = columns + 1;
        edges.Clear();
        Array.Fill(firstOut, -1, 0, stride * (rows + 1));
        for (var j = 0; j < rows; j++)
        {
            for (var i = 0; i < columns; i++)
            {
                var id = region[(j * columns) + i];
                if (id <= 0)
                {
                    continue;
                }

                var corner = (j * stride) + i;
                if (j == 0 || region[((j - 1) * columns) + i] != id)
                {
                    AddEdge(id, corner, corner + 1, 0);
                }

                if (i == columns - 1 || region[(j * columns) + i + 1] != id)
                {
                    AddEdge(id, corner + 1, corner + 1 + stride, 1);
                }

                if (j == rows - 1 || region[((j + 1) * columns) + i] != id)
                {
                    AddEdge(id, corner + 1 + stride, corner + stride, 2);
                }

                if (i == 0 || region[(j * columns) + i - 1] != id)
                {
                    AddEdge(id, corner + stride, corner, 3);
                }
            }
        }

        var all = CollectionsMarshal.AsSpan(edges);
        for (var e = 0; e < all.Length; e++)
        {
            if (all[e].Used)
            {
                continue;
            }

            var id = all[e].Region;
            loop.Clear();
            var current = e;
            while (current >= 0 && !all[current].Used)
            {
                all[current].Used = true;
                loop.Add(current);
                current = NextEdge(all, current);
            }

            AddLoop(stride, regions[id].Room!);
        }
    }

    private void AddEdge(int id, int from, int to, int direction)
    {
        edges.Add(new Edge { Region = id, From = from, To = to, Direction = direction, NextOut = firstOut[from] });
        firstOut[from] = edges.Count - 1;
    }

    // The next edge of the same room from this one's end: a left turn first, so two cells that
    // touch only at a corner stay apart, then straight on, then a right turn.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int NextEdge(Span<Edge> all, int e)
    {
        ref var edge = ref all[e];
        int best = -1, bestRank = int.MaxValue;
        for (var o = firstOut[edge.To]; o >= 0; o = all[o].NextOut)
        {
            ref var next = ref all[o];
            if (next.Used || next.Region != edge.Region)
            {
                continue;
            }

            var turn = (next.Direction - edge.Direction + 4) % 4;
            var rank = turn switch { 1 => 0, 0 => 1, 3 => 2, _ => 3 };
            if (rank < bestRank)
            {
                best = o;
                bestRank = rank;
            }
        }

        return best;
    }

    // The loop's corners into the room: the outline when it runs counter-clockwise, else a hole.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void AddLoop(int stride, Room room)
    {
        var count = loop.Count;
        if (count < 4)
        {
            return;
        }

        double twiceArea = 0;
        for (var k = 0; k < count; k++)
        {
            var e = edges[loop[k]];
            Vector2 a = Corner(e.From, stride), b = Corner(e.To, stride);
            twiceArea += ((double)a.X * b.Y) - ((double)b.X * a.Y);
        }

        List<Vector2> points;
        if (twiceArea > 0)
        {
            points = room.outline;
            points.Clear();
        }
        else
        {
            if (room.holes.Count <= room.holeCount)
            {
                room.holes.Add(new List<Vector2>());
            }

            points = room.holes[room.holeCount++];
            points.Clear();
        }

        for (var k = 0; k < count; k++)
        {
            var e = edges[loop[k]];
            var before = edges[loop[(k + count - 1) % count]];
            if (before.Direction != e.Direction)
            {
                points.Add(Corner(e.From, stride));
            }
        }
    }

    private Vector2 Corner(int corner, int stride) => new(xs[corner % stride], ys[corner / stride]);

    // ---- Centre and labels ---------------------------------------------------------------------

    // The point of the room farthest from its outline and holes, near enough: a rectangle's
    // middle; else, of the widest of the grid's rectangles the room is made of, the middle of
    // the one whose middle is farthest from the walls, and then the farthest of a few points
    // inside that one.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FindCentre(int id, Room room)
    {
        var info = regions[id];
        float x0 = xs[info.MinI], x1 = xs[info.MaxI + 1], y0 = ys[info.MinJ], y1 = ys[info.MaxJ + 1];
        if (room.outline.Count == 4 && room.holeCount == 0)
        {
            room.Centre = new Vector2((x0 + x1) / 2, (y0 + y1) / 2);
            room.Width = MathF.Min(x1 - x0, y1 - y0);
            room.LabelPoint = room.Centre;
            return;
        }

        // The widest rectangles are where the open floor is; only they are measured.
        var kept = 0;
        for (var j = info.MinJ; j <= info.MaxJ; j++)
        {
            for (var i = info.MinI; i <= info.MaxI; i++)
            {
                if (region[(j * Columns) + i] != id)
                {
                    continue;
                }

                var side = MathF.Min(xs[i + 1] - xs[i], ys[j + 1] - ys[j]);
                var at = kept < CentreCandidates ? kept++ : CentreCandidates;
                while (at > 0 && candidates[at - 1].Side < side)
                {
                    if (at < CentreCandidates)
                    {
                        candidates[at] = candidates[at - 1];
                    }

                    at--;
                }

                if (at < CentreCandidates)
                {
                    candidates[at] = (i, j, side);
                }
            }
        }

        int bestI = -1, bestJ = -1;
        var best = float.MinValue;
        for (var k = 0; k < kept; k++)
        {
            var (i, j, _) = candidates[k];
            var d = Distance(room, new Vector2((xs[i] + xs[i + 1]) / 2, (ys[j] + ys[j + 1]) / 2), best + Snap);
            if (d > best + Snap)
            {
                (best, bestI, bestJ) = (d, i, j);
            }
        }

        var centre = new Vector2((xs[bestI] + xs[bestI + 1]) / 2, (ys[bestJ] + ys[bestJ + 1]) / 2);
        var size = new Vector2(xs[bestI + 1] - xs[bestI], ys[bestJ + 1] - ys[bestJ]);
        for (var u = 0; u < CentreSamples; u++)
        {
            for (var v = 0; v < CentreSamples; v++)
            {
                var p = new Vector2(xs[bestI], ys[bestJ]) + (size * new Vector2((u + 0.5f) / CentreSamples, (v + 0.5f) / CentreSamples));
                var d = Distance(room, p, best + Snap);
                if (d > best + Snap)
                {
                    (best, centre) = (d, p);
                }
            }
        }

        room.Centre = centre;
        room.Width = 2 * best;
        room.LabelPoint = centre;
    }

    // The distance from p to the room's outline and holes; once it is found to be no more than
    // `floor`, the search ends there (the caller keeps only points farther than that).
    private static float Distance(Room room, Vector2 p, float floor = 0)
    {
        var stop = floor > 0 ? floor * floor : 0;
        var d = DistanceSquared(room.outline, p, stop);
        for (var k = 0; k < room.holeCount && d > stop; k++)
        {
            d = MathF.Min(d, DistanceSquared(room.holes[k], p, stop));
        }

        return MathF.Sqrt(d);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float DistanceSquared(List<Vector2> ring, Vector2 p, float stop)
    {
        var best = float.MaxValue;
        var n = ring.Count;
        var a = ring[n - 1];
        for (var k = 0; k < n && best > stop; k++)
        {
            var b = ring[k];
            var ab = b - a;
            var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
            best = MathF.Min(best, Vector2.DistanceSquared(p, a + (ab * t)));
            a = b;
        }

        return best;
    }

    // A narrow room's label goes out across it, at the end of a leader from a point on its
    // middle line: to a side where it lands in another room (not over the outer walls'
    // dimensions) clear of the other labels, from the middle first, then from a little way
    // along the room each way; with no such place, where it stands farthest from the others.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void PlaceLabels()
    {
        foreach (var room in rooms)
        {
            if (room.Width >= NarrowWidth)
            {
                continue;
            }

            var across = SpanThrough(room.Centre, new Vector2(1, 0)) <= SpanThrough(room.Centre, new Vector2(0, 1)) ? new Vector2(1, 0) : new Vector2(0, 1);
            var along = new Vector2(across.Y, across.X);
            var halfLength = SpanThrough(room.Centre, along) / 2;
            var bestRank = int.MaxValue;
            var bestGap = float.MinValue;
            for (var k = 0; k < LeaderShifts.Length * 2; k++)
            {
                var side = k % 2 == 0 ? across : -across;
                var from = room.Centre + (along * (LeaderShifts[k / 2] * halfLength));
                if (RegionAt(from) != RegionAt(room.Centre))
                {
                    continue;
                }

                var end = Reach(from, side) + (side * LeaderReach);
                var label = end + (side * LeaderTextGap);
                var clear = true;
                var gap = float.MaxValue;
                foreach (var other in rooms)
                {
                    if (other == room)
                    {
                        continue;
                    }

                    var d = Vector2.Abs(other.LabelPoint - label);
                    clear &= d.X >= LabelClearance.X || d.Y >= LabelClearance.Y;
                    gap = MathF.Min(gap, d.Length());
                }

                var inRoom = RegionAt(label) is var at && at > 0 && rooms.Contains(regions[at].Room!);
                var rank = clear ? (inRoom ? 0 : 1) : 2;
                if (rank < bestRank || (rank == bestRank && rank == 2 && gap > bestGap + Snap))
                {
                    bestRank = rank;
                    bestGap = gap;
                    room.HasLeader = true;
                    room.LeaderStart = from;
                    room.LeaderEnd = end;
                    room.LabelPoint = label;
                }
            }
        }
    }

    private float SpanThrough(Vector2 p, Vector2 axis) => Vector2.Distance(Reach(p, axis), Reach(p, -axis));

    // Where a straight line from p along a unit axis leaves p's room.
    private Vector2 Reach(Vector2 p, Vector2 axis)
    {
        var id = RegionAt(p);
        var i = CellOf(xs, p.X);
        var j = CellOf(ys, p.Y);
        if (axis.X > 0)
        {
            while (i + 1 < Columns && region[(j * Columns) + i + 1] == id)
            {
                i++;
            }

            return new Vector2(xs[i + 1], p.Y);
        }

        if (axis.X < 0)
        {
            while (i > 0 && region[(j * Columns) + i - 1] == id)
            {
                i--;
            }

            return new Vector2(xs[i], p.Y);
        }

        if (axis.Y > 0)
        {
            while (j + 1 < Rows && region[((j + 1) * Columns) + i] == id)
            {
                j++;
            }

            return new Vector2(p.X, ys[j + 1]);
        }

        while (j > 0 && region[((j - 1) * Columns) + i] == id)
        {
            j--;
        }

        return new Vector2(p.X, ys[j]);
    }

    private readonly record struct WallBox(float X0, float Y0, float X1, float Y1);

    private struct Edge
    {
        public int Region, From, To, Direction, NextOut;
        public bool Used;
    }

    private struct RegionInfo
    {
        public int MinI, MinJ, MaxI, MaxJ;
        public double Area;
        public Room? Room;
    }
}
