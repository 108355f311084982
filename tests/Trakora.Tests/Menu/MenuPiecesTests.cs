using Trakora.Career.Economy;
using Trakora.Career.Jobs;
using Trakora.Career.Screens;
using Trakora.Engine;
using Trakora.Engine.Storage;
using Trakora.Foundation.State;
using Trakora.Foundation.UI;
using Trakora.Services.Config;
using Trakora.Tests.Career;

namespace Trakora.Tests.Menu;

[Collection("Engine")]
public class MenuPiecesTests
{
    [Theory]
    [InlineData("https://example.com/rate?id=1&x=a", true)]
    [InlineData("http://example.com", true)]
    [InlineData("https://example.com/rate?x=a b", false)]
    [InlineData("https://example.com/;rm\t-rf", false)]
    [InlineData("https://example.com/\nline", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("ftp://example.com/x", false)]
    [InlineData("market://details?id=x", false)]
    [InlineData("https://user:secret@example.com/", false)]
    [InlineData("/relative/path", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_http_and_https_links_without_white_space_or_user_information_reach_the_system_opener(string? url, bool opened)
    {
        var old = Application.UrlOpener;
        var seen = new List<string>();
        Application.UrlOpener = u => { seen.Add(u); return true; };
        using var logs = Log.Capture();
        try
        {
            Assert.Equal(opened, Application.OpenURL(url));
            Assert.Equal(opened ? 1 : 0, seen.Count);
            if (opened) Assert.Equal(url, seen[0]);
            else Assert.True(logs.Contains("OpenURL refused", LogLevel.Warning));
        }
        finally { Application.UrlOpener = old; }
    }

    [Fact]
    public void The_rate_button_opens_the_records_link_and_remembers_it_and_customer_service_shows_the_address()
    {
        using var w = new MenuWorld();
        var rate = new SceneObject("Rate").AddComponent<RateButton>();
        rate.ToRate();                 // no record in this scene: nothing opened, still remembered
        Assert.Empty(w.Opened);
        Assert.Equal(1, Prefs.GetInt(RateButton.HaveRateKey, 0));
        new SceneObject("Feedback").AddComponent<FeedBackButton>().TouchButton();
        Assert.True(w.PopUpShows("客服邮箱：\n" + FeedBackButton.DefaultAddress));
        var shipped = EngineObject.FindObjectsOfType<RateButton>(true).Single(b => b.SceneObject.Name == "RateButton");
        Assert.False(shipped.SceneObject.ActiveSelf, "hidden in store-review mode (no record yet)");
    }

    [Fact]
    public void With_rating_switched_on_the_rate_button_shows_and_opens_the_records_link()
    {
        var oldRecord = InterfaceManager.AdManagerRecord;
        try
        {
            using var w = new MenuWorld(load: false);
            var owner = new SceneObject("InterfaceManager").AddComponent<InterfaceManager>();
            owner.SetInterface("{\"market_reviwed_status\": 1, \"comment_ctrl_switch\": 1, \"comment_download_link\": \"https://example.com/rate\"}");
            InterfaceManager.AdManagerRecord = () => owner.bvInterface;
            var rate = new SceneObject("Rate").AddComponent<RateButton>();
            w.Host.Frame();
            Assert.True(rate.SceneObject.ActiveSelf);
            rate.ToRate();
            Assert.Equal("https://example.com/rate", Assert.Single(w.Opened));
            Assert.Equal(1, Prefs.GetInt(RateButton.HaveRateKey, 0));
        }
        finally { InterfaceManager.AdManagerRecord = oldRecord; }
    }

    [Fact]
    public void The_top_bar_opens_the_currency_shop_and_the_settings_page_and_the_back_button_hides_on_the_start_page()
    {
        using var w = new MenuWorld();
        var top = w.Menu.topPanel!;
        top.ShopButton();
        var shop = (Trakora.Career.Shops.ShopPanel)Trakora.Foundation.UI.PublicCanvas.Instance!.shopPanel!;
        Assert.True(shop.SceneObject.ActiveSelf, "the currency shop opens");
        shop.CloseButton();
        top.SettingButton();
        Assert.DoesNotContain(MenuCanvas.ComingSoonText, MenuWorld.Tips());
        // The settings page is in the menu: the button opens it.
        var settings = (Trakora.Career.Settings.SettingPanel)w.Menu.settingPanel!;
        Assert.True(settings.IsOpen);
        settings.Close();
        Assert.False(top.backButton!.Interactable);
        Assert.True(top.backButtonRect!.AnchoredPosition.X < 0, "out of sight on the start page");
        w.Menu.menuStartPanel!.StartButton(GameMode.Truck);
        w.Host.Seconds(1);
        Assert.True(top.backButton.Interactable);
        Assert.Equal(0f, top.backButtonRect.AnchoredPosition.X, 2);
        Assert.True(top.rightRect!.AnchoredPosition.X > 0, "the right-hand group slides out on the map");
        w.Click(top.backButton.RectTransform);
        w.Host.Seconds(1.2);
        Assert.True(w.Menu.menuStartPanel.SceneObject.ActiveSelf);
        Assert.Equal(MenuCanvas.Page.MenuStart, w.Menu.currentPage);
        Assert.Equal(0f, top.rightRect.AnchoredPosition.X, 2);
    }

    [Fact]
    public void Once_the_shop_and_settings_pages_are_there_the_top_bar_opens_them_leaving_the_page_it_was_on()
    {
        var (oldShop, oldSettings) = (TopPanel.ShowTruckShop, TopPanel.ShowSettings);
        var shopFrom = new List<MenuCanvas.Page>();
        int settings = 0;
        TopPanel.ShowTruckShop = shopFrom.Add;
        TopPanel.ShowSettings = () => settings++;
        try
        {
            using var w = new MenuWorld();
            var top = w.Menu.topPanel!;
            w.Menu.menuStartPanel!.StartButton(GameMode.Truck);
            w.Host.Seconds(1);
            top.TruckShopButtn();
            w.Host.Seconds(1);
            Assert.Equal(new[] { MenuCanvas.Page.MissionMap }, shopFrom);
            Assert.False(w.Map.SceneObject.ActiveSelf, "the map made way for the shop");
            w.Menu.menuStartPanel.Show(null);
            w.Host.Seconds(1);
            top.TruckShopButtn();
            w.Host.Seconds(1);
            Assert.Equal(new[] { MenuCanvas.Page.MissionMap, MenuCanvas.Page.MenuStart }, shopFrom);
            Assert.False(w.Menu.menuStartPanel.SceneObject.ActiveSelf);
            top.SettingButton();
            Assert.Equal(1, settings);
            Assert.DoesNotContain(MenuCanvas.ComingSoonText, MenuWorld.Tips());
        }
        finally { (TopPanel.ShowTruckShop, TopPanel.ShowSettings) = (oldShop, oldSettings); }
    }

    [Fact]
    public void The_menu_shows_the_level_money_coins_and_fuel_and_places_every_manager_the_banners_and_the_save_notice()
    {
        using var w = new MenuWorld(xp: 750f, before: () => { DataManager.PlayerMoney = 12345.9f; DataManager.PlayerCoins = 42; });
        Assert.NotNull(PlayerXPManager.Instance);
        Assert.NotNull(CityDataManager.Instance);
        Assert.NotNull(JobsDataManager.Instance);
        Assert.NotNull(TruckConfig.Instance);
        Assert.NotNull(PublicCanvas.Instance);
        Assert.NotNull(EngineObject.FindObjectOfType<PlayerEnergyDataManager>());
        Assert.NotNull(EngineObject.FindObjectOfType<SaveNotice>());
        Assert.NotNull(w.Menu.menuStartPanel!.GetComponent<Trakora.Ads.BVADBannerShow>());
        var banner = EngineObject.FindObjectOfType<Trakora.Ads.FakeBanner>()!;
        Assert.True(banner.Transform.IsChildOf(w.Menu.menuStartPanel!.Transform), "the review banner leaves with the start page");
        var xp = EngineObject.FindObjectOfType<PlayerXPPane>()!;
        Assert.Equal("2", xp.levelText!.Value);
        Assert.Equal("0/600", xp.barText!.Value);
        Assert.Equal("12345", EngineObject.FindObjectOfType<MoneyText>()!.text!.Value);
        Assert.Equal("42", EngineObject.FindObjectOfType<CoinText>()!.text!.Value);
        Assert.Equal(PlayerEnergyDataManager.CountText(), EngineObject.FindObjectOfType<PlayerEnergyPane>()!.energyCountText!.Value);
        DataManager.PlayerMoney = 99f;
        Assert.Equal("99", EngineObject.FindObjectOfType<MoneyText>()!.text!.Value);
    }

    [Fact]
    public void A_held_free_run_gets_its_time_limit_in_every_scene_that_restores_it()
    {
        using var w = new CareerWorld();
        var record = new JobDataObject(JobDataObject.JobType.Car);
        record.SetJob(JobsDataUnit.NewCarJob(), false);
        record.jobTime = 300f;
        record.SaveData();
        w.Restart();
        var jobs = w.Jobs(Fixtures.MainJobs);
        w.Frame();
        DataManager.GameMode = GameMode.Car;
        var held = JobsDataManager.CurrentJobData!;
        Assert.Equal(JobsDataUnit.CarJobName, held.jobsData!.jobName);
        Assert.Equal(JobsDataUnit.CarJobNeedTime - 300f, held.TimeLeave);
        Assert.True(held.TimeLeave > 0, "the run has not timed out on arrival");
        _ = jobs;
    }
}
