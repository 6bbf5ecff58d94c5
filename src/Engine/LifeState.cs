namespace Norvale.Engine;

/// <summary>
/// Where a behaviour is in its life: whether Awake ran, whether OnEnable is in effect (it ran
/// and OnDisable has not run since), and whether Start ran or waits in the queue.
/// </summary>
internal enum LifeState
{
    /// <summary>Awake has not run (its node was never active, or a build is still open).</summary>
    Created,

    /// <summary>Awake ran; not enabled; Start neither ran nor waits.</summary>
    Awoken,

    /// <summary>Awake ran; disabled again while its Start still waits in the queue.</summary>
    DisabledStartQueued,

    /// <summary>
    /// OnEnable is in effect but Start neither ran nor waits: the queue found it inactive (a
    /// call-back deactivated its node while it was being enabled).
    /// </summary>
    EnabledUnstarted,

    /// <summary>OnEnable is in effect and Start waits in the queue.</summary>
    StartQueued,

    /// <summary>Start ran and OnEnable is in effect: the behaviour takes part in the phases.</summary>
    Running,

    /// <summary>Start ran; disabled.</summary>
    StartedDisabled,
}
