/*
 * Plays the part of the camera hardware: the source lists the devices it was given and keeps each
 * stream it opens in Opened, where a test finds it. The test calls Deliver on that stream, and the
 * code under test fetches the frame with CopyLatestFrame.
 */
using Norvale.Engine.Rendering;
using Norvale.Helpers;

namespace Norvale.Cabin.Tests.Forms;

/// <summary>Cameras that deliver a frame of one colour whenever the test says so.</summary>
internal sealed class FakeCameraSource : ICameraSource
{
    public FakeCameraSource(params CameraDevice[] devices) => Devices = devices;

    public CameraDevice[] Devices { get; }

    public List<FakeCameraStream> Opened { get; } = new();

    public IReadOnlyList<CameraDevice> ListDevices() => Devices;

    public ICameraStream Open(CameraDevice device)
    {
        var stream = new FakeCameraStream(device);
        Opened.Add(stream);
        return stream;
    }
}

internal sealed class FakeCameraStream(CameraDevice device) : ICameraStream
{
    /// <summary>
    /// The one frame waiting to be copied, or null. A second Deliver before a copy replaces it.
    /// </summary>
    private byte[]? pending;

    public CameraDevice Device { get; } = device;

    public int Width { get; private set; }

    public int Height { get; private set; }

    public int VideoRotationAngle { get; set; }

    public bool VideoVerticallyMirrored { get; set; }

    public bool IsPlaying { get; private set; }

    public bool Disposed { get; private set; }

    public void Deliver(int width, int height, byte red)
    {
        Width = width;
        Height = height;
        pending = new byte[width * height * 4];
        // Four bytes a pixel, red first and alpha last; green and blue stay 0.
        for (var i = 0; i < pending.Length; i += 4)
        {
            pending[i] = red;
            pending[i + 3] = 255;
        }
    }

    public void Play() => IsPlaying = true;

    public void Stop() => IsPlaying = false;

    public bool CopyLatestFrame(Texture2D target)
    {
        if (pending is null)
        {
            return false;
        }

        // Sized first, so that the texture matches the Width x Height x 4 bytes that follow.
        target.Reinitialize(Width, Height);
        target.SetRawData(pending);
        // Each frame is handed out once; the next call returns false until Deliver runs again.
        pending = null;
        return true;
    }

    public void Dispose() => Disposed = true;
}
