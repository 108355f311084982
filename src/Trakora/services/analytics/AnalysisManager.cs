using System.Globalization;
using Brimvale.Utils;
using Trakora.Engine;
using Trakora.Engine.Web;
using Trakora.Services.Config;

namespace Brimvale.Analysis;

/// <summary>
/// One event of the publisher's own store: device and app facts and the event's id and time, twelve text fields.
/// In the file a field is its name, "=" and its value; a value's "%", "|" and "=" are written as "%25", "%7C" and
/// "%3D", so no value can break the separators.
/// </summary>
public sealed class EventItem
{
    public const string FieldSeparator = "|*|";

    public string device_type = "";
    public string device_name = "";
    public string device_uniqueIdentifier = "";
    public string os_platform = "";
    public string language_code = "";
    public string connection_type = "";
    public string carrier_name = "";
    public string app_id = "";
    public string app_name = "";
    public string app_version = "";
    public string access_event_code = "";
    public string access_datetime = "";

    /// <summary>The field names in file order.</summary>
    public static readonly string[] FieldNames =
    {
        "device_type", "device_name", "device_uniqueIdentifier", "os_platform", "language_code", "connection_type",
        "carrier_name", "app_id", "app_name", "app_version", "access_event_code", "access_datetime",
    };

    /// <summary>The values in file order.</summary>
    public string[] Values() => new[]
    {
        device_type, device_name, device_uniqueIdentifier, os_platform, language_code, connection_type,
        carrier_name, app_id, app_name, app_version, access_event_code, access_datetime,
    };

    private void Assign(string[] v)
    {
        device_type = v[0]; device_name = v[1]; device_uniqueIdentifier = v[2]; os_platform = v[3];
        language_code = v[4]; connection_type = v[5]; carrier_name = v[6]; app_id = v[7];
        app_name = v[8]; app_version = v[9]; access_event_code = v[10]; access_datetime = v[11];
    }

    public override string ToString()
    {
        var sb = StringBuilderPool.GetPooled();
        var values = Values();
        for (int i = 0; i < FieldNames.Length; i++)
        {
            if (i > 0) sb.Append(FieldSeparator);
            sb.Append(FieldNames[i]).Append('=').Append(Escape(values[i]));
        }
        var text = sb.ToString();
        StringBuilderPool.Discard(sb);
        return text;
    }

    /// <summary>A record read from its text, or null when it does not hold the twelve fields by name and in order.</summary>
    public static EventItem? Create(string record)
    {
        var parts = record.Split(FieldSeparator);
        if (parts.Length != FieldNames.Length) return null;
        var values = new string[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            int eq = parts[i].IndexOf('=');
            if (eq < 0 || parts[i][..eq] != FieldNames[i]) return null;
            values[i] = Unescape(parts[i][(eq + 1)..]);
        }
        var item = new EventItem();
        item.Assign(values);
        return item;
    }

    public static string Escape(string value) => value.Replace("%", "%25").Replace("|", "%7C").Replace("=", "%3D");
    public static string Unescape(string value) => value.Replace("%3D", "=").Replace("%7C", "|").Replace("%25", "%");
}

/// <summary>
/// The publisher's event store, kept across scene loads: events recorded with <see cref="Event"/> are kept in
/// "bvAnalysis.txt" in the data folder and uploaded one at a time to the report host (a build setting; empty: no
/// upload). An uploaded record leaves the list; the file catches up at the next save check. Nothing in the game
/// records an event.
/// </summary>
public class AnalysisManager : Behaviour
{
    public const string FileName = "bvAnalysis.txt";
    public const string RecordSeparator = "^|^";
    public const string ReportPath = "/marlowe/s.php";

    private static AnalysisManager? _instance;
    public static AnalysisManager? instance => _instance ? _instance : null;

    /// <summary>The report address (empty: nothing is uploaded).</summary>
    public string hostUrl = PublisherSettings.Join(PublisherSettings.EventReportHost, ReportPath);
    public List<EventItem>? _items;
    public bool _needSave;
    public int _httpNum = 1;
    public float _timeInterval = 4f;
    public float _saveTimeInterval = 10f;
    public float _timer;
    public float _saveTimer;

    private readonly HashSet<EventItem> _sending = new(ReferenceEqualityComparer.Instance);
    private bool _saveFailed;

    /// <summary>Records whose upload is under way.</summary>
    public int Sending => _sending.Count;

    public static string FilePath => Path.Combine(Application.PersistentDataPath, FileName);

