/*
 * Fills the asset catalog with factories, each a lambda that makes a new template under a path.
 * The fixed plan templates go in first, then the cabin catalog's entries are walked and each one's
 * type and flags choose the template for its top-view path. That order matters, because an entry
 * gets a template only if its path is still free.
 */
using Norvale.Art;
using Norvale.Engine;
using Norvale.Entities;

namespace Norvale.Templates;

/// <summary>Registers the app's templates as packaged resources under their paths.</summary>
public static class CabinTemplates
{
    public static void Register(AssetCatalog catalog)
    {
        catalog.Register(WallLineTemplate.Path, static () => new WallLineTemplate());
        catalog.Register(InnerWallTemplate.Path, static () => new InnerWallTemplate());
        catalog.Register(WallPreviewTemplate.Path, static () => new WallPreviewTemplate());
        catalog.Register(DimensionLabelTemplate.Path, static () => new DimensionLabelTemplate());
        catalog.Register(OuterWallLineTemplate.BoundsPath, static () => OuterWallLineTemplate.Bounds());
        catalog.Register(OuterWallLineTemplate.TerracePath, static () => OuterWallLineTemplate.Terrace());
        catalog.Register(OuterWallLineTemplate.TerraceLeftPath, static () => OuterWallLineTemplate.TerraceLeft());
        catalog.Register(TerraceAreaTemplate.Path, static () => new TerraceAreaTemplate());
        TerracePreviewArt.Register(catalog);
        foreach (var entry in CabinCatalog.LoadAll())
        {
            // An empty path is skipped, and the first entry to name a path keeps it: if two
            // entries share one, the template is built from the first. A line object whose path is
            // taken fails the same test below, so only other entries reach RegisterPlanObject.
            if (entry.LineObject && entry.TopViewTemplatePath.Length > 0 && !catalog.Contains(entry.TopViewTemplatePath))
            {
                var door = entry;
                catalog.Register(entry.TopViewTemplatePath, () => new WallObjectTemplate(door));
            }
            else if (entry.TopViewTemplatePath.Length > 0 && !catalog.Contains(entry.TopViewTemplatePath))
            {
                RegisterPlanObject(catalog, entry);
            }
        }
    }

    // Furniture and the comment marker, under the paths their catalog entries name.
    private static void RegisterPlanObject(AssetCatalog catalog, CabinAssetEntity entry)
    {
        // Type is tested before the flag, so furniture gets its plan template even when
        // usedInVolumetric is set; another entry with that flag gets none from these branches.
        if (entry.Type == TopView.AssetType.furniture)
        {
            catalog.Register(entry.TopViewTemplatePath, () => new FurnitureTemplate(entry));
        }
        else if (!entry.usedInVolumetric)
        {
            catalog.Register(entry.TopViewTemplatePath, () => new CommentTemplate(entry));
        }
        Art.Volumetric.VolumeMaterials.Register(catalog);
        Volumetric.BuildingTemplates.Register(catalog);
        Volumetric.TerraceTemplates.Register(catalog);
        var entries = catalog.LoadAll<CabinAssetEntity>(CabinCatalog.Folder);
        Volumetric.WallObjectTemplates.Register(catalog, entries);
        Volumetric.FurnitureTemplates.Register(catalog, entries);
    }
}
