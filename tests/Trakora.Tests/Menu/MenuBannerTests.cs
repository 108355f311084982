using Trakora.Ads;
using Trakora.Career.Screens;
using Trakora.Engine;
using Trakora.Engine.Storage;
using Trakora.Engine.UI;
using Trakora.Foundation.State;
using Trakora.Platform.Ads;

namespace Trakora.Tests.Menu;

/// <summary>The banner strip along the bottom edge and the menu pages: asked for only where it covers no control.</summary>
[Collection("Engine")]
public class MenuBannerTests
{
    private static Rect ScreenRect(RectTransform rt)
    {
        var r = rt.WorldRect;
        var a = UIScreen.WorldToScreen(new System.Numerics.Vector2(r.XMin, r.YMin));
        var b = UIScreen.WorldToScreen(new System.Numerics.Vector2(r.XMax, r.YMax));
        return Rect.MinMaxRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    private static bool BannerAsked() => BVADBannerShow.showList.Any(h => h.IsAlive && h.IsActiveAndEnabled);

    [Fact]
    public void The_start_page_asks_for_the_banner_clear_of_its_buttons_and_the_map_and_shops_give_it_back()
    {
        using var w = new MenuWorld(before: () => SaveStore.SetBool("TruckHaveBuy" + "car01", true));
        var strip = BannerAdStrip.Open(new BannerAdStrip.Options());
        w.Host.Frame();
        var banner = ScreenRect((RectTransform)strip.Transform);
        strip.Remove();

        Assert.True(BannerAsked(), "the start page asks for the banner");
        var buttons = w.Menu.menuStartPanel!.GetComponentsInChildren<Button>().Where(b => b.SceneObject.ActiveInHierarchy).ToList();
        Assert.Contains(buttons, b => b.SceneObject.Name == "StartTruckButton");
        foreach (var b in buttons)
            Assert.False(ScreenRect(b.RectTransform).Overlaps(banner), b.SceneObject.Name + " lies under the banner");

        // The pages whose controls fill the bottom edge: the mission map, the truck shop and the paint page.
        var pages = new (string Name, Action Open, Func<bool> Shown)[]
        {
            ("mission map", () => w.Menu.menuStartPanel.StartButton(GameMode.Truck), () => w.Map.SceneObject.ActiveSelf),
            ("truck shop", () => w.Menu.topPanel!.TruckShopButtn(), () => w.Menu.truckShopPanel!.SceneObject.ActiveSelf),
            ("paint page", () =>
            {
                w.Menu.topPanel!.modeSelectPane!.SelectMode(GameMode.Car);
                w.Host.Seconds(0.5);
                w.Menu.truckShopPanel!.infoPane!.ChangeMaterialButton();
            }, () => w.Menu.carChangeMaterialPanel!.SceneObject.ActiveSelf),
        };
        foreach (var (name, open, shown) in pages)
        {
            open();
            w.Host.Seconds(1.2);
            Assert.True(shown(), name + " shows");
            Assert.False(BannerAsked(), name + " gives the banner back");
        }
        w.Menu.topPanel!.BackButton();
        w.Host.Seconds(1.2);
        w.Menu.topPanel.BackButton();
        w.Host.Seconds(1.2);
        w.Menu.topPanel.BackButton();
        w.Host.Seconds(1.2);
        Assert.True(w.Menu.menuStartPanel.SceneObject.ActiveSelf, "back on the start page");
        Assert.True(BannerAsked(), "the start page asks again");
    }
}
