/*
 * Builds the real menu scene through MenuWorld, presses its start button and then checks what the
 * map page does with city points, the job list, the held-job pane and the vehicle controls. Most
 * tests go through OpenMap, which turns a level into XP and leaves the map page open; they then
 * call button handlers or send keys and read back texts, selections and stored choices. Money,
 * mode, selected vehicle and job records live in static managers shared with the scene. Anything
 * the menu must find at its start is therefore seeded in the before callback, ahead of the first
 * page.
 */
using System.Numerics;
using Trakora.Career.Economy;
using Trakora.Career.Jobs;
using Trakora.Career.Screens;
using Trakora.Engine;
using Trakora.Engine.Storage;
using Trakora.Engine.UI;
using Trakora.Foundation.State;
using Trakora.Foundation.UI;

namespace Trakora.Tests.Menu;

/// <summary>The mission map, its city points, job list and current-job pane in the real menu scene.</summary>
[Collection("Engine")]
public class MissionMapTests
{
    /// <summary>
    /// XP handed to the world for each level, with the level as index: entry 4 is 2100 and gives
    /// level 4. The table ends at level 5, so OpenMap with a higher level throws an index error.
    /// </summary>
    private static readonly float[] LevelXp = { 0f, 300f, 750f, 1350f, 2100f, 3000f };

    /// <summary>
    /// Returns a world with the map page open in whichever mode DataManager.GameMode holds after
    /// the before callback. The caller owns the world and disposes it with using.
    /// </summary>
    private static MenuWorld OpenMap(int level, Action? before = null)
    {
        var w = new MenuWorld(xp: LevelXp[level], before: before);
        // Stops here if LevelXp no longer matches the game's level curve, instead of letting later
        // lock checks fail for a misleading reason.
        Assert.Equal(level, PlayerXPManager.Instance!.CurrentLevel);
        w.Menu.menuStartPanel!.StartButton(DataManager.GameMode);
        w.Host.Seconds(1);
        return w;
    }

    /// <summary>
    /// Single throws when the name is missing or occurs twice, so each lookup also checks that the
    /// city has exactly one point.
    /// </summary>
    private static MapPointUnit Point(MenuWorld w, string city) => w.Map.mapPathView!.mapPointUnits.Single(p => p.cityName == city);

    [Fact]
    public void Every_city_of_the_table_has_one_point_and_locks_follow_the_level()
    {
        using var w = OpenMap(1);
        var points = w.Map.mapPathView!.mapPointUnits;
        var cities = CityDataManager.Instance!.cityList;
        Assert.Equal(cities.Count, points.Count);
        // The expected lock comes from the city data itself, so this loop proves only that the
        // points mirror that data. The two named cities after it pin down that level 1 really
        // gives both an open and a locked one.
        foreach (var city in cities)
        {
            var p = points.Single(x => x.cityData == city);
            Assert.Equal(!city.IsUnlock, p.lockMark!.ActiveSelf);
            Assert.Equal(string.Format("{0}级解锁", city.unlockLevel), p.unlockText!.Value);
        }
        Assert.False(Point(w, "石家庄").lockMark!.ActiveSelf);   // level 0 city
        Assert.True(Point(w, "北京").lockMark!.ActiveSelf);       // level 10
    }

    [Fact]
    public void Below_level_5_city_points_and_the_city_tab_say_when_city_jobs_open()
    {
        // Level 4 is the last level without city jobs; the test that opens the map at level 5
        // covers the other side of the boundary.
        using var w = OpenMap(4);
        // ToList takes a copy, so the comparison at the end still has the old jobs even if the
        // pane refills its list.
        var shown = w.Jobs.jobsList.Select(u => u.currentUnit).ToList();
        Point(w, "石家庄").TouchButton();
        Assert.True(w.PopUpShows(MapPathView.CityLevelText));
        // The first message must be gone before the tab is pressed, otherwise the second check
        // could pass on the same pop-up.
        w.PopUp.CloseButton();
        w.Jobs.CityJobButton();
        Assert.True(w.PopUpShows(MapPathView.CityLevelText));
        Assert.Equal(shown, w.Jobs.jobsList.Select(u => u.currentUnit).ToList());
        // Entry 0 is the main tab and entry 1 the city tab; in each, buttonSprites[1] is the
        // selected look.
        Assert.True(w.Jobs.selectButtonList[0].buttonImage!.Sprite == w.Jobs.selectButtonList[0].buttonSprites[1], "the main tab stays selected");
    }

