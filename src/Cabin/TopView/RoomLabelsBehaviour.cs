using System.Numerics;
using System.Runtime.CompilerServices;
using Norvale.Art;
using Norvale.Engine;
using Norvale.Engine.Rendering;
using Norvale.Helpers;
using Norvale.Vocabulary;

namespace Norvale.TopView;

/// <summary>
/// Shows each room's floor area at its centre ("9.6 m²"), a narrow room's beside it on a leader.
/// The rooms are found again, from the walls' live lines, in the frame a wall's followers were
/// raised or a wall joined or left the plan, so the areas move with the dimension labels; while
/// no wall changes the check costs one comparison. One per plan; the export draws its labels
/// as it draws the plan.
/// </summary>
public sealed class RoomLabelsBehaviour : Behaviour
{
    public float FontSize = 0.2f;

    /// <summary>The text never gets smaller than this on screen, however far the plan is zoomed out.</summary>
    public float MinTextPixels = 12f;

    public float LeaderWidth = 0.01f;

    public float LeaderPixels = 1f;

    // How far, and in how many steps each way, an area's text may move along its room to keep off a dimension (metres).
    private const float ShiftStep = 0.1f;
    private const int MaxShifts = 30;

    // The longest leader a narrow room's area is put on, out of the building if it must (metres).
    private const float MaxLeader = 8f;

    // The step in which a leader's start is walked to its room's wall (metres).
    private const float FaceStep = 0.01f;

    private readonly RoomFinder finder = new();
    private readonly List<Label> labels = new();
    private readonly List<Box> taken = new();
    private readonly List<Box> walls = new();
    private Vector2 buildingMin;
    private Vector2 buildingMax;
    private float placedAtZoom = float.NaN;
    private PlanSession session = null!;
    private int seenWalls = -1;
    private int shownVersion = -1;
    private InsideWalls drawnInside;

    /// <summary>The rooms as last found, rewritten when the walls change.</summary>
    public IReadOnlyList<Room> Rooms => finder.Rooms;

    /// <summary>The labels shown, one per room in <see cref="Rooms"/>' order.</summary>
    public IEnumerable<TextLabel> ShownLabels => labels.Where(static l => l.Node.ActiveSelf).Select(static l => l.Text);

    private RenderRegistry registry = null!;

    protected override void Awake()
    {
        session = PlanSession.Of(Node);
        registry = Node.Runtime.Service<RenderRegistry>();
    }

    protected override void OnEnable()
    {
        session.RoomLabels ??= this;
        seenWalls = -1;
    }

    protected override void OnDisable()
    {
        if (session.RoomLabels == this)
        {
            session.RoomLabels = null;
        }
    }

    protected override void LateUpdate()
    {
        if (session.WallsVersion != seenWalls)
        {
            Refresh();
        }
        else if (session.UnitsPerPixel != placedAtZoom)
        {
            // Zoomed: every text grew or shrank, so the areas are placed again at the new sizes.
            Place();
        }
    }

    /// <summary>Finds the rooms of the plan's walls now, shows them when they changed, and keeps their areas clear of the dimensions.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Refresh()
    {
        seenWalls = session.WallsVersion;
        finder.Clear();
        AddOuterWalls(session.OuterWalls);
        AddWalls(session.InnerWalls);
        var rooms = finder.Find();
        var changed = finder.Version != shownVersion;
        shownVersion = finder.Version;
        if (changed)
        {
            for (var i = 0; i < rooms.Count; i++)
            {
                if (i == labels.Count)
                {
                    labels.Add(NewLabel());
                }

                labels[i].Show(rooms[i]);
            }

            for (var i = rooms.Count; i < labels.Count; i++)
            {
                labels[i].Node.SetActive(false);
            }
        }

        // The dimensions follow the walls' pieces, which change with the openings too.
        Place();

        if (changed)
        {
            session.RaiseRoomsChanged();
        }
    }

