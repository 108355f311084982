using Trakora.Engine;
using Trakora.Foundation.State;
using Veltra.Template;

namespace Trakora.Career.Jobs;

/// <summary>
/// The job catalogue: reads the main jobs from the MainJobTable when it wakes, owns the held-job records of
/// the two game modes, restores both when it starts (after the city catalogue has generated its branch-line
/// jobs at its wake), saves the current one every 10 s of scaled time and keeps the total play time.
/// </summary>
public class JobsDataManager : SingletonComponent<JobsDataManager>
{
    public const string MainJobTableName = "MainJobTable";
    public const int MainJobFieldCount = 15;
    /// <summary>Seconds between two saves of the held job.</summary>
    public const float AutosaveInterval = 10f;

    /// <summary>The MainJobTable text; the shipped table when left unset.</summary>
    public string? jobsDataAsset;

    private JobDataObject? truckJobData;
    private JobDataObject? carJobData;

    public List<JobsDataUnit> mainJobsList = new();

    /// <summary>Scaled seconds since the last autosave.</summary>
    public float time;
    /// <summary>
    /// Total play time in seconds. Kept in double: a float stops taking frame times once it is large (from 100,000 s a
    /// minute adds 56 s, from 600,000 s nothing); it is saved as the float <see cref="DataManager.TotalTime"/>.
    /// </summary>
    public float totalTime { get => (float)_totalTime; set => _totalTime = value; }
    private double _totalTime;

    public JobDataObject TruckJobData => truckJobData ??= new JobDataObject(JobDataObject.JobType.Truck);
    public JobDataObject CarJobData => carJobData ??= new JobDataObject(JobDataObject.JobType.Car);

    /// <summary>The current game mode's record, whether or not it holds a job.</summary>
    public JobDataObject jobDataObject => DataManager.GameMode != GameMode.Truck ? CarJobData : TruckJobData;

    /// <summary>The current mode's record when a catalogue exists and the record holds a job; else none.</summary>
    public static JobDataObject? CurrentJobData
    {
        get
        {
            var catalogue = Instance;
            if (catalogue is null) return null;
            var record = catalogue.jobDataObject;
            return record.HaveJob ? record : null;
        }
    }

    /// <summary>The first main job in table order that is not finished (a new list each read; empty when all are).</summary>
    public List<JobsDataUnit> currentMainList
    {
        get
        {
            var list = new List<JobsDataUnit>();
            foreach (var job in mainJobsList)
                if (!job.IsFinish) { list.Add(job); break; }
            return list;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        mainJobsList = ReadMainJobs(jobsDataAsset ?? TextTable.LoadShipped(MainJobTableName));
        totalTime = DataManager.TotalTime;
        TruckData.HeldJobLoadTime = HeldJobLoadTime;
    }

    protected override void Start()
    {
        base.Start();
        RestoreRecords();
    }

    protected override void Update()
    {
        base.Update();
        Tick(Time.DeltaTime);
    }

    /// <summary>The game is closing: the run's progress is saved now (<see cref="GameSession.SaveProgress"/>), not only at the next autosave.</summary>
    protected override void OnApplicationQuit() => GameSession.SaveProgress();

    /// <summary>Saves the held job and the play time now, as the autosave does.</summary>
    public void SaveNow()
    {
        jobDataObject.SaveData();
        DataManager.TotalTime = totalTime;
        time = 0f;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (Instance is null && TruckData.HeldJobLoadTime == (Func<float?>)HeldJobLoadTime) TruckData.HeldJobLoadTime = null;
    }

    /// <summary>The held job's load time for the truck records: the current mode's held offer's, else none.</summary>
    private static float? HeldJobLoadTime()
    {
        var held = CurrentJobData;
        return held?.jobsData is { } job ? job.loadTime : null;
    }

    /// <summary>
    /// Loads and binds both records, truck first. Each record stands alone (a damaged field of one keeps neither the
    /// rest of it nor the other from loading), and a held key that no offer has any more is dropped with a log line.
    /// </summary>
    internal void RestoreRecords()
    {
        var cities = CityDataManager.Instance?.cityList ?? new List<CityDataManager.CityUnit>();
        foreach (var record in new[] { TruckJobData, CarJobData })
        {
            record.LoadData();
            bool bound = record.FindJobByKey(mainJobsList, cities);
            record.DropIfUnbound(bound, mainJobsList.Count > 0, cities.Count > 0);
        }
        // A held free run names no offer: it gets a free-drive job with the run's time limit (without one its clock
        // read as already run out in every scene after the menu's).
        var car = CarJobData;
        var freeRun = JobsDataUnit.NewCarJob();
        if (car.HaveJob && car.jobsData is null && car.jobKey == freeRun.Key)
        {
            freeRun.jobNeedTime = JobsDataUnit.CarJobNeedTime;
            car.jobsData = freeRun;
        }
    }

    /// <summary>One frame of the autosave and the play-time clock.</summary>
    internal void Tick(float delta)
    {
        time += delta;
        _totalTime += delta;
        if (time > AutosaveInterval) SaveNow();
    }

    /// <summary>Whether two city names name one city (either contains the other, as the career matches city names).</summary>
    internal static bool SameCity(string a, string b)
        => a.Contains(b, StringComparison.Ordinal) || b.Contains(a, StringComparison.Ordinal);

    /// <summary>
    /// Reads the MainJobTable: one main job per line of at least 15 fields; a line whose numbers do not parse is
    /// logged and skipped, and so is a goods job whose start and destination are one city. The three times are turned from minutes into game seconds.
    /// </summary>
    public static List<JobsDataUnit> ReadMainJobs(string? text)
    {
        var list = new List<JobsDataUnit>();
        foreach (var (line, f) in TextTable.Rows(text, MainJobFieldCount))
        {
            try
            {
                var job = new JobsDataUnit
                {
                    isMain = true,
                    jobName = TextTable.Text(f, 0),
                    jobDescribe = TextTable.Text(f, 1),
                    goodsName = TextTable.Text(f, 2),
                    goodsType = TextTable.Text(f, 3),
                    fromCity = TextTable.Text(f, 4),
                    toCity = TextTable.Text(f, 5),
                    unlockLevel = TextTable.Int(f, 6, "unlockLevel"),
                    reward = TextTable.Float(f, 7, "reward"),
                    xp = TextTable.Float(f, 8, "xp"),
                    truckID = TextTable.Int(f, 9, "truckID"),
                    loadTime = TextTable.Float(f, 10, "loadTime"),
                    jobNeedTime = TextTable.Float(f, 11, "jobNeedTime"),
                    goodsWeight = TextTable.Float(f, 12, "goodsWeight"),
                    distence = TextTable.Float(f, 13, "distence"),
                    showTime = TextTable.Float(f, 14, "showTime"),
                    giveUpMoneyScale = 0f,
                };
                job.InitValue();
                if (!job.IsNoGoodsJob && SameCity(job.fromCity, job.toCity))
                {
                    // Its goods would be loaded and unloaded at one station, which offers only the load: it could never be won.
                    Log.Error($"**** {MainJobTableName} line {line}: the goods job \"{job.jobName}\" starts and ends in {job.fromCity}; skipped");
                    continue;
                }
                list.Add(job);
            }
            catch (FormatException e) { Log.Error($"**** {MainJobTableName} line {line}: {e.Message}; skipped"); }
        }
        if (list.Count == 0) Log.Error($"**** {MainJobTableName} holds no job: the guided first run and the main jobs are missing");
        return list;
    }
}
