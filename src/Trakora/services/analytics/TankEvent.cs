using System.Collections;
using System.Text.Json;
using Trakora.Engine;
using Trakora.Engine.Web;
using Trakora.Platform.Analytics;
using Trakora.Services.Config;

namespace Trakora.Services.Analytics;

/// <summary>Reports the first start of the process (and, in the overseas build, level rounds to the publisher).</summary>
public class TankEvent : Behaviour
{
    public static TankEvent? Instance { get; private set; }
    internal static bool firstGame = true;
    /// <summary>The publisher's report address (scene data; used only by the overseas build).</summary>
    public string hostUrl = "";

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        if (!firstGame) return;
        StartEvent("index", "0", "1");
        firstGame = false;
        if (!ServiceConfig.IsOverSea) UmengSdk.Event("StartGame");
    }

    protected override void OnDestroy() { if (ReferenceEquals(Instance, this)) Instance = null; }

    public void StartEvent(string pos_type, string pos_num, string status)
    {
        if (!ServiceConfig.IsOverSea) return;
        StartCoroutine(Report(pos_type, pos_num, status));
    }

    private IEnumerator Report(string posType, string posNum, string status)
    {
        yield return null;
        var content = JsonSerializer.Serialize(new Dictionary<string, string>
        {
            ["app_bundle_id"] = Application.Identifier,
            ["app_version"] = Application.Version,
            ["app_os"] = "2",
            ["uid"] = DeviceId,
            ["pos_type"] = posType,
            ["pos_num"] = posNum,
            ["status"] = status,
        });
        var url = hostUrl + "?content=" + WebRequest.Escape(content);
        Log.Debug("url = " + url);
        var req = WebRequest.Get(url);
        while (!req.IsDone) { Log.Trace("p = 0"); yield return null; }
        Log.Debug("is done = " + req.IsDone);
        if (req.Error is not null) Log.Debug("www error = " + req.Error);
        else Log.Debug("www finish = " + req.Text);
    }

    /// <summary>
    /// The device's identifier: a digest of the machine and user names, the same in every run
    /// (a text's own hash code changes from one process to the next).
    /// </summary>
    internal static string DeviceId
    {
        get
        {
            var bytes = System.Text.Encoding.UTF8.GetBytes(Environment.MachineName + "/" + Environment.UserName);
            return Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(bytes))[..16];
        }
    }

    public void EventStartLevel(int level)
    {
        var l = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        StartEvent("round", l, "-1");
        if (ServiceConfig.IsOverSea) return;
        UmengSdk.Event("StartLevel", "Level:" + l);
        UmengSdk.StartLevel(l);
    }

    public void EventLevelEnd(int level, bool win)
    {
        var l = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        StartEvent("round", l, win ? "1" : "0");
        if (ServiceConfig.IsOverSea) return;
        UmengSdk.Event("LevelResult", "Level:" + l + (win ? ",Win" : ",Lost"));
        if (win) UmengSdk.FinishLevel(l); else UmengSdk.FailLevel(l);
    }
}
