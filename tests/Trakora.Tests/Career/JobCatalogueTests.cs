/*
 * Covers how job offers are read, bound to saved records, handed out and saved again. A catalogue
 * holds one truck record and one car record; at start it restores both from the store and binds
 * each key to an offer from the main table or the city list, and the game mode then picks the
 * current one. Tests must therefore write their records and create cities and trucks before the
 * catalogue, and run a frame before they look at the result. The second class repeats the saving
 * and dropping rules with real engine frames, a restart and a destroyed catalogue.
 */
using Trakora.Career.Jobs;
using Trakora.Engine;
using Trakora.Engine.Storage;
using Trakora.Foundation.State;
using Trakora.Tests.State;

namespace Trakora.Tests.Career;

/// <summary>
/// The stores, the game mode and the play time are process-wide, so the classes that use them share
/// a collection and run one after another.
/// </summary>
[Collection(SavedStoresCollection.Name)]
public class JobCatalogueTests
{
    [Fact]
    public void Binding_searches_main_jobs_then_branch_line_jobs_and_the_last_match_wins()
    {
        // The appended row repeats a link of the fixture, which doubles the jobs between the two
        // cities. A job key joins goods, start, destination and the main-job flag, so both copies
        // have the same key and only the order tells them apart.
        var cities = CityDataManager.Build(Fixtures.Cities, Fixtures.Links + "石家庄;保定;150;115\n", Fixtures.Goods);
        var shijiazhuang = cities[0];
        // the link row is repeated: two equal jobs per goods row, the later one is bound
        var twins = shijiazhuang.branchLineJobList.Where(j => j.Key == "药品石家庄保定False").ToList();
        Assert.Equal(2, twins.Count);

        // The table has three rows, so reading it twice gives six jobs, and the row at index 1
        // comes back at index 4.
        var main = JobsDataManager.ReadMainJobs(Fixtures.MainJobs + Fixtures.MainJobs);
        var record = new JobDataObject { jobKey = "药品石家庄保定False" };
        Assert.True(record.FindJobByKey(main, cities));
        Assert.Same(twins[1], record.jobsData);

        record = new JobDataObject { jobKey = main[1].Key };
        Assert.True(record.FindJobByKey(main, cities));
        Assert.Same(main[4], record.jobsData);              // the second copy of the table's second row

        // The record already holds a job, so a failed search that cleared the binding would be
        // noticed.
        var stale = new JobsDataUnit();
        record = new JobDataObject { jobKey = "不存在的任务", jobsData = stale };
        Assert.False(record.FindJobByKey(main, cities));
        Assert.Same(stale, record.jobsData);                // no match keeps what was there
    }

    /// <summary>
    /// German writes a decimal comma, so the stored 42.5 survives both cultures only if saving and
    /// loading do not depend on the current one.
    /// </summary>
    [Theory]
    [InlineData("de-DE")]
    [InlineData("en-US")]
    public void Starting_the_catalogue_restores_and_binds_both_records(string culture)
    {
        using var world = new CareerWorld(culture);
        world.Trucks(("truck01", 1.5f));
        var cities = world.Cities(Fixtures.Cities, Fixtures.Links, Fixtures.Goods);
        var truckJob = cities.cityList[0].branchLineJobList[1];
        var truckRecord = new JobDataObject(JobDataObject.JobType.Truck) { jobKey = truckJob.Key, jobTime = 42.5f, goodsHealth = 90f, isGoodsLoad = true };
        // Both records have to be in the store before the catalogue is created, because it
        // restores them when it starts.
        truckRecord.SaveData();
        new JobDataObject(JobDataObject.JobType.Car) { jobKey = JobsDataUnit.NewCarJob().Key, jobTime = 7f, goodsHealth = 100f }.SaveData();

        var catalogue = world.Jobs(Fixtures.MainJobs);
        world.Frame();

        Assert.Same(truckJob, catalogue.TruckJobData.jobsData);
        Assert.Equal((42.5f, 90f, true), (catalogue.TruckJobData.jobTime, catalogue.TruckJobData.goodsHealth, catalogue.TruckJobData.isGoodsLoad));
        // the free-drive key names no offer: the record stays held, bound to a free-drive job with the run's time limit
        Assert.True(catalogue.CarJobData.HaveJob);
        Assert.Equal((JobsDataUnit.CarJobName, JobsDataUnit.CarJobNeedTime), (catalogue.CarJobData.jobsData!.jobName, catalogue.CarJobData.jobsData.jobNeedTime));
        // The first check relies on the truck mode being active when the world is set up; from
        // then on the mode alone decides which record is current.
        Assert.Same(catalogue.TruckJobData, JobsDataManager.CurrentJobData);
        DataManager.GameMode = GameMode.Car;
        Assert.Same(catalogue.CarJobData, JobsDataManager.CurrentJobData);
    }

