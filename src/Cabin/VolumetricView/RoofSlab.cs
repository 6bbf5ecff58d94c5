using System.Numerics;

namespace Norvale.VolumetricView;

/// <summary>
/// Where one roof slab goes in the building frame: its size, its turn about z (degrees), the
/// place it is first put and how far it then moves along its own x axis. The 3D view applies
/// it to the slab's node; the bill of materials measures the same slab without building it.
/// </summary>
public readonly record struct RoofSlab(Vector3 Scale, float TurnDegrees, Vector3 Start, float SlopeShift)
{
    /// <summary>The slab's own x axis in the building frame.</summary>
    public Vector2 SlopeAxis
    {
        get
        {
            var radians = RoofSlabLayout.Radians(TurnDegrees);
            return new Vector2(MathF.Cos(radians), MathF.Sin(radians));
        }
    }

    /// <summary>The slab's centre once moved along its slope.</summary>
    public Vector3 Centre
    {
        get
        {
            var axis = SlopeAxis * SlopeShift;
            return Start + new Vector3(axis.X, axis.Y, 0);
        }
    }

    /// <summary>The area of its upper face: the slope's length by the slab's length.</summary>
    public float TopArea => Scale.X * Scale.Z;
}
