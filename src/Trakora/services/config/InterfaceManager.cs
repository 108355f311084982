using System.Collections;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Trakora.Engine;
using Trakora.Engine.Storage;
using Trakora.Engine.Web;

namespace Trakora.Services.Config;

/// <summary>
/// Owner of the remote configuration record. Publishes the record once, 0.5 s (scaled time) after its own
/// start, from the configuration text set with its scene object (by default the text shipped in the assets
/// folder), keeps a stored copy of a released record, and raises <see cref="onInterfaceFinish"/> with it.
/// Fetching the record over the network and the store-version check are present but switched off:
/// <see cref="StartInterface"/> clears <see cref="isUseBVService"/> before anything reads it.
/// </summary>
public class InterfaceManager : Behaviour
{
    /// <summary>Preference text: the configuration text of the last record whose review status was 1.</summary>
    public const string StoredKey = "bv_interface_get";
    /// <summary>The configuration text shipped with the game, under the assets folder.</summary>
    public const string ShippedConfigPath = "config/interface.json";
    /// <summary>Seconds of scaled game time between the manager's start and the publication.</summary>
    public const float PublishDelay = 0.5f;

    private static InterfaceManager? _instance;
    private static (string Path, string Text)? _shippedText;

    /// <summary>The live manager, or null (also once it has been destroyed).</summary>
    public static InterfaceManager? Instance => _instance ? _instance : null;

    /// <summary>Selects the switched-off request paths; true at class set-up, cleared by <see cref="StartInterface"/>.</summary>
    public static bool isUseBVService = true;

    /// <summary>Raised once per manager with the published record. A listener that subscribes later gets nothing.</summary>
    public static event Action<BrimvaleInterface>? onInterfaceFinish;

    /// <summary>
    /// The record held by the live ad manager, or null while there is none (no ad manager, a destroyed one, or
    /// one that has no record yet). The ad manager sets this when it wakes; <see cref="IsFakeGame"/> reads it.
    /// </summary>
    public static Func<BrimvaleInterface?>? AdManagerRecord { get; set; }

    /// <summary>
    /// Store-review mode: true unless the ad manager holds a record whose <c>market_reviwed_status</c> is 1.
    /// So it is true during the first half second, and in builds without an ad manager.
    /// </summary>
    public static bool IsFakeGame => AdManagerRecord?.Invoke() is not { market_reviwed_status: 1 };

    /// <summary>Address of the publisher's configuration service (a setting; the request is switched off).</summary>
    public static string ConfigServiceUrl { get; set; } = "https://config.trakora.invalid/interface";
    /// <summary>Base address of the publisher's store-lookup service (path "/lookup/t.php").</summary>
    public static string StoreLookupHost { get; set; } = "https://config.trakora.invalid";
    /// <summary>Base address of the public store lookup (path "/cn/lookup").</summary>
    public static string PublicStoreLookupHost { get; set; } = "https://store-lookup.trakora.invalid";
    /// <summary>The app's id in the store (reported by the iOS side).</summary>
    public static string AppStoreId { get; set; } = "";

    /// <summary>Preference key of the store-version check.</summary>
    public string checkOnLineKey = "CheckAppHaveOnLine";
    /// <summary>The configuration text (JSON) set with the scene; by default the shipped text.</summary>
    public string defaultConfigAndroid = ShippedConfigText;
    /// <summary>Never read: the iOS build uses the same text.</summary>
    public string defaultConfigIOS = "";
    /// <summary>Seconds spent on the configuration request.</summary>
    public float readTime;
    /// <summary>Seconds spent on the store-version request.</summary>
    public float onLineReadTime;

    private BrimvaleInterface _bvInterface = new();
    private bool _published;

    /// <summary>The current record: all defaults from creation until the first publication.</summary>
    public BrimvaleInterface bvInterface => _bvInterface;

    /// <summary>The scene's configuration text. Nothing calls it.</summary>
    public string defaultConfig => defaultConfigAndroid;

    /// <summary>True once this manager has raised <see cref="onInterfaceFinish"/>.</summary>
    public bool Published => _published;

    /// <summary>The configuration text shipped in the assets folder, or empty when the file is missing.</summary>
    public static string ShippedConfigText
    {
        get
        {
            var path = Resources.AssetPath(ShippedConfigPath);
            if (_shippedText is not { } known || known.Path != path) _shippedText = known = (path, LoadShippedText());
            return known.Text;
        }
    }