    /// <summary>
    /// The mode chooses the record first, and only then is it asked whether it holds a job. A
    /// cleaned car record is thus still the selected jobDataObject, but CurrentJobData is null and
    /// does not fall back to the truck's job.
    /// </summary>
    [Fact]
    public void In_car_mode_a_cleaned_car_record_gives_no_current_job_even_with_a_truck_job_held()
    {
        using var world = new CareerWorld();
        var catalogue = world.Jobs(Fixtures.MainJobs);
        world.Frame();
        catalogue.TruckJobData.SetJob(catalogue.mainJobsList[1], isClean: true);
        catalogue.CarJobData.SetJob(JobsDataUnit.NewCarJob(), isClean: true);
        catalogue.CarJobData.CleanJob();

        DataManager.GameMode = GameMode.Car;
        Assert.Same(catalogue.CarJobData, catalogue.jobDataObject);
        Assert.Null(JobsDataManager.CurrentJobData);
        DataManager.GameMode = GameMode.Truck;
        Assert.Same(catalogue.TruckJobData, JobsDataManager.CurrentJobData);
    }

    [Fact]
    public void A_damaged_truck_record_keeps_its_job_and_the_car_record_loads()
    {
        using var world = new CareerWorld();
        var cities = world.Cities(Fixtures.Cities, Fixtures.Links, Fixtures.Goods);
        // The third field is the job time and holds a word here. Fields are read one by one, so
        // the time becomes 0 with a warning, while the key and the goods health of 60 are kept.
        SaveStore.SetString(JobDataObject.TruckSaveKey, "药品石家庄保定False;t;abc;60;True;0:0:0;0:0:0;0;0;0;0;0;0");
        // The car record is intact, and its tenth and twelfth fields, 4 and 5, must come back as
        // the two navigation chunk ids. That shows the damaged truck record did not stop the
        // second load.
        SaveStore.SetString(JobDataObject.CarSaveKey, "False;car1;9.5;100;False;1:2:3;0:90:0;1;0;4;1;5;0");
        using var log = Log.Capture();
        var catalogue = world.Jobs(Fixtures.MainJobs);
        world.Frame();

        Assert.True(catalogue.TruckJobData.HaveJob);
        Assert.Same(cities.cityList[0].branchLineJobList[0], catalogue.TruckJobData.jobsData);
        Assert.Equal((0f, 60f), (catalogue.TruckJobData.jobTime, catalogue.TruckJobData.goodsHealth));
        Assert.True(log.Contains(JobDataObject.TruckSaveKey, LogLevel.Warning));
        Assert.Equal((9.5f, 4, 5), (catalogue.CarJobData.jobTime, catalogue.CarJobData.lastNavStartChunckID, catalogue.CarJobData.lastNavEndChunckId));
    }

    [Fact]
    public void A_held_key_that_no_offer_has_any_more_is_dropped_with_a_log_line()
    {
        using var world = new CareerWorld();
        world.Cities(Fixtures.Cities, Fixtures.Links, Fixtures.Goods);
        // The key ends in False, so it belongs to a branch-line job, and the loaded city list is
        // able to prove that no such offer exists.
        new JobDataObject(JobDataObject.JobType.Truck) { jobKey = "废弃货物石家庄保定False", jobTime = 5f }.SaveData();
        using var log = Log.Capture();
        var catalogue = world.Jobs(Fixtures.MainJobs);
        world.Frame();

        Assert.False(catalogue.TruckJobData.HaveJob);
        Assert.Null(JobsDataManager.CurrentJobData);
        // The fallback would come back if the entry were missing, so dropping a job has to blank
        // the stored record instead of deleting it.
        Assert.Equal("", SaveStore.GetString(JobDataObject.TruckSaveKey, "absent"));
        Assert.True(log.Contains("废弃货物石家庄保定False", LogLevel.Warning));
    }

