/*
 * Selects the terrace layout held in TerraceSettings beside its active state.
 */
namespace Norvale.Entities;

public enum TerraceModel
{
    None = 0,
    /// <summary>
    /// Front terrace, 2.2 m deep.
    /// </summary>
    A = 1,
    B = 2,
    C = 3,
}
