using System.Globalization;
using System.Numerics;
using Trakora.Engine;
using Trakora.Engine.Storage;
using Trakora.Foundation.State;

namespace Trakora.Career.Jobs;

/// <summary>
/// The held job of one game mode with the progress of its run. Persisted in the save store under
/// <see cref="saveKey"/> as one text of 13 fields joined by ';' (the empty text: no job held):
/// key; truck id; clock; goods health; goods loaded; position "x:y:z"; angles "x:y:z"; fines; fine money;
/// and the four route-resume ids. Numbers are written and read in the invariant culture.
/// </summary>
public class JobDataObject
{
    public enum JobType { Truck = 0, Car = 1 }

    public const float goodsMaxHealth = 100f;
    public const string TruckSaveKey = "TruckJobDataKey";
    public const string CarSaveKey = "CarJobDataKey";
    /// <summary>The writer's pattern of the saved record.</summary>
    public const string RecordFormat = "{0};{1};{2};{3};{4};{5};{6};{7};{8};{9};{10};{11};{12}";
    /// <summary>The longest run clock a record is read with (game seconds; about three years).</summary>
    public const float JobTimeLimit = 1e8f;
    /// <summary>The most fines a record is read with.</summary>
    public const int PenaltyTimesLimit = 1_000_000;
    private const char VectorMark = ':';
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>The held offer: the catalogue's own offer object (or the free-drive job of the run), never a copy.</summary>
    public JobsDataUnit? jobsData;
    /// <summary>Key of the held offer; empty means that no job is held.</summary>
    public string jobKey = "";
    /// <summary>Id of the truck selected when the job was taken.</summary>
    public string truckID = "";
    /// <summary>
    /// Elapsed game seconds of the run. Kept in double (<see cref="AddJobTime"/>): a float stops taking frame times once
    /// it is large (from 600,000 s a frame adds nothing); the record keeps 7 significant digits of it.
    /// </summary>
    public float jobTime { get => (float)_jobTime; set => _jobTime = value; }
    private double _jobTime;
    /// <summary>Goods condition, 0..100.</summary>
    public float goodsHealth;
    public bool isGoodsLoad;
    /// <summary>Truck position relative to the world root (zero: never placed).</summary>
    public Vector3 playerPosition;
    /// <summary>Truck Euler angles in degrees.</summary>
    public Vector3 playerAngle;
    public int penaltyTimes;
    /// <summary>Stored and restored; nothing adds to it.</summary>
    public int penaltyMoney;
    public int lastNavStartChunckID;
    public int lastNavStartLinkIdx;
    public int lastNavEndChunckId;
    public int lastNavEndLinkId;
    /// <summary>The last record text written.</summary>
    public string saveData = "";
    /// <summary>The last record text read.</summary>
    public string loadData = "";
    public JobType jobType;

    public JobDataObject() { }
    public JobDataObject(JobType type) { jobType = type; }

    public string saveKey => jobType == JobType.Car ? CarSaveKey : TruckSaveKey;

    public bool HaveJob => !string.IsNullOrEmpty(jobKey);

    /// <summary>Game seconds left of the time limit; 60 without a key.</summary>
    public float TimeLeave
    {
        get
        {
            if (string.IsNullOrEmpty(jobKey)) return 60f;
            return Math.Max(0f, (jobsData?.jobNeedTime ?? 0f) - jobTime);
        }
    }

    public float HealthPer => Math.Max(goodsHealth / goodsMaxHealth, 0f);

    /// <summary>Title of the record's truck (the first truck when the id matches none); empty without a truck catalogue.</summary>
    public string truckName => TruckConfig.Instance?.GetTruckDataFromID(truckID)?.title ?? "";

