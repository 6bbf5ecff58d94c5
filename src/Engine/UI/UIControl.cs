using System.Numerics;
using Norvale.Engine.Rendering;

namespace Norvale.Engine.UI;

/// <summary>
/// Base of every UI element that can be seen and hit. It is visible while its node is active
/// and it is enabled; a control that is not <see cref="Interactable"/> is still drawn and still
/// blocks presses, but ignores them.
/// </summary>
public abstract class UIControl : Behaviour
{
    public bool Interactable { get; set => SetDrawn(ref field, value); } = true;

    /// <summary>False lets presses pass through to whatever lies below (decorative text and pictures).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>
    /// A press that begins on this control (or on a control inside it) still reaches the scene
    /// below as a touch, while the UI routes it as well: a catalog entry dragged onto the plan,
    /// the surface that orbits the 3D view, an on-screen joystick.
    /// </summary>
    public bool PassesPressToScene { get; set; }

    /// <summary>
    /// A short text shown near the control once the mouse pointer rests on it, or a finger is held
    /// on it (<see cref="UiEventSystem.ShownTooltip"/>); empty shows none.
    /// </summary>
    public string Tooltip { get; set => SetDrawn(ref field, value ?? string.Empty); } = string.Empty;

    public bool Visible => IsActiveAndEnabled;

    public RectTransform RectTransform => Node.GetComponent<RectTransform>() ?? Node.AddComponent<RectTransform>();

    public Canvas? Canvas => Node.GetComponentInParent<Canvas>();

    /// <summary>True when the screen point lies inside the part of this control that can be seen.</summary>
    public virtual bool HitTest(Vector2 screenPoint) => RectTransform.VisibleScreenRect.Contains(screenPoint);
}
