using Norvale.Helpers;

namespace Norvale.TopView;

/// <summary>This part of the plan's session keeps what the rooms are found from and the rooms found.</summary>
public sealed partial class PlanSession
{
    /// <summary>Counts the changes of the walls: a wall's followers raised for a changed wall, a wall joining or leaving the plan.</summary>
    internal int WallsVersion { get; private set; }

    /// <summary>The plan's room labels, which find the rooms; none while no plan is open.</summary>
    public RoomLabelsBehaviour? RoomLabels { get; internal set; }

    /// <summary>The plan's rooms as last found (empty while no plan is open); rewritten when the walls change.</summary>
    public IReadOnlyList<Room> Rooms => RoomLabels?.Rooms ?? [];

    /// <summary>Raised after the rooms were found again for changed walls.</summary>
    public event Action RoomsChanged = delegate { };

    internal void NoteWallsChanged() => WallsVersion++;

    internal void RaiseRoomsChanged() => RoomsChanged();
}