    [Fact]
    public void From_level_5_a_city_lists_its_unfinished_branch_line_jobs_and_a_locked_city_tells_its_level()
    {
        using var w = OpenMap(5);
        var city = CityDataManager.Instance!.cityList.Single(c => c.cityName == "石家庄");
        // Finishing the first job makes the filter visible: the list must be one shorter than the
        // city's jobs, and the selection must land on the job at index 1.
        city.branchLineJobList[0].Finish();
        Point(w, "石家庄").TouchButton();
        Assert.Equal(city.branchLineJobList.Count - 1, w.Jobs.jobsList.Count);
        Assert.Same(city.branchLineJobList[1], w.Jobs.currentSelectUnit!.currentUnit);
        Assert.Same(w.Jobs.selectButtonList[1].buttonSprites[1], w.Jobs.selectButtonList[1].buttonImage!.Sprite);
        // Each cell counts its height plus one spacing, the last cell included, so the content
        // height is simply this sum times the number of jobs.
        float cell = w.Jobs.unitClone!.RectTransform().Rect.Height + w.Jobs.layout!.Spacing;
        Assert.Equal(cell * w.Jobs.jobsList.Count, w.Jobs.layoutRect!.SizeDelta.Y, 3);
        Assert.Same(Point(w, "石家庄"), w.Map.mapPathView!.currentSelectUnit);

        // Level 5 is below the 16 this city needs, so the touch gives only a tip and the earlier
        // city stays selected.
        Point(w, "唐山").TouchButton();    // level 16
        Assert.Contains("16级解锁", MenuWorld.Tips());
        Assert.Same(Point(w, "石家庄"), w.Map.mapPathView!.currentSelectUnit);
    }

    [Fact]
    public void The_map_centres_a_point_in_the_part_the_job_list_leaves_free()
    {
        // Traced: x is -(100 * 2) + 640 = 440, and y is -(1080 / 2) - 50 * 2 = -640. The point's
        // position is scaled before it is subtracted, and the last argument shifts the map
        // horizontally only.
        Assert.Equal(new Vector2(-100 * 2 + 640, -540 - 50 * 2), MissionMapPanel.CenterOn(new Vector2(100, 50), 2f, new Vector2(1920, 1080), 640));
        using var w = OpenMap(1);
        var p = Point(w, "石家庄");
        w.Map.SetMapCenter(p);
        w.Host.Frame();
        var at = MenuWorld.ScreenOf(p.rectSelf!);
        // The middle of the width the job list does not cover, measured from the left edge. The
        // vertical target is 540, half of the 1080 high screen, since the list takes nothing from
        // the height.
        float free = (1920 - w.Jobs.rectSelf!.Rect.Width) / 2;
        Assert.True(MathF.Abs(at.X - free) < 2 && MathF.Abs(at.Y - 540) < 2, $"point at {at}, the free middle at {free}");
    }

    [Fact]
    public void A_locked_first_job_is_selected_with_its_tip_and_the_start_stays_disabled()
    {
        using var w = OpenMap(0);
        // Single also checks that exactly one main job is on offer at level 0, and the next line
        // that it is locked.
        var job = JobsDataManager.Instance!.currentMainList.Single();
        Assert.False(job.IsUnlock);
        Assert.Same(job, w.Jobs.currentSelectUnit!.currentUnit);
        Assert.True(w.Jobs.currentSelectUnit.lockPane!.ActiveSelf);
        Assert.Contains(string.Format("{0}级解锁", job.unlockLevel), MenuWorld.Tips());
        Assert.Equal(string.Format("{0}级解锁", job.unlockLevel), w.Jobs.jobUnlockText!.Value);
        Assert.False(w.Map.startButton!.Interactable);
        // Calling the handler directly goes past the disabled button, so this checks that
        // StartButton itself refuses a locked job.
        w.Map.StartButton();
        Assert.False(w.RunStarts(1));
    }

    [Fact]
    public void With_every_main_job_finished_the_main_tab_is_empty()
    {
        using var w = OpenMap(1, before: () =>
        {
            // Runs before the menu is built, so the job list meets these jobs as already finished
            // when it first fills.
            foreach (var job in JobsDataManager.ReadMainJobs(TextTable.LoadShipped(JobsDataManager.MainJobTableName))) job.IsFinish = true;
        });
        Assert.Empty(w.Jobs.jobsList);
        Assert.Null(w.Jobs.currentSelectUnit);
        Assert.Equal(JobListPane.NoJobText, w.Jobs.jobTitleText!.Value);
        Assert.Equal("", w.Jobs.jobDescribeText!.Value);
        Assert.Equal("", w.Jobs.jobUnlockText!.Value);
        // No cells means no content height, the same rule as cell height times count with a count
        // of zero.
        Assert.Equal(0f, w.Jobs.layoutRect!.SizeDelta.Y);
        Assert.False(w.Map.canStart);
    }

