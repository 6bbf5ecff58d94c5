using Norvale.Engine;
using Norvale.Engine.Rendering;

namespace Norvale.TopView;

/// <summary>The plan screenshot sent with a project: a camera rendered once into a picture of its own size.</summary>
public static class ScreenShotHelper
{
    /// <summary>
    /// The camera's picture at <paramref name="resWidth"/> x <paramref name="resHeight"/> as Base64 PNG
    /// text; empty (logged) where nothing can render, so a send still goes out without it.
    /// </summary>
    public static string GetScreenshotString(Camera camera, int resWidth, int resHeight)
    {
        ArgumentNullException.ThrowIfNull(camera);
        if (!RenderService.IsAvailable)
        {
            Debug.LogWarning("ScreenShotHelper::No screenshot: this program runs without a renderer.");
            return string.Empty;
        }

        return Convert.ToBase64String(RenderService.RenderToPng(camera, resWidth, resHeight));
    }
}
