using System.Globalization;
using Trakora.Engine;
using Trakora.Engine.Tweens;

namespace Trakora.Ads;

/// <summary>
/// The ad facade the game calls (banner, interstitial, splash, rewarded video) and through which every ad source
/// reports back (a video completed, a video closed unfinished, a banner closed). It paces banners and interstitials
/// with counters and cool-downs and asks for the splash once per process. Its state is static; the component, on the
/// kept SDK root, lowers the cool-downs each frame.
/// </summary>
public class BVADManager : Behaviour
{
    private static BVADManager? _instance;
    public static BVADManager? Instance => _instance ? _instance : null;

    /// <summary>A rewarded video completed (raised for every completion report, whoever asked).</summary>
    public static event Action? onRewardComplete;
    /// <summary>A rewarded video was closed before its end.</summary>
    public static event Action? onRewardUnFinish;

    public static int bannerCloseTimes;
    public static bool firstShowSpashAD = true;
    public static bool bannerIsShow;
    public static float bannerCloseCD;
    public static float InterstitialCD;
    public static int InterstitialShowCD;

    /// <summary>Seconds of banner cool-down after a close.</summary>
    public static float bannerCloseMaxCD => 0f;
    /// <summary>Seconds of interstitial cool-down after a show.</summary>
    public static float InterstitialMaxCD => 0f;
    /// <summary>Interstitial requests skipped after a show.</summary>
    public static int InterstitialMaxShowCD => 0;

    /// <summary>Banners stay away for the rest of the process once the player closed them this many times and more.</summary>
    public const int BannerCloseLimit = 4;

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        InterstitialCD -= dt;
        bannerCloseCD -= dt;
    }

    // ---- requests ----

    public static void ShowBanner()
    {
        if (bannerCloseTimes > BannerCloseLimit) return;
        if (bannerCloseCD > 0)
        {
            Log.Info("$$$$$$$$$$$$Banner CD未到，剩余：" + ((int)bannerCloseCD).ToString(Inv));
            return;
        }
        if (bannerIsShow) return;
        var m = AdManager.Instance;
        if (m is not null) m.showBanner = true;
        bannerIsShow = true;
        Log.Info("***************ShowBanner");
    }

    public static void HideBanner()
    {
        var m = AdManager.Instance;
        if (m is not null) m.showBanner = false;
        bannerIsShow = false;
        Log.Info("***************HideBanner");
    }

    /// <summary>The paced interstitial: a count cool-down, a time cool-down, then the ad manager's pick.</summary>
    public static void ShowInterstitialAD()
    {
        InterstitialShowCD--;
        if (InterstitialShowCD >= 0)
        {
            Log.Info("$$$$$$$$$$$$插屏展示次数CD未到，剩余：" + (InterstitialShowCD + 1).ToString(Inv));
            return;
        }
        if (InterstitialCD > 0)
        {
            Log.Info("$$$$$$$$$$$$插屏时间CD未到，剩余：" + ((int)InterstitialCD).ToString(Inv));
            return;
        }
        AdManager.ShowUnsafeInterstitial();
        InterstitialShowCD = InterstitialMaxShowCD;
        InterstitialCD = InterstitialMaxCD;
    }

    public static void ShowInterstitialImageAD() => AdManager.ShowUnsafeInterstitial();
    public static void ShowInterstitialVideoAD() => AdManager.ShowUnsafeInterstitial();

    /// <summary>The splash, on the first call of the process only (the menu asks at its start).</summary>
    public static void ShowSpashADOneTime()
    {
        if (!firstShowSpashAD) return;
        firstShowSpashAD = false;
        ShowSpashAD();
    }

    public static void ShowSpashAD() => AdManager.Instance?.ShowSplashInterstitial();

    /// <summary>
    /// Asks for a rewarded video. True when the show went to a network; false when there is no ad manager or
    /// nothing is ready any more (then nothing is shown and nothing will be reported).
    /// </summary>
    public static bool ShowRewardAD()
    {
        var m = AdManager.Instance;
        return m is not null && m.ShowEncouragedInterstitial(true);
    }

    public static bool IsRewardReady => AdManager.IsRewardReady;

    // ---- reports (main thread) ----

    public static void RewardComplete()
    {
        Log.Info("$$$$$$$$$$$$RewardComplete");
        onRewardComplete?.Invoke();
    }

    public static void RewardUnFinishClose()
    {
        Log.Info("$$$$$$$$$$$$RewardUnFinishClose");
        onRewardUnFinish?.Invoke();
    }

    /// <summary>The player closed a banner: counted; the banner cool-down starts.</summary>
    public static void BannerClose()
    {
        bannerCloseTimes++;
        bannerCloseCD = bannerCloseMaxCD;
    }

    /// <summary>The facade's state as at the start of the process (tests).</summary>
    public static void ResetState()
    {
        onRewardComplete = null;
        onRewardUnFinish = null;
        bannerCloseTimes = 0;
        firstShowSpashAD = true;
        bannerIsShow = false;
        bannerCloseCD = 0;
        InterstitialCD = 0;
        InterstitialShowCD = 0;
        BVADBannerShow.showList.Clear();
    }
}

/// <summary>
/// Placed on a screen that wants the banner while it is shown: the banner is asked for when a holder is enabled and
/// hidden 0.1 s after the last holder went away (so a switch between two screens with holders keeps it).
/// </summary>
public class BVADBannerShow : Behaviour
{
    public static readonly List<BVADBannerShow> showList = new();

    /// <summary>Seconds (scaled) between the last holder leaving and the banner's hide.</summary>
    public const float HideDelay = 0.1f;

    protected override void OnEnable()
    {
        if (!showList.Contains(this)) showList.Add(this);
        BVADManager.ShowBanner();
    }

    protected override void OnDisable()
    {
        showList.Remove(this);
        Tweening.DelayedCall(HideDelay, CheckHide);
    }

    public static void CheckHide()
    {
        showList.RemoveAll(h => !h.IsAlive);
        if (showList.Count == 0) BVADManager.HideBanner();
    }
}

/// <summary>
/// Asks for a splash when the app comes back after more than a minute away (on the kept SDK root). A focus gain
/// without a loss before it (the app's own start) asks for nothing.
/// </summary>
public class ApplicationFocusSpash : Behaviour
{
    /// <summary>The device clock (local time); tests step it.</summary>
    public static Func<DateTime> Now { get; set; } = () => DateTime.Now;

    /// <summary>Seconds away after which a return shows a splash.</summary>
    public const double AwaySeconds = 60.0;

    /// <summary>When the app last lost focus; none before the first loss.</summary>
    public DateTime? lastDateTime;

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus)
        {
            lastDateTime = Now();
            return;
        }
        if (lastDateTime is not { } left) return;
        double away = Math.Abs((Now() - left).TotalSeconds);
        lastDateTime = null;
        Log.Info("######leaveSecond:" + away.ToString(CultureInfo.InvariantCulture));
        if (away > AwaySeconds) BVADManager.ShowSpashAD();
    }
}
