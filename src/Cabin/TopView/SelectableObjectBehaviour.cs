using System.Numerics;
using Dunmark.Commands;
using Norvale.Engine;
using Norvale.Engine.Physics;
using Norvale.Input;
using Norvale.TopView.Commands;

namespace Norvale.TopView;

/// <summary>
/// Makes a plan object pressable. Every object hears every press of the broadcaster and decides
/// by its own hit area whether the press is its own; while it is the object being worked on it
/// passes the press on to its object's behaviours. A second press within 0.2 s deletes it
/// through the history.
/// </summary>
public sealed class SelectableObjectBehaviour : Behaviour
{
    /// <summary>Presses this close together are a double tap.</summary>
    public const float DoubleTapTime = 0.2f;

    private static readonly Collider2D?[] blockingResults = new Collider2D?[1];

    /// <summary>Some object is being dragged now; plan panning waits.</summary>
    public static bool IsDraggingGlobal { get; set; }

    public float inputAppearedTime;
    public bool isDragging;
    public bool isSelected;
    public float previousSelectionTime;

    private InputBroadcastBehaviour? inputBroadcaster;

    /// <summary>Raised with the object's node when an object with <see cref="CanInvokeGlobalEvents"/> is selected.</summary>
    public static event Action<Node> AnyObjectSelected = delegate { };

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

    /// <summary>Assigning a broadcaster subscribes this object to its three events; none is ignored.</summary>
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
            value.InputDidAppear += OnInputDidAppear;
            value.InputDidChange += OnInputDidChange;
            value.InputDidDisappear += OnInputDidDisappear;
        }
    }

    public bool IsSelected => isSelected;

    public bool IsDragging => isDragging;

    internal static void ResetStatics()
    {
        IsDraggingGlobal = false;
        AnyObjectSelected = delegate { };
    }

    protected override void Start()
    {
        if (inputBroadcaster is null)
        {
            InputBroadcaster = InputBroadcastBehaviour.Instance;
        }
    }

    protected override void Update()
    {
        if (DelayBeforeDrag > 0)
        {
            inputAppearedTime += Time.DeltaTime;
        }
    }

    protected override void OnDestroy()
    {
        if (inputBroadcaster is not null)
        {
            inputBroadcaster.InputDidAppear -= OnInputDidAppear;
            inputBroadcaster.InputDidChange -= OnInputDidChange;
            inputBroadcaster.InputDidDisappear -= OnInputDidDisappear;
        }
    }

    private void OnInputDidAppear(Vector3 p)
    {
        var point = new Vector2(p.X, p.Y);
        if (BlockingMask.Value != 0)
        {
            blockingResults[0] = null;
            if (Physics2D.OverlapPointNonAlloc(point, blockingResults, BlockingMask) > 0)
            {
                return;
            }
        }

        if (SelectableArea is not null && SelectableArea.OverlapPoint(point))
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
                AnyObjectSelected(Node);
            }

            InputDidAppear(p);
            inputAppearedTime = 0;
            if (ContextSelection)
            {
                UserSelectionBehaviour.SetSelected(Node);
            }
        }
        else if (isSelected)
        {
            isSelected = false;
            ObjectUnSelected();
        }
    }

    private void OnInputDidChange(Vector3 p)
    {
        if (!isDragging)
        {
            return;
        }

        if (Node.IsAlive() && Node.ActiveInHierarchy)
        {
            IsDraggingGlobal = true;
        }

        if (DelayBeforeDrag > 0 && inputAppearedTime < DelayBeforeDrag)
        {
            return;
        }

        InputDidChange(p);
    }

    private void OnInputDidDisappear(Vector3 p)
    {
        if (isDragging || IsDraggingGlobal)
        {
            isDragging = false;
            IsDraggingGlobal = false;
        }

        if (isSelected)
        {
            InputDidDisappear(p);
            SerializationBehaviour.Synchronize();
        }
    }
}
