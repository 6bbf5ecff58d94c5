using System.Globalization;
using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Input;
using Norvale.Engine.Rendering;
using Norvale.Engine.UI;

namespace Norvale.TopView;

/// <summary>
/// Zooms a camera: two fingers change the orthographic size or the field of view; the mouse
/// wheel zooms the plan about the pointer, a touchpad pinch as two fingers do. The last zoom is
/// kept for the process, so a scene reload keeps the view.
/// </summary>
public sealed class PinchZoomBehaviour : Behaviour
{
    public static float lastFieldOfView;
    public static Vector3 lastOrthoPosition;
    public static float lastOrthoZoomSize;

    private Vector3 initialPosition;
    private float currentZoomPercentage;
    private int shownPercent = -1;

    public Camera PinchZoomCamera = null!;

    public float PerspectiveZoomSpeed = 0.5f;

    public float OrthoZoomSpeed = 0.5f;

    public float MaxZoom = 80;

    public float MinZoom = 20;

    public float MinOrthSize = 1;

    public float MaxOrthoSize = 10;

    /// <summary>Size factor per wheel notch towards the pointer (a notch away from the user zooms in).</summary>
    public float WheelZoomFactor = 0.88f;

    /// <summary>Pixels of pinch one wheel notch stands for, for a perspective camera.</summary>
    public float PixelsPerWheelNotch = 12f;

    /// <summary>Pixels of pinch a touchpad magnification of 1 stands for, for a perspective camera.</summary>
    public float PixelsPerMagnification = 120f;

    /// <summary>The UI surface over the plan (or the 3D view's orbit surface): the wheel zooms over it or over no UI at all.</summary>
    public UIControl? PlanSurface;

    /// <summary>Shows the zoom as a percentage; optional.</summary>
    public Label? ZoomPercentage;

    /// <summary>Raised when the shown percentage changes.</summary>
    public event Action<string> ZoomTextChanged = delegate { };

    public float CurrentZoomPercentage => GetPercentage();

    public string ZoomText { get; private set; } = string.Empty;

    public Vector3 InitialPosition => initialPosition;

    public float GetPercentage()
    {
        currentZoomPercentage = PinchZoomCamera.Orthographic
            ? (PinchZoomCamera.OrthographicSize - MinOrthSize) / (MaxOrthoSize - MinOrthSize)
            : (PinchZoomCamera.FieldOfView - MinZoom) / (MaxZoom - MinZoom);
        return currentZoomPercentage;
    }

    /// <summary>
    /// The magnification against the closest zoom, in per cent: it follows the real scale, so a
    /// step that enlarges the plan by 14 % raises it by 14 % and the same step back returns it.
    /// </summary>
    public float ScalePercent()
    {
        var camera = PinchZoomCamera;
        var scale = camera.Orthographic
            ? MinOrthSize / camera.OrthographicSize
            : MathF.Tan(MinZoom * MathF.PI / 360f) / MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        return float.IsFinite(scale) ? scale * 100 : 100;
    }

    public void SetText()
    {
        var percent = (int)MathF.Round(Math.Clamp(ScalePercent(), 5, 100), MidpointRounding.ToEven);
        if (percent == shownPercent)
        {
            return;
        }

        shownPercent = percent;
        ZoomText = percent.ToString(CultureInfo.InvariantCulture) + "%";
        if (ZoomPercentage is not null)
        {
            ZoomPercentage.Text = ZoomText;
        }

        ZoomTextChanged(ZoomText);
    }

    /// <summary>Zooms the plan by a size factor keeping the world point under <paramref name="screenPoint"/> where it is.</summary>
    public void ZoomAbout(Vector2 screenPoint, float factor)
    {
        if (!PinchZoomCamera.Orthographic || !(factor > 0) || !float.IsFinite(factor))
        {
            return;
        }

        var camera = PinchZoomCamera;
        var before = camera.ScreenToWorldPoint(new Vector3(screenPoint, 0));
        camera.OrthographicSize = Math.Clamp(camera.OrthographicSize * factor, MinOrthSize, MaxOrthoSize);
        var after = camera.ScreenToWorldPoint(new Vector3(screenPoint, 0));
        var position = camera.Transform.Position + new Vector3(before.X - after.X, before.Y - after.Y, 0);
        camera.Transform.Position = position;
        Remember();
    }

