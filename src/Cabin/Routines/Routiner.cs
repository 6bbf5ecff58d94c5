using System.Collections;
using Norvale.Engine;

namespace Ostwyn.Routines;

/// <summary>
/// The one entry point for deferred work: after seconds, at the end of the frame, at the next
/// fixed step, repeatedly, or once an operation is done. Routines run on one worker whose node
/// survives scene loads, so work scheduled by a scene outlives it. Each scheduling call runs the
/// routine's first step before it returns; no action is ever called inside that call. Each
/// engine instance has its worker: work scheduled while another instance is the current one
/// (the model export builds the 3D view in one of its own) runs in that instance's frames.
/// </summary>
public static class Routiner
{
    private const string instanceName = "Routiner";

    // The engine's marker waits carry no state, so one of each serves every routine.
    private static readonly WaitForEndOfFrame endOfFrame = new();
    private static readonly WaitForFixedStep fixedStep = new();

    public static Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return CreateInstanceIfNeeded().StartRoutine(routine);
    }

    /// <summary>Calls <paramref name="method"/> once, <paramref name="delay"/> seconds of game time from now.</summary>
    public static Routine InvokeDelayed(Action method, float delay)
    {
        ArgumentNullException.ThrowIfNull(method);
        return StartRoutine(InvokeDelayedRoutine(method, delay));
    }

    /// <summary>Calls <paramref name="method"/> once at the end of the current frame, after its updates and rendering.</summary>
    public static Routine InvokeNextFrame(Action method)
    {
        ArgumentNullException.ThrowIfNull(method);
        return StartRoutine(InvokeNextFrameRoutine(method));
    }

    /// <summary>Calls <paramref name="method"/> once in the next fixed step.</summary>
    public static Routine InvokeOnFixedStep(Action method)
    {
        ArgumentNullException.ThrowIfNull(method);
        return StartRoutine(InvokeOnFixedStepRoutine(method));
    }

    /// <summary>
    /// Calls <paramref name="method"/> at the end of every frame while <paramref name="exitCondition"/>
    /// returns true (asked before every call, the first included); no condition means forever.
    /// </summary>
    public static Routine InvokeEveryFrame(Action method, Func<bool>? exitCondition = null)
    {
        ArgumentNullException.ThrowIfNull(method);
        return StartRoutine(InvokeEveryFrameRoutine(method, exitCondition));
    }

    /// <summary>
    /// Calls <paramref name="method"/> every <paramref name="delay"/> seconds, the first time
    /// <paramref name="delay"/> seconds from now, while <paramref name="exitCondition"/> returns true.
    /// </summary>
    public static Routine InvokeContinuousWithDelays(Action method, float delay, Func<bool>? exitCondition = null)
    {
        ArgumentNullException.ThrowIfNull(method);
        return StartRoutine(InvokeEverySeveralSecondsRoutine(method, delay, exitCondition));
    }

    /// <summary>Calls <paramref name="operationCallback"/> once <paramref name="operation"/> is done; at once when it already is.</summary>
    public static Routine AwaitAsyncOperation<T>(Action<T> operationCallback, T operation) where T : AsyncOperation
    {
        ArgumentNullException.ThrowIfNull(operationCallback);
        ArgumentNullException.ThrowIfNull(operation);
        return StartRoutine(AwaitAsyncOperationRoutine(operationCallback, operation));
    }

    /// <summary>Stops every routine of every caller, the periodic save included.</summary>
    public static void CancelAll() => CreateInstanceIfNeeded().StopRoutines();

    private static RoutineWorkerBehaviour CreateInstanceIfNeeded()
    {
        var slot = Runtime.Current.Service<WorkerSlot>();
        if (slot.Worker.IsAlive())
        {
            return slot.Worker!;
        }

        var node = new Node(instanceName);
        slot.Worker = node.AddComponent<RoutineWorkerBehaviour>();
        SceneManager.DontDestroyOnLoad(node);
        return slot.Worker;
    }

    private sealed class WorkerSlot
    {
        public RoutineWorkerBehaviour? Worker { get; set; }
    }

    private static IEnumerator InvokeDelayedRoutine(Action method, float delay)
    {
        yield return new WaitForSeconds(delay);
        method();
    }

    private static IEnumerator InvokeNextFrameRoutine(Action method)
    {
        yield return endOfFrame;
        method();
    }

    private static IEnumerator InvokeOnFixedStepRoutine(Action method)
    {
        yield return fixedStep;
        method();
    }

    internal static IEnumerator InvokeEveryFrameRoutine(Action method, Func<bool>? exitCondition) =>
        RepeatRoutine(method, endOfFrame, exitCondition);

    internal static IEnumerator InvokeEverySeveralSecondsRoutine(Action method, float delay, Func<bool>? exitCondition) =>
        RepeatRoutine(method, new WaitForSeconds(delay), exitCondition);

    // One wait object for all repetitions: the periodic save runs for the whole process.
    private static IEnumerator RepeatRoutine(Action method, object wait, Func<bool>? exitCondition)
    {
        while (exitCondition is null || exitCondition())
        {
            yield return wait;
            method();
        }
    }

    private static IEnumerator AwaitAsyncOperationRoutine<T>(Action<T> operationCallback, T operation) where T : AsyncOperation
    {
        while (!operation.IsDone)
        {
            yield return null;
        }

        operationCallback(operation);
    }
}
