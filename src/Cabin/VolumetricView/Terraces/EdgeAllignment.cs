namespace Norvale.VolumetricView.Terraces;

/// <summary>Which pillar of a terrace: toppings sit on the pillar of their own alignment.</summary>
public enum EdgeAllignment
{
    None = 0,
    Front = 1,
    Back = 2,
    Center = 3,
}
