using Norvale.Engine;
using Norvale.Engine.UI;
using Norvale.Input;
using Norvale.TopView;

namespace Norvale.UI;

/// <summary>
/// A UI element that switches wall drawing off while a press on it lasts (a catalog entry being
/// dragged onto the plan) and shows its object meanwhile.
/// </summary>
public sealed class ActivateOnInputBehaviour : Behaviour, IPointerDownHandler
{
    public bool inputRegistered;

    private LinePlacementBehaviour? _linePlacementDrawer;

    public Node? ObjectToActivate;

    public bool DeactiveDrawing = true;

    public EventHook OnInput = new();

    public bool Autocancel = true;

    public void OnPointerDown(PointerEventData eventData)
    {
        inputRegistered = true;
        ObjectToActivate?.SetActive(true);
        OnInput.Invoke();
        if (DeactiveDrawing && _linePlacementDrawer is not null)
        {
            _linePlacementDrawer.Node.SetActive(false);
        }
    }

    protected override void Start() => _linePlacementDrawer = World.Find<LinePlacementBehaviour>();

    protected override void LateUpdate()
    {
        if (!inputRegistered || !Autocancel || (InputBroadcastBehaviour.Instance?.InputExists ?? false))
        {
            return;
        }

        inputRegistered = false;
        ObjectToActivate?.SetActive(false);
        if (DeactiveDrawing && _linePlacementDrawer.IsAlive())
        {
            _linePlacementDrawer!.Node.SetActive(true);
        }
    }
}