    [Fact]
    public void A_held_truck_job_shows_in_the_current_job_pane_and_resumes_with_its_own_truck()
    {
        using var w = OpenMap(1, before: () =>
        {
            SaveStore_HoldSecondMainJob();
        });
        // A held job takes the place of the list: its pane is on, the list is off and the touch
        // cover lies over the map.
        Assert.True(w.Map.currentJobPane!.SceneObject.ActiveSelf);
        Assert.False(w.Jobs.SceneObject.ActiveSelf);
        Assert.True(w.Map.mapTouchCover!.ActiveSelf);
        Assert.Equal(MissionMapPanel.ContinueText, w.Map.startButtonText!.Value);
        Assert.True(w.Map.startButton!.Interactable);
        var pane = w.Map.currentJobPane;
        Assert.Equal("当前任务：开张第一单", pane.jobTitleText!.Value);
        // The record holds 54.7, and the share is cut to a whole percent, not rounded to 55.
        Assert.Equal("54%", pane.goodsHealthText!.Value);
        // The held job is a main job, and giving one up is free.
        Assert.Equal("0", pane.giveUpMoneyText!.Value);
        // Picks another truck after the job was saved with truck01. The start has to put truck01
        // back, or the job would go on with a load it was not taken for.
        DataManager.SelectTruckID = "truck02";
        w.Map.StartButton();
        Assert.True(w.RunStarts());
        Assert.Equal("truck01", DataManager.SelectTruckID);
    }

    [Fact]
    public void The_start_pages_held_job_card_follows_the_mode_switch()
    {
        using var w = new MenuWorld(before: () =>
        {
            // Gives the player a car, so that the switch to Car mode has an owned vehicle to show.
            SaveStore.SetBool("TruckHaveBuy" + "car01", true);
            SaveStore_HoldSecondMainJob();
        });
        var start = w.Menu.menuStartPanel!;
        var card = start.leftPane!;
        // The card slides, so its position is read only after 0.6 seconds, here and after each
        // mode switch.
        w.Host.Seconds(0.6);
        Assert.Equal(System.Numerics.Vector2.Zero, card.AnchoredPosition);
        Assert.StartsWith("当前任务：开张第一单", start.heldJobText!.Value);
        var modes = w.Menu.topPanel!.modeSelectPane!;
        modes.SelectMode(GameMode.Car);                 // no free run held: the truck job's card leaves
        w.Host.Seconds(0.6);
        Assert.Equal(MenuSlide.LeftOf(card), card.AnchoredPosition);
        modes.SelectMode(GameMode.Truck);
        w.Host.Seconds(0.6);
        Assert.Equal(System.Numerics.Vector2.Zero, card.AnchoredPosition);
        Assert.StartsWith("当前任务：开张第一单", start.heldJobText.Value);
    }

    /// <summary>
    /// Leaves a truck job in the store as if a run had been broken off. It has to run in a before
    /// callback, since the menu decides between list and held-job pane from what it finds stored.
    /// </summary>
    private static void SaveStore_HoldSecondMainJob()
    {
        var job = JobsDataManager.ReadMainJobs(TextTable.LoadShipped(JobsDataManager.MainJobTableName))[1];
        var record = new JobDataObject(JobDataObject.JobType.Truck);
        // The truck is chosen before the record is filled and saved, because the held job belongs
        // to the truck selected at that time.
        DataManager.SelectTruckID = "truck01";
        record.SetJob(job, true);
        // Chosen so that cutting (54%) and rounding (55%) give different texts.
        record.goodsHealth = 54.7f;
        record.SaveData();
    }

