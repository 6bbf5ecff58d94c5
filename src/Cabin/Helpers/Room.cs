using System.Globalization;
using System.Numerics;

namespace Norvale.Helpers;

/// <summary>
/// One room of the plan: a closed region of the floor between the walls' faces. Found by
/// <see cref="RoomFinder"/>; a finder reuses its rooms, so one kept past its next search is copied.
/// </summary>
public sealed class Room
{
    internal readonly List<Vector2> outline = new();
    internal readonly List<List<Vector2>> holes = new();
    internal int holeCount;

    // The room's region in the search that found it.
    internal int region;

    /// <summary>The room's boundary along the walls' faces, counter-clockwise, a corner per point.</summary>
    public IReadOnlyList<Vector2> Outline => outline;

    /// <summary>Free-standing walls inside the room: each footprint's outline, clockwise.</summary>
    public int HoleCount => holeCount;

    public IReadOnlyList<Vector2> Hole(int index) => (uint)index < (uint)holeCount ? holes[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>The floor area in square metres, the footprints of walls standing in it left out.</summary>
    public float Area { get; internal set; }

    /// <summary>The point of the room farthest from its walls (the centre of a rectangle, the corner of an L).</summary>
    public Vector2 Centre { get; internal set; }

    /// <summary>The room's width at <see cref="Centre"/>: the widest circle that fits there.</summary>
    public float Width { get; internal set; }

    /// <summary>Where the area's text is centred: <see cref="Centre"/>, or beside a narrow room at the end of its leader.</summary>
    public Vector2 LabelPoint { get; internal set; }

    /// <summary>A narrow room's label stands outside it, on a leader from <see cref="LeaderStart"/> (on the room's middle line) to <see cref="LeaderEnd"/>.</summary>
    public bool HasLeader { get; internal set; }

    public Vector2 LeaderStart { get; internal set; }

    public Vector2 LeaderEnd { get; internal set; }

    /// <summary>The area as the plan shows it: "9.6 m²".</summary>
    public string AreaText => FormatArea(Area);

    /// <summary>A copy that no later search changes.</summary>
    public Room Copy()
    {
        var copy = new Room
        {
            Area = Area,
            Centre = Centre,
            Width = Width,
            LabelPoint = LabelPoint,
            HasLeader = HasLeader,
            LeaderStart = LeaderStart,
            LeaderEnd = LeaderEnd,
            holeCount = holeCount,
        };
        copy.outline.AddRange(outline);
        for (var i = 0; i < holeCount; i++)
        {
            copy.holes.Add([.. holes[i]]);
        }

        return copy;
    }

    /// <summary>"9.6 m²": square metres to one decimal.</summary>
    public static string FormatArea(float squareMetres) =>
        Math.Round(squareMetres, 1, MidpointRounding.AwayFromZero).ToString("0.0", CultureInfo.InvariantCulture) + " m²";

    public override string ToString() => $"Room {AreaText} at {Centre}";
}
