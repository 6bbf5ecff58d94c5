namespace Norvale.Engine;

/// <summary>When a paced host starts its next tick (<see cref="FramePacer.EndTick"/>).</summary>
/// <param name="At">Host seconds at which the next tick is due; infinity when only input wakes the host.</param>
/// <param name="NotBefore">The earliest start the frame cap allows, also when input wakes the host sooner.</param>
/// <param name="WakesOnInput">Whether input may end the wait before <paramref name="At"/>.</param>
public readonly record struct NextTick(double At, double NotBefore, bool WakesOnInput);