    private static string LoadShippedText()
    {
        var text = Resources.LoadText(ShippedConfigPath);
        if (text is null)
        {
            Log.Error("**** InterfaceManager: the shipped configuration text " + ShippedConfigPath + " is missing");
            return "";
        }
        try
        {
            if (BrimvaleInterface.FromJson(text) is null) throw new JsonException("it holds no configuration record");
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            Log.Error($"**** InterfaceManager: the shipped configuration text {Resources.AssetPath(ShippedConfigPath)} cannot be read ({e.Message}); every setting keeps its default");
        }
        return text;
    }

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    protected override void Start()
    {
        Log.Info("InterfaceManager Start");
        StartInterface();
    }

    /// <summary>Switches the network paths off and starts the task that publishes the record.</summary>
    public void StartInterface()
    {
        isUseBVService = false;
        StartCoroutine(IntefaceGet());
    }

    private IEnumerator IntefaceGet()
    {
        if (!isUseBVService)
        {
            yield return new WaitForSeconds(PublishDelay);
            ReadLast();
            yield break;
        }

        // The configuration request (switched off at start-up).
        readTime = 0;
        yield return null;
        var json = new JsonObject { ["app_bundle_id"] = Application.Identifier, ["app_version"] = Application.Version }.ToJsonString();
        var url = ConfigServiceUrl + "?content=" + WebRequest.Escape(json);
        Log.Info("json = " + json);
        Log.Info("url = " + url);
        var request = WebRequest.Get(url);
        while (!request.IsDone)
        {
            readTime += Time.DeltaTime;
            if (readTime > 15f)
            {
                ReadLast();
                yield break;
            }
            yield return null;
        }
        Log.Info("is done = " + request.IsDone);
        string text;
        if (request.Error is null)
        {
            text = request.Text;
            // The reply may carry ids and keys: only its size is logged.
            Log.Info("www finish = " + text.Length.ToString(CultureInfo.InvariantCulture) + " characters");
        }
        else
        {
            Log.Warning("www error = " + request.Error);
            text = StoredOrDefaultText();
        }
        SetInterface(text);
        Publish();
    }

    private string StoredOrDefaultText() => Prefs.GetString(StoredKey, defaultConfigAndroid);

    /// <summary>Builds the record from the stored copy, or (always at start-up) from the scene's text, and publishes it.</summary>
    public void ReadLast()
    {
        var text = StoredOrDefaultText();
        if (!isUseBVService) text = defaultConfigAndroid;
        SetInterface(text);
        Publish();
    }

    /// <summary>
    /// Makes the record of <paramref name="text"/> the current record. Unreadable or empty text gives a record
    /// with all defaults; a record with an error message is replaced, once, by the record of the stored copy
    /// (or of the scene's text when nothing is stored); a record whose review status is 1 is stored.
    /// </summary>
    public void SetInterface(string? text) => Apply(text, replacement: false);

    private void Apply(string? text, bool replacement)
    {
        var record = Parse(text);
        _bvInterface = record;
        if (!string.IsNullOrEmpty(record.errMsg))
        {
            if (!replacement)
            {
                Log.Warning("InterfaceManager: the configuration record carries an error message; the stored copy is used");
                Apply(StoredOrDefaultText(), replacement: true);
                return;
            }
            // Only possible when nothing is stored and the scene's text carries a message itself:
            // such a record is not trusted, and the replacement is not repeated.
            Log.Warning("InterfaceManager: the replacement record carries an error message too; all defaults are used");
            _bvInterface = new BrimvaleInterface();
            return;
        }
        if (record.market_reviwed_status == 1 && text is not null)
        {
            Prefs.SetString(StoredKey, StoredText(text, record));
            Prefs.Save();
        }
    }

    /// <summary>The record of a configuration text; all defaults for empty or unreadable text ("ex = " logged).</summary>
    public static BrimvaleInterface Parse(string? text)
    {
        try
        {
            return BrimvaleInterface.FromJson(text) ?? new BrimvaleInterface();
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            Log.Error("ex = " + e.Message);
            return new BrimvaleInterface();
        }
    }

