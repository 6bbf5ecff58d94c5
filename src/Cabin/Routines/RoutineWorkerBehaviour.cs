using Norvale.Engine;

namespace Ostwyn.Routines;

/// <summary>Runs the scheduler's routines; its node survives scene loads.</summary>
public sealed class RoutineWorkerBehaviour : Behaviour
{
    public void StopRoutines() => StopAllRoutines();
}
