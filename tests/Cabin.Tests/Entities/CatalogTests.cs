/*
 * Checks the embedded catalog of cabin entries: how they are loaded and found, which values they
 * hold, how they reach their templates and how bad entry data is refused. Shipped entries are read
 * through the catalog's load and find calls, while the parsing tests feed JSON bytes straight to
 * the parser under a made-up name. Entries hold template paths rather than templates, so a
 * template must be registered in the asset catalog before an entry can return it.
 */
using System.Text;
using Norvale.Engine;
using Norvale.Entities;
using Norvale.TopView;

namespace Norvale.Cabin.Tests.Entities;

public sealed class CatalogTests : IDisposable
{
    private readonly CabinTestHost host = new(withDataFolder: false);

    public void Dispose() => host.Dispose();

    [Fact]
    public void EveryEmbeddedEntryLoadsUnderItsNameWithUniqueNamesAndIds()
    {
        var entries = CabinCatalog.LoadAll();

        Assert.True(entries.Length >= 19, $"only {entries.Length} entries");
        foreach (var entry in entries)
        {
            // The asset path and the catalog's own lookup must give the same instance, not two
            // equal copies of one entry.
            Assert.Same(entry, Assets.Load<CabinAssetEntity>("Settings/Entities/" + entry.Name));
            Assert.Same(entry, CabinCatalog.Find(entry.Name));
            Assert.False(string.IsNullOrWhiteSpace(entry.AssetID), entry.Name);
            Assert.False(string.IsNullOrWhiteSpace(entry.DisplayName), entry.Name);
            Assert.Equal("Prefabs/TopView/" + entry.Name, entry.TopViewTemplatePath);
        }

        Assert.Equal(entries.Length, entries.Select(e => e.Name).Distinct().Count());
        // The entries are registered by now, since they were loaded by path above; registering
        // again must report the full count and leave the list equal to the first one.
        Assert.Equal(entries.Length, CabinCatalog.Register(Assets.Catalog));
        Assert.Equal(entries, CabinCatalog.LoadAll());
        Assert.Equal(entries.Length, entries.Select(e => e.AssetID).Distinct().Count());
    }

    [Fact]
    public void CatalogHoldsTheKindsACabinNeeds()
    {
        string[] required =
        {
            "Door900", "Door800", "DoubleDoor1400", "WindowSmall", "WindowMedium", "WindowWide", "DoubleBed", "SingleBed",
            "BunkBed", "Sofa", "DiningTable", "Chair", "KitchenBlock", "Wardrobe", "WoodStove", "Toilet", "Shower", "SaunaBench",
        };
        foreach (var name in required)
        {
            var entry = CabinCatalog.Find(name);
            Assert.NotNull(entry);
            Assert.True(entry.usedInVolumetric, name);
            Assert.Equal("Prefabs/Volumetric/" + name, entry.VolumetricViewTemplatePath);
            Assert.True(entry.Width > 0 && entry.Depth > 0 && entry.Height > 0, name);
            // Doors and windows sit on a wall line and take no rotation of their own; furniture is
            // the reverse and needs a rotation step above zero.
            if (entry.Type is AssetType.door or AssetType.window)
            {
                Assert.True(entry.LineObject && !entry.Rotatable, name);
            }
            else
            {
                Assert.Equal(AssetType.furniture, entry.Type);
                Assert.True(entry.Rotatable && !entry.LineObject && entry.RotationStep > 0, name);
            }
        }

        Assert.Equal(0.9f, CabinCatalog.Find("Door900")!.Width);
        Assert.Equal(0.8f, CabinCatalog.Find("Door800")!.Width);
        Assert.True(CabinCatalog.Find("WindowMedium")!.VolumetricViewYPosition > CabinCatalog.Find("Door900")!.VolumetricViewYPosition);
        Assert.Equal(3, CabinCatalog.LoadAll().Count(e => e.Type == AssetType.window));

        // The comment entry exists in the plan only: it has no type and resolves to no volumetric
        // template. The lookup is case-sensitive, so "comment" finds nothing.
        var comment = CabinCatalog.Find("Comment");
        Assert.NotNull(comment);
        Assert.False(comment.usedInVolumetric);
        Assert.Equal(AssetType.none, comment.Type);
        Assert.Null(comment.VolumetricViewTemplate);
        Assert.Null(CabinCatalog.Find("comment"));
    }

    [Fact]
    public void TemplatesResolveOnceRegisteredUnderTheEntrysPaths()
    {
        // An entry of its own: the app registers templates for the shipped entries.
        var door = CabinCatalog.Parse("ProbeDoor", Encoding.UTF8.GetBytes(
            "{\"TopViewTemplate\":\"Prefabs/TopView/ProbeDoor\",\"VolumetricViewTemplate\":\"Prefabs/Volumetric/ProbeDoor\"}"));
        // Reading the property before registration gives null, and the same entry finds the
        // template afterwards, so a failed lookup must not be remembered.
        Assert.Null(door.TopViewTemplate);

        var plan = new DelegateTemplate("ProbeDoor", parent => new Node("door", parent));
        Assets.Catalog.Register("Prefabs/TopView/ProbeDoor", plan);

        Assert.Same(plan, door.TopViewTemplate);
        Assert.Null(door.VolumetricViewTemplate);
    }

    /// <summary>
    /// Covers a misspelled property, an enum name in the wrong case, a number written as an enum
    /// name, and a root that is an array. The second value is the text the error must quote next to
    /// the entry's name.
    /// </summary>
    [Theory]
    [InlineData("{\"Rotateable\":true}", "Rotateable")]
    [InlineData("{\"Type\":\"Door\"}", "Door")]
    [InlineData("{\"Type\":\"7\"}", "7")]
    [InlineData("[]", "not a JSON object")]
    public void EntryDataWithMistakesIsRejectedWithItsName(string json, string named)
    {
        var error = Assert.Throws<InvalidDataException>(() => CabinCatalog.Parse("Broken", Encoding.UTF8.GetBytes(json)));
        Assert.Contains("Broken", error.Message, StringComparison.Ordinal);
        Assert.Contains(named, error.Message, StringComparison.Ordinal);
    }
}