    [Fact]
    public void Giving_up_costs_the_reward_times_the_fail_share_with_no_confirmation()
    {
        using var w = OpenMap(1);
        var jobs = JobsDataManager.Instance!;
        var record = jobs.TruckJobData;
        // A main job costs nothing.
        DataManager.PlayerMoney = 500f;
        // Fills the manager's own record directly, without a run, which is enough for the pane's
        // give-up button.
        record.SetJob(jobs.mainJobsList[1], true);
        w.Map.currentJobPane!.GiveUpButton();
        Assert.Equal(500f, DataManager.PlayerMoney);
        Assert.False(record.HaveJob);
        Assert.NotEmpty(w.Jobs.jobsList);   // the main list is back
        // A branch-line job worth 12,000 with the default share of 0.8 costs 9,600, also below a zero balance.
        var branch = new JobsDataUnit { isMain = false, jobName = "运送钢材", goodsName = "钢材", fromCity = "石家庄", toCity = "保定", reward = 8000f, giveUpMoneyScale = 0.8f };
        Assert.Equal(12000f, branch.JobReward);   // the first truck carries 1.5
        record.SetJob(branch, true);
        w.Map.currentJobPane.GiveUpButton();
        // The cost is 12000 * 0.8 = 9600, so the balance ends at -9100. A clamp at zero would
        // break this rule.
        Assert.Equal(500f - 9600f, DataManager.PlayerMoney);
    }

    /// <summary>
    /// 0.999 shows that the value is never rounded up to 100%. The float 0.58f lies slightly below
    /// 0.58, so multiplying it in double precision and cutting would give 57%; the text must still
    /// read 58%.
    /// </summary>
    [Theory]
    [InlineData(0.999f, "99%")]
    [InlineData(0.58f, "58%")]
    [InlineData(1f, "100%")]
    [InlineData(0f, "0%")]
    public void Goods_health_shows_in_whole_percent_cut_down(float share, string text)
        => Assert.Equal(text, MenuCurrentJobPane.HealthText(share));

    [Fact]
    public void A_branch_line_cell_follows_the_chosen_truck()
    {
        // truck02 has to be owned before the menu opens, because the picker ignores vehicles that
        // are not bought.
        using var w = OpenMap(5, before: () => Trakora.Engine.Storage.SaveStore.SetBool("TruckHaveBuy" + "truck02", true));
        Point(w, "石家庄").TouchButton();
        var cell = w.Jobs.jobsList[0];
        var job = cell.currentUnit!;
        // The amount in the cell is the load of the selected truck, 1.5 tonnes for the first one.
        Assert.Equal(string.Format(CareerFormats.Ui, "{0}({1}吨)", job.goodsName, 1.5f), cell.nameText!.Value);
        var picker = w.Map.truckSelectPane!;
        // The same cell object is read again afterwards, so the pane must refresh its texts in
        // place when the truck changes.
        picker.SelectTruck(picker.unitList.Single(u => u.truckData!.id == "truck02").truckData!);
        Assert.Equal("truck02", DataManager.SelectTruckID);
        Assert.Equal(string.Format(CareerFormats.Ui, "{0}({1}吨)", job.goodsName, 4f), cell.nameText.Value);
        // The shown reward is the job's rate times the load: a rate of 8000 would read 32,000 with
        // 4 tonnes, against 12,000 with 1.5.
        Assert.Equal(string.Format(CareerFormats.Ui, "{0:N0}", job.reward * 4f), cell.rewardText!.Value);
        Assert.Equal("truck02", TruckShowCreater.Instance!.currentID);
        // A vehicle not bought changes nothing.
        picker.SelectTruck(picker.unitList.Single(u => u.truckData!.id == "truck03").truckData!);
        Assert.Equal("truck02", DataManager.SelectTruckID);
    }

