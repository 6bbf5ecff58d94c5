using FlashCap;
using Norvale.Engine;
using Norvale.Helpers;

namespace Norvale.Desktop.Capture;

/// <summary>The computer's cameras through FlashCap (V4L2 on Linux, DirectShow on Windows, AVFoundation on macOS).</summary>
internal sealed class FlashCapCameraSource : ICameraSource
{
    private readonly Dictionary<string, CaptureDeviceDescriptor> descriptors = new(StringComparer.Ordinal);

    public IReadOnlyList<CameraDevice> ListDevices()
    {
        descriptors.Clear();
        var found = new List<CameraDevice>();
        try
        {
            foreach (var descriptor in new CaptureDevices().EnumerateDescriptors())
            {
                // A device without a picture format (a metadata node of a webcam) is no camera.
                if (descriptor.Characteristics.Length == 0 || descriptors.ContainsKey(descriptor.Name))
                {
                    continue;
                }

                descriptors.Add(descriptor.Name, descriptor);
                found.Add(new CameraDevice(descriptor.Name, descriptor.Name.Contains("front", StringComparison.OrdinalIgnoreCase)));
            }
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // The platform's capture layer reports a missing or broken driver in several ways.
            Debug.LogWarning($"FlashCapCameraSource::Cameras cannot be listed: {ex.Message}");
        }

        return found;
    }

    public ICameraStream Open(CameraDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        return descriptors.TryGetValue(device.Name, out var descriptor)
            ? new FlashCapCameraStream(device, descriptor)
            : throw new InvalidOperationException($"The camera '{device.Name}' is no longer there.");
    }
}
