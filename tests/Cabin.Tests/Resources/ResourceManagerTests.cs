/*
 * Checks that an asset load by path reports through a callback in a later frame, once, with the
 * asset or with null when the path is unknown or holds another type.
 */
using Norvale.Engine;
using Norvale.Entities;
using Ostwyn.Resources;

namespace Norvale.Cabin.Tests.Resources;

public sealed class ResourceManagerTests : IDisposable
{
    private readonly CabinTestHost host = new(withDataFolder: false);

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData("Settings/Entities/Sofa", true)]
    [InlineData("Settings/Entities/NoSuchThing", false)]
    public void CallsBackAfterTheLoadWithTheAssetOrNone(string path, bool found)
    {
        var calls = 0;
        CabinAssetEntity? loaded = null;
        ResourceManager.GetAssetWithCallback<CabinAssetEntity>(asset => { calls++; loaded = asset; }, path);
        // The callback must not run inside the call. Two frames are then run, so only its arrival
        // by that point is pinned, not the exact frame.
        Assert.Equal(0, calls);

        host.Frame();
        host.Frame();

        Assert.Equal(1, calls);
        Assert.Equal(found, loaded is not null);
    }

    [Fact]
    public void AssetOfAnotherTypeIsNone()
    {
        var called = false;
        // Starts non-null, so the null at the end can only have been written by the callback.
        Template? loaded = new DelegateTemplate("placeholder", parent => new Node("n", parent));
        ResourceManager.GetAssetWithCallback<Template>(asset => { called = true; loaded = asset; }, "Settings/Entities/Sofa");

        host.Frame();
        host.Frame();

        Assert.True(called);
        Assert.Null(loaded);
    }
}
