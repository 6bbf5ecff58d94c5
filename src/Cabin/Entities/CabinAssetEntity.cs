using Norvale.Engine;
using Norvale.TopView;

namespace Norvale.Entities;

/// <summary>
/// A catalog entry: one kind of placeable thing. Its <see cref="EngineObject.Name"/> is the asset
/// name by which projects refer to it. The entries are data (Catalog/Settings/Entities/*.json),
/// registered as packaged assets under "Settings/Entities/NAME".
/// </summary>
public sealed class CabinAssetEntity : EngineObject
{
    /// <summary>Belongs in the project's wall objects and in the 3D view (false for comment markers).</summary>
    public bool usedInVolumetric = true;

    public bool Rotatable;

    /// <summary>Sits on a wall line (doors, windows) rather than standing free.</summary>
    public bool LineObject;

    /// <summary>Degrees per press of the rotation gizmo.</summary>
    public float RotationStep;

    /// <summary>The plan template; none until one is registered under <see cref="TopViewTemplatePath"/>.</summary>
    public Template? TopViewTemplate => LoadTemplate(TopViewTemplatePath);

    /// <summary>
    /// Height of the 3D template's origin above the floor; the 3D templates put their origin at
    /// the middle of the object's height, so a 2 m door sits at 1.
    /// </summary>
    public float VolumetricViewYPosition = 1.0f;

    /// <summary>The 3D template; none until one is registered under <see cref="VolumetricViewTemplatePath"/>.</summary>
    public Template? VolumetricViewTemplate => LoadTemplate(VolumetricViewTemplatePath);

    public AssetType Type;

    /// <summary>The catalog identifier the project summary names.</summary>
    public string AssetID = string.Empty;

    /// <summary>The name shown to the customer ("Door 900 mm").</summary>
    public string DisplayName = string.Empty;

    /// <summary>Resource path of the plan template ("Prefabs/TopView/Door900").</summary>
    public string TopViewTemplatePath = string.Empty;

    /// <summary>Resource path of the 3D template ("Prefabs/Volumetric/Door900").</summary>
    public string VolumetricViewTemplatePath = string.Empty;

    /// <summary>Size along the wall or the plan's x axis, metres.</summary>
    public float Width;

    /// <summary>Size across the wall or along the plan's y axis, metres.</summary>
    public float Depth;

    /// <summary>Height of the thing, metres.</summary>
    public float Height;

    private static Template? LoadTemplate(string path) => path.Length == 0 ? null : Assets.Load<Template>(path);
}
