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

    // No dimension's text reaches farther than this from its centre (metres).
    private const float NearText = 1.5f;

    private readonly RoomFinder finder = new();
    private readonly List<Label> labels = new();
    private readonly List<Taken> taken = new();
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

                labels[i].Show(rooms[i], Constants.topViewElementsZ);
            }

            for (var i = rooms.Count; i < labels.Count; i++)
            {
                labels[i].Node.SetActive(false);
            }
        }

        // The dimensions follow the walls' pieces, which change with the openings too. The
        // leaders' labels stand where the finder put them; the others keep clear of them too.
        FindDimensions();
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < rooms.Count; i++)
            {
                if (rooms[i].HasLeader == (pass == 0))
                {
                    var at = ClearSpot(rooms[i], labels[i].Text);
                    labels[i].Place(at, Constants.topViewElementsZ);
                    taken.Add(new Taken(at, LabelBox.HalfExtent(labels[i].Text), null));
                }
            }
        }

        if (changed)
        {
            session.RaiseRoomsChanged();
        }
    }

    // The room's centre, or the nearest place along the room from it where the area's text
    // covers no wall's dimension and no other room's area; a narrow room's label stays at its
    // leader's end. Beside an outer wall the room reaches under the wall as drawn, so the search
    // starts from the room's middle as drawn and keeps the text off the drawn wall.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private Vector2 ClearSpot(Room room, TextLabel text)
    {
        if (room.HasLeader)
        {
            return room.LabelPoint;
        }

        var half = LabelBox.HalfExtent(text);
        var axis = finder.LongAxis(room);
        var centre = DrawnCentre(room);
        for (var k = 0; k <= 2 * MaxShifts; k++)
        {
            var shift = ((k + 1) / 2) * ShiftStep * (k % 2 == 0 ? -1 : 1);
            var at = OffDrawnWalls(centre + (axis * shift), half);
            if (!finder.Holds(room, at, half) || !DrawnInside(at, half))
            {
                continue;
            }

            if (!CoversOtherText(at, half))
            {
                return at;
            }
        }

        var home = OffDrawnWalls(centre, half);
        return finder.Holds(room, home, half) ? home : room.LabelPoint;
    }

    // The dimensions' texts, which the rooms' areas keep clear of; a text's box is measured only
    // when an area comes near it.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FindDimensions()
    {
        taken.Clear();
        var texts = registry.Labels;
        for (var i = 0; i < texts.Count; i++)
        {
            var text = texts[i];
            if (text.SortingOrder == PlanDrawOrder.LabelSortingOrder && text.IsVisible && text.Text.Length > 0)
            {
                var p = text.Transform.Position;
                taken.Add(new Taken(new Vector2(p.X, p.Y), Vector2.Zero, text));
            }
        }
    }

    // Whether a box at `at` overlaps a dimension's text or an area already placed.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool CoversOtherText(Vector2 at, Vector2 half)
    {
        for (var i = 0; i < taken.Count; i++)
        {
            var other = taken[i];
            var d = Vector2.Abs(other.Centre - at);
            if (d.X >= half.X + NearText || d.Y >= half.Y + NearText)
            {
                continue;
            }

            if (other.Text is { } text)
            {
                other = new Taken(other.Centre, LabelBox.HalfExtent(text), null);
                taken[i] = other;
            }

            var reach = half + other.Half;
            if (d.X < reach.X && d.Y < reach.Y)
            {
                return true;
            }
        }

        return false;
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

    // A box the rooms' areas keep clear of; a dimension's text until its box is measured.
    private readonly record struct Taken(Vector2 Centre, Vector2 Half, TextLabel? Text);

    private sealed class Label(Node node, TextLabel text, LineRenderer leader)
    {
        // The tenths of a square metre shown, so the text is only made again when it reads differently.
        private long tenths = long.MinValue;

        public Node Node { get; } = node;

        public TextLabel Text { get; } = text;

        public void Place(Vector2 at, float z) => Node.Transform.Position = new Vector3(at, z);

        public void Show(Room room, float z)
        {
            Node.SetActive(true);
            var shown = (long)Math.Round(room.Area * 10, MidpointRounding.AwayFromZero);
            if (shown != tenths)
            {
                tenths = shown;
                Text.Text = room.AreaText;
            }

            leader.Enabled = room.HasLeader;
            if (room.HasLeader)
            {
                leader.SetPosition(0, new Vector3(room.LeaderStart, z));
                leader.SetPosition(1, new Vector3(room.LeaderEnd, z));
            }
        }
    }
}
