using System.Numerics;
using Dunmark.Commands;
using Norvale.Engine;
using Norvale.VolumetricView;

namespace Norvale.TopView.Commands;

/// <summary>
/// An undoable change of the building's size: the openings and inner walls of the plan are
/// hidden, the outer walls laid out anew and the camera refitted; undo brings them back.
/// </summary>
public sealed class BuildingSizeChangedCommand : ICommand
{
    private readonly LineOverlapObjectBehaviour[] overlappers;
    private readonly DraggableLineBehaviour[] innerWalls;
    private readonly WorkingAreaInitializeBehaviour workingArea;
    private readonly Vector3 oldSize;
    private readonly Vector3 newSize;

    public BuildingSizeChangedCommand(WorkingAreaInitializeBehaviour workingArea, Vector3 newSize)
    {
        this.workingArea = workingArea;
        this.newSize = newSize;
        // Copies: the walls and openings leave the plan's sets as the change switches them off.
        var session = Runtime.Current.Service<PlanSession>();
        overlappers = [.. Members(session.Openings)];
        innerWalls = [.. Members(session.InnerWalls).Select(static hub => hub.Node.GetComponent<DraggableLineBehaviour>()).OfType<DraggableLineBehaviour>()];
        oldSize = workingArea.CabinSetup.BuildingDimentions;
    }

    public void Execute() => Apply(active: false, newSize);

    public void Undo() => Apply(active: true, oldSize);

    private void Apply(bool active, Vector3 size)
    {
        foreach (var overlapper in overlappers)
        {
            if (overlapper.IsAlive())
            {
                overlapper.Node.SetActive(active);
            }
        }

        foreach (var wall in innerWalls)
        {
            if (wall.IsAlive())
            {
                wall.Node.SetActive(active);
            }
        }

        workingArea.CabinSetup.BuildingDimentions = size;
        workingArea.Rebuild();
        World.Find<WorkingAreaScaleBehaviour>()?.Rescale();
    }

    private static IEnumerable<T> Members<T>(ComponentSet<T> set)
        where T : Component
    {
        for (var i = 0; i < set.Count; i++)
        {
            yield return set[i];
        }
    }
}
