using Trakora.Engine;
using Trakora.Engine.Testing;
using Trakora.Services.Config;

namespace Trakora.Tests.Startup;

[Collection("Engine")]
public class LoadingMenuTests
{
    private static double? _menuAt;

    /// <summary>A loading scene with a configuration owner publishing <paramref name="status"/> after <paramref name="publishDelay"/>.</summary>
    private static void Setup(EngineTestHost h, int? status, float publishDelay = 0.5f, float menuStartDelay = 0)
    {
        _menuAt = null;
        SceneManager.ClearRegistry();
        SceneManager.Register("MenuScene", 2, _ => _menuAt = h.Clock.Now);
        if (status is { } s)
        {
            var owner = new SceneObject("SDKRoot");
            var im = owner.AddComponent<InterfaceManager>();
            im.defaultConfigAndroid = "{\"market_reviwed_status\": " + s + "}";
        }
        LoadingMenu? menu = null;
        void AddMenu() { menu = new SceneObject("loading").AddComponent<LoadingMenu>(); menu.sceneName = "MenuScene"; }
        if (menuStartDelay <= 0) AddMenu();
        else { h.Seconds(menuStartDelay); AddMenu(); }
        if (publishDelay > InterfaceManager.PublishDelay)
        {
            // A record that arrives late: hand it to the menu at that moment.
            h.Seconds(publishDelay);
            menu!.HandleonInterfaceFinish(new BrimvaleInterface { market_reviwed_status = status ?? 1 });
        }
    }

    public static TheoryData<int?, float, float, double> Cases => new()
    {
        // status (null: no owner), publish delay, menu start delay, expected menu time
        { 1, 0.5f, 0, 3.5 },
        { 0, 0.5f, 0, 4.5 },
        { 2, 0.5f, 0, 3.5 },
        { null, 0, 0, 30 },
        { null, 28f, 0, 30 },  // record arrives at 28 s: the 30 s call wins, the later one does nothing
        { 1, 0.5f, 2f, 32 },   // the loading menu started after the publication: it never hears it
    };

    [Theory, MemberData(nameof(Cases))]
    public void TheMenuOpensAtTheRightMoment(int? status, float publishDelay, float menuStartDelay, double expected)
    {
        using var h = EngineTestHost.Start();
        Setup(h, status, publishDelay, menuStartDelay);
        h.Until(() => _menuAt is not null, 40);
        Assert.NotNull(_menuAt);
        Assert.InRange(_menuAt!.Value, expected - 0.05, expected + 0.1);
        // Only one load happens, whatever else was scheduled.
        var first = _menuAt;
        h.Seconds(5);
        Assert.Equal(first, _menuAt);
    }
}
