using Norvale.Engine;

namespace Norvale.VolumetricView;

/// <summary>Building content that starts once the building and its roof are sized.</summary>
public abstract class BuildingContentBehaviour : CabinDependantBehaviour
{
    /// <summary>The building node; set by <see cref="BuildingInitializeBehaviour"/> before <see cref="Initialize"/>.</summary>
    public Node? CabinBuilding;

    public abstract void Initialize();
}
