/*
 * Checks the one live slot that ChannelAdManager offers a manager type: a newer manager takes the
 * slot over, destroying the replaced one leaves it alone, and destroying the holder or ending the
 * engine world empties it.
 */
using Trakora.Ads.Channels;
using Trakora.Engine;
using Trakora.Engine.Testing;

namespace Trakora.Tests.Ads;

public sealed class ProbeChannelManager : ChannelAdManager<ProbeChannelManager>
{
    protected override string Vendor => "ProbeChannelManager";
    /// <summary>
    /// Goes live as soon as the component wakes, so adding it is enough to push the earlier manager
    /// out.
    /// </summary>
    protected override void Awake() => MakeLive();
    public static ProbeChannelManager? Current => Live;
}

/// <summary>Which channel manager is live when managers replace one another and go.</summary>
[Collection("Engine")]
public class LiveManagerTests
{
    [Fact]
    public void The_newest_manager_is_live_and_the_replaced_ones_destroy_leaves_it()
    {
        using var h = EngineTestHost.Start();
        var first = new SceneObject("first").AddComponent<ProbeChannelManager>();
        Assert.Same(first, ProbeChannelManager.Current);
        var second = new SceneObject("second").AddComponent<ProbeChannelManager>();
        Assert.Same(second, ProbeChannelManager.Current);

        EngineObject.DestroyImmediate(first.SceneObject);
        Assert.Same(second, ProbeChannelManager.Current);
        EngineObject.DestroyImmediate(second.SceneObject);
        Assert.Null(ProbeChannelManager.Current);
    }

    [Fact]
    public void A_manager_left_by_a_world_reset_is_not_live()
    {
        var h = EngineTestHost.Start();
        new SceneObject("old").AddComponent<ProbeChannelManager>();
        // No manager is destroyed by hand here: ending the host must be enough for Current to read
        // null in the next one.
        h.Dispose();
        using var h2 = EngineTestHost.Start();
        Assert.Null(ProbeChannelManager.Current);
    }
}
