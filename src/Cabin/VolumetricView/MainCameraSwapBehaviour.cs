/*
 * Passes the main camera's tag and enabled state between two cameras: OnEnable and OnDisable call
 * the same Swap with the roles reversed, so disabling undoes enabling.
 */
using Norvale.Engine;
using Norvale.Engine.Rendering;

namespace Norvale.Helpers;

/// <summary>While enabled, <see cref="CameraToSwap"/> is the main camera instead of <see cref="MainCamera"/>.</summary>
public sealed class MainCameraSwapBehaviour : Behaviour
{
    private const string untaggedTag = Node.Untagged;

    public Camera? MainCamera;
    public Camera? CameraToSwap;
    public string MainCameraTag = Camera.MainCameraTag;

    protected override void OnEnable() => Swap(CameraToSwap, MainCamera);

    protected override void OnDisable() => Swap(MainCamera, CameraToSwap);

    private void Swap(Camera? main, Camera? other)
    {
        // Each camera is checked separately, so a missing or destroyed one does not stop the other
        // from being switched.
        if (main.IsAlive())
        {
            main!.Node.Tag = MainCameraTag;
            main.Enabled = true;
        }

        if (other.IsAlive())
        {
            other!.Node.Tag = untaggedTag;
            other.Enabled = false;
        }
    }
}