    /// <summary>
    /// Without a city list a branch-line key cannot be looked up, which is no proof that it is
    /// stale. The record stays unbound but keeps its key and time in memory and in the store, ready
    /// for a scene that has the cities.
    /// </summary>
    [Fact]
    public void A_held_city_job_is_kept_in_a_scene_without_the_city_catalogue()
    {
        using var world = new CareerWorld();
        new JobDataObject(JobDataObject.JobType.Truck) { jobKey = "药品石家庄保定False", jobTime = 5f }.SaveData();
        var catalogue = world.Jobs(Fixtures.MainJobs);
        world.Frame();
        Assert.Equal(("药品石家庄保定False", 5f), (catalogue.TruckJobData.jobKey, catalogue.TruckJobData.jobTime));
        Assert.StartsWith("药品石家庄保定False;", SaveStore.GetString(JobDataObject.TruckSaveKey));
    }

    /// <summary>
    /// The offer is the first unfinished job in table order. Finishing the second job early changes
    /// nothing at that moment, but it is skipped once the first is done, so the offer jumps from
    /// index 0 to index 2.
    /// </summary>
    [Fact]
    public void Main_jobs_are_offered_one_at_a_time_in_table_order()
    {
        using var world = new CareerWorld();
        var catalogue = world.Jobs(Fixtures.MainJobs);
        var main = catalogue.mainJobsList;
        Assert.Equal(new[] { main[0] }, catalogue.currentMainList);
        main[1].Finish();                                   // finished out of order: the first is still offered
        Assert.Equal(new[] { main[0] }, catalogue.currentMainList);
        main[0].Finish();
        Assert.Equal(new[] { main[2] }, catalogue.currentMainList);
        // Setting the property does the same as Finish for the list, and the flag is written to
        // the preferences under the job's key.
        main[2].IsFinish = true;
        Assert.Empty(catalogue.currentMainList);
        Assert.Equal(1, Prefs.GetInt("IsFinish" + main[2].Key));
    }

