namespace Norvale.Engine.Rendering;

/// <summary>The render service of the current engine instance, installed by the host.</summary>
public static class RenderService
{
    private static Slot Installed => Runtime.Current.Service<Slot>();

    /// <summary>True when the host installed a render service (never in headless runs unless a test does).</summary>
    public static bool IsAvailable => Installed.Service is not null;

    /// <summary>The installed service; throws, saying why, when there is none.</summary>
    public static IRenderService Current =>
        Installed.Service ?? throw new InvalidOperationException(
            "No render service is installed: rendering a camera needs the desktop host, and this engine instance runs without one.");

    /// <summary>Installs the host's render service (or removes it with null).</summary>
    public static void Install(IRenderService? service) => Installed.Service = service;

    /// <summary>Renders the camera into its target texture and reads the pixels back; the camera needs a target.</summary>
    public static void Render(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        if (camera.TargetTexture is null)
        {
            throw new InvalidOperationException($"Camera '{camera.Name}' has no target texture to render into.");
        }

        Current.Render(camera);
    }

    /// <summary>Renders the camera at width × height pixels and returns the picture as PNG bytes.</summary>
    public static byte[] RenderToPng(Camera camera, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(camera);
        if (width is < 1 or > Texture2D.MaxSize || height is < 1 or > Texture2D.MaxSize)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A picture is 1..{Texture2D.MaxSize} pixels on each side, not {width} × {height}.");
        }

        return Current.RenderToPng(camera, width, height);
    }

    private sealed class Slot
    {
        public IRenderService? Service { get; set; }
    }
}
