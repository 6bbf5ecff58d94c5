using Norvale.Engine;

namespace Norvale.TopView.Components;

/// <summary>Found by type: marks the camera whose picture is sent as the plan screenshot.</summary>
public sealed class ScreenShotCameraComponent : Behaviour
{
}
