/*
 * Opens one camera, decodes its frames and hands the newest to a caller that polls for it. Play
 * starts the device on a pool thread, OnFrame turns each delivered buffer into RGBA rows, and
 * CopyLatestFrame moves the result into a texture. The two sides meet only in the pixel array and
 * its size, which are swapped together under one lock. Starting, stopping and closing are chained
 * through one task, so a stop or dispose waits for an opening still under way.
 */
using FlashCap;
using Norvale.Engine;
using Norvale.Engine.Rendering;
using Norvale.Helpers;
using StbImageSharp;

namespace Norvale.Desktop.Capture;

/// <summary>
/// One camera's stream. Frames arrive on FlashCap's thread, are decoded there (BMP, JPEG or PNG,
/// as the device delivers) into rows bottom first, and the newest is handed to the main thread.
/// </summary>
internal sealed class FlashCapCameraStream : ICameraStream
{
    private const int MaxWidth = 1920;

    private static readonly PixelFormats[] Decodable = [PixelFormats.JPEG, PixelFormats.RGB24, PixelFormats.RGB32, PixelFormats.ARGB32, PixelFormats.YUYV, PixelFormats.UYVY, PixelFormats.PNG];

    private readonly CaptureDeviceDescriptor descriptor;
    private readonly object gate = new();
    private CaptureDevice? device;
    private Task? opening;
    /// <summary>
    /// Null when no frame has arrived since the last copy. OnFrame allocates a new array each time,
    /// so one already taken is not written to again.
    /// </summary>
    private byte[]? latest;
    /// <summary>
    /// Size of the last decoded frame, not of the chosen format; 0 until the first frame is
    /// decoded.
    /// </summary>
    private int width;
    private int height;
    private bool playing;
    private bool disposed;

    public FlashCapCameraStream(CameraDevice camera, CaptureDeviceDescriptor descriptor)
    {
        Device = camera;
        this.descriptor = descriptor;
    }

    public CameraDevice Device { get; }

    public int Width
    {
        get
        {
            lock (gate)
            {
                return width;
            }
        }
    }

    public int Height
    {
        get
        {
            lock (gate)
            {
                return height;
            }
        }
    }

    // Desktop cameras deliver upright, top row first; the decoder turns the rows over itself.
    public int VideoRotationAngle => 0;

    public bool VideoVerticallyMirrored => false;

    public bool IsPlaying => playing;

    public void Play()
    {
        if (playing || disposed)
        {
            return;
        }

        playing = true;
        // Opening a camera can take a while; the frame goes on, the preview waits for its first picture.
        opening = Task.Run(StartAsync);
    }

    public void Stop()
    {
        if (!playing)
        {
            return;
        }

        playing = false;
        // Runs after the pending start, so the stop cannot overtake it. Unwrap makes the stored
        // task end only when StopAsync has ended, which Dispose relies on. The device is null here
        // if opening failed or no format fitted.
        var stopping = opening?.ContinueWith(_ => device?.StopAsync() ?? Task.CompletedTask, TaskScheduler.Default).Unwrap();
        opening = stopping;
    }

    public bool CopyLatestFrame(Texture2D target)
    {
        ArgumentNullException.ThrowIfNull(target);
        byte[]? frame;
        int frameWidth, frameHeight;
        lock (gate)
        {
            frame = latest;
            // Taking the frame clears it, so each is delivered at most once and a second call
            // before the next frame returns false.
            latest = null;
            frameWidth = width;
            frameHeight = height;
        }

        if (frame is null)
        {
            return false;
        }

        if (target.Width != frameWidth || target.Height != frameHeight)
        {
            target.Reinitialize(frameWidth, frameHeight);
        }

        target.SetRawData(frame);
        return true;
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        playing = false;
        var closing = opening ?? Task.CompletedTask;
        // Returns without waiting for the camera; the device is released once the last start or
        // stop has ended, whether or not it succeeded.
        _ = closing.ContinueWith(
            async _ =>
            {
                if (device is not null)
                {
                    await device.StopAsync().ConfigureAwait(false);
                    device.Dispose();
                }
            },
            TaskScheduler.Default);
    }

    private async Task StartAsync()
    {
        try
        {
            // A device opened by an earlier Play is kept through Stop and only started again.
            if (device is null)
            {
                // Picks the largest area among readable formats up to 1920 wide: of 2560x1440,
                // 1920x1080 and 1280x720, the first is filtered out and the second wins.
                var characteristics = descriptor.Characteristics
                    .Where(c => Array.IndexOf(Decodable, c.PixelFormat) >= 0 && c.Width <= MaxWidth)
                    .OrderByDescending(c => c.Width * c.Height)
                    .FirstOrDefault();
                if (characteristics is null)
                {
                    Debug.LogWarning($"FlashCapCameraStream::{Device.Name} offers no picture format this program reads.");
                    return;
                }

                device = await descriptor.OpenAsync(characteristics, TranscodeFormats.Auto, OnFrame).ConfigureAwait(false);
            }

            // Stop or Dispose may have been called while the device was opening.
            if (playing && !disposed)
            {
                await device.StartAsync().ConfigureAwait(false);
            }
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Debug.LogWarning($"FlashCapCameraStream::{Device.Name} cannot be started: {ex.Message}");
        }
    }

    private void OnFrame(PixelBufferScope scope)
    {
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(scope.Buffer.ExtractImage(), ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // A torn frame is dropped; the next one follows.
            _ = ex;
            return;
        }

        // Textures keep their bottom row first.
        var rowBytes = image.Width * 4;
        var rows = new byte[image.Data.Length];
        for (var y = 0; y < image.Height; y++)
        {
            // With 480 rows, row 0 lands in row 479 and row 479 in row 0.
            Buffer.BlockCopy(image.Data, y * rowBytes, rows, (image.Height - 1 - y) * rowBytes, rowBytes);
        }

        lock (gate)
        {
            // Replaces a frame nobody has fetched yet, so a slow reader skips frames instead of
            // queuing them.
            latest = rows;
            width = image.Width;
            height = image.Height;
        }
    }
}