    protected override void Awake()
    {
        if (Transform.Parent is null) DontDestroyOnLoad(SceneObject);
        if (instance is not null && !ReferenceEquals(instance, this))
        {
            Destroy(this);
            return;
        }
        _instance = this;
        _items ??= LoadItems();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>Records an event with the device's and app's facts.</summary>
    public void Event(string eventId)
    {
        _items ??= LoadItems();
        _items.Add(new EventItem
        {
            device_type = SystemInfo.deviceModel,
            device_name = SystemInfo.deviceName,
            device_uniqueIdentifier = SystemInfo.deviceUniqueIdentifier,
            os_platform = SystemInfo.operatingSystem,
            language_code = SystemInfo.systemLanguage,
            connection_type = SystemInfo.internetReachability switch
            {
                NetworkReachability.ReachableViaLocalAreaNetwork => "Wifi",
                NetworkReachability.ReachableViaCarrierDataNetwork => "Carrier",
                _ => "NotReachable",
            },
            // A desktop has no carrier and no store id: the app's own name and id stand in.
            carrier_name = "",
            app_id = Application.Identifier,
            app_name = Application.ProductName,
            app_version = Application.Version,
            access_event_code = eventId,
            access_datetime = DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss:ff", CultureInfo.InvariantCulture),
        });
        _needSave = true;
    }

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        _saveTimer += dt;
        if (_saveTimer > _saveTimeInterval)
        {
            if (_needSave) SaveItems();
            _saveTimer = 0;
        }
        _timer += dt;
        if (_timer > _timeInterval)
        {
            SendItems();
            _timer = 0;
        }
    }

    protected override void OnApplicationQuit()
    {
        if (_needSave) SaveItems();
    }

    /// <summary>A send pass: the oldest records not already under way, up to <see cref="_httpNum"/>.</summary>
    public void SendItems()
    {
        if (_items is null || string.IsNullOrEmpty(hostUrl)) return;
        int started = 0;
        foreach (var item in _items.ToArray())
        {
            if (started >= _httpNum) break;
            started++;
            if (_sending.Contains(item)) continue;   // still on its way: not sent twice
            Request(item);
        }
    }

    private void Request(EventItem item)
    {
        _sending.Add(item);
        var request = WebRequest.Get(GetUrl(item));
        request.Completed += r =>
        {
            _sending.Remove(item);
            if (r.Error is not null || _items is null) return;
            if (_items.Remove(item)) _needSave = true;   // by identity: a record added meanwhile is never the one removed
        };
    }

    /// <summary>The upload address of one record, every value URL-escaped.</summary>
    public string GetUrl(EventItem item)
    {
        var sb = StringBuilderPool.GetPooled();
        sb.Append(hostUrl).Append("?debug=1");
        var v = item.Values();
        for (int i = 0; i < v.Length; i++)
        {
            var name = i == 2 ? "unique_id" : EventItem.FieldNames[i];
            sb.Append('&').Append(name).Append('=').Append(WebRequest.Escape(v[i]));
        }
        var url = sb.ToString();
        StringBuilderPool.Discard(sb);
        return url;
    }

    /// <summary>The stored records (an empty or missing file: none). A record without the twelve fields is skipped.</summary>
    public static List<EventItem> LoadItems()
    {
        string text;
        try { text = FileUtils.ReadFile(FilePath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("****AnalysisManager: the event store cannot be read (" + e.Message + ")");
            return new();
        }
        return Deserialize(text);
    }

    public static List<EventItem> Deserialize(string text)
    {
        var list = new List<EventItem>();
        if (text.Length == 0) return list;
        int skipped = 0;
        foreach (var record in text.Split(RecordSeparator))
        {
            var item = EventItem.Create(record);
            if (item is null) skipped++;
            else list.Add(item);
        }
        if (skipped > 0) Log.Warning("****AnalysisManager: " + skipped + " unreadable record(s) skipped");
        return list;
    }

    public static string Serialize(IEnumerable<EventItem> items)
    {
        var sb = StringBuilderPool.GetPooled();
        bool first = true;
        foreach (var item in items)
        {
            if (!first) sb.Append(RecordSeparator);
            sb.Append(item.ToString());
            first = false;
        }
        var text = sb.ToString();
        StringBuilderPool.Discard(sb);
        return text;
    }

    /// <summary>Rewrites the whole file (atomically: a temporary file renamed over it). A failed write is retried at the next check.</summary>
    public void SaveItems()
    {
        try
        {
            FileUtils.WriteFileAtomic(FilePath, Serialize(_items ?? new()));
            _needSave = false;
            _saveFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_saveFailed) Log.Warning("****AnalysisManager: the event store cannot be written (" + e.Message + "); trying again later");
            _saveFailed = true;
        }
    }
}
