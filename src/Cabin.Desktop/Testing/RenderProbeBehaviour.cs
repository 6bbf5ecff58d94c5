using Norvale.Engine;
using Norvale.Engine.Rendering;

namespace Norvale.Desktop.Testing;

/// <summary>Renders the main camera once through the render service and saves the PNG in the data folder.</summary>
public sealed class RenderProbeBehaviour : Behaviour
{
    public const string FileName = "render-probe.png";
    public const int Width = 1024;
    public const int Height = 768;

    private bool done;

    protected override void Update()
    {
        if (done)
        {
            return;
        }

        done = true;
        var camera = Camera.Main ?? throw new InvalidOperationException("The probe scene has no main camera.");
        var path = Path.Combine(Application.PersistentDataPath, FileName);
        AtomicFile.WriteAllBytes(path, RenderService.RenderToPng(camera, Width, Height));
        Debug.Log("RenderProbe::saved " + path);
    }
}
