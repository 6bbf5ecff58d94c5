using System.Numerics;
using Norvale.Engine.Rendering;

namespace Norvale.Engine.UI;

/// <summary>
/// Tooltips: a control's <see cref="UIControl.Tooltip"/> shows once the mouse pointer has rested
/// on it for <see cref="TooltipDelay"/>, or a finger has been held on it as long (then the press
/// clicks nothing, and the text stays a moment after the finger lifts). A press, a key or the
/// wheel takes it away, and so does the pointer leaving the control. The host draws
/// <see cref="ShownTooltip"/>; a still window is woken once for the delay through
/// <see cref="IFrameSystem.WakeAt"/>, never by running frames to watch the clock.
/// </summary>
public sealed partial class UiEventSystem
{
    /// <summary>Seconds the pointer rests on a control, or a finger is held on it, before its tooltip shows.</summary>
    public const double TooltipDelay = 0.6;

    /// <summary>Seconds a tooltip shown by a long press stays after the finger lifts.</summary>
    public const double TouchTooltipLinger = 1.5;

    // A wake-up the system delivers a hair early (the clock's float steps) still counts as on time.
    private const double TimeTolerance = 1e-3;

    private Runtime? clock;
    private UIControl? hoverTarget;
    private bool hoverArmed;
    private bool wheelTurned;

    // Where the last finger was: a system that moves the mouse pointer after a finger puts it
    // there, and that is no move of a mouse.
    private Vector2? fingerLastAt;
    private int longPressFinger = -1;
    private double showAt = double.PositiveInfinity;
    private double hideAt = double.PositiveInfinity;

    /// <summary>The control whose tooltip is shown now, or null.</summary>
    public UIControl? ShownTooltip { get; private set => DrawChanges.Set(ref field, value); }

    /// <summary>Where the pointer or the finger was when the tooltip came up (screen pixels).</summary>
    public Vector2 TooltipPoint { get; private set; }

    /// <summary>A finger brought the tooltip up: the host shows it clear of the finger, above the control.</summary>
    public bool TooltipByTouch { get; private set; }

    double IFrameSystem.WakeAt => Math.Min(showAt, hideAt);

    void IRuntimeService.Attach(Runtime runtime) => clock = runtime;

    private double Now => clock?.Time.FrameTime ?? 0;

    /// <summary>The control under the point whose tooltip a rest there would show, or null.</summary>
    public UIControl? TooltipOwnerAt(Vector2 screenPoint) => TooltipOwnerOf(Raycast(screenPoint).Node);

    // The hit control or the nearest one above it that has a tooltip (a caption lets presses through to its button).
    private static UIControl? TooltipOwnerOf(Node? node)
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            var components = n.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is UIControl { Tooltip.Length: > 0, IsActiveAndEnabled: true } control)
                {
                    return control;
                }
            }
        }

        return null;
    }

    // Every new press takes a shown tooltip away; a finger's press may bring its own up.
    private void PressBegan()
    {
        HideTooltip();
        hoverArmed = false;
        hoverTarget = null;
        showAt = double.PositiveInfinity;
    }

    private void UpdateTooltip()
    {
        if (clock is null)
        {
            return;
        }

        var now = Now;
        if (ShownTooltip is { } shown && !shown.IsActiveAndEnabled)
        {
            HideTooltip();
        }

        if (UpdateLongPress(now))
        {
            return;
        }

        if (now + TimeTolerance >= hideAt)
        {
            HideTooltip();
        }

        UpdateHover(now);
    }

    // True while a finger is down: the mouse's hover waits until the mouse itself moves again.
    private bool UpdateLongPress(double now)
    {
        var fingerDown = false;
        foreach (var (id, state) in pointers)
        {
            if (input.IsMouseFinger(id))
            {
                continue;
            }

            fingerDown = true;
            fingerLastAt = state.Data.Position;
            if (state.TooltipOwner is not { } owner || state.Data.Dragging || !owner.IsActiveAndEnabled)
            {
                // A press that became a drag (a list scrolled under a button) shows nothing.
                if (longPressFinger == id)
                {
                    longPressFinger = -1;
                    showAt = double.PositiveInfinity;
                    HideTooltip();
                }

                continue;
            }

            if (longPressFinger != id && ShownTooltip is null)
            {
                longPressFinger = id;
                showAt = state.PressedAt + TooltipDelay;
            }

            if (longPressFinger == id && ShownTooltip is null && now + TimeTolerance >= showAt)
            {
                ShowTooltip(owner, state.Data.Position, byTouch: true);
                showAt = double.PositiveInfinity;

                // The long press asked what the button does: it does not do it.
                state.ClickEligible = false;
            }
        }

        if (longPressFinger >= 0 && !pointers.ContainsKey(longPressFinger))
        {
            longPressFinger = -1;
            showAt = double.PositiveInfinity;
            if (ShownTooltip is not null && TooltipByTouch)
            {
                hideAt = now + TouchTooltipLinger;
            }
        }

        if (fingerDown)
        {
            hoverArmed = false;
            hoverTarget = null;
        }

        return fingerDown;
    }

    private void UpdateHover(double now)
    {
        if (input.AnyKeyOrButtonActivity || wheelTurned || !input.MouseInWindow)
        {
            if (!TooltipByTouch)
            {
                HideTooltip();
            }

            hoverArmed = false;
            hoverTarget = null;
            showAt = double.PositiveInfinity;
            return;
        }

        // Only a move of the mouse itself arms the hover: after a finger's tap the pointer the
        // system put where the finger was rests there, and that is no rest on the control.
        if (input.MouseDelta != Vector2.Zero && fingerLastAt is { } finger && Vector2.Distance(finger, input.MousePosition) < DragThreshold)
        {
            return;
        }

        if (input.MouseDelta != Vector2.Zero)
        {
            fingerLastAt = null;
            hoverArmed = true;
            var target = TooltipOwnerAt(input.MousePosition);
            if (ShownTooltip is not null && ShownTooltip != target)
            {
                HideTooltip();
            }

            hoverTarget = target;

            // Every move starts the rest again; one that stays on the shown control keeps it.
            showAt = target is null || ShownTooltip == target ? double.PositiveInfinity : now + TooltipDelay;
        }

        if (!hoverArmed || hoverTarget is null || ShownTooltip is not null || now + TimeTolerance < showAt)
        {
            return;
        }

        showAt = double.PositiveInfinity;

        // A panel may have opened over it meanwhile.
        if (TooltipOwnerAt(input.MousePosition) == hoverTarget)
        {
            ShowTooltip(hoverTarget, input.MousePosition, byTouch: false);
        }
    }

    private void ShowTooltip(UIControl control, Vector2 point, bool byTouch)
    {
        TooltipPoint = point;
        TooltipByTouch = byTouch;
        hideAt = double.PositiveInfinity;
        ShownTooltip = control;
    }

    private void HideTooltip()
    {
        ShownTooltip = null;
        TooltipByTouch = false;
        hideAt = double.PositiveInfinity;
    }

    private void ForgetTooltip()
    {
        HideTooltip();
        hoverArmed = false;
        hoverTarget = null;
        longPressFinger = -1;
        showAt = double.PositiveInfinity;
    }
}