    // Puts every area where it covers no wall, no dimension's text and no other area, at the
    // texts' present sizes: the leaders' first (they have the fewest places), then the others.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Place()
    {
        placedAtZoom = session.UnitsPerPixel;
        var rooms = finder.Rooms;
        FindObstacles();
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < rooms.Count; i++)
            {
                if (rooms[i].HasLeader == (pass == 0))
                {
                    var label = labels[i];
                    var half = LabelBox.HalfExtent(label.Text);
                    var at = pass == 0 ? PlaceLeader(rooms[i], label, half) : PlaceInRoom(rooms[i], label, half);
                    label.Place(at, Constants.topViewElementsZ);
                    taken.Add(new Box(at, half));
                }
            }
        }
    }

    // The room's centre, or the nearest place along the room from it where the area's text
    // covers no wall's dimension and no other room's area; with none (the plan zoomed far out,
    // the text grown past the room's free floor), on a leader across the room, as a narrow
    // room's. Beside an outer wall the room reaches under the wall as drawn, so the search
    // starts from the room's middle as drawn and keeps the text off the drawn wall.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private Vector2 PlaceInRoom(Room room, Label label, Vector2 half)
    {
        var axis = finder.LongAxis(room);
        var centre = DrawnCentre(room);
        for (var k = 0; k <= 2 * MaxShifts; k++)
        {
            var at = OffDrawnWalls(centre + (axis * Shift(k)), half);
            if (finder.Holds(room, at, half) && DrawnInside(at, half) && !Covers(taken, at, half))
            {
                label.NoLeader();
                return at;
            }
        }

        var side = new Vector2(axis.Y, axis.X);
        var face = 0f;
        while (face < MaxLeader && finder.Holds(room, room.LabelPoint + (side * (face + FaceStep)), Vector2.Zero))
        {
            face += FaceStep;
        }

        if (Lead(room, label, half, room.LabelPoint, side, face) is { } placed)
        {
            return placed;
        }

        label.NoLeader();
        var home = OffDrawnWalls(centre, half);
        return finder.Holds(room, home, half) ? home : room.LabelPoint;
    }

    // A narrow room's area, on the leader the finder drew, or wherever a leader across the strip
    // finds it a free place.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private Vector2 PlaceLeader(Room room, Label label, Vector2 half)
    {
        var toEnd = room.LeaderEnd - room.LeaderStart;
        var length = toEnd.Length();
        if (length > 0 && Lead(room, label, half, room.LeaderStart, toEnd / length, length - RoomFinder.LeaderReach) is { } placed)
        {
            return placed;
        }

        label.Lead(room.LeaderStart, room.LeaderEnd, Constants.topViewElementsZ);
        return room.LabelPoint;
    }

    // An area on a leader from `from`, which stands `face` from the room's wall towards `side`
    // (and as far from the one behind it): in the next room that way, else in the one on the
    // other side, else outside the building along the leader; at each, from the room's face
    // outwards, the leader kept straight and slid along the room if it must. The other rooms'
    // areas are kept free at their centres where that leaves a place.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private Vector2? Lead(Room room, Label label, Vector2 half, Vector2 from, Vector2 side, float face)
    {
        var along = new Vector2(MathF.Abs(side.Y), MathF.Abs(side.X));

        // How far the text's box reaches along the leader.
        var reach = MathF.Abs(Vector2.Dot(half, Vector2.Abs(side)));
        for (var outside = 0; outside < 2; outside++)
        {
            for (var keepCentres = 1; keepCentres >= 0; keepCentres--)
            {
                if (outside == 1 && keepCentres == 1)
                {
                    continue;
                }

                // Out of the building, the nearer way out first.
                var first = outside == 1 && ToEdge(from, -side) < ToEdge(from, side) ? -side : side;
                for (var s = 0; s < 2; s++)
                {
                    var dir = s == 0 ? first : -first;
                    for (var k = 0; k <= 2 * MaxShifts; k++)
                    {
                        var start = from + (along * Shift(k));
                        if (!finder.Holds(room, start, Vector2.Zero))
                        {
                            continue;
                        }

                        // Inside, only the first room the leader reaches: an area farther off reads as that room's.
                        Room? next = null;
                        for (var d = face + RoomFinder.LeaderReach; d <= MaxLeader; d += ShiftStep)
                        {
                            var at = start + (dir * (d + reach));
                            var inside = InsideBuilding(at, half);
                            if (inside && outside == 1)
                            {
                                continue;
                            }

                            if (outside == 0)
                            {
                                var under = RoomAt(at);
                                if (!inside || (next is not null && under != next))
                                {
                                    break;
                                }

                                if (under is null || under == room)
                                {
                                    continue;
                                }

                                next = under;
                            }

                            if (Free(next, at, half, keepCentres == 1))
                            {
                                label.Lead(start, start + (dir * d), Constants.topViewElementsZ);
                                return at;
                            }
                        }
                    }
                }
            }
        }

        return null;
    }

    // 0, then ShiftStep each way, then twice that, and so on.
    private static float Shift(int k) => ((k + 1) / 2) * ShiftStep * (k % 2 == 0 ? -1 : 1);

    // The room whose floor `at` is on, if any.
    private Room? RoomAt(Vector2 at)
    {
        var rooms = finder.Rooms;
        for (var i = 0; i < rooms.Count; i++)
        {
            if (finder.Holds(rooms[i], at, Vector2.Zero))
            {
                return rooms[i];
            }
        }

        return null;
    }

    // Whether an area on a leader may stand at `at`: wholly in `next`, or with no room given
    // outside the building, and over no wall, no dimension's text and no area placed.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool Free(Room? next, Vector2 at, Vector2 half, bool keepCentres)
    {
        if (Covers(walls, at, half) || Covers(taken, at, half))
        {
            return false;
        }

        var rooms = finder.Rooms;
        if (keepCentres)
        {
            for (var i = 0; i < rooms.Count; i++)
            {
                if (!rooms[i].HasLeader && Overlaps(new Box(rooms[i].LabelPoint, LabelBox.HalfExtent(labels[i].Text)), at, half))
                {
                    return false;
                }
            }
        }

        return next is null || finder.Holds(next, at, half);
    }

    // How far from `p` the building's outline is along a unit axis.
    private float ToEdge(Vector2 p, Vector2 axis) =>
        axis.X > 0 ? buildingMax.X - p.X : axis.X < 0 ? p.X - buildingMin.X : axis.Y > 0 ? buildingMax.Y - p.Y : p.Y - buildingMin.Y;

    // Whether a box touches the building's outline (the outer walls' extent).
    private bool InsideBuilding(Vector2 at, Vector2 half) =>
        at.X + half.X > buildingMin.X && at.X - half.X < buildingMax.X && at.Y + half.Y > buildingMin.Y && at.Y - half.Y < buildingMax.Y;

    // The walls and the dimensions' texts (turned as they stand, at their present size), which
    // the rooms' areas keep clear of.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FindObstacles()
    {
        taken.Clear();
        var texts = registry.Labels;
        for (var i = 0; i < texts.Count; i++)
        {
            var text = texts[i];
            if (text.SortingOrder is PlanDrawOrder.LabelSortingOrder or PlanDrawOrder.RaisedLabelSortingOrder && text.IsVisible && text.Text.Length > 0)
            {
                var p = text.Transform.Position;
                taken.Add(new Box(new Vector2(p.X, p.Y), LabelBox.HalfExtent(text)));
            }
        }

        walls.Clear();
        buildingMin = new Vector2(float.MaxValue);
        buildingMax = new Vector2(float.MinValue);
        AddWallBoxes(session.OuterWalls, outer: true);
        AddWallBoxes(session.InnerWalls, outer: false);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void AddWallBoxes(ComponentSet<UpdateHubBehaviour> set, bool outer)
    {
        for (var i = 0; i < set.Count; i++)
        {
            if (!Ends(set[i], out var a, out var b, out var width))
            {
                continue;
            }

            var min = Vector2.Min(a, b) - new Vector2(width / 2);
            var max = Vector2.Max(a, b) + new Vector2(width / 2);
            walls.Add(new Box((min + max) / 2, (max - min) / 2));
            if (outer)
            {
                buildingMin = Vector2.Min(buildingMin, min);
                buildingMax = Vector2.Max(buildingMax, max);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Covers(List<Box> boxes, Vector2 at, Vector2 half)
    {
        for (var i = 0; i < boxes.Count; i++)
        {
            if (Overlaps(boxes[i], at, half))
            {
                return true;
            }
        }

        return false;
    }

    private static bool Overlaps(Box box, Vector2 at, Vector2 half)
    {
        var d = Vector2.Abs(box.Centre - at);
        var reach = half + box.Half;
        return d.X < reach.X && d.Y < reach.Y;
    }

    // The plan draws the outer walls a margin in from the outline, the rooms are measured on the
    // walls as built: the outline is where the lines end (each runs the outline's full width or
    // length), and the drawn walls' inner faces are kept for the labels to stay clear of.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void AddOuterWalls(ComponentSet<UpdateHubBehaviour> walls)
    {
        float left = float.MaxValue, bottom = float.MaxValue, right = float.MinValue, top = float.MinValue;
        float faceLeft = float.MaxValue, faceBottom = float.MaxValue, faceRight = float.MinValue, faceTop = float.MinValue;
        var width = 0f;
        for (var i = 0; i < walls.Count; i++)
        {
            if (!Ends(walls[i], out var a, out var b, out var thickness))
            {
                continue;
            }

            var half = thickness / 2;
            width = MathF.Max(width, thickness);
            left = MathF.Min(left, MathF.Min(a.X, b.X));
            right = MathF.Max(right, MathF.Max(a.X, b.X));
            bottom = MathF.Min(bottom, MathF.Min(a.Y, b.Y));
            top = MathF.Max(top, MathF.Max(a.Y, b.Y));
            if (MathF.Abs(b.X - a.X) >= MathF.Abs(b.Y - a.Y))
            {
                faceBottom = MathF.Min(faceBottom, a.Y + half);
                faceTop = MathF.Max(faceTop, a.Y - half);
            }
            else
            {
                faceLeft = MathF.Min(faceLeft, a.X + half);
                faceRight = MathF.Max(faceRight, a.X - half);
            }
        }

        // With no outer wall drawn, nothing to keep clear of.
        drawnInside = new InsideWalls(
            faceLeft <= faceRight ? faceLeft : float.MinValue,
            faceBottom <= faceTop ? faceBottom : float.MinValue,
            faceLeft <= faceRight ? faceRight : float.MaxValue,
            faceBottom <= faceTop ? faceTop : float.MaxValue);
        if (right - left > 2 * width && top - bottom > 2 * width)
        {
            finder.AddOuterWalls(InsideWalls.Within(left, bottom, right, top, width), width);
        }
    }

    // The room's label point moved as its room is drawn: a room beside an outer wall reaches
    // under the drawn wall, so its label goes half that way in (a rectangle's to its drawn middle).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private Vector2 DrawnCentre(Room room)
    {
        var outline = room.Outline;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (var i = 0; i < outline.Count; i++)
        {
            var p = outline[i];
            (x0, y0, x1, y1) = (MathF.Min(x0, p.X), MathF.Min(y0, p.Y), MathF.Max(x1, p.X), MathF.Max(y1, p.Y));
        }

        var shift = new Vector2(
            MathF.Max(0, drawnInside.Left - x0) - MathF.Max(0, x1 - drawnInside.Right),
            MathF.Max(0, drawnInside.Bottom - y0) - MathF.Max(0, y1 - drawnInside.Top));
        return room.LabelPoint + (shift / 2);
    }

    // A box moved in, where it reaches over the outer walls as the plan draws them.
    private Vector2 OffDrawnWalls(Vector2 at, Vector2 half) => new(
        MathF.Min(MathF.Max(at.X, drawnInside.Left + half.X), drawnInside.Right - half.X),
        MathF.Min(MathF.Max(at.Y, drawnInside.Bottom + half.Y), drawnInside.Top - half.Y));

    // Whether a box lies clear of the outer walls as the plan draws them.
    private bool DrawnInside(Vector2 at, Vector2 half) =>
        at.X - half.X >= drawnInside.Left && at.X + half.X <= drawnInside.Right && at.Y - half.Y >= drawnInside.Bottom && at.Y + half.Y <= drawnInside.Top;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void AddWalls(ComponentSet<UpdateHubBehaviour> walls)
    {
        for (var i = 0; i < walls.Count; i++)
        {
            if (Ends(walls[i], out var a, out var b, out var width))
            {
                finder.AddWall(a, b, width);
            }
        }
    }

    // A shown wall's line: its two ends in the plan and its width.
    private static bool Ends(UpdateHubBehaviour wall, out Vector2 a, out Vector2 b, out float width)
    {
        var line = wall.Line;
        if (line is null || !line.Enabled || line.PositionCount < 2)
        {
            (a, b, width) = (default, default, 0);
            return false;
        }

        var p = line.GetWorldPosition(0);
        var q = line.GetWorldPosition(1);
        (a, b, width) = (new Vector2(p.X, p.Y), new Vector2(q.X, q.Y), line.EndWidth);
        return true;
    }

    private Label NewLabel()
    {
        var node = new Node("RoomLabel", Node);
        var text = node.AddComponent<TextLabel>();
        text.FontSize = FontSize;
        text.Color = PlanPalette.RoomText;
        text.Alignment = TextAnchor.MiddleCenter;
        text.SortingOrder = PlanDrawOrder.RoomLabelSortingOrder;
        MinimumScreenSizeBehaviour.ForText(text, FontSize, MinTextPixels);

        var leaderNode = new Node("Leader", node);
        var leader = leaderNode.AddComponent<LineRenderer>();
        leader.PositionCount = 2;
        leader.StartWidth = LeaderWidth;
        leader.EndWidth = LeaderWidth;
        leader.Color = PlanPalette.RoomText;
        leader.SortingOrder = PlanDrawOrder.RoomLabelSortingOrder;
        MinimumScreenSizeBehaviour.ForLine(leader, LeaderWidth, LeaderPixels);
        return new Label(node, text, leader);
    }

    // A box the rooms' areas keep clear of: a wall, a dimension's text, an area placed.
    private readonly record struct Box(Vector2 Centre, Vector2 Half);

    private sealed class Label(Node node, TextLabel text, LineRenderer leader)
    {
        // The tenths of a square metre shown, so the text is only made again when it reads differently.
        private long tenths = long.MinValue;

        public Node Node { get; } = node;

        public TextLabel Text { get; } = text;

        public void Place(Vector2 at, float z) => Node.Transform.Position = new Vector3(at, z);

        public void NoLeader() => leader.Enabled = false;

        public void Lead(Vector2 start, Vector2 end, float z)
        {
            leader.Enabled = true;
            leader.SetPosition(0, new Vector3(start, z));
            leader.SetPosition(1, new Vector3(end, z));
        }

        public void Show(Room room)
        {
            Node.SetActive(true);
            var shown = (long)Math.Round(room.Area * 10, MidpointRounding.AwayFromZero);
            if (shown != tenths)
            {
                tenths = shown;
                Text.Text = room.AreaText;
            }

        }
    }
}
