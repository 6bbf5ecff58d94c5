/*
 * Roof shape of the cabin: a fresh CurrentCabin holds Flat, while Clear sets DoubleSided.
 */
namespace Norvale.Entities;

public enum RoofType
{
    Flat = 0,
    DoubleSided = 1,
}
