using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Rendering;
using Norvale.Engine.UI;

namespace Norvale.TopView;

/// <summary>
/// Pans the plan camera when the background is dragged, within bounds that shrink as the plan
/// is zoomed out; a drag of a plan object does not pan.
/// </summary>
public sealed class ObjectScreenDragBehaviour : Behaviour, IDragHandler, IPointerDownHandler
{
    private bool pressOnObject;

    public PinchZoomBehaviour? PinchZoomBehaviour;

    public Node ObjectToDrag = null!;

    /// <summary>World units per screen pixel of drag when <see cref="FollowsPointer"/> is off; negative moves the camera against the pointer.</summary>
    public float DragCoeficient = -0.01f;

    /// <summary>The plan stays under the pointer at any zoom: the coefficient is one screen pixel in world units.</summary>
    public bool FollowsPointer = true;

    public Vector2 MaxBounds = new(6, 6);

    public Vector2 MinBounds = new(-6, -6);

    public void OnPointerDown(PointerEventData eventData)
    {
        // The plan sees a press one fixed step late; the pan would start first and make the
        // object's drag jump, so the pan asks the plan's router at the press itself: a press
        // that some object will own never pans.
        pressOnObject = false;
        if (ObjectToDrag.GetComponent<Camera>() is { } camera)
        {
            var world = camera.ScreenToWorldPoint(new Vector3(eventData.Position, 0));
            pressOnObject = PlanSession.Of(Node).Router.OwnerAt(new Vector2(world.X, world.Y)) is not null;
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!pressOnObject)
        {
            Drag(eventData.Delta);
        }
    }

    /// <summary>One drag step of <paramref name="movement"/> screen pixels.</summary>
    public void Drag(Vector2 movement)
    {
        if (PlanSession.Of(Node).ObjectDragged)
        {
            return;
        }

        var coefficient = DragCoeficient;
        if (FollowsPointer && ObjectToDrag.GetComponent<Camera>() is { Orthographic: true } camera && camera.PixelHeight > 0)
        {
            coefficient = -2f * camera.OrthographicSize / camera.PixelHeight;
        }

        var position = ObjectToDrag.Transform.Position + (new Vector3(movement, 0) * coefficient);
        var f = PinchZoomBehaviour is null ? 1f : Math.Clamp(1f - PinchZoomBehaviour.CurrentZoomPercentage, 0f, 1f);
        // The bounds are about where the camera started (the plan's centre), so a fully zoomed-out
        // plan stays centred instead of jumping to the world origin.
        var centre = PinchZoomBehaviour?.InitialPosition ?? Vector3.Zero;
        position.X = Math.Clamp(position.X, centre.X + (f * MinBounds.X), centre.X + (f * MaxBounds.X));
        position.Y = Math.Clamp(position.Y, centre.Y + (f * MinBounds.Y), centre.Y + (f * MaxBounds.Y));
        ObjectToDrag.Transform.Position = position;
        if (PinchZoomBehaviour is not null)
        {
            PinchZoomBehaviour.lastOrthoPosition = position;
        }
    }
}
