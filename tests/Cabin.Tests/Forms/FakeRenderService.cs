using Norvale.Engine.Rendering;

namespace Norvale.Cabin.Tests.Forms;

/// <summary>Stands in for the window's renderer: a "screenshot" is a plain picture of the asked size.</summary>
internal sealed class FakeRenderService : IRenderService
{
    public List<(Camera Camera, int Width, int Height)> Shots { get; } = new();

    /// <summary>What the comment labels showed at the moment of each shot.</summary>
    public List<string[]> LabelsAtShot { get; } = new();

    public Func<string[]> ReadLabels { get; set; } = static () => Array.Empty<string>();

    /// <summary>Called at each shot, while the camera is as it renders.</summary>
    public Action<Camera>? AtShot { get; set; }

    public void Render(Camera camera) => throw new NotSupportedException("Only whole pictures are asked for.");

    public byte[] RenderToPng(Camera camera, int width, int height)
    {
        Shots.Add((camera, width, height));
        LabelsAtShot.Add(ReadLabels());
        AtShot?.Invoke(camera);
        var picture = new Texture2D(width, height);
        picture.Fill(new Color(0.3f, 0.5f, 0.4f, 1));
        return picture.EncodeToPNG();
    }
}
