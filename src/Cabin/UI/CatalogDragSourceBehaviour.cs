using Norvale.Engine;
using Norvale.Engine.UI;
using Norvale.TopView;

namespace Norvale.UI;

/// <summary>
/// A catalog entry in the plan's sidebar: a press on it starts a placement (the scene switches
/// the entry's placer on); the press itself goes on to the plan, where the new object follows it.
/// </summary>
public sealed class CatalogDragSourceBehaviour : Behaviour, IPointerDownHandler
{
    /// <summary>The placer of this entry, switched on by a press.</summary>
    public Behaviour Placer = null!;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left && Placer.IsAlive())
        {
            Placer.Node.SetActive(true);
            // The press belongs to the placement, not to a wall being drawn under it.
            GetComponent<ActivateOnInputBehaviour>()?.OnPointerDown(eventData);
        }
    }
}
