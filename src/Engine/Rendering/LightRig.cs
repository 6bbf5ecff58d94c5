using System.Numerics;

namespace Norvale.Engine.Rendering;

/// <summary>
/// The lighting one camera draws with, in the form a fixed-function renderer applies it: a
/// constant ambient term and three directional terms, each adding its colour times the cosine of
/// the angle between a face's normal and the way back to the light (nothing on a face turned
/// away): the key light (the first directional light, the sun), the sky from above, and a second
/// directional light (a fill). A sky light becomes the ambient (the mean of its two colours) plus
/// the term from straight above (half their difference), which is exact for every face turned
/// upwards or sideways.
/// <see cref="Shade"/> is that sum, so what a test reads here is what the screen shows.
/// </summary>
public sealed class LightRig
{
    // The renderer's plain daylight for scenes without lights: from above and a little behind
    // the viewer, with a faint fill from the other side.
    private static readonly Vector3 DefaultAmbient = new(0.42f);
    private static readonly Vector3 DefaultKeyDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f));
    private static readonly Vector3 DefaultKeyColor = new(0.62f);
    private static readonly Vector3 DefaultFillDirection = Vector3.Normalize(new Vector3(-0.5f, -0.3f, -0.6f));
    private static readonly Vector3 DefaultFillColor = new(0.18f);

    public Vector3 Ambient { get; private set; } = DefaultAmbient;

    /// <summary>The way the key light (the sun) travels, in the world.</summary>
    public Vector3 KeyDirection { get; private set; } = DefaultKeyDirection;

    public Vector3 KeyColor { get; private set; } = DefaultKeyColor;

    /// <summary>The way the second directional term travels: a sky light's straight down.</summary>
    public Vector3 FillDirection { get; private set; } = DefaultFillDirection;

    public Vector3 FillColor { get; private set; } = DefaultFillColor;

    /// <summary>The way the second directional light travels; its colour is zero without one.</summary>
    public Vector3 SecondDirection { get; private set; } = -Vector3.UnitY;

    public Vector3 SecondColor { get; private set; }

    /// <summary>The directional light whose shadows are drawn; null when none casts any.</summary>
    public Light? ShadowLight { get; private set; }

    /// <summary>Takes the lighting from the first two directional lights and the first sky light of <paramref name="registry"/>; without a first or a sky light, the plain daylight.</summary>
    public void Gather(RenderRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        Light? sun = null;
        Light? second = null;
        Light? sky = null;
        var lights = registry.Lights.Items;
        for (var i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            if (light.Kind == LightKind.Sky)
            {
                sky ??= light;
            }
            else if (sun is null)
            {
                sun = light;
            }
            else
            {
                second ??= light;
            }
        }

        SecondDirection = second?.Direction ?? -Vector3.UnitY;
        SecondColor = second is null ? Vector3.Zero : Rgb(second.Color);
        if (sun is null && sky is null)
        {
            Ambient = DefaultAmbient;
            KeyDirection = DefaultKeyDirection;
            KeyColor = DefaultKeyColor;
            FillDirection = DefaultFillDirection;
            FillColor = DefaultFillColor;
            ShadowLight = null;
            return;
        }

        KeyDirection = sun?.Direction ?? -Vector3.UnitY;
        KeyColor = sun is null ? Vector3.Zero : Rgb(sun.Color);
        var above = sky is null ? Vector3.Zero : Rgb(sky.Color);
        var below = sky is null ? Vector3.Zero : Rgb(sky.GroundColor);
        Ambient = (above + below) / 2f;
        FillDirection = -Vector3.UnitY;
        FillColor = Vector3.Max(Vector3.Zero, (above - below) / 2f);
        ShadowLight = sun is { ShadowCasters.Value: not 0 } ? sun : null;
    }

    /// <summary>The factor a face with the world normal <paramref name="normal"/> multiplies its colour by, per channel.</summary>
    public Vector3 Shade(Vector3 normal) => Shadowed(normal) + (KeyColor * Facing(normal, KeyDirection));

    /// <summary>The factor of a face in the key light's shadow: everything but the key light.</summary>
    public Vector3 Shadowed(Vector3 normal) => Ambient + (FillColor * Facing(normal, FillDirection)) + (SecondColor * Facing(normal, SecondDirection));

    /// <summary>The mean of <see cref="Shade"/>'s channels, weighted as the eye weighs them.</summary>
    public float Brightness(Vector3 normal) => Luminance(Shade(normal));

    public static float Luminance(Vector3 rgb) => (0.2126f * rgb.X) + (0.7152f * rgb.Y) + (0.0722f * rgb.Z);

    private static float Facing(Vector3 normal, Vector3 travel)
    {
        var length = normal.Length();
        return length == 0 ? 0f : MathF.Max(0f, -Vector3.Dot(normal / length, travel));
    }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);
}
