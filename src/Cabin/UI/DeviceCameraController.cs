/*
 * Shows one camera stream at a time in a UI image and stores single frames as project photos.
 * OnEnable lists the devices, opens a back and a front stream and starts the back one. Update then
 * copies new frames into one shared texture and corrects its rotation, flip, aspect ratio and
 * mirroring, until OnDisable closes the streams. Taking a photo runs as a routine that encodes
 * that same texture. A null activeCameraTexture means no camera is shown, and both Update and the
 * photo routine then do nothing.
 */
using System.Collections;
using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Rendering;
using Norvale.Engine.UI;
using Norvale.Helpers;
using Norvale.VolumetricView;

namespace Norvale.UI;

/// <summary>
/// The camera panel: a live preview of the back camera (the first listed) or the front camera
/// (the last listed), turned upright and mirrored for the front camera, and taking a photo into
/// the project. A project keeps at most three photos; a fourth replaces the last.
/// </summary>
public sealed class DeviceCameraController : CabinDependantBehaviour
{
    public const string NoCameraLog = "No devices cameras found";
    public const string NoCameraMessage = "No camera found. You can attach a picture file instead.";

    /// <summary>A stream narrower than this has not told its real size yet.</summary>
    public const int MinimumStreamWidth = 100;

    public RawImage? image;

    public RectTransform? imageParent;

    public AspectRatioFitter? imageFitter;

    /// <summary>Where the panel says that there is no camera; optional.</summary>
    public Label? Message;

    /// <summary>Take and switch: usable only while a camera is shown.</summary>
    public Button[] CameraButtons = Array.Empty<Button>();

    public EventHook PhotoTaken { get; } = new();

    private static readonly ScreenRect DefaultRect = new(0, 0, 1, 1);
    /// <summary>
    /// Starts at 1 with height -1, so the picture is sampled from top to bottom: a vertical flip
    /// without touching pixels.
    /// </summary>
    private static readonly ScreenRect FixedRect = new(0, 1, 1, -1);
    private static readonly Vector3 DefaultScale = Vector3.One;
    private static readonly Vector3 FixedScale = new(-1, 1, 1);

    private readonly Texture2D preview = new(1, 1) { Name = "CameraPreview" };
    private IReadOnlyList<CameraDevice> devices = Array.Empty<CameraDevice>();
    private CameraDevice? frontCameraDevice;
    private CameraDevice? backCameraDevice;
    /// <summary>
    /// Null also when no listed device has the active stream's device name; Update then shows the
    /// picture unmirrored.
    /// </summary>
    private CameraDevice? activeCameraDevice;
    private ICameraStream? frontCameraTexture;
    private ICameraStream? backCameraTexture;
    private ICameraStream? activeCameraTexture;
    private Vector3 rotationVector;

    /// <summary>True while a camera stream is shown.</summary>
    public bool HasCamera => activeCameraTexture is not null;

    public CameraDevice? ActiveDevice => activeCameraDevice;

    public Vector3 PreviewRotation => rotationVector;

    /// <summary>
    /// The previous stream is only stopped, not disposed, so SwitchCamera can play it again later.
    /// </summary>
    public void SetActiveCamera(ICameraStream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        activeCameraTexture?.Stop();
        activeCameraTexture = stream;
        activeCameraDevice = null;
        foreach (var device in devices)
        {
            if (device.Name == stream.Device.Name)
            {
                activeCameraDevice = device;
                break;
            }
        }

        if (image is not null)
        {
            image.Texture = preview;
        }

        stream.Play();
    }

    public void SwitchCamera()
    {
        // With one camera both fields hold the same stream, so a switch just stops and restarts
        // it.
        if (frontCameraTexture is null || backCameraTexture is null)
        {
            return;
        }

        SetActiveCamera(activeCameraTexture == frontCameraTexture ? backCameraTexture : frontCameraTexture);
    }

    public void TakePhoto() => StartRoutine(Take());

    public void DeletePhoto(string currentPhotoPath) => PhotoFiles.Remove(CabinSettings, currentPhotoPath);

