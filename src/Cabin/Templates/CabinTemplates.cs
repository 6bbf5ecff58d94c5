using Norvale.Engine;
using Norvale.Entities;

namespace Norvale.Templates;

/// <summary>Registers the app's templates as packaged resources under their paths.</summary>
public static class CabinTemplates
{
    public static void Register(AssetCatalog catalog)
    {
        catalog.Register(WallLineTemplate.Path, static () => new WallLineTemplate());
        Art.Volumetric.VolumeMaterials.Register(catalog);
        Volumetric.BuildingTemplates.Register(catalog);
        Volumetric.TerraceTemplates.Register(catalog);
        var entries = catalog.LoadAll<CabinAssetEntity>(CabinCatalog.Folder);
        Volumetric.WallObjectTemplates.Register(catalog, entries);
        Volumetric.FurnitureTemplates.Register(catalog, entries);
    }
}
