/*
 * Says whether the cabin has a terrace; CurrentCabin.Clear pairs None with TerraceModel.None.
 */
namespace Norvale.Entities;

public enum TerraceActiveState
{
    None = 0,
    Active = 1,
}
