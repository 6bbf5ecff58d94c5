namespace Norvale.Entities;

/// <summary>Whether the cabin has a terrace, and which model.</summary>
public struct TerraceSettings
{
    public TerraceActiveState ActiveState;
    public TerraceModel Model;

    public TerraceSettings(TerraceActiveState activeState, TerraceModel model)
    {
        ActiveState = activeState;
        Model = model;
    }
}
