/*
 * Checks how an asset link resolves its path with and without caching, and what equality and
 * cloning take into account. Each test registers small factories in the static resource registry,
 * so the name of the loaded object tells which registration it came from.
 */
using Trakora.Engine;
using Trakora.Engine.Testing;
using Trakora.Foundation.Assets;

namespace Trakora.Tests.Assets;

[Collection("Engine")]
public class AssetLinkTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_caching_every_call_loads_the_resource_again(bool caches)
    {
        using var h = EngineTestHost.Start();
        Resources.Register("Test/Link", () => new SceneObject("v1"));
        var link = new AssetLink { Path = "Test/Link", CachesReference = caches };
        var first = link.Asset<SceneObject>();
        Assert.Equal("v1", first!.Name);
        // Registering the same path again replaces the factory, so "v1" afterwards can only come
        // from the link's cache and "v2" only from a fresh load.
        Resources.Register("Test/Link", () => new SceneObject("v2"));   // the resource changes
        Assert.Equal(caches ? "v1" : "v2", link.Asset<SceneObject>()!.Name);
        link.CachesReference = false;                                   // dropping the cache
        Assert.Equal("v2", link.Asset<SceneObject>()!.Name);
        Assert.Null(link.Asset<string>());                              // another class gives none
    }

    [Fact]
    public void Links_are_equal_by_path_and_clones_carry_no_resource()
    {
        using var h = EngineTestHost.Start();
        Resources.Register("Test/A", () => new SceneObject("a"));
        var a = new AssetLink { Path = "Test/A", CachesReference = true };
        Assert.NotNull(a.Object());
        var c = a.Clone();
        // The original holds its loaded resource and the clone holds none, yet they are equal and
        // hash alike, because only the path counts.
        Assert.Equal(a, c);
        Assert.Equal(a.GetHashCode(), c.GetHashCode());
        Assert.True(c.CachesReference);
        Assert.Null(c.asset);
        Assert.NotEqual(a, new AssetLink { Path = "Test/B" });
        a.ClearCachedReference();
        Assert.Null(a.asset);
    }
}