    [Fact]
    public void Car_mode_shows_the_car_controls_and_no_job_list_and_the_truck_mode_brings_it_back()
    {
        // The mode is set before the start button is pressed, so the page opens in Car mode and
        // the job list has not yet been seen when the loop reaches Truck.
        using var w = OpenMap(5, () =>
        {
            SaveStore.SetBool("TruckHaveBuy" + "car01", true);
            DataManager.GameMode = GameMode.Car;
        });
        // The free-drive city is centred in the whole width, since no list covers the map's right.
        var point = w.Map.mapPathView!.currentSelectCarUnit!;
        var map = w.Map.mapPathView.rectSelf!;
        Assert.Equal(MissionMapPanel.CenterOn(point.rectSelf!.AnchoredPosition, map.LocalScale.X, w.Menu.rectSelf!.Rect.Size, 0f), map.AnchoredPosition);
        var modes = w.Menu.topPanel!.modeSelectPane!;
        var panel = MenuWorld.Find(w.Map.Transform, "RightPane");
        // Begins with the mode already active, then switches both ways, so that selecting the same
        // mode again and returning to Car are covered too.
        foreach (var mode in new[] { GameMode.Car, GameMode.Truck, GameMode.Car })
        {
            modes.SelectMode(mode);
            w.Host.Seconds(0.2);
            bool truck = mode == GameMode.Truck;
            Assert.Equal(truck, w.Jobs.SceneObject.ActiveInHierarchy);
            Assert.Equal(truck, w.Map.jobPanel!.ActiveInHierarchy);
            Assert.Equal(truck, w.Map.truckPane!.ActiveInHierarchy);
            Assert.Equal(!truck, w.Map.carPane!.ActiveInHierarchy);
            // No job is held, so this pane stays hidden in both modes and must not be brought up
            // by the switch.
            Assert.False(w.Map.currentJobPane!.SceneObject.ActiveInHierarchy);
            Assert.Equal(truck ? MissionMapPanel.TruckHint : MissionMapPanel.CarHint, w.Map.mapHintText!.Value);
            // Nothing is left standing in the job list's place in Car mode.
            Assert.Equal(truck, panel.GetComponentsInChildren<Image>(false).Any(i => i.SceneObject.ActiveInHierarchy));
            // The map shows the mode's choice: the first main job's route (the list built, although the page opened in
            // Car mode), or the free-drive city without any route.
            var view = w.Map.mapPathView!;
            Assert.Equal(truck, view.pathPane!.SceneObject.ActiveSelf);
            if (truck)
            {
                // The template cell the others are cloned from must stay hidden, or it would stand
                // in the list as an extra row.
                Assert.False(w.Jobs.unitClone!.SceneObject.ActiveSelf);
                Assert.Equal(JobsDataManager.Instance!.currentMainList[0].jobName, Assert.Single(w.Jobs.jobsList).currentUnit!.jobName);
                Assert.Same(w.Jobs.jobsList[0], w.Jobs.currentSelectUnit);
            }
            else
            {
                var city = view.currentSelectCarUnit!;
                // The mark sits at the city's name, so the point's name offset is added to its
                // position.
                Assert.Equal(city.rectSelf!.AnchoredPosition + city.NameOffset, view.currentMark!.AnchoredPosition);
                Assert.Equal(city.cityData!.cityID, DataManager.CarCityID);
            }
        }
    }

    [Fact]
    public void The_free_drive_city_falls_back_to_the_first_point()
    {
        // Opens the page by activating its panel, without the start button, so SelectCarCityPoint
        // can be called with ids of the test's choice.
        using var w = new MenuWorld(before: () => DataManager.GameMode = GameMode.Car);
        var view = w.Menu.missionMapPanel!.mapPathView!;
        w.Menu.missionMapPanel.SceneObject.SetActive(true);
        w.Host.Frame();
        int first = view.mapPointUnits[0].cityData!.cityID;
        // Neither value is the id of a city. Both must select the first point and also overwrite
        // the stored id, so that the bad value does not stay behind.
        foreach (var stored in new[] { -1, 999 })
        {
            view.SelectCarCityPoint(stored);
            Assert.Same(view.mapPointUnits[0], view.currentSelectCarUnit);
            Assert.Equal(first, DataManager.CarCityID);
            Assert.False(view.pathPane!.SceneObject.ActiveSelf);
        }
        var open = view.mapPointUnits.Single(p => p.cityName == "石家庄");
        open.TouchButton();             // Car mode: no level condition for an open city
        Assert.Equal(open.cityData!.cityID, DataManager.CarCityID);
        view.mapPointUnits.Single(p => p.cityName == "天津").TouchButton();   // a locked city only tells its level
        Assert.Equal(open.cityData.cityID, DataManager.CarCityID);
    }

    [Fact]
    public void The_developer_key_F_finishes_the_selected_job_only_in_developer_mode()
    {
        using var w = OpenMap(1);
        var job = w.Jobs.currentSelectUnit!.currentUnit!;
        // Pressed first with the developer hook untouched, to show that the key does nothing by
        // default.
        w.Key(KeyCode.F);
        Assert.False(job.IsFinish);
        // The panel and the job list each have a static hook of their own, so both are switched
        // on.
        MissionMapPanel.DevMode = JobListPane.DevMode = () => true;
        w.Key(KeyCode.F);
        Assert.True(job.IsFinish);
        // The finished job leaves the list. The null-conditional access allows for a list with no
        // job left to select.
        Assert.NotSame(job, w.Jobs.currentSelectUnit?.currentUnit);
    }
}
