namespace Norvale.Helpers;

/// <summary>The platform's cameras.</summary>
public interface ICameraSource
{
    /// <summary>The cameras found now, in the platform's order.</summary>
    IReadOnlyList<CameraDevice> ListDevices();

    ICameraStream Open(CameraDevice device);
}