    /// <summary>
    /// Reads the saved record. Fewer than 8 fields: nothing changes. 8 to 12 fields restore the first eight. Each field
    /// stands alone: one that does not read (a damaged or hand-edited save) gets its no-job value and the rest are kept;
    /// numbers are read into their ranges (clock 0..<see cref="JobTimeLimit"/>, goods health 0..100). Whatever is not
    /// taken is reported in the log.
    /// </summary>
    public void LoadData()
    {
        if (SaveStore.KindOf(saveKey) is { } kind && kind != "string")
            Log.Warning($"**** held job {saveKey}: the saved record is kept as {kind}, not as text; no job is restored from it");
        loadData = SaveStore.GetString(saveKey, "");
        var parts = loadData.Split(';');
        if (parts.Length < 8)
        {
            if (loadData.Length > 0)
                Log.Warning($"**** held job {saveKey}: the saved record \"{loadData}\" has {parts.Length} fields, not 8 or 13; no job is restored from it");
            return;
        }
        jobKey = parts[0];
        truckID = parts[1];
        _jobTime = ReadFloat(parts[2], "clock", 0f, 0f, JobTimeLimit);
        goodsHealth = ReadFloat(parts[3], "goods health", goodsMaxHealth, 0f, goodsMaxHealth);
        isGoodsLoad = bool.TryParse(parts[4].Trim(), out var loaded)
            ? loaded
            : StoredNumbers.Unreadable(saveKey + " goods flag", parts[4], 0, "not True or False") != 0;
        playerPosition = ReadVector(parts[5], "position");
        playerAngle = ReadVector(parts[6], "angles");
        penaltyTimes = StoredNumbers.Int(saveKey + " fines", ReadInt(parts[7], "fines"), 0, PenaltyTimesLimit);
        if (parts.Length >= 13)
        {
            penaltyMoney = ReadInt(parts[8], "fine money");
            lastNavStartChunckID = ReadInt(parts[9], "route start chunk");
            lastNavStartLinkIdx = ReadInt(parts[10], "route start link");
            lastNavEndChunckId = ReadInt(parts[11], "route end chunk");
            lastNavEndLinkId = ReadInt(parts[12], "route end link");
        }
        KeepWritten();
    }

    private float ReadFloat(string text, string what, float fallback, float min, float max)
        => TryFloat(text, out var v)
            ? StoredNumbers.Float(saveKey + " " + what, v, min, max, fallback)
            : StoredNumbers.Unreadable(saveKey + " " + what, text, fallback);

    private int ReadInt(string text, string what)
        => TryInt(text, out var v) ? v : StoredNumbers.Unreadable(saveKey + " " + what, text, 0);

    private Vector3 ReadVector(string text, string what)
    {
        if (TryVector(text, out var v)) return v;
        StoredNumbers.Unreadable(saveKey + " " + what, text, 0, "not three finite numbers; the zero vector");
        return Vector3.Zero;
    }

    /// <summary>Binds <see cref="jobsData"/> to the catalogue's offer with <see cref="jobKey"/> (main jobs, then branch-line jobs; the last match wins).</summary>
    public void FindJobByKey()
    {
        var main = JobsDataManager.Instance?.mainJobsList ?? new List<JobsDataUnit>();
        var cities = CityDataManager.Instance?.cityList ?? new List<CityDataManager.CityUnit>();
        FindJobByKey(main, cities);
    }

    /// <summary>
    /// Binds <see cref="jobsData"/> to the offer whose key equals <see cref="jobKey"/>: main jobs in table order,
    /// then every city's branch-line jobs; every match replaces the previous one, so the last wins. Returns
    /// whether an offer matched (nothing is searched without a key).
    /// </summary>
    public bool FindJobByKey(IEnumerable<JobsDataUnit> mainJobs, IEnumerable<CityDataManager.CityUnit> cities)
    {
        if (string.IsNullOrEmpty(jobKey)) return false;
        bool found = false;
        foreach (var job in mainJobs)
            if (job is not null && job.Key == jobKey) { jobsData = job; found = true; }
        foreach (var city in cities)
            foreach (var job in city.branchLineJobList)
                if (job is not null && job.Key == jobKey) { jobsData = job; found = true; }
        return found;
    }

    /// <summary>
    /// After binding: a held key that no offer of the current tables has (tables changed between versions) is
    /// dropped with a log line, since every reader of a held job needs its offer. Only judged when the list
    /// that would hold the offer is loaded (<paramref name="mainJobsLoaded"/> for main jobs,
    /// <paramref name="cityJobsLoaded"/> for branch-line jobs), so a scene without a catalogue loses nothing.
    /// The free-drive record is the exception: its key names no offer by design, and the next free-drive
    /// start gives it one.
    /// </summary>
    internal void DropIfUnbound(bool bound, bool mainJobsLoaded, bool cityJobsLoaded)
    {
        if (bound || !HaveJob || jobsData is not null) return;
        if (jobType == JobType.Car && jobKey == JobsDataUnit.NewCarJob().Key) return;
        bool isMainKey = jobKey.EndsWith("True", StringComparison.Ordinal);
        if (isMainKey ? !mainJobsLoaded : !cityJobsLoaded) return;
        Log.Warning($"**** held job {saveKey}: no job with the key \"{jobKey}\" is offered any more; the held job is dropped");
        CleanJob();
    }

