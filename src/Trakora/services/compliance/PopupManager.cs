using System.Globalization;
using Trakora.Engine;
using Trakora.Engine.Storage;
using Trakora.Services.Analytics;
using Trakora.Services.Config;

namespace Trakora.Services.Compliance;

/// <summary>
/// The publisher's rate, forced-update and privacy alerts, driven by the remote configuration record. This platform
/// has no native alert views: showing one only logs, so no answer ever arrives and the prompts stay dormant. The
/// answer handler and the forced-update return check are complete for a platform that has them.
/// </summary>
public class PopupManager : Behaviour
{
    public const int RateTag = 200, UpdateTag = 250, PrivacyTag = 300;
    public const string HavePrivacyKey = "HavePrivacy";
    public const string HaveShowGameRateKey = "HaveShowGameRate";
    public const string HaveRateKey = "HaveRate";
    public const string CurrentRateTimeKey = "CurrentRateTime";
    public const string HasFinishUpdateKey = "HasFinishUpdate";

    private static PopupManager? _instance;
    public static PopupManager? Instance => _instance ? _instance : null;

    /// <summary>The local clock in whole seconds (tests set it).</summary>
    public static Func<long> NowSeconds { get; set; } = () => DateTimeOffset.Now.ToUnixTimeSeconds();

    /// <summary>The published record, kept from <see cref="InterfaceManager.onInterfaceFinish"/>.</summary>
    public BrimvaleInterface? bvInterface;
    public event Action? onUpdateSure;
    public event Action? onRateSure;
    /// <summary>A forced update link was opened and the app has not come back yet.</summary>
    public bool toUpdateURL;
    /// <summary>Local clock in whole seconds when the forced update link was opened.</summary>
    public long leaveSec;

    /// <summary>The alerts "shown" (tag per call), for a platform without alert views.</summary>
    public List<int> ShownAlerts { get; } = new();

    private bool _subscribed;

    protected override void Awake() => _instance = this;

    protected override void Start()
    {
        if (InterfaceManager.Instance is null) return;
        InterfaceManager.onInterfaceFinish += Keep;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (_subscribed) InterfaceManager.onInterfaceFinish -= Keep;
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    private void Keep(BrimvaleInterface record) => bvInterface = record;

    private static bool Flag(string key) => Prefs.GetInt(key, 0) != 0;
    private static void Set(string key, int value) { Prefs.SetInt(key, value); Prefs.Save(); }

    /// <summary>Counts a rate request; every "NextRateTime"-th one (default 3) shows the rate alert.</summary>
    public static void ToShowRate()
    {
        var m = Instance;
        if (m is null || Flag(HaveRateKey)) return;
        int every = BVAnalyst.GetIntValue("NextRateTime", 3);
        int count = Prefs.GetInt(CurrentRateTimeKey, 0) + 1;
        Set(CurrentRateTimeKey, count);
        if (count < every) return;
        m.ShowRate();
        Set(CurrentRateTimeKey, 0);
    }

    public void ShowRate()
    {
        if (bvInterface is null || bvInterface.comment_ctrl_switch != 1 || Prefs.GetInt(HaveShowGameRateKey, 0) == 1) return;
        Set(HaveShowGameRateKey, 1);
        if (BVAnalyst.GetIntValue("UnUseFiveStart", 0) != 0) ShowAlertView("评价", RateTag, "喜欢这款游戏吗？给我们一个评价吧", "去评价", "以后再说");
        else ShowAlertViewWithFiveStars("评价", RateTag, "喜欢这款游戏吗？给我们五星好评吧", "去评价", "以后再说");
    }

    private bool UpdateOn => bvInterface is { itunes_update_ctrl_switch: 1 };
    private bool UpdateForced => bvInterface is { itunes_is_forced: 1 };

    public void ShowUpdate()
    {
        if (!UpdateOn || (UpdateForced && Flag(HasFinishUpdateKey))) return;
        ShowAlertView("发现新版本", UpdateTag, "游戏有新版本，请更新后继续游戏", "立即更新", UpdateForced ? "" : "稍后");
        BVAnalyst.Event("ShowPopURL", bvInterface!.itunes_updated_url ?? "");
    }

    public void ShowPrivacy()
    {
        if (Flag(HavePrivacyKey)) return;
        ShowAlertView("隐私政策", PrivacyTag, PrivacyPopUp.Body, "同意", "查看隐私政策");
    }

    /// <summary>Whether the record asks for a forced update that is not done yet.</summary>
    public bool IsForceUpdate() => UpdateOn && UpdateForced && !Flag(HasFinishUpdateKey);

    /// <summary>A native alert's answer: the tag, a comma and the button. A malformed answer is logged and ignored.</summary>
    public void _onAlertViewClick(string answer)
    {
        var parts = (answer ?? "").Split(',');
        if (parts.Length != 2
            || !int.TryParse(parts[0].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int tag)
            || !int.TryParse(parts[1].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int button))
        {
            Log.Warning("****PopupManager: unreadable alert answer");
            return;
        }
        switch (tag, button)
        {
            case (PrivacyTag, 1): Set(HavePrivacyKey, 1); break;
            case (PrivacyTag, 0): ToPrivacyURL(); ShowPrivacy(); break;
            case (UpdateTag, 1):
                var link = bvInterface?.itunes_updated_url ?? "";
                PolicyLinks.Open(link);
                BVAnalyst.Event("ToPopURL", link);
                onUpdateSure?.Invoke();
                RememberLeaveTime();
                break;
            case (UpdateTag, 0):
                if (!Flag(HasFinishUpdateKey) && UpdateOn && UpdateForced) ShowUpdate();
                break;
            case (RateTag, 1):
                PolicyLinks.Open(bvInterface?.comment_download_link ?? "");
                Set(HaveRateKey, 1);
                onRateSure?.Invoke();
                break;
        }
    }

    private void RememberLeaveTime()
    {
        if (Flag(HasFinishUpdateKey) || !UpdateOn || !UpdateForced) return;
        toUpdateURL = true;
        leaveSec = NowSeconds();
    }

    protected override void OnApplicationFocus(bool focus)
    {
        if (!focus || !toUpdateURL) return;
        toUpdateURL = false;
        CheckUpdateLeaveTime();
    }

    /// <summary>Back from the store: a return within "UpdateForcedSec" (default 40) seconds asks again; a later one counts the update as done.</summary>
    public void CheckUpdateLeaveTime()
    {
        if (Flag(HasFinishUpdateKey) || !UpdateForced || !UpdateOn) return;
        long away = NowSeconds() - leaveSec;
        if (away < BVAnalyst.GetIntValue("UpdateForcedSec", 40)) ShowUpdate();
        else Set(HasFinishUpdateKey, 1);
    }

    public void ToPrivacyURL() => PolicyLinks.Open(BVIDConfig.PrivacyURL);
    public void ToTechnologyURL() => PolicyLinks.Open(BVIDConfig.TechnologyURL);

    public void ShowAlertView(string title, int tag, string message, string accept, string decline)
    {
        ShownAlerts.Add(tag);
        Log.Info("show dummy alert view");
    }

    public void ShowAlertViewWithFiveStars(string title, int tag, string message, string accept, string decline)
    {
        ShownAlerts.Add(tag);
        Log.Info("show dummy alert view");
    }
}
