using Norvale.Entities;

namespace Norvale.Helpers;

/// <summary>
/// The cabin's areas in square metres: the floor of its rooms (inside the walls), the building's
/// footprint over its outer walls (the outside dimensions the plan labels), and the terrace's deck
/// as the plan draws it (none without a terrace).
/// </summary>
public readonly record struct FloorAreas(float Inside, float Gross, float Deck)
{
    /// <summary>The areas of <paramref name="cabin"/> with its rooms as <paramref name="rooms"/> found them.</summary>
    public static FloorAreas Of(CurrentCabin cabin, IReadOnlyList<Room> rooms)
    {
        var d = cabin.BuildingDimentions;
        return new FloorAreas(InsideOf(rooms), d.X * d.Z, DeckArea(cabin));
    }

    /// <summary>The floor of <paramref name="rooms"/> together.</summary>
    public static float InsideOf(IReadOnlyList<Room> rooms)
    {
        var inside = 0f;
        for (var i = 0; i < rooms.Count; i++)
        {
            inside += rooms[i].Area;
        }

        return inside;
    }

    /// <summary>The areas of <paramref name="cabin"/>'s plan.</summary>
    public static FloorAreas Of(CurrentCabin cabin) => Of(cabin, RoomFinder.Find(cabin));

    /// <summary>The terrace's deck as it is built, the figure the bill of materials carries.</summary>
    public static float DeckArea(CurrentCabin cabin) => (float)Quote.BillBuilder.DeckArea(cabin);
}