    /// <summary>
    /// Under German rules the dot is a group separator and 1.5 would be read as 15, so the goods
    /// weight shows whether the culture leaks into the reader.
    /// </summary>
    [Theory]
    [InlineData("de-DE")]
    [InlineData("en-US")]
    public void The_main_job_table_is_read_in_the_invariant_culture(string culture)
    {
        using var _ = new StoreScope(culture);
        using var log = Log.Capture();
        var text = Fixtures.MainJobs.Replace("\n", "\r\n")
            + "短行;只有;十四个;字段;石家庄;保定;1;1;1;1;1;1;1;1\n"
            + "坏行;数字;面粉;普通货物;石家庄;保定;一;1600;300;1;20;200;1.5;150;120;多余字段\n";
        var jobs = JobsDataManager.ReadMainJobs(text);

        Assert.Equal(3, jobs.Count);
        var j = jobs[1];
        Assert.Equal(("第一单", "送面粉", "面粉", "石家庄", "保定", 1, 1600f, 300f, 1), (j.jobName, j.jobDescribe, j.goodsName, j.fromCity, j.toCity, j.unlockLevel, j.reward, j.xp, j.truckID));
        // Times are held in seconds: the load time of 1200 is 20 minutes and the limit of 12000 is
        // 200 minutes.
        Assert.Equal((1200f, 12000f, 7200f, 1.5f, 150f), (j.loadTime, j.jobNeedTime, j.showTime, j.goodsWeight, j.distence));
        Assert.True(j.isMain);
        Assert.Equal(0f, j.giveUpMoneyScale);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error);   // the word in a number field; the short line is silent
        Assert.True(log.Contains("line 5", LogLevel.Error));
    }

    /// <summary>
    /// The glass row names its start with the suffix 市 and its destination without it, and the two
    /// still count as one city, so the row is dropped with an error. The first row also stays in
    /// one city, but it carries no goods and a weight of 0, so it is kept.
    /// </summary>
    [Fact]
    public void A_goods_job_that_starts_and_ends_in_one_city_is_skipped_with_a_log_line_and_a_test_drive_there_is_kept()
    {
        using var log = Log.Capture();
        var jobs = JobsDataManager.ReadMainJobs(
            "试车;在城里试车;无;普通货物;石家庄;石家庄;0;800;300;1;0;60;0;15;20\n" +
            "城内玻璃;送玻璃;玻璃;易碎货物;石家庄市;石家庄;0;900;100;1;10;60;1;15;20\n" +
            "第一单;送面粉;面粉;普通货物;石家庄;邢台;0;1600;300;1;20;200;1.5;120;100\n");
        Assert.Equal(new[] { "试车", "第一单" }, jobs.Select(j => j.jobName));
        Assert.True(log.Contains("城内玻璃", LogLevel.Error));
    }

    [Fact]
    public void An_empty_main_job_table_is_reported()
    {
        // An empty table gives an empty list and no exception; the logged error with the table's
        // name is the only sign of it.
        using var log = Log.Capture();
        Assert.Empty(JobsDataManager.ReadMainJobs(""));
        Assert.True(log.Contains(JobsDataManager.MainJobTableName, LogLevel.Error));
    }

    [Fact]
    public void The_held_job_is_saved_only_after_more_than_ten_seconds_and_the_play_time_with_it()
    {
        using var world = new CareerWorld();
        var catalogue = world.Jobs(Fixtures.MainJobs);
        world.Frame();
        catalogue.TruckJobData.SetJob(catalogue.mainJobsList[1], isClean: true);
        // The frame above has already added to the timer, so it is set to zero to make the ten
        // seconds exact.
        catalogue.time = 0f;
        catalogue.TruckJobData.jobTime = 33f;

        catalogue.Tick(10f);                                 // exactly 10 s: not yet
        // The job time is a field of its own between semicolons, so this pattern finds the value
        // 33 and not a longer number that contains it.
        Assert.DoesNotContain(";33;", SaveStore.GetString(JobDataObject.TruckSaveKey));
        catalogue.Tick(0.5f);
        Assert.Contains(";33;", SaveStore.GetString(JobDataObject.TruckSaveKey));
        Assert.Equal(0f, catalogue.time);
        Assert.Equal(catalogue.totalTime, DataManager.TotalTime);

        catalogue.TruckJobData.jobTime = 44f;                // every further 10 s rewrite it again
        catalogue.Tick(6f);
        catalogue.Tick(4f);
        Assert.Contains(";33;", SaveStore.GetString(JobDataObject.TruckSaveKey));
        // The timer restarts from zero after a save: 6 + 4 gives exactly 10 and does not save, and
        // another 0.25 passes the limit.
        catalogue.Tick(0.25f);
        Assert.Contains(";44;", SaveStore.GetString(JobDataObject.TruckSaveKey));
        Assert.Equal(catalogue.totalTime, DataManager.TotalTime);
        // The ticks add up to 10 + 0.5 + 6 + 4 + 0.25 = 20.75; the frame at the start may have
        // added a little more, hence the lower bound.
        Assert.True(catalogue.totalTime >= 20.75f);
    }

    /// <summary>
    /// Three seconds are well short of the autosave limit, so only the shutdown can have written
    /// the 77. The play time has to be stored along with it, as in an autosave.
    /// </summary>
    [Fact]
    public void Quitting_the_game_saves_the_held_job_without_waiting_for_the_autosave()
    {
        using var world = new CareerWorld();
        var catalogue = world.Jobs(Fixtures.MainJobs);
        world.Frame();
        catalogue.TruckJobData.SetJob(catalogue.mainJobsList[1], isClean: true);
        catalogue.time = 0f;
        catalogue.TruckJobData.jobTime = 77f;
        catalogue.Tick(3f);
        Assert.DoesNotContain(";77;", SaveStore.GetString(JobDataObject.TruckSaveKey));
        EngineLoop.Shutdown();
        Assert.Contains(";77;", SaveStore.GetString(JobDataObject.TruckSaveKey));
        Assert.Equal(catalogue.totalTime, DataManager.TotalTime);
    }

    [Fact]
    public void The_truck_load_time_follows_the_held_job()
    {
        using var world = new CareerWorld();
        var trucks = world.Trucks(("truck01", 1.5f));
        var catalogue = world.Jobs(Fixtures.MainJobs);
        world.Frame();
        var truck = trucks.truckList[0];
        // With no job held the truck uses its own load time of 900. Taking a job replaces it with
        // the job's 1200 on the next read, without any change to the truck, and SetJob also notes
        // the truck's id in the record.
        Assert.Equal(900f, truck.LoadCapacityTime);
        catalogue.TruckJobData.SetJob(catalogue.mainJobsList[1], isClean: true);
        Assert.Equal(1200f, truck.LoadCapacityTime);
        Assert.Equal("truck01", catalogue.TruckJobData.truckID);
    }
}

