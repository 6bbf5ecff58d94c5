using System.Collections;

namespace Norvale.Engine;

/// <summary>
/// A unit of logic on a node. The engine calls, in this order of a life: Awake (on creation, or
/// on first activation), OnEnable, Start (deferred to the next frame or fixed step), then
/// FixedUpdate, Update and LateUpdate while active and enabled, OnDisable, and OnDestroy.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            MarkDrawn();
            if (IsAttached)
            {
                Node.Runtime.Life.RefreshBehaviour(this);
            }
        }
    }

    /// <summary>Enabled, on an active node, and not destroyed.</summary>
    public bool IsActiveAndEnabled => enabled && IsAttached && !IsDestroyed && Node.ActiveInHierarchy;

    internal LifeState State { get; set; }

    /// <summary>Added inside a build that has not ended: it awakes with the whole hierarchy, not on activation.</summary>
    internal bool PendingBuild { get; set; }

    /// <summary>The routines this behaviour owns that have not finished.</summary>
    internal int LiveRoutines { get; set; }

    /// <summary>OnEnable has run and OnDisable has not run since.</summary>
    internal bool OnEnableInEffect => State is LifeState.EnabledUnstarted or LifeState.StartQueued or LifeState.Running;

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    /// <summary>
    /// Whether <see cref="FixedUpdate"/> has work now. Fixed steps run only while a running
    /// behaviour that overrides it has work or a routine waits for a step; otherwise the fixed
    /// clock follows game time without running them and a still window sleeps through them. A
    /// behaviour whose fixed step only reacts to input or to changes says when it has none.
    /// </summary>
    protected internal virtual bool HasFixedStepWork => true;

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>Starts a routine owned by this behaviour; its first step runs before this returns.</summary>
    public Routine StartRoutine(IEnumerator routine) => OwnerRuntime.Routines.Start(routine, this);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => OwnerRuntime.Routines.StopOwnedBy(this);
}
