using Norvale.Engine;
using Norvale.Engine.Rendering;
using Norvale.TopView;

namespace Norvale.Art;

/// <summary>On the plan camera: tells the thin lines and texts of the plan the size of a screen pixel when the zoom changes.</summary>
public sealed class MinimumScreenSizeScaler : Behaviour
{
    private float lastUnitsPerPixel = -1;

    public Camera Camera = null!;

    protected override void LateUpdate()
    {
        var height = Camera.PixelHeight;
        if (height <= 0)
        {
            return;
        }

        var unitsPerPixel = 2f * Camera.OrthographicSize / height;
        if (unitsPerPixel != lastUnitsPerPixel)
        {
            lastUnitsPerPixel = unitsPerPixel;
            MinimumScreenSizeBehaviour.SetUnitsPerPixel(PlanSession.Of(Node), unitsPerPixel);
        }
    }

    protected override void OnEnable() => lastUnitsPerPixel = -1;
}