    /// <summary>
    /// Writes all 13 fields under <see cref="saveKey"/>; nothing without a key. A clock, goods health, position or
    /// angles that is not a finite number is never written: the field goes back to the last finite value (reported once).
    /// </summary>
    public void SaveData()
    {
        if (string.IsNullOrEmpty(jobKey)) return;
        if (!StoredNumbers.Savable(saveKey + " clock", jobTime)) _jobTime = _written.Time;
        if (!StoredNumbers.Savable(saveKey + " goods health", goodsHealth)) goodsHealth = _written.Health;
        if (!FiniteVector(playerPosition, "position")) playerPosition = _written.Position;
        if (!FiniteVector(playerAngle, "angles")) playerAngle = _written.Angle;
        saveData = FormatRecord();
        SaveStore.SetString(saveKey, saveData);
        KeepWritten();
    }

    /// <summary>Adds game seconds to the run's clock.</summary>
    public void AddJobTime(double gameSeconds) => _jobTime += gameSeconds;

    /// <summary>The last finite values written or read: what a non-finite field goes back to.</summary>
    private (double Time, float Health, Vector3 Position, Vector3 Angle) _written = (0, goodsMaxHealth, Vector3.Zero, Vector3.Zero);

    private void KeepWritten() => _written = (_jobTime, goodsHealth, playerPosition, playerAngle);

    private bool FiniteVector(Vector3 v, string what)
        => StoredNumbers.Savable($"{saveKey} {what} x", v.X) & StoredNumbers.Savable($"{saveKey} {what} y", v.Y) & StoredNumbers.Savable($"{saveKey} {what} z", v.Z);

    /// <summary>The record text of the current fields.</summary>
    public string FormatRecord() => string.Format(Inv, RecordFormat,
        jobKey, truckID, Number(jobTime), Number(goodsHealth), isGoodsLoad ? "True" : "False",
        VectorText(playerPosition), VectorText(playerAngle),
        penaltyTimes, penaltyMoney, lastNavStartChunckID, lastNavStartLinkIdx, lastNavEndChunckId, lastNavEndLinkId);

    /// <summary>Stores the empty text: no job held.</summary>
    public void CleanData() => SaveStore.SetString(saveKey, "");

    /// <summary>Holds <paramref name="data"/> with the selected truck and saves the record at once.</summary>
    public void SetJob(JobsDataUnit data, bool isClean)
    {
        if (isClean) CleanJob();
        jobsData = data;
        jobKey = data.Key;
        truckID = DataManager.SelectTruckID;
        SaveData();
    }

    /// <summary>The no-job state (goods health 100), stored at once.</summary>
    public void CleanJob()
    {
        isGoodsLoad = false;
        _jobTime = 0;
        goodsHealth = goodsMaxHealth;
        jobsData = null;
        jobKey = "";
        truckID = "";
        playerPosition = Vector3.Zero;
        playerAngle = Vector3.Zero;
        lastNavStartChunckID = 0;
        lastNavStartLinkIdx = 0;
        lastNavEndChunckId = 0;
        lastNavEndLinkId = 0;
        penaltyTimes = 0;
        penaltyMoney = 0;
        KeepWritten();
        CleanData();
    }

    /// <summary>Marks the held offer finished, then drops the job.</summary>
    public void FinishJob()
    {
        if (jobsData is not null) jobsData.IsFinish = true;
        CleanJob();
    }

    /// <summary>Charges the held offer's give-up money, then drops the job.</summary>
    public void GiveUpJob()
    {
        jobsData?.GiveUp();
        CleanJob();
    }

    public void ReduceHealth(float value) => goodsHealth = Math.Max(goodsHealth - value, 0f);

    // ---- record text ----

    /// <summary>A decimal in the general format with at most 7 significant digits (invariant).</summary>
    internal static string Number(float v) => v.ToString("G7", Inv);

    /// <summary>"x:y:z" in the invariant culture.</summary>
    internal static string VectorText(Vector3 v) => Number(v.X) + VectorMark + Number(v.Y) + VectorMark + Number(v.Z);

    /// <summary>Reads "x:y:z"; fewer than three parts give the zero vector; false when a part is not a number.</summary>
    internal static bool TryVector(string text, out Vector3 v)
    {
        v = Vector3.Zero;
        var parts = text.Split(VectorMark);
        if (parts.Length < 3) return true;
        if (!TryFloat(parts[0], out var x) || !TryFloat(parts[1], out var y) || !TryFloat(parts[2], out var z)) return false;
        v = new Vector3(x, y, z);
        return true;
    }

    private static bool TryFloat(string s, out float v)
        => float.TryParse(s.Trim(), NumberStyles.Float, Inv, out v) && float.IsFinite(v);

    private static bool TryInt(string s, out int v)
        => int.TryParse(s.Trim(), NumberStyles.Integer, Inv, out v);

    public override string ToString() => $"{saveKey}: {(HaveJob ? jobKey : "no job")}";
}
