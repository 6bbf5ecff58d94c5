using Norvale.Engine;
using Norvale.Engine.UI;

namespace Norvale.TopView;

/// <summary>
/// A furniture entry of the catalog: a press on it switches its placer on, and wall drawing off,
/// until the placer has put the piece down. The press itself goes on to the plan, where the new
/// piece follows it.
/// </summary>
public sealed class PlacerActivationBehaviour : Behaviour, IPointerDownHandler
{
    private LinePlacementBehaviour? _linesPlacementDrawer;
    private bool subscribed;

    public FurniturePlacementBehaviour Placer = null!;

    public EventHook PlacerActivated = new();

    public EventHook PlacerDeactivated = new();

    public bool DeactivatesWallsDrawer = true;

    public void OnPointerDown(PointerEventData eventData)
    {
        // A second button pans the plan; it places nothing.
        if (eventData.Button != PointerButton.Left || !Placer.IsAlive())
        {
            return;
        }

        if (DeactivatesWallsDrawer && _linesPlacementDrawer.IsAlive())
        {
            _linesPlacementDrawer!.Node.SetActive(false);
        }

        PlacerActivated.Invoke();
        Placer.Node.SetActive(true);
        // A second press before the placement ends must not finish it twice.
        if (!subscribed)
        {
            Placer.InputFinished += OnPlacerInputFinished;
            subscribed = true;
        }
    }

    protected override void Awake() => _linesPlacementDrawer = World.Find<LinePlacementBehaviour>();

    protected override void OnDestroy()
    {
        if (subscribed && Placer.IsAlive())
        {
            Placer.InputFinished -= OnPlacerInputFinished;
        }

        subscribed = false;
    }

    private void OnPlacerInputFinished()
    {
        if (DeactivatesWallsDrawer && _linesPlacementDrawer.IsAlive())
        {
            _linesPlacementDrawer!.Node.SetActive(true);
        }

        PlacerDeactivated.Invoke();
        Placer.InputFinished -= OnPlacerInputFinished;
        subscribed = false;
        Placer.Node.SetActive(false);
    }
}