/// <summary>The paths the shipped game takes through the job catalogue: frames of the engine loop, the real scene.</summary>
[Collection(SavedStoresCollection.Name)]
public class JobCatalogueInPlayTests
{
    [Fact]
    public void A_job_taken_is_stored_at_once_not_at_the_next_autosave()
    {
        using var world = new CareerWorld();
        var catalogue = world.Jobs(Fixtures.MainJobs);
        world.Frame();
        catalogue.TruckJobData.SetJob(catalogue.mainJobsList[1], isClean: true);
        Assert.StartsWith(catalogue.mainJobsList[1].Key + ";", SaveStore.GetString(JobDataObject.TruckSaveKey));
        world.Restart();                                   // the game ends before any frame ran
        // A new record is filled from the store alone, so the key it finds must have been written
        // by SetJob itself.
        var again = new JobDataObject(JobDataObject.JobType.Truck);
        again.LoadData();
        Assert.Equal(catalogue.mainJobsList[1].Key, again.jobKey);
    }

    [Fact]
    public void Frames_of_the_engine_loop_run_the_autosave_and_the_play_time()
    {
        using var world = new CareerWorld();
        // The play time is set before the catalogue exists, so that the catalogue takes it over
        // and counts on from 100.
        DataManager.TotalTime = 100f;
        var catalogue = world.Jobs(Fixtures.MainJobs);
        world.Frame();
        var record = catalogue.TruckJobData;
        record.SetJob(catalogue.mainJobsList[1], isClean: true);
        record.jobTime = 55f;
        world.Host.Seconds(9.5);
        Assert.DoesNotContain(";55;", SaveStore.GetString(JobDataObject.TruckSaveKey));
        world.Host.Seconds(1);                              // past ten seconds of frames
        Assert.Contains(";55;", SaveStore.GetString(JobDataObject.TruckSaveKey));
        // The play time is stored together with the autosave just after ten seconds, so it reads a
        // little over 110, not the full time that the frames ran.
        Assert.InRange(DataManager.TotalTime, 110f, 111f);
    }

    /// <summary>A held key that no offer has is dropped only when the list that would hold its offer is loaded.</summary>
    [Theory]
    [InlineData("旧任务石家庄保定True", true, true, true)]      // a main-job key, main jobs loaded: dropped
    [InlineData("旧任务石家庄保定True", false, true, false)]    // no main jobs in this scene: kept
    [InlineData("旧货物石家庄保定False", true, true, true)]     // a branch-line key, cities loaded: dropped
    [InlineData("旧货物石家庄保定False", true, false, false)]   // no city catalogue: kept
    public void A_stale_key_is_dropped_where_its_list_is_loaded(string key, bool mainJobs, bool cities, bool dropped)
    {
        using var world = new CareerWorld();
        // The cities have to exist before the catalogue starts, since a missing list decides
        // whether the key is kept.
        if (cities) world.Cities(Fixtures.Cities, Fixtures.Links, Fixtures.Goods);
        new JobDataObject(JobDataObject.JobType.Truck) { jobKey = key, jobTime = 5f, goodsHealth = 100f }.SaveData();
        using var log = Log.Capture();
        // Empty table text stands for a scene without main jobs.
        var catalogue = world.Jobs(mainJobs ? Fixtures.MainJobs : "");
        world.Frame();
        // Record, store and log have to agree: a dropped key is gone from the first two and named
        // in a warning, and a kept key causes no warning.
        Assert.Equal(!dropped, catalogue.TruckJobData.HaveJob);
        Assert.Equal(dropped, SaveStore.GetString(JobDataObject.TruckSaveKey) == "");
        Assert.Equal(dropped, log.Contains(key, LogLevel.Warning));
    }

    /// <summary>
    /// The catalogue supplies the held job's load time through a static member of TruckData, which
    /// outlives the scene. It has to be cleared on destruction, or trucks would go on using the
    /// load time of a job whose catalogue is gone.
    /// </summary>
    [Fact]
    public void A_destroyed_catalogue_lets_go_of_the_trucks_load_time()
    {
        using var world = new CareerWorld();
        var trucks = world.Trucks(("truck01", 1.5f));
        var catalogue = world.Jobs(Fixtures.MainJobs);
        world.Frame();
        catalogue.TruckJobData.SetJob(catalogue.mainJobsList[1], isClean: true);
        var truck = trucks.truckList[0];
        Assert.Equal(1200f, truck.LoadCapacityTime);
        EngineObject.Destroy(catalogue.SceneObject);
        // The results are read after another frame, which gives the engine the chance to carry out
        // the destruction.
        world.Frame();
        Assert.Null(TruckData.HeldJobLoadTime);
        // With the static member cleared, the same truck object falls back to its own 900.
        Assert.Equal(900f, truck.LoadCapacityTime);
    }
}