    /// <summary>The text kept as the stored copy: the text itself, with a WeChat pay partner key blanked (no secret is stored in clear).</summary>
    private static string StoredText(string text, BrimvaleInterface record)
    {
        if (string.IsNullOrEmpty(record.MXWechatPartnerKey)) return text;
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        JsonObject? node;
        try { node = JsonNode.Parse(text, documentOptions: options) as JsonObject; node?[nameof(BrimvaleInterface.MXWechatPartnerKey)] = ""; }
        // The record reader takes a repeated key (the last wins) where a JSON object refuses it: keep the record itself.
        catch (Exception e) when (e is ArgumentException or JsonException or InvalidOperationException) { node = null; }
        if (node is null)
        {
            node = (JsonObject)JsonSerializer.SerializeToNode(record, BrimvaleInterface.JsonOptions)!;
            node[nameof(BrimvaleInterface.MXWechatPartnerKey)] = "";
        }
        return node.ToJsonString();
    }

    private void Publish()
    {
        if (_published) return;
        _published = true;
        onInterfaceFinish?.Invoke(_bvInterface);
    }

    /// <summary>Publishes the current record unchanged (the store-version check found the app not live).</summary>
    public void NoInterface() => Publish();

    // ---- the store-version check (present; nothing starts it) ----

    /// <summary>Asks the store which version is live; when it is the app's version or later, fetches the record.</summary>
    public IEnumerator OnLineGet()
    {
        onLineReadTime = 0;
        var url = isUseBVService
            ? StoreLookupHost + "/lookup/t.php?id=" + WebRequest.Escape(AppStoreId)
            : PublicStoreLookupHost + "/cn/lookup?id=" + WebRequest.Escape(AppStoreId);
        var request = WebRequest.Get(url);
        while (!request.IsDone)
        {
            onLineReadTime += Time.DeltaTime;
            Log.Debug("p = " + onLineReadTime.ToString("0.00", CultureInfo.InvariantCulture));
            if (onLineReadTime > 8f)
            {
                Log.Warning("tolong = " + (request.Error ?? "no reply"));
                NoInterface();
                yield break;
            }
            yield return null;
        }
        if (request.Error is not null)
        {
            Log.Warning("www error = " + request.Error);
            NoInterface();
            yield break;
        }
        SetOnlineInterface(request.Text);
        Log.Info("www Cfinish = " + request.Text.Length.ToString(CultureInfo.InvariantCulture) + " characters");
    }

    /// <summary>Reads the store's reply; a live app (store version equal or above the app's) is marked and the record fetched.</summary>
    public void SetOnlineInterface(string reply)
    {
        OnlineCheckInterface? check;
        try { check = JsonSerializer.Deserialize<OnlineCheckInterface>(reply, BrimvaleInterface.JsonOptions); }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException)
        {
            Log.Error("ex = " + e.Message);
            NoInterface();
            return;
        }
        var first = check?.results is { Length: > 0 } r ? r[0] : null;
        if (first is not null && CompareVersions(first.version, Application.Version) >= 0)
        {
            Prefs.SetInt(checkOnLineKey, 1);
            Prefs.Save();
            StartCoroutine(IntefaceGet());
            return;
        }
        NoInterface();
    }

    /// <summary>
    /// Compares two versions "major.minor.patch": each part a whole number, a missing or unreadable part 0.
    /// Negative when <paramref name="a"/> is earlier, 0 when equal, positive when later.
    /// </summary>
    public static int CompareVersions(string? a, string? b)
    {
        var x = VersionParts(a);
        var y = VersionParts(b);
        for (int i = 0; i < 3; i++)
            if (x[i] != y[i]) return x[i].CompareTo(y[i]);
        return 0;
    }

    private static int[] VersionParts(string? version)
    {
        var result = new int[3];
        var parts = (version ?? "").Split('.');
        for (int i = 0; i < 3 && i < parts.Length; i++)
            result[i] = int.TryParse(parts[i].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;
        return result;
    }
}

/// <summary>The reply of the store-version lookup.</summary>
public sealed class OnlineCheckInterface
{
    public int resultCount;
    public OnlineResult[]? results;
}

/// <summary>One entry of the store-version lookup.</summary>
public sealed class OnlineResult
{
    public string? version;
}

/// <summary>Hides its scene object at start while the app is in store-review mode.</summary>
public class FakeHide : Behaviour
{
    protected override void Start()
    {
        if (InterfaceManager.IsFakeGame) SceneObject.SetActive(false);
    }
}
