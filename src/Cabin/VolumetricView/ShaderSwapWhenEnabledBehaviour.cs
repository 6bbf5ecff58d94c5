using Norvale.Engine;
using Norvale.Engine.Rendering;

namespace Norvale.Helpers;

/// <summary>While enabled, a shared material draws with another shader (every user of the material changes).</summary>
public sealed class ShaderSwapWhenEnabledBehaviour : Behaviour
{
    private Shader? initialShader;

    public Material? Material;
    public Shader? ToSwap;

    protected override void Awake() => initialShader = Material?.Shader;

    protected override void OnEnable()
    {
        if (Material is not null && ToSwap is not null)
        {
            Material.Shader = ToSwap;
        }
    }

    protected override void OnDisable()
    {
        if (Material is not null && initialShader is not null)
        {
            Material.Shader = initialShader;
        }
    }
}
