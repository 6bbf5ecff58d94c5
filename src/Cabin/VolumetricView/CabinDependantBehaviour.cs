using Norvale.Engine;
using Norvale.Entities;

namespace Norvale.VolumetricView;

/// <summary>Base of the behaviours that read or write the project model.</summary>
public abstract class CabinDependantBehaviour : Behaviour
{
    /// <summary>The one shared project model; a scene may point it elsewhere (tests do).</summary>
    public CurrentCabin CabinSettings = CabinApp.Cabin;
}
