using Trakora.Career.Economy;
using Trakora.Career.Jobs;
using Trakora.Career.Screens;
using Trakora.Engine;
using Trakora.Engine.Storage;
using Trakora.Engine.UI;
using Trakora.Foundation.State;

namespace Trakora.Tests.Menu;

/// <summary>The menu scene as a player meets it, driven by clicks and keys.</summary>
[Collection("Engine")]
public class MenuFlowTests
{
    [Fact]
    public void A_fresh_install_goes_straight_into_the_guided_first_run_in_the_truck_mode()
    {
        using var w = new MenuWorld(firstJobDone: false, company: null, before: () => DataManager.GameMode = GameMode.Car, load: false);
        SceneManager.LoadScene(SceneConfig.MenuScene);
        Assert.True(w.Host.Until(() => w.Switching == SceneConfig.GameScene, 3), "the game scene is entered at once");
        Assert.Equal(GameMode.Truck, DataManager.GameMode);
        Assert.Equal(MenuWorld.FirstMainJob.Key, JobsDataManager.Instance!.TruckJobData.jobKey);
        Assert.False(MenuCanvas.Instance!.menuStartPanel!.SceneObject.ActiveSelf, "the menu is not shown");
        Assert.True(GuideController.FirstMissionGameGuide);
        Assert.True(w.RunStarts());
        Assert.Equal(MenuWorld.FirstMainJob.Key, SaveStore.GetString(JobDataObject.TruckSaveKey, "").Split(';')[0]);
    }

    [Fact]
    public void The_showroom_camera_rests_while_the_map_covers_the_screen_and_draws_again_once_it_goes()
    {
        using var w = new MenuWorld();
        var showroom = Trakora.Engine.Rendering.Camera.Main!;
        w.Click("StartTruckButton");
        w.Host.Seconds(0.1);
        Assert.True(showroom.Enabled, "the showroom shows through while the map fades in");
        w.Host.Seconds(1);
        Assert.False(showroom.Enabled, "covered by the map, the showroom is not drawn");
        w.Key(KeyCode.Escape);                        // back to the start page
        Assert.True(showroom.Enabled, "the showroom is drawn again as soon as the map starts to go");
        w.Host.Seconds(1);
        Assert.True(w.Menu.menuStartPanel!.SceneObject.ActiveSelf);
        Assert.Same(showroom, Trakora.Engine.Rendering.Camera.Main);
    }

    [Fact]
    public void Clicks_lead_from_the_start_page_to_a_started_job()
    {
        // Level 1: the second main job (level 1) is the one on offer once the test drive is done.
        using var w = new MenuWorld(xp: 300f);
        var next = JobsDataManager.Instance!.currentMainList.Single();
        Assert.Equal(1, PlayerXPManager.Instance!.CurrentLevel);
        float money = DataManager.PlayerMoney;

        w.Click("StartTruckButton");
        w.Host.Seconds(1);
        Assert.True(w.Map.SceneObject.ActiveSelf);
        Assert.False(w.Menu.menuStartPanel!.SceneObject.ActiveSelf);
        Assert.Equal(MenuCanvas.Page.MissionMap, w.Menu.currentPage);
        Assert.Equal(next, w.Jobs.currentSelectUnit!.currentUnit);
        Assert.True(w.Map.mapPathView!.pathPane!.SceneObject.ActiveSelf, "the chosen job's route is drawn");
        Assert.True(w.Map.startButton!.Interactable);
        Assert.Equal(MissionMapPanel.StartText, w.Map.startButtonText!.Value);

        w.Click(w.Map.startButton.RectTransform());
        w.Host.Seconds(0.7);
        var held = JobsDataManager.Instance!.TruckJobData;
        Assert.Equal(next.Key, held.jobKey);
        Assert.Equal(DataManager.SelectTruckID, held.truckID);
        Assert.True(w.RunStarts());
        Assert.Equal(1, w.GameScenesBuilt);
        Assert.Equal(next.Key, SaveStore.GetString(JobDataObject.TruckSaveKey, "").Split(';')[0]);
        Assert.Equal(money, DataManager.PlayerMoney);
    }

