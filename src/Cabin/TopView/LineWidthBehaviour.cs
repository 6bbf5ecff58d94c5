using Norvale.Engine.Rendering;
using Norvale.VolumetricView;

namespace Norvale.TopView;

/// <summary>Draws its wall line as wide as the model's wall is thick (0.44 is a 44 mm line).</summary>
public sealed class LineWidthBehaviour : CabinDependantBehaviour
{
    private const float WidthPerThickness = 0.1f;

    public LineRenderer Renderer = null!;

    protected override void OnEnable()
    {
        Renderer.StartWidth = CabinSettings.WallThickness * WidthPerThickness;
        Renderer.EndWidth = Renderer.StartWidth;
    }
}
