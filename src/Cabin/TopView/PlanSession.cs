using Norvale.Art;
using Norvale.Engine;
using Norvale.Input;
using Norvale.UI;

namespace Norvale.TopView;

/// <summary>
/// The plan's state of one engine instance: its pointer broadcaster and the router that is the
/// broadcaster's only listener, the owner of the current press, the context selection, and the
/// drag and gizmo marks other plan behaviours consult. Behaviours reach the one of their node's
/// instance (<see cref="Of"/>); app code without a node reads <see cref="Current"/>.
/// </summary>
public sealed partial class PlanSession
{
    public PlanSession() => Router = new PlanPointerRouter(this);

    /// <summary>The session of the current engine instance.</summary>
    public static PlanSession Current => Runtime.Current.Service<PlanSession>();

    /// <summary>Hands every press to one object of the plan.</summary>
    public PlanPointerRouter Router { get; }

    /// <summary>The plan's live pointer broadcaster, or none outside the plan.</summary>
    public InputBroadcastBehaviour? Broadcaster { get; private set; }

    /// <summary>The plan's context selection (what the delete button acts on), or none outside the plan.</summary>
    public UserSelectionBehaviour? Selection { get; private set; }

    /// <summary>The rotate button's behaviour, or none outside the plan.</summary>
    public ObjectRotationBehavior? Gizmo { get; private set; }

    /// <summary>An object is being dragged now; plan panning waits.</summary>
    public bool ObjectDragged { get; set; }

    /// <summary>A catalog door or window is being dragged in: walls and placed objects leave the pointer alone.</summary>
    public bool CatalogDragActive { get; set; }

    /// <summary>The plan object the rotate button belongs to.</summary>
    public TopViewAssetBehaviour? GizmoObject { get; set; }

    /// <summary>The rotate button's object is alive and active.</summary>
    public bool GizmoHeld { get; set; }

    /// <summary>The inner wall being dragged as a whole; at most one at a time.</summary>
    public DraggableLineBehaviour? DraggedLine { get; set; }

    /// <summary>Raised with the node of a selected object that announces its selection (the settings toggles close).</summary>
    public event Action<Node> AnyObjectSelected = delegate { };

    /// <summary>The single-dimension editor a press held on an outer wall opens, while it is enabled.</summary>
    public SettingWindowsBehaviour? SettingWindows { get; internal set; }

    /// <summary>The plan toolbar's hint, while it is enabled.</summary>
    public PlanHintBehaviour? Hint { get; internal set; }

    /// <summary>The open settings panels, the one opened last at the end.</summary>
    internal List<ModalPanelBehaviour> OpenPanels { get; } = new();

    /// <summary>The thin lines and dimension texts that keep a minimum size on screen, and one screen pixel in world units (0 before the camera said).</summary>
    internal ComponentSet<MinimumScreenSizeBehaviour> ScreenSizeKeepers { get; } = new();

    internal float UnitsPerPixel { get; set; }

    // The catch-up after a wall edit: when it is due, and the routine that waits for it.
    internal float WallRestoreAt { get; set; }

    internal Routine? WallRestore { get; set; }

    internal static PlanSession Of(Node node) => node.Runtime.Service<PlanSession>();

    internal void RaiseAnyObjectSelected(Node node) => AnyObjectSelected(node);

    internal void Attach(InputBroadcastBehaviour broadcaster)
    {
        if (Broadcaster == broadcaster)
        {
            return;
        }

        if (Broadcaster is not null)
        {
            Detach(Broadcaster);
        }

        Broadcaster = broadcaster;
        Router.Listen(broadcaster);
    }

    internal void Detach(InputBroadcastBehaviour broadcaster)
    {
        if (Broadcaster != broadcaster)
        {
            return;
        }

        Router.StopListening(broadcaster);
        Broadcaster = null;
        // A press cut off by the plan's end has no release to end it.
        ObjectDragged = false;
        DraggedLine = null;
    }

    internal void Attach(UserSelectionBehaviour selection) => Selection = selection;

    internal void Detach(UserSelectionBehaviour selection)
    {
        if (Selection == selection)
        {
            Selection = null;
        }
    }

    internal void Attach(ObjectRotationBehavior gizmo) => Gizmo = gizmo;

    internal void Detach(ObjectRotationBehavior gizmo)
    {
        if (Gizmo == gizmo)
        {
            Gizmo = null;
            GizmoObject = null;
            GizmoHeld = false;
        }
    }
}
