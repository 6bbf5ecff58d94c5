using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Animation;
using Norvale.Engine.Rendering;
using Norvale.Entities;

namespace Norvale.TopView;

/// <summary>Fits the plan camera to the building, unless the user has zoomed the plan before.</summary>
public sealed class WorkingAreaScaleBehaviour : Behaviour
{
    public const float FitDuration = 0.2f;

    public readonly Vector2 maxBuildingDimentions = new(Constants.maxBuildingWidth, Constants.maxBuildingLength);

    public Camera MainCamera = null!;

    public CurrentCabin Cabin = CabinApp.Cabin;

    public float MinCameraSize = 5;

    public float MaxCameraSize = 9;

    /// <summary>The size the camera fits the building at (before any zoom of the user's).</summary>
    public float FittedSize
    {
        get
        {
            var size = new Vector2(Cabin.BuildingDimentions.X, Cabin.BuildingDimentions.Z).Length();
            var f = Math.Clamp(size / maxBuildingDimentions.Length(), 0f, 1f);
            return MinCameraSize + ((MaxCameraSize - MinCameraSize) * f);
        }
    }

    public void Rescale()
    {
        if (PinchZoomBehaviour.lastOrthoZoomSize != 0)
        {
            return;
        }

        Animate.OrthographicSize(MainCamera, FittedSize, FitDuration);
    }

    protected override void Start() => Rescale();
}
