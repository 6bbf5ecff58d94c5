namespace Norvale.Engine;

/// <summary>The per-step methods of a behaviour.</summary>
[Flags]
internal enum Phases
{
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
}