    /// <summary>Changes the zoom as two fingers closing by <paramref name="change"/> pixels do.</summary>
    public void Pinch(float change)
    {
        var camera = PinchZoomCamera;
        if (camera.Orthographic)
        {
            camera.OrthographicSize = Math.Clamp(camera.OrthographicSize + (change * OrthoZoomSpeed), MinOrthSize, MaxOrthoSize);
            camera.Transform.Position = Vector3.Lerp(camera.Transform.Position, initialPosition, Math.Clamp(GetPercentage(), 0f, 1f));
            Remember();
        }
        else
        {
            camera.FieldOfView = Math.Clamp(camera.FieldOfView + (change * PerspectiveZoomSpeed), MinZoom, MaxZoom);
            lastFieldOfView = camera.FieldOfView;
        }
    }

    internal static void ResetStatics()
    {
        lastFieldOfView = 0;
        lastOrthoPosition = Vector3.Zero;
        lastOrthoZoomSize = 0;
    }

    protected override void Awake()
    {
        initialPosition = PinchZoomCamera.Transform.Position;
        if (lastFieldOfView != 0 && !PinchZoomCamera.Orthographic)
        {
            PinchZoomCamera.FieldOfView = lastFieldOfView;
        }

        if (lastOrthoZoomSize != 0 && PinchZoomCamera.Orthographic)
        {
            PinchZoomCamera.OrthographicSize = lastOrthoZoomSize;
            PinchZoomCamera.Transform.Position = lastOrthoPosition;
        }

        SetText();
    }

    protected override void Update()
    {
        if (UserInput.TouchCount == 2)
        {
            var a = UserInput.GetTouch(0);
            var b = UserInput.GetTouch(1);
            var before = Vector2.Distance(a.Position - a.DeltaPosition, b.Position - b.DeltaPosition);
            var now = Vector2.Distance(a.Position, b.Position);
            if (before != now)
            {
                Pinch(before - now);
            }
        }

        var wheel = UserInput.WheelDelta;
        var pinch = UserInput.PinchDelta;
        if (!PinchZoomCamera.Orthographic)
        {
            // The 3D view narrows its field of view: a wheel notch or a touchpad pinch stands for
            // so many pixels of two fingers closing (negative: spreading, zooming in).
            var change = (wheel != 0 && IsOverPlan(UserInput.MousePosition) ? -wheel * PixelsPerWheelNotch : 0) - (pinch * PixelsPerMagnification);
            if (change != 0)
            {
                Pinch(change);
            }
        }
        else
        {
            if (wheel != 0 && IsOverPlan(UserInput.MousePosition))
            {
                ZoomAbout(UserInput.MousePosition, MathF.Pow(WheelZoomFactor, wheel));
            }

            if (pinch != 0)
            {
                // Spreading the fingers by a tenth zooms in by a tenth, about the pointer as on a
                // touch screen; closing them by as much zooms out by the same factor.
                var factor = 1f + MathF.Abs(pinch);
                ZoomAbout(UserInput.MousePosition, pinch > 0 ? 1f / factor : factor);
            }
        }

        SetText();
    }

    private bool IsOverPlan(Vector2 screenPoint)
    {
        var hit = UiEvents.Raycast(screenPoint);
        return !hit.IsUi || (PlanSurface is not null && hit.Control == PlanSurface);
    }

    /// <summary>Keeps the plan camera's size and position for the next visit.</summary>
    public void Remember()
    {
        lastOrthoZoomSize = PinchZoomCamera.OrthographicSize;
        lastOrthoPosition = PinchZoomCamera.Transform.Position;
    }
}
