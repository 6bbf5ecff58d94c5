namespace Norvale.Engine.Rendering;

/// <summary>
/// Rendering done by the host (the desktop window); headless runs have none. Installed through
/// <see cref="RenderService.Install"/>.
/// </summary>
public interface IRenderService
{
    /// <summary>Renders the camera once into its target texture and writes the pixels back into it.</summary>
    void Render(Camera camera);

    /// <summary>
    /// Renders the camera once at width × height pixels and returns the picture as PNG bytes; the
    /// camera's own target is left as it was. Hosts may replace this with a faster path.
    /// </summary>
    byte[] RenderToPng(Camera camera, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var target = new RenderTexture(width, height, 24) { Name = "Screenshot" };
        var previous = camera.TargetTexture;
        camera.TargetTexture = target;
        try
        {
            Render(camera);
        }
        finally
        {
            camera.TargetTexture = previous;
        }

        if (!target.HasPixels)
        {
            throw new InvalidOperationException("The render service did not write the rendered pixels back.");
        }

        return target.ToTexture2D().EncodeToPNG();
    }
}
