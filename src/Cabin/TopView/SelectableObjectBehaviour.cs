using System.Numerics;
using Dunmark.Commands;
using Norvale.Engine;
using Norvale.Engine.Physics;
using Norvale.Input;
using Norvale.TopView.Commands;

namespace Norvale.TopView;

/// <summary>
/// Makes a plan object pressable. The plan's router (<see cref="PlanPointerRouter"/>) gives each
/// press to one object, which then passes it on to its object's behaviours until the release. A
/// second press within 0.2 s deletes it through the history.
/// </summary>
public sealed class SelectableObjectBehaviour : Behaviour
{
    /// <summary>Presses this close together are a double tap.</summary>
    public const float DoubleTapTime = 0.2f;

    /// <summary>Some object is being dragged now; plan panning waits.</summary>
    public static bool IsDraggingGlobal
    {
        get => PlanSession.Current.ObjectDragged;
        set => PlanSession.Current.ObjectDragged = value;
    }

    public float inputAppearedTime;
    public bool isDragging;
    public bool isSelected;
    public float previousSelectionTime;

    internal bool joinedRouter;

    private InputBroadcastBehaviour? inputBroadcaster;

    /// <summary>Raised with the object's node when an object with <see cref="CanInvokeGlobalEvents"/> is selected.</summary>
    public static event Action<Node> AnyObjectSelected
    {
        add => PlanSession.Current.AnyObjectSelected += value;
        remove => PlanSession.Current.AnyObjectSelected -= value;
    }

    public event Action ObjectSelected = delegate { };

    public event Action ObjectUnSelected = delegate { };

    public event Action<Vector3> InputDidAppear = delegate { };

    public event Action<Vector3> InputDidDisappear = delegate { };

    public event Action<Vector3> InputDidChange = delegate { };

    public bool ContextSelection;

    public bool CanInvokeGlobalEvents;

    public bool CanBeDestroyed = true;

    public Collider2D? SelectableArea;

    public LayerMask BlockingMask;

    public float DelayBeforeDrag;

    /// <summary>A placement tool: while its area is on, every press under it is its own, whatever else lies there.</summary>
    public bool TakesEveryPress;

    /// <summary>
    /// An object that only watches presses (an outer wall waiting for a held press): it hears a
    /// press on it beside the press's owner, and owns it only when nothing else is there. It
    /// shows no selection.
    /// </summary>
    public bool SharesPress;

    /// <summary>Assigning a broadcaster lets this object take presses through the plan's router; none is ignored.</summary>
    public InputBroadcastBehaviour? InputBroadcaster
    {
        get => inputBroadcaster;
        set
        {
            if (value is null)
            {
                return;
            }

            inputBroadcaster = value;
            PlanSession.Of(Node).Router.Join(this);
        }
    }

    public bool IsSelected => isSelected;

    public bool IsDragging => isDragging;

    protected override void Start()
    {
        if (inputBroadcaster is null)
        {
            InputBroadcaster = PlanSession.Of(Node).Broadcaster;
        }
    }

    protected override void Update()
    {
        if (DelayBeforeDrag > 0)
        {
            inputAppearedTime += Time.DeltaTime;
        }
    }

    protected override void OnDestroy() => PlanSession.Of(Node).Router.Leave(this);

    /// <summary>The router gave this object the press at <paramref name="p"/>.</summary>
    internal void Press(Vector3 p)
    {
        var now = Time.GameTime;
        if (CanBeDestroyed && previousSelectionTime != 0 && now - previousSelectionTime < DoubleTapTime)
        {
            CommandExecutor.QueueCommand(new NodeActivatedCommand(Node, reversed: true), executeImmediately: true);
            return;
        }

        previousSelectionTime = now;
        isDragging = true;
        isSelected = true;
        ObjectSelected();
        if (CanInvokeGlobalEvents)
        {
            PlanSession.Of(Node).RaiseAnyObjectSelected(Node);
        }

        InputDidAppear(p);
        inputAppearedTime = 0;
        if (ContextSelection)
        {
            UserSelectionBehaviour.SetSelected(Node);
        }
    }

    /// <summary>A press went to another object.</summary>
    internal void Unselect()
    {
        isSelected = false;
        ObjectUnSelected();
    }

    /// <summary>The press this object owns moved.</summary>
    internal void Drag(Vector3 p)
    {
        if (!isDragging)
        {
            return;
        }

        if (Node.IsAlive() && Node.ActiveInHierarchy)
        {
            PlanSession.Of(Node).ObjectDragged = true;
        }

        if (DelayBeforeDrag > 0 && inputAppearedTime < DelayBeforeDrag)
        {
            return;
        }

        InputDidChange(p);
    }

    /// <summary>A press ended while this object is selected.</summary>
    internal void Release(Vector3 p)
    {
        InputDidDisappear(p);
        SerializationBehaviour.Synchronize();
    }
}
