using System.Numerics;

namespace Norvale.Engine.Rendering;

/// <summary>What kind of light a <see cref="Light"/> is.</summary>
public enum LightKind
{
    /// <summary>A far light such as the sun: it shines along its node's forward (+z) axis.</summary>
    Directional,

    /// <summary>The light of the whole sky: <see cref="Light.Color"/> from straight above, <see cref="Light.GroundColor"/> from below.</summary>
    Sky,
}

/// <summary>
/// A light of the world. A scene without lights is drawn in the renderer's plain daylight
/// (<see cref="LightRig"/>); the first directional light and the first sky light of a scene
/// replace it. A directional light with <see cref="ShadowCasters"/> casts the shadows of those
/// layers' solid meshes onto the flat tops of the renderers that receive shadows.
/// </summary>
public sealed class Light : Behaviour
{
    private RenderRegistry? registeredIn;

    public LightKind Kind { get; set => SetDrawn(ref field, value); }

    /// <summary>A directional light's colour on a face turned straight to it; a sky light's from straight above.</summary>
    public Color Color { get; set => SetDrawn(ref field, value); } = Color.White;

    /// <summary>A sky light's colour from straight below (what the ground gives back).</summary>
    public Color GroundColor { get; set => SetDrawn(ref field, value); } = Color.Black;

    /// <summary>The layers whose solid meshes cast this directional light's shadows; none by default.</summary>
    public LayerMask ShadowCasters { get; set => SetDrawn(ref field, value); } = LayerMask.Nothing;

    /// <summary>The way the light travels, in the world: the node's forward axis.</summary>
    public Vector3 Direction => Vector3.Normalize(Transform.Forward);

    protected internal override void OnEnable() => registeredIn = RenderRegistry.Join(this);

    protected internal override void OnDisable() => RenderRegistry.Leave(ref registeredIn, this);
}
