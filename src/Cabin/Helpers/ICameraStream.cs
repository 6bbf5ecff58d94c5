using Norvale.Engine.Rendering;

namespace Norvale.Helpers;

/// <summary>The live picture of one camera. Width and height are 0 until the first frame came.</summary>
public interface ICameraStream : IDisposable
{
    CameraDevice Device { get; }

    int Width { get; }

    int Height { get; }

    /// <summary>Degrees the picture must be turned clockwise to stand upright.</summary>
    int VideoRotationAngle { get; }

    /// <summary>True when the rows arrive bottom up.</summary>
    bool VideoVerticallyMirrored { get; }

    bool IsPlaying { get; }

    void Play();

    void Stop();

    /// <summary>
    /// Copies the newest frame into <paramref name="target"/> (resized to the frame) when one
    /// arrived since the last copy; false when there is nothing new.
    /// </summary>
    bool CopyLatestFrame(Texture2D target);
}
