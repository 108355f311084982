/*
 * Checks that video rewards are paid once, to the right button and on the right day, without
 * playing a video: the tests call VideoSuccess or report RewardComplete themselves. Clock replaces
 * the static time source RewardDays.Now, so a test can cross midnight or a year. The daily gifts
 * run through OpenGifts, Watch and EffectOn, which open the list, claim a cell and read the menu
 * button's effect. The try-car offer goes through CheckCanTry, whose callback counts the runs
 * started. Claims, declines and lent cars are static or stored state, so the order of steps within
 * a test matters.
 */
using Trakora.Ads;
using Trakora.Career.Economy;
using Trakora.Career.Screens;
using Trakora.Career.Shops;
using Trakora.Engine;
using Trakora.Engine.Storage;
using Trakora.Engine.UI;
using Trakora.Foundation.State;
using Trakora.Foundation.UI;
using Trakora.World.Scenes;

namespace Trakora.Tests.Menu;

/// <summary>The video rewards of the menu: the daily gift by the day of the year, the try-car offer, the free rewards.</summary>
[Collection("Engine")]
public class RewardTests
{
    /// <summary>A fake local clock for the test's span.</summary>
    private sealed class Clock : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so this still captures the previous
        /// time source.
        /// </summary>
        private readonly Func<DateTime> _old = RewardDays.Now;
        public DateTime Now;
        /// <summary>
        /// The lambda reads the field at each call, so assigning Now later moves the time for the
        /// whole menu without installing anything again.
        /// </summary>
        public Clock(DateTime start) { Now = start; RewardDays.Now = () => Now; }
        /// <summary>
        /// RewardDays.Now is static and outlives the test, so the earlier source has to be put
        /// back.
        /// </summary>
        public void Dispose() => RewardDays.Now = _old;
    }

    /// <summary>
    /// Waits 0.6 seconds after the click before handing out the pop-up that the rest of the test
    /// works on.
    /// </summary>
    private static DayVideoRewardPopUp OpenGifts(MenuWorld w)
    {
        w.Click("DayVideoRewardButton");
        w.Host.Seconds(0.6);
        var popUp = DayVideoRewardPopUp.Instance!;
        Assert.NotNull(popUp);
        return popUp;
    }

    /// <summary>
    /// Reports a finished video straight to the cell's button. It does so even for a button that is
    /// hidden, which the check for a stale success relies on.
    /// </summary>
    private static void Watch(DayVideoRewardUnit cell) => cell.videoButton!.VideoSuccess();

    /// <summary>
    /// Searches inactive objects too and looks the button up at each call, because LoadMenu builds
    /// the menu again.
    /// </summary>
    private static bool EffectOn(MenuWorld w)
    {
        var button = w.Menu.GetComponentsInChildren<DayVideoRewardButton>(true).Single();
        return button.effectComponent!.Enabled;
    }

    [Fact]
    public void The_gifts_are_claimed_one_after_the_other_and_pay_by_kind_and_level()
    {
        // Declared before the world and so disposed after it: the menu is torn down while the fake
        // clock is still in place.
        using var clock = new Clock(new DateTime(2026, 5, 10, 12, 0, 0));
        // Level 3: a money gift of 500 pays 2000.
        using var w = new MenuWorld(xp: 1400f, before: () => { DataManager.PlayerCoins = 0; PlayerEnergyDataManager.PlayerEnergy = PlayerEnergyDataManager.PlayerEnergyMax; });
        // Confirms that 1400 XP is level 3, on which the expected payment depends.
        Assert.Equal(3, PlayerXPManager.Instance!.CurrentLevel);
        var popUp = OpenGifts(w);
        var cells = popUp.unitList;
        // Only the first unclaimed gift has a visible button; each claim moves it one cell on.
        Assert.Equal([true, false, false, false, false], cells.Select(c => c.videoButton!.SceneObject.ActiveSelf));
        Assert.Equal("x2,000", cells[0].rewardCountText!.Value);
        float money = DataManager.PlayerMoney;

        Watch(cells[0]);
        Assert.Equal(money + 2000f, DataManager.PlayerMoney);
        Assert.True(w.PopUpShows(DayVideoRewardPopUp.ClaimedText));
        Assert.True(cells[0].haveGetObj!.ActiveSelf);
        Assert.True(cells[1].videoButton!.SceneObject.ActiveSelf, "the next gift is on offer");
        Watch(cells[0]);                                    // a stale success of a claimed gift pays nothing
        Assert.Equal(money + 2000f, DataManager.PlayerMoney);

        Watch(cells[1]);
        // The balance was seeded with 0, so this is exactly what the second gift pays.
        Assert.Equal(2, DataManager.PlayerCoins);
        int tickets = PlayerEnergyDataManager.PlayerEnergy;
        Watch(cells[2]);                                    // fuel at the maximum: nothing beyond it
        Assert.Equal(tickets, PlayerEnergyDataManager.PlayerEnergy);
        Watch(cells[3]);
        Assert.True(EffectOn(w), "the effect runs until the last gift is claimed");
        Watch(cells[4]);
        Assert.True(DayVideoRewardPopUp.TodayIsFinish);
        Assert.All(cells, c => Assert.False(c.videoButton!.SceneObject.ActiveSelf));
        // The value for no gift left to claim.
        Assert.Equal(-1, popUp.CurrentRewardID);
        // The effect is switched by the running menu, so a frame has to pass before it is read.
        w.Host.Frame();
        Assert.False(EffectOn(w), "all claimed: the button rests");
    }

    /// <summary>
    /// The cases cover the ways a day number can mislead: it grows by one, it falls from 365 to 1,
    /// and it stays at 92 because 2 April has the same number in 2026 and 2027. The last one is
    /// recognised only if the year counts as well.
    /// </summary>
    public static TheoryData<string, DateTime, DateTime> Days => new()
    {
        { "the next day", new DateTime(2026, 5, 10, 23, 50, 0), new DateTime(2026, 5, 11, 0, 10, 0) },
        { "a new year", new DateTime(2026, 12, 31, 21, 0, 0), new DateTime(2027, 1, 1, 9, 0, 0) },
        { "the same date a year later", new DateTime(2026, 4, 2, 10, 0, 0), new DateTime(2027, 4, 2, 10, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Days))]
    public void A_new_day_renews_every_gift_and_the_menu_knows_before_the_list_opens(string when, DateTime first, DateTime next)
    {
        using var clock = new Clock(first);
        using var w = new MenuWorld();
        var popUp = OpenGifts(w);
        // Iterates over a copy, so a claim that rebuilds the cell list cannot break the loop.
        foreach (var cell in popUp.unitList.ToList()) Watch(cell);
        Assert.True(DayVideoRewardPopUp.TodayIsFinish, when);
        popUp.CloseButton();
        w.Host.Frame();

        // The same day again: still all claimed.
        w.LoadMenu();
        Assert.False(EffectOn(w), when);
        clock.Now = next;
        w.LoadMenu();
        // Checked before OpenGifts, because opening the list could itself renew the gifts and hide
        // a menu that had not noticed the new day.
        Assert.True(EffectOn(w), $"{when}: the gift button calls again as soon as the menu opens");
        popUp = OpenGifts(w);
        Assert.All(popUp.rewardDataList, g => Assert.False(g.HaveGet, when));
        Assert.True(popUp.unitList[0].videoButton!.SceneObject.ActiveSelf, when);
    }

    [Fact]
    public void Midnight_passing_with_the_menu_open_renews_every_gift_when_the_list_opens()
    {
        // Two minutes before midnight, so the five minutes added later lead to 00:03 on 2 March,
        // from day 60 to day 61.
        using var clock = new Clock(new DateTime(2026, 3, 1, 23, 58, 0));
        using var w = new MenuWorld();
        var popUp = OpenGifts(w);
        foreach (var cell in popUp.unitList.ToList()) Watch(cell);
        // Both the claim message and the list are closed, so that the second OpenGifts is a real
        // opening. The menu itself is not reloaded here.
        w.PopUp.CloseButton();
        popUp.CloseButton();
        w.Host.Frame();
        clock.Now = clock.Now.AddMinutes(5);
        // The template's gifts carry no ids of their own: the claims must still be cleared by position.
        popUp = OpenGifts(w);
        Assert.All(popUp.rewardDataList, g => Assert.False(g.HaveGet));
        Assert.False(DayVideoRewardPopUp.TodayIsFinish);
        Assert.Equal(clock.Now.DayOfYear, DayVideoRewardPopUp.LastCleanDay);
    }

    [Fact]
    public void Escape_closes_the_gift_list_and_the_currency_shop_and_Enter_starts_nothing_behind_them()
    {
        using var w = new MenuWorld();
        OpenGifts(w);
        // Enter would start the game from the page behind, so the open list has to keep the key
        // from it.
        w.Key(KeyCode.Return);
        w.Host.Seconds(0.5);
        Assert.False(w.Map.SceneObject.ActiveSelf, "Enter does not start behind the gift list");
        w.Key(KeyCode.Escape);
        w.Host.Frame();
        Assert.False(DayVideoRewardPopUp.IsOpen);
        // One Escape closes one thing: the key that closed the list must not bring up the exit
        // question as well.
        Assert.Null(Trakora.Career.Screens.ExitAppPanel.Current);
        ShopPanel.Show();
        w.Host.Frame();
        w.Key(KeyCode.Escape);
        Assert.False(PublicCanvas.Instance!.shopPanel!.SceneObject.ActiveSelf);
        Assert.Null(Trakora.Career.Screens.ExitAppPanel.Current);
    }

    [Fact]
    public void The_try_car_offer_lends_the_first_unbought_car_for_a_watched_video_and_the_run_starts_either_way()
    {
        using var clock = new Clock(new DateTime(2026, 7, 1, 10, 0, 0));
        using var w = new MenuWorld(before: () =>
        {
            SaveStore.SetBool("TruckHaveBuy" + "car01", true);
            DataManager.SelectCarID = "car01";
            DataManager.GameMode = GameMode.Car;
        });
        // Both values are static and may hold something from an earlier test. A leftover decline
        // would end the offer one step too soon.
        CarTryPopUp.DayCloseTime = 0;
        GameCreater.LentCar = null;
        var offer = w.Menu.carTryPopUp!;
        var showroom = TruckShowCreater.Instance!;
        int runs = 0;

        // The callback is the start of the run. It is held back while the offer is open and called
        // once the player declines or the video ends.
        MissionMapPanel.CheckCanTry(() => runs++);
        Assert.True(offer.SceneObject.ActiveSelf, "the offer shows before the run");
        Assert.Equal("car02", offer.tryData!.id);
        Assert.Equal(0, runs);
        // The offered car stands in the showroom, and the offer leaves the middle of the screen to it.
        w.Host.Seconds(0.6);
        Assert.Equal("car02", showroom.currentID);
        Assert.NotNull(showroom.currentShowVehicle);
        // The two corners are converted separately and then sorted by MathF.Min and MathF.Max, so
        // the check holds whichever way the screen's y axis runs.
        var pane = offer.pane!.WorldRect;
        var (p0, p1) = (UIScreen.WorldToScreen(pane.Min), UIScreen.WorldToScreen(pane.Max));
        Assert.False(Rect.MinMaxRect(MathF.Min(p0.X, p1.X), MathF.Min(p0.Y, p1.Y), MathF.Max(p0.X, p1.X), MathF.Max(p0.Y, p1.Y)).Contains(UIScreen.Size / 2));
        offer.CloseButton();                       // first decline: the run starts, the offer stays for today
        Assert.Equal(1, runs);
        Assert.Equal("car01", showroom.currentID);   // declined: the player's own car again
        Assert.False(offer.SceneObject.ActiveSelf);
        Assert.Null(CarTryPopUp.gameTryCarData);
        // A single decline records no day, which is why the next call may offer the car again.
        Assert.Equal(-1, CarTryPopUp.LastTryDay);

        MissionMapPanel.CheckCanTry(() => runs++);
        Assert.True(offer.SceneObject.ActiveSelf, "offered again in the same run of the game");
        // Accepting lends the car, records today as used and lets the waiting run start.
        offer.videoButton!.VideoSuccess();
        Assert.Equal(2, runs);
        Assert.Equal("car02", CarTryPopUp.gameTryCarData!.id);
        Assert.Equal(clock.Now.DayOfYear, CarTryPopUp.LastTryDay);

        MissionMapPanel.CheckCanTry(() => runs++);
        Assert.Equal(3, runs);
        Assert.False(offer.SceneObject.ActiveSelf, "used up for the day");

        // The next day, two declines in one run of the game end it for that day.
        clock.Now = clock.Now.AddDays(1);
        // Sets the decline count to 0 for the new day, so the two declines that follow are counted
        // from the beginning.
        CarTryPopUp.DayCloseTime = 0;
        MissionMapPanel.CheckCanTry(() => runs++); offer.CloseButton();
        MissionMapPanel.CheckCanTry(() => runs++); offer.CloseButton();
        Assert.Equal(clock.Now.DayOfYear, CarTryPopUp.LastTryDay);
        MissionMapPanel.CheckCanTry(() => runs++);
        // Three runs so far, two after the declines and one started at once because the day is
        // used up.
        Assert.Equal(6, runs);
        Assert.False(offer.SceneObject.ActiveSelf);

        // The same date a year later is another day.
        clock.Now = clock.Now.AddYears(1);
        // 2 July is day 183 in both 2026 and 2027, so comparing the day number alone would wrongly
        // keep the offer closed.
        MissionMapPanel.CheckCanTry(() => runs++);
        Assert.True(offer.SceneObject.ActiveSelf);
        offer.CloseButton();
        GameCreater.LentCar = null;
    }

    [Fact]
    public void With_every_car_bought_the_run_starts_at_once()
    {
        using var clock = new Clock(new DateTime(2026, 7, 1));
        // With no unbought car left there is nothing to lend, so the callback must run within the
        // call and no offer may appear.
        using var w = new MenuWorld(before: () => { foreach (var id in new[] { "car01", "car02", "car03" }) SaveStore.SetBool("TruckHaveBuy" + id, true); });
        int runs = 0;
        MissionMapPanel.CheckCanTry(() => runs++);
        Assert.Equal(1, runs);
        Assert.False(w.Menu.carTryPopUp!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Each row gives the kind, the money and coins it must add, and the label. A 0 checks that the
    /// other currency stays untouched.
    /// </summary>
    public static TheoryData<RewardType, int, int, string> FreeRewards => new()
    {
        { RewardType.Money, 3000, 0, "钞票x3,000" },
        { RewardType.Coin, 0, 2, "卡车币x2" },
        { RewardType.Fuel, 0, 2, "卡车币x2" },     // any other kind pays truck coins
    };

    [Theory]
    [MemberData(nameof(FreeRewards))]
    public void A_free_reward_pays_once_for_its_own_video_and_never_for_one_started_elsewhere(RewardType kind, int money, int coins, string label)
    {
        using var w = new MenuWorld();
        ShopPanel.Show();
        w.Host.Frame();
        var pane = PublicCanvas.Instance!.shopPanel!.GetComponentsInChildren<FreeRewardPane>(true).First();
        pane.rewardType = kind;
        // The label is made in Init, so it has to run again after the kind was changed.
        pane.Init();
        Assert.Equal(label, pane.countText!.Value);
        float m0 = DataManager.PlayerMoney;
        int c0 = DataManager.PlayerCoins;

        // The report says nothing about who started the video. The pane has to ignore it as long
        // as its own button is not waiting.
        BVADManager.RewardComplete();                  // a video this button did not start
        Assert.Equal(m0, DataManager.PlayerMoney);
        Assert.Equal(c0, DataManager.PlayerCoins);

        // Puts the button in the state of having started a video. The first report uses that state
        // up, so the second one pays nothing.
        pane.gameVideoButton!.videoWait = true;        // this button's video, watched to its end
        BVADManager.RewardComplete();
        BVADManager.RewardComplete();                  // a second report of it pays nothing more
        Assert.Equal(m0 + money, DataManager.PlayerMoney);
        Assert.Equal(c0 + coins, DataManager.PlayerCoins);
    }
}