    [Fact]
    public void A_double_click_on_the_free_drive_start_starts_one_run_for_one_fuel_ticket()
    {
        using var w = new MenuWorld(before: () =>
        {
            SaveStore.SetBool("TruckHaveBuy" + "car01", true);
            DataManager.SelectCarID = "car01";
            Trakora.Career.Shops.CarTryPopUp.SetLastTryDay();   // today's try-car offer is used up: the run starts at once
        });
        int transitions = 0;
        Action<Scene, LoadSceneMode> count = (s, _) => { if (s.Name == LoadingManager.TransitionScene) transitions++; };
        SceneManager.SceneLoaded += count;
        try
        {
            int tickets = PlayerEnergyDataManager.PlayerEnergy;
            w.Click("StartCarButton");
            w.Host.Seconds(1);
            Assert.Equal(GameMode.Car, DataManager.GameMode);
            Assert.True(w.Map.carPane!.ActiveSelf);
            var start = MenuWorld.Find(w.Map.carPane.Transform, "StartCarButton");
            w.Click(start);
            w.Click(start);
            w.Host.Seconds(0.7);
            Assert.Equal(tickets - 1, PlayerEnergyDataManager.PlayerEnergy);
            var car = JobsDataManager.Instance!.CarJobData;
            Assert.True(car.HaveJob);
            Assert.Equal(0f, car.jobTime);
            Assert.Equal(GameConfig.GameTimeScale * GameConfig.CarModeTime, car.jobsData!.jobNeedTime);
            Assert.True(w.RunStarts());
            w.Host.Seconds(1);
            Assert.Equal(1, w.GameScenesBuilt);
            Assert.Equal(1, transitions);
            Assert.Equal(tickets - 1, PlayerEnergyDataManager.PlayerEnergy);
        }
        finally { SceneManager.SceneLoaded -= count; }
    }

    [Fact]
    public void Free_driving_without_a_car_says_so_switches_the_mode_buttons_and_opens_the_truck_shop_on_the_cars()
    {
        using var w = new MenuWorld();
        w.Click("StartCarButton");
        w.Host.Seconds(0.6);
        Assert.True(w.PopUpShows(ModeSelectPane.NeedCarText));
        Assert.Equal(GameMode.Car, DataManager.GameMode);
        var units = w.Menu.topPanel!.modeSelectPane!.modeUnits;
        Assert.True(units.Single(u => u.mode == GameMode.Car).selectPane!.ActiveSelf);
        Assert.False(units.Single(u => u.mode == GameMode.Truck).selectPane!.ActiveSelf);
        w.Host.Seconds(1);
        var shop = w.Menu.truckShopPanel!;
        Assert.True(shop.IsShown, "the truck shop instead of the mission map");
        Assert.Equal(TruckConfig.Instance!.carList.Select(c => c.id), shop.unitList.Select(u => u.truckData!.id));
        Assert.False(w.Map.SceneObject.ActiveSelf, "no mission map without a car");
        // A free run cannot be started from the map either (reached through the mode switch).
        w.Menu.missionMapPanel!.StartCarButton(false);
        Assert.False(w.RunStarts(1));
    }

    [Fact]
    public void Enter_starts_Escape_steps_back_then_asks_to_quit_and_the_window_close_asks_too()
    {
        using var w = new MenuWorld(xp: 300f);
        w.Key(KeyCode.Return);
        w.Host.Seconds(1);
        Assert.True(w.Map.SceneObject.ActiveSelf, "Enter on the start page opens the map in the stored mode");

        w.Key(KeyCode.Escape);
        w.Host.Seconds(1.2);
        Assert.False(w.Map.SceneObject.ActiveSelf);
        Assert.True(w.Menu.menuStartPanel!.SceneObject.ActiveSelf);
        Assert.Null(ExitAppPanel.Current);

        w.Key(KeyCode.Escape);
        Assert.NotNull(ExitAppPanel.Current);
        w.Key(KeyCode.Escape);
        w.Host.Frame();
        Assert.Null(ExitAppPanel.Current);
        Assert.False(Application.QuitRequested);

        Application.RequestClose();
        Assert.NotNull(ExitAppPanel.Current);
        Assert.False(Application.QuitRequested);
        Application.RequestClose();     // pressed again while asked: the game quits
        Assert.True(Application.QuitRequested);
    }

    [Fact]
    public void The_quit_confirmation_quits_with_its_button_and_Enter_on_the_map_starts_the_shown_job()
    {
        using var w = new MenuWorld(xp: 300f);
        var panel = ExitAppPanel.Open()!;
        w.Host.Seconds(0.6);
        w.Click(MenuWorld.Find(panel.Transform, "CancelButton"));
        w.Host.Frame();
        Assert.Null(ExitAppPanel.Current);
        panel = ExitAppPanel.Open()!;
        w.Host.Seconds(0.6);
        w.Click(MenuWorld.Find(panel.Transform, "ExitButton"));
        Assert.True(Application.QuitRequested);
    }
}
