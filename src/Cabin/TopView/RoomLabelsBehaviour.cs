using System.Numerics;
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

    private readonly RoomFinder finder = new();
    private readonly List<Label> labels = new();
    private PlanSession session = null!;
    private int seenWalls = -1;
    private int shownVersion = -1;

    /// <summary>The rooms as last found, rewritten when the walls change.</summary>
    public IReadOnlyList<Room> Rooms => finder.Rooms;

    /// <summary>The labels shown, one per room in <see cref="Rooms"/>' order.</summary>
    public IEnumerable<TextLabel> ShownLabels => labels.Where(static l => l.Node.ActiveSelf).Select(static l => l.Text);

    protected override void Awake() => session = PlanSession.Of(Node);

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

    /// <summary>Finds the rooms of the plan's walls now and shows them when they changed.</summary>
    public void Refresh()
    {
        seenWalls = session.WallsVersion;
        finder.Clear();
        AddWalls(session.OuterWalls);
        AddWalls(session.InnerWalls);
        var rooms = finder.Find();
        if (finder.Version == shownVersion)
        {
            return;
        }

        shownVersion = finder.Version;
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

        session.RaiseRoomsChanged();
    }

    private void AddWalls(ComponentSet<UpdateHubBehaviour> walls)
    {
        for (var i = 0; i < walls.Count; i++)
        {
            var line = walls[i].Line;
            if (line is null || !line.Enabled || line.PositionCount < 2)
            {
                continue;
            }

            var a = line.GetWorldPosition(0);
            var b = line.GetWorldPosition(1);
            finder.AddWall(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y), line.EndWidth);
        }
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

    private sealed class Label(Node node, TextLabel text, LineRenderer leader)
    {
        // The tenths of a square metre shown, so the text is only made again when it reads differently.
        private long tenths = long.MinValue;

        public Node Node { get; } = node;

        public TextLabel Text { get; } = text;

        public void Show(Room room, float z)
        {
            Node.SetActive(true);
            Node.Transform.Position = new Vector3(room.LabelPoint, z);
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
