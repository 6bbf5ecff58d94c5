using Dunmark.Commands;
using Norvale.Engine;
using Norvale.Entities;

namespace Norvale.TopView.Commands;

/// <summary>
/// A settings change that rebuilds the plan from the model (building size, wall thickness, roof,
/// terrace) as one undoable step: it keeps the whole model before and after, and each way puts
/// one of them back and rebuilds the scene from it.
/// </summary>
public sealed class PlanRebuildCommand : ICommand
{
    private readonly CurrentCabin model;
    private readonly CurrentCabin before;
    private readonly CurrentCabin after;

    private PlanRebuildCommand(CurrentCabin model, CurrentCabin before, CurrentCabin after)
    {
        this.model = model;
        this.before = before;
        this.after = after;
    }

    /// <summary>
    /// Reads the open plan back, applies <paramref name="change"/> to a copy of the model and
    /// rebuilds the scene from it, recorded as one step. Earlier steps point at plan objects the
    /// rebuild replaces, so the history starts again from this one.
    /// </summary>
    public static void Record(CurrentCabin model, Action<CurrentCabin> change)
    {
        ArgumentNullException.ThrowIfNull(model);
        ArgumentNullException.ThrowIfNull(change);
        SerializationBehaviour.Synchronize();
        var before = Snapshot(model);
        var after = Snapshot(model);
        change(after);
        CommandExecutor.ClearHistory();
        CommandExecutor.QueueCommand(new PlanRebuildCommand(model, before, after), executeImmediately: true);
    }

    public void Execute() => Rebuild(after);

    public void Undo()
    {
        // What was undone before this step belongs to the plan this rebuild replaces.
        CommandExecutor.ForgetRedo();
        Rebuild(before);
    }

    /// <summary>A copy of the model whose arrays and records are its own: the read-back rewrites the live ones in place.</summary>
    public static CurrentCabin Snapshot(CurrentCabin source)
    {
        var copy = new CurrentCabin();
        copy.CopyFrom(source);
        copy.InnerWallsPositions = source.InnerWallsPositions?.Select(static s => s?.Positions is { Length: 2 } p ? new LineSegment(p[0], p[1]) : s!).ToArray();
        copy.WallObjects = source.WallObjects?.Select(static r => r?.Copy()!).ToArray();
        copy.Comments = source.Comments?.Select(static c => (Comment)c?.Copy()!).ToArray();
        copy.PhotoAddreses = source.PhotoAddreses?.ToArray();
        return copy;
    }

    private void Rebuild(CurrentCabin state)
    {
        SerializationBehaviour.DiscardPlan();
        if (state.BuildingDimentions != model.BuildingDimentions)
        {
            // The camera fits the new outline instead of keeping the old zoom.
            PinchZoomBehaviour.lastOrthoZoomSize = 0;
        }

        model.CopyFrom(Snapshot(state));
        SceneManager.LoadAsync(SceneManager.ActiveScene.Name);
    }
}