    protected override void OnEnable()
    {
        SetMessage(string.Empty);
        // Off before anything can fail, so every early return below leaves the buttons unusable.
        SetButtons(false);
        try
        {
            devices = CameraSources.Current?.ListDevices() ?? Array.Empty<CameraDevice>();
        }
        catch (Exception ex) when (ex is IOException or InvalidOperationException or UnauthorizedAccessException or NotSupportedException)
        {
            Debug.LogWarning($"DeviceCameraController::Cameras cannot be listed: {ex.Message}");
            devices = Array.Empty<CameraDevice>();
        }

        if (devices.Count == 0)
        {
            Debug.Log(NoCameraLog);
            SetMessage(NoCameraMessage);
            return;
        }

        // Of three devices, 0 serves as back and 2 as front, and 1 is not used; with a single
        // device both are the same.
        frontCameraDevice = devices[^1];
        backCameraDevice = devices[0];
        try
        {
            backCameraTexture = CameraSources.Current!.Open(backCameraDevice);
            // One camera is both: the same stream serves, as a device opens only once.
            frontCameraTexture = frontCameraDevice == backCameraDevice ? backCameraTexture : CameraSources.Current.Open(frontCameraDevice);
        }
        catch (Exception ex) when (ex is IOException or InvalidOperationException or UnauthorizedAccessException or NotSupportedException)
        {
            Debug.LogWarning($"DeviceCameraController::The camera cannot be opened: {ex.Message}");
            SetMessage(NoCameraMessage);
            // The back stream may already be open when opening the front one fails; this releases
            // it and keeps HasCamera false.
            CloseStreams();
            return;
        }

        SetActiveCamera(backCameraTexture);
        SetButtons(true);
    }

    protected override void Update()
    {
        if (activeCameraTexture is not { } stream)
        {
            return;
        }

        if (stream.CopyLatestFrame(preview))
        {
            preview.Apply();
        }

        if (stream.Width < MinimumStreamWidth)
        {
            VerboseLogger.Log("Still waiting another frame for correct info...");
            return;
        }

        // The image is turned against the reported angle: 90 gives a Z of -90.
        rotationVector.Z = -stream.VideoRotationAngle;
        if (image is not null)
        {
            image.Node.Transform.LocalEulerAngles = rotationVector;
            image.UvRect = stream.VideoVerticallyMirrored ? FixedRect : DefaultRect;
        }

        if (imageFitter is not null)
        {
            // The cast prevents integer division: 1280 by 720 gives about 1.78, not 1.
            imageFitter.AspectRatio = stream.Width / (float)stream.Height;
        }

        if (imageParent is not null)
        {
            // Mirroring sits on the parent so that it applies after the image's own rotation; on
            // an image turned by 90 degrees, a negative X scale would flip it top to bottom.
            imageParent.Node.Transform.LocalScale = activeCameraDevice?.IsFrontFacing == true ? FixedScale : DefaultScale;
        }
    }

    protected override void OnDisable() => CloseStreams();

    private IEnumerator Take()
    {
        yield return new WaitForEndOfFrame();
        // Checked after the wait, since the panel may have closed its streams meanwhile.
        if (activeCameraTexture is not { } stream || stream.Width < MinimumStreamWidth)
        {
            yield break;
        }

        // The result is ignored: without a newer frame, the one already in the preview is encoded.
        stream.CopyLatestFrame(preview);
        // Null means no photo was added: the stream keeps running and PhotoTaken is not raised.
        if (PhotoFiles.Add(CabinSettings, preview.EncodeToPNG(), keepAtMostThree: true) is null)
        {
            yield break;
        }

        // The preview stays on the picture just taken.
        stream.Stop();
        PhotoTaken.Invoke();
    }

    private void CloseStreams()
    {
        activeCameraTexture?.Stop();
        backCameraTexture?.Dispose();
        // With one camera both fields share a stream, which is then disposed only once.
        if (frontCameraTexture != backCameraTexture)
        {
            frontCameraTexture?.Dispose();
        }

        activeCameraTexture = frontCameraTexture = backCameraTexture = null;
        activeCameraDevice = frontCameraDevice = backCameraDevice = null;
    }

    private void SetButtons(bool usable)
    {
        foreach (var button in CameraButtons)
        {
            button.Interactable = usable;
        }
    }

    private void SetMessage(string text)
    {
        if (Message is not null)
        {
            Message.Text = text;
        }
    }
}
