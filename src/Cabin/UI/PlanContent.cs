using Norvale.Engine;
using Norvale.Entities;
using Norvale.TopView;

namespace Norvale.UI;

/// <summary>What a change of the building's width or length would remove from the plan, in words the panel can ask with.</summary>
public static class PlanContent
{
    public static int InnerWalls(CurrentCabin cabin) => cabin.InnerWallsPositions?.Length ?? 0;

    /// <summary>Doors, windows and furniture: those of the model, or those standing in the open plan if it holds more.</summary>
    public static int Objects(CurrentCabin cabin)
    {
        var inModel = 0;
        foreach (var item in cabin.WallObjects ?? [])
        {
            if (item is not null)
            {
                inModel++;
            }
        }

        var inPlan = 0;
        var objects = Runtime.Current.Service<PlanSession>().PlanObjects;
        for (var i = 0; i < objects.Count; i++)
        {
            if (objects[i].AssetReference is { usedInVolumetric: true })
            {
                inPlan++;
            }
        }

        return Math.Max(inModel, inPlan);
    }

    /// <summary>"3 inner walls and 5 objects will be removed"; null when nothing would be.</summary>
    public static string? RemovalWarning(CurrentCabin cabin)
    {
        var walls = InnerWalls(cabin);
        var objects = Objects(cabin);
        if (walls == 0 && objects == 0)
        {
            return null;
        }

        var parts = new List<string>(2);
        if (walls > 0)
        {
            parts.Add(walls == 1 ? "1 inner wall" : $"{walls} inner walls");
        }

        if (objects > 0)
        {
            parts.Add(objects == 1 ? "1 object" : $"{objects} objects");
        }

        return string.Join(" and ", parts) + " will be removed";
    }
}
