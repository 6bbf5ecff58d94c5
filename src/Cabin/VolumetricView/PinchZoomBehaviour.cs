using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Input;
using Norvale.Engine.Rendering;
using Norvale.Engine.UI;

namespace Norvale.VolumetricView;

/// <summary>
/// Two-finger zoom of one camera: an orthographic camera changes its size, a perspective one
/// its field of view. On the desktop the wheel and a touchpad pinch (Control+wheel) zoom too.
/// The last zoom is remembered for the process and given back to the camera on creation.
/// </summary>
public sealed class PinchZoomBehaviour : Behaviour
{
    public static float lastFieldOfView;
    public static Vector3 lastOrthoPosition;
    public static float lastOrthoZoomSize;

    private Vector3 initialPosition;
    private float shownPercentage = float.NaN;

    public Camera? PinchZoomCamera;

    /// <summary>Degrees of field of view per pixel of pinch.</summary>
    public float PerspectiveZoomSpeed = 0.5f;

    /// <summary>Orthographic size per pixel of pinch.</summary>
    public float OrthoZoomSpeed = 0.5f;

    public float MaxZoom = 75f;
    public float MinZoom = 15f;
    public float MinOrthSize = 1f;
    public float MaxOrthoSize = 10f;

    /// <summary>Pixels of pinch one wheel notch stands for.</summary>
    public float PixelsPerWheelNotch = 12f;

    /// <summary>Pixels of pinch a touchpad magnification of 1 stands for.</summary>
    public float PixelsPerMagnification = 120f;

    public Label? ZoomPercentage;

    /// <summary>0 fully zoomed in, 1 fully out.</summary>
    public float CurrentZoomPercentage => GetPercentage();

    internal static void ResetStatics()
    {
        lastFieldOfView = 0;
        lastOrthoPosition = Vector3.Zero;
        lastOrthoZoomSize = 0;
    }

    public float GetPercentage()
    {
        if (PinchZoomCamera is not { } camera)
        {
            return 0;
        }

        return camera.Orthographic
            ? (camera.OrthographicSize - MinOrthSize) / (MaxOrthoSize - MinOrthSize)
            : (camera.FieldOfView - MinZoom) / (MaxZoom - MinZoom);
    }

    /// <summary>The zoom as the label shows it: fully in is 100 %, never below 5 %.</summary>
    public static string FormatPercentage(float percentage) =>
        $"{MathF.Round(Math.Clamp((1 - percentage) * 100f, 5f, 100f), MidpointRounding.ToEven)}%";

    public void SetText()
    {
        // The text is made again only when the zoom moved, so a still view allocates nothing.
        var percentage = GetPercentage();
        if (ZoomPercentage is not null && (percentage != shownPercentage || ZoomPercentage.Text.Length == 0))
        {
            ZoomPercentage.Text = FormatPercentage(percentage);
            shownPercentage = percentage;
        }
    }

    protected override void Awake()
    {
        SetText();
        if (PinchZoomCamera is not { } camera)
        {
            return;
        }

        initialPosition = camera.Transform.Position;
        if (!FloatMath.Approximately(lastFieldOfView, 0f))
        {
            camera.FieldOfView = lastFieldOfView;
        }

        if (!FloatMath.Approximately(lastOrthoZoomSize, 0f) && camera.Orthographic)
        {
            camera.OrthographicSize = lastOrthoZoomSize;
            camera.Transform.Position = lastOrthoPosition;
        }
    }

    protected override void Update()
    {
        if (UserInput.TouchCount == 2)
        {
            var p = UserInput.GetTouch(0);
            var q = UserInput.GetTouch(1);
            var before = Vector2.Distance(p.Position - p.DeltaPosition, q.Position - q.DeltaPosition);
            Zoom(before - Vector2.Distance(p.Position, q.Position));
        }
        else
        {
            // Wheel up and a spreading pinch zoom in, as two fingers moving apart do. The wheel
            // over a control (a list, a panel) is that control's.
            var change = (-UserInput.WheelDelta * PixelsPerWheelNotch) - (UserInput.PinchDelta * PixelsPerMagnification);
            if (change != 0 && (UserInput.PinchDelta != 0 || !UiEvents.PressBeginsOnUi(UserInput.MousePosition)))
            {
                Zoom(change);
            }
        }

        SetText();
    }

    /// <summary>Zooms by a pinch of <paramref name="change"/> pixels, positive when the fingers close.</summary>
    public void Zoom(float change)
    {
        if (PinchZoomCamera is not { } camera || !float.IsFinite(change))
        {
            return;
        }

        if (camera.Orthographic)
        {
            camera.OrthographicSize = Math.Clamp(camera.OrthographicSize + (change * OrthoZoomSpeed), MinOrthSize, MaxOrthoSize);
            camera.Transform.Position = Vector3.Lerp(camera.Transform.Position, initialPosition, GetPercentage());
            lastOrthoZoomSize = camera.OrthographicSize;
            lastOrthoPosition = camera.Transform.Position;
        }
        else
        {
            camera.FieldOfView = Math.Clamp(camera.FieldOfView + (change * PerspectiveZoomSpeed), MinZoom, MaxZoom);
            lastFieldOfView = camera.FieldOfView;
        }
    }
}
