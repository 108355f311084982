using Trakora.Engine;
using Trakora.Services.Analytics;
using Trakora.Services.Config;

namespace Trakora.Ads;

/// <summary>
/// The ad manager: one adapter per ad network, built when the remote configuration record arrives; it chooses the
/// banner, interstitial and rewarded-video network from the record's switches, priority levels and minimum
/// intervals, keeps a timer per network, and turns every close report into the facade's reward events and its own
/// close events. It sits on the kept SDK root beside the facade.
/// </summary>
public class AdManager : Behaviour
{
    public enum ADType { Admob = 0, VideoNet = 1, Vungle = 2, FaceBook = 3, Left = 4 }
    public enum ChineseADType { Admob = 0, GDT = 1, VideoNet = 2, Vungle = 3, Mogo = 4, Left = 5, BuImp = 6, BuSpash = 7, BuVideo = 8 }
    public enum ShowADType { Normal = 0, GDT = 1 }

    /// <summary>Where every network timer starts: the first request after start-up passes any interval below it.</summary>
    public const float TimerStart = 10000f;

    private static AdManager? _instance;

    /// <summary>The live ad manager, or null.</summary>
    public static AdManager? Instance => _instance ? _instance : null;

    // The adapters: null until the record arrives.
    public AdMobImplemention? _admobImp;
    public AdBUImplemention? _adBUImp;
    public AdBUSpashImplemention? _adBUSpash;
    public AdBUVideoImplemention? _adBUVideo;
    public AdBURewardImplemention? _adBUReward;
    public FaceBookImplemention? _facebookImp;
    public AdGDTImplemention? _adGDTImp;
    public AdVideoNetImplemention? _adVideoNetImp;
    public AdDummyImplemention? _adDummyImp;
    public AdVungleImplemention? _adVungleImp;
    public AdBrimvaleImplemention? _adBVImpl;

    public AdInterface? _targetAdBanner;
    public AdInterface? _targetAdInterstitial;
    public AdInterface? _targetAdEncouragedInterstitial;

    public float admob_time = TimerStart, videonet_time = TimerStart, mango_time = TimerStart, facebook_time = TimerStart,
        vungle_time = TimerStart, gdt_time = TimerStart, buImp_time = TimerStart, buSpash_time = TimerStart, buVideo_time = TimerStart;

    /// <summary>Unscaled seconds since the last return-to-menu interstitial.</summary>
    public float overFullScreenTime;

    /// <summary>Raised after every close report of an adapter (also a plain interstitial's).</summary>
    public event Action? onInterstitialClosed;
    /// <summary>Raised after every report of a video closed before its end.</summary>
    public event Action? onInterstitialNotFinishClosed;

    /// <summary>The record as published (the configuration owner's object), or null before it arrives.</summary>
    public BrimvaleInterface? m_bvInterface;

    public readonly ADType[] adList = new ADType[5];
    public readonly ChineseADType[] chineseAdList = new ChineseADType[6];

    public int rewardTypeID;
    public ShowADType rewardADType;
    public bool rewardFirstCheck = true;
    public ShowADType fullScreenADType;
    public bool fullscreenFirstCheck = true;

    private bool _subscribed;
    private bool _driverWired;
    private readonly List<ShowADType> _ready = new();

    protected override void Awake()
    {
        _instance = this;
        InterfaceManager.AdManagerRecord = () => Instance?.m_bvInterface;
    }

    protected override void Start()
    {
        Log.Info("AdManager start");
        if (InterfaceManager.Instance is not null)
        {
            InterfaceManager.onInterfaceFinish += HandleonInterfaceFinish;
            _subscribed = true;
        }
    }

    protected override void OnDisable()
    {
        if (_subscribed && InterfaceManager.Instance is not null) InterfaceManager.onInterfaceFinish -= HandleonInterfaceFinish;
        _subscribed = false;
    }

    protected override void OnDestroy()
    {
        if (_subscribed) InterfaceManager.onInterfaceFinish -= HandleonInterfaceFinish;
        _subscribed = false;
        if (_driverWired)
        {
            ADBUManagerBridge.onInterstitialClosed -= HandleonInterstitialClosed;
            ADBUManagerBridge.onInterstitialNotFinishClosed -= HandleonInterstitialNotFinishClosed;
            _driverWired = false;
        }
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        admob_time += dt; videonet_time += dt; mango_time += dt; facebook_time += dt; vungle_time += dt;
        gdt_time += dt; buImp_time += dt; buSpash_time += dt; buVideo_time += dt;
        overFullScreenTime += Time.UnscaledDeltaTime;
    }

    // ---- the record ----

    /// <summary>Takes the record and builds and chooses the networks (once: the record is published once).</summary>
    public void HandleonInterfaceFinish(BrimvaleInterface record)
    {
        m_bvInterface = record;
        if (record.market_reviwed_status == 0)
        {
            var dummy = new AdDummyImplemention();
            _targetAdBanner = _targetAdInterstitial = _targetAdEncouragedInterstitial = dummy;
            return;
        }
        Log.Info("AdManager init ad");
        bool overseas = ServiceConfig.IsOverSea;
        if (!overseas)
        {
            _adGDTImp = new AdGDTImplemention(record.tencent_app_key, record.ctrl_tencent_banner_id, record.ctrl_tencent_pop_id);
            _adGDTImp.onInterstitialClosed += HandleonInterstitialClosed;
        }
        _admobImp = new AdMobImplemention();
        _admobImp.onInterstitialShowUnloaded += HandleonInterstitialShowUnloaded;
        _admobImp.onInterstitialClosed += HandleonInterstitialClosed;
        _adBUImp = new AdBUImplemention();
        _adBUImp.Init(record.ctrl_bu_appid, record.ctrl_bu_banner_id, record.ctrl_bu_pop_id);
        _adBUSpash = new AdBUSpashImplemention();
        _adBUSpash.Init(record.ctrl_bu_splash_id);
        _adBUVideo = new AdBUVideoImplemention();
        _adBUVideo.Init(record.ctrl_bu_videoad_id);
        _adBUReward = new AdBURewardImplemention();
        _adBUReward.Init(record.ctrl_bu_rewardad_id);
        if (!_driverWired)
        {
            ADBUManagerBridge.onInterstitialClosed += HandleonInterstitialClosed;
            ADBUManagerBridge.onInterstitialNotFinishClosed += HandleonInterstitialNotFinishClosed;
            _driverWired = true;
        }
        if (overseas)
        {
            _facebookImp = new FaceBookImplemention();
            _facebookImp.Init(record.ctrl_fb_banner_id, record.ctrl_fb_pop_id);
            _facebookImp.onInterstitialShowUnloaded += HandleonInterstitialShowUnloaded;
            _facebookImp.onInterstitialClosed += HandleonInterstitialClosed;
        }
        _adVideoNetImp = new AdVideoNetImplemention();
        _adVideoNetImp.Init(record.unityad_code);
        _adVideoNetImp.onInterstitialClosed += HandleonInterstitialClosed;
        _adVideoNetImp.onInterstitialNotFinishClosed += HandleonInterstitialNotFinishClosed;
        _adVungleImp = new AdVungleImplemention();
        _adVungleImp.Init(record.vungle_code);
        _adVungleImp.onInterstitialClosed += HandleonInterstitialClosed;
        _adBVImpl = new AdBrimvaleImplemention();
        _adBVImpl.Init(record.ctrl_left_banner_id, record.ctrl_left_pop_id, record.ctrl_fixed_pop_id);
        _adBVImpl.onInterstitialClosed += HandleonInterstitialClosed;
        _adDummyImp = new AdDummyImplemention();

        if (record.ctrl_admob_banner_switch == 1) _targetAdBanner = _admobImp;
        else if (record.ctrl_bu_banner_switch == 1) _targetAdBanner = _adBUImp;
        else if (overseas && record.ctrl_fb_banner_switch == 1) _targetAdBanner = _facebookImp;
        else if (record.ctrl_banner_switch == 1) _targetAdBanner = _adDummyImp;

        if (record.ctrl_pop_switch == 1)
        {
            _targetAdInterstitial =
                record.ctrl_admob_pop_switch == 1 ? _admobImp
                : record.ctrl_unityad_pop_switch == 1 ? _adVideoNetImp
                : record.ctrl_bu_pop_switch == 1 ? _adBUImp
                : record.ctrl_bu_splash_switch == 1 ? _adBUSpash
                : record.ctrl_bu_videoad_switch == 1 ? _adBUVideo
                : overseas && record.ctrl_fb_pop_switch == 1 ? _facebookImp
                : _adDummyImp;
        }
        else
        {
            _targetAdInterstitial = _adDummyImp;
            _targetAdEncouragedInterstitial = _adDummyImp;
        }
        Log.Info("_targetAdBanner = " + (_targetAdBanner?.ToString() ?? "null"));
        Log.Info("_targetAdInterstitial = " + (_targetAdInterstitial?.ToString() ?? "null"));
    }

    // ---- priority lists ----

    private static readonly ChineseADType[] ChineseDefault = { ChineseADType.Admob, ChineseADType.VideoNet, ChineseADType.BuImp, ChineseADType.BuSpash, ChineseADType.BuVideo };
    private static readonly ADType[] OverseasDefault = { ADType.Admob, ADType.VideoNet, ADType.Vungle, ADType.FaceBook, ADType.Left };

    /// <summary>The domestic interstitial order from the record's levels 0..999 (a network outside keeps its default slot).</summary>
    public void ChineseSortAdList()
    {
        var r = m_bvInterface ?? new BrimvaleInterface();
        SortInto(chineseAdList, ChineseDefault, new[] { r.admob_pop_level, r.unityad_pop_level, r.bu_pop_level, r.bu_splash_level, r.bu_videoad_level });
    }

    /// <summary>The overseas interstitial order, the same way.</summary>
    public void SortAdList()
    {
        var r = m_bvInterface ?? new BrimvaleInterface();
        SortInto(adList, OverseasDefault, new[] { r.admob_pop_level, r.unityad_pop_level, r.vungle_pop_level, r.fb_pop_level, r.left_pop_level });
    }

    private static void SortInto<T>(T[] list, T[] order, int[] levels)
    {
        for (int i = 0; i < 5; i++) list[i] = order[i];
        int slot = 0;
        for (int level = 0; level <= 999 && slot < 5; level++)
            for (int n = 0; n < 5 && slot < 5; n++)
                if (levels[n] == level) list[slot++] = order[n];
    }

    // ---- interstitials ----

    /// <summary>Re-picks the interstitial network: the first eligible entry of the priority list whose interval has passed.</summary>
    public bool InterstitialSafe
    {
        set => PickInterstitial(value);
    }

    private void PickInterstitial(bool paced)
    {
        var r = m_bvInterface;
        if (r is null || r.ctrl_pop_switch != 1) { _targetAdInterstitial = _adDummyImp; return; }
        if (!ServiceConfig.IsOverSea)
        {
            ChineseSortAdList();
            for (int i = 0; i < 5; i++)
            {
                var pick = chineseAdList[i] switch
                {
                    ChineseADType.Admob => Try(r.ctrl_admob_pop_switch, r.ctrl_admob_pop_time, ref admob_time, _admobImp),
                    ChineseADType.VideoNet => Try(r.ctrl_unityad_pop_switch, r.ctrl_unityad_pop_time, ref videonet_time, _adVideoNetImp),
                    ChineseADType.BuImp => Try(r.ctrl_bu_pop_switch, r.ctrl_bu_pop_time, ref buImp_time, _adBUImp),
                    ChineseADType.BuSpash => Try(r.ctrl_bu_splash_switch, r.ctrl_bu_splash_time, ref buSpash_time, _adBUSpash),
                    ChineseADType.BuVideo => Try(r.ctrl_bu_videoad_switch, r.ctrl_bu_videoad_time, ref buVideo_time, _adBUVideo),
                    _ => (false, null),
                };
                if (pick.Won) { _targetAdInterstitial = pick.Adapter; return; }
            }
            _targetAdInterstitial = _adDummyImp;
            return;
        }
        SortAdList();
        for (int i = 0; i < 5; i++)
        {
            var pick = adList[i] switch
            {
                ADType.Admob => Try(paced ? r.ctrl_admob_pop_switch : r.ctrl_unsafe_admob_pop_switch, r.ctrl_admob_pop_time, ref admob_time, _admobImp),
                ADType.VideoNet => Try(paced ? r.ctrl_unityad_pop_switch : r.ctrl_unsafe_unityad_pop_switch, r.ctrl_unityad_pop_time, ref videonet_time, _adVideoNetImp),
                ADType.Vungle => Try(paced ? r.ctrl_vungle_pop_switch : r.ctrl_unsafe_vungle_pop_switch, r.ctrl_vungle_pop_time, ref vungle_time, _adVungleImp),
                ADType.FaceBook => Try(paced ? r.ctrl_fb_pop_switch : r.ctrl_unsafe_fb_pop_switch, r.ctrl_fb_pop_time, ref facebook_time, _facebookImp),
                ADType.Left => (Won: (paced ? r.ctrl_left_pop_switch : r.ctrl_unsafe_left_pop_switch) == 1, Adapter: (AdInterface?)_adBVImpl),
                _ => (false, null),
            };
            if (pick.Won) { _targetAdInterstitial = pick.Adapter; return; }
        }
        _targetAdInterstitial = _adDummyImp;
    }

    /// <summary>An entry wins when its switch is 1 and its timer is past its interval; the winner's timer starts again.</summary>
    private static (bool Won, AdInterface? Adapter) Try(int onSwitch, int interval, ref float timer, AdInterface? adapter)
    {
        if (onSwitch != 1 || !(timer > interval)) return (false, null);
        timer = 0;
        return (true, adapter);
    }

    public bool showBanner
    {
        get => _targetAdBanner?.showBanner ?? false;
        set { if (_targetAdBanner is not null) _targetAdBanner.showBanner = value; }
    }

    public bool showInterstitial
    {
        get => _targetAdInterstitial?.showInterstitial ?? false;
        set
        {
            Log.Info("A&&&&&&&&&&&&&&&&&&&&&&&&&&& " + (_targetAdInterstitial?.ToString() ?? "null"));
            if (_targetAdInterstitial is null) return;
            _targetAdInterstitial.showInterstitial = value;
            Log.Info("B&&&&&&&&&&&&&&&&&&&&&&&&&&&");
            BVAnalyst.EventAddTime("ShowInterstitialAD");
        }
    }

    public bool isInterstitialLoaded => _targetAdInterstitial?.isInterstitialLoaded ?? false;

    /// <summary>Overseas only: the Facebook splash is switched on and loaded.</summary>
    public bool isSplashInterstitialLoaded
        => ServiceConfig.IsOverSea && m_bvInterface?.loading_fb_pop_switch == 1 && _facebookImp is { isInterstitialLoaded: true };

    /// <summary>The interstitial without the facade's pacing (the networks' own intervals still hold).</summary>
    public static void ShowUnsafeInterstitial()
    {
        var m = Instance;
        if (m is null) return;
        m.CheckFullScreenADType();
        m.InterstitialSafe = false;
        m.showInterstitial = true;
        Log.Info("ShowAD");
    }

    private void CheckFullScreenADType()
    {
        fullscreenFirstCheck = false;
        fullScreenADType = ShowADType.Normal;
        Log.Info("#########FullScreenShowType " + fullScreenADType);
    }

    /// <summary>The interstitial on leaving a run for the menu.</summary>
    public static void ShowOverAD()
    {
        var m = Instance;
        if (m is not null) m.ShowOverFullScreen();
        else BVADManager.ShowInterstitialAD();
    }

    /// <summary>The paced interstitial, unless one was asked for in this very frame.</summary>
    public void ShowOverFullScreen()
    {
        // Read as the online parameters say; the menu-return interstitial is paced by the facade and the networks.
        _ = BVAnalyst.GetFloatValue("OverFullScreenTimes", 60f);
        if (overFullScreenTime > 0)
        {
            BVADManager.ShowInterstitialAD();
            overFullScreenTime = 0;
        }
    }

    public static void CleanADCD()
    {
        var m = Instance;
        if (m is not null) m.overFullScreenTime = 0;
    }

    /// <summary>The splash: the Pangle splash adapter loads one that shows itself, when the record switches it on.</summary>
    public void ShowSplashInterstitial()
    {
        if (m_bvInterface?.loading_bu_pop_switch == 1 && _adBUSpash is not null) _adBUSpash.showInterstitial = true;
    }

    /// <summary>A button's interstitial: the house button ad, else the video network, else the paced interstitial.</summary>
    public void ShowButtonInterstitial(string position)
    {
        var r = m_bvInterface;
        if (r?.button_left_pop_switch == 1 && _adBVImpl is not null && _adBVImpl.isInterstitialButtonLoaded)
            _adBVImpl.ShowInterstitialButton(position);
        else if (r?.button_unityad_pop_switch == 1 && _adVideoNetImp is { isInterstitialLoaded: true })
            _adVideoNetImp.showInterstitial = true;
        else
        {
            InterstitialSafe = false;
            showInterstitial = true;
        }
    }

    // ---- rewarded videos ----

    /// <summary>Whether a rewarded video can be shown now; when not, the press is counted with the reason.</summary>
    public static bool IsRewardReady
    {
        get
        {
            var m = Instance;
            if (m is null) { BVAnalyst.Event("TouchVideoButton", "InstanceNull"); return false; }
            if (m.ReadyRewardTypeList.Count > 0) return true;
            BVAnalyst.Event("TouchVideoButton", "Null");
            return false;
        }
    }

    /// <summary>The ready routes (at most one), choosing the rewarded-video network on the way.</summary>
    public List<ShowADType> ReadyRewardTypeList
    {
        get
        {
            _ready.Clear();
            var r = m_bvInterface;
            if (r is null) return _ready;
            _targetAdEncouragedInterstitial = null;
            if (r.encouraged_ad_strategy_buad_switch == 1 && _adBUReward is not null && _adBUReward.isInterstitialLoaded)
            {
                _targetAdEncouragedInterstitial = _adBUReward;
                if (_targetAdEncouragedInterstitial.isInterstitialLoaded) _ready.Add(ShowADType.Normal);
                return _ready;
            }
            if (r.encouraged_ad_strategy_unityad_switch == 1 && _adVideoNetImp is { isInterstitialLoaded: true })
            {
                _targetAdEncouragedInterstitial = _adVideoNetImp;
                if (_targetAdEncouragedInterstitial.isInterstitialLoaded) _ready.Add(ShowADType.Normal);
            }
            return _ready;
        }
    }

    /// <summary>
    /// Picks the route of the next rewarded show. False when nothing is ready (the list emptied since the button's
    /// test): then nothing is shown.
    /// </summary>
    public bool CheckRewardADType()
    {
        var list = ReadyRewardTypeList;
        if (list.Count == 0)
        {
            Log.Warning("#########RewardShowType: nothing ready");
            return false;
        }
        if (rewardFirstCheck) { rewardTypeID = 0; rewardFirstCheck = false; }
        else { rewardTypeID++; if (rewardTypeID >= list.Count) rewardTypeID = 0; }
        rewardADType = list[rewardTypeID];
        if (ReferenceEquals(_targetAdEncouragedInterstitial, _adBUReward)) BVAnalyst.Event("TouchVideoButton", "BuAD");
        else if (ReferenceEquals(_targetAdEncouragedInterstitial, _adVideoNetImp)) BVAnalyst.Event("TouchVideoButton", "UnityAD");
        Log.Info("#########RewardShowType " + rewardADType);
        return true;
    }

    /// <summary>The rewarded-video show; true when it went to a network.</summary>
    public bool ShowEncouragedInterstitial(bool value = true)
    {
        if (!CheckRewardADType()) return false;
        var target = _targetAdEncouragedInterstitial;
        if (target is not null) target.showInterstitial = value;
        _targetAdEncouragedInterstitial = null;
        return target is not null;
    }

    public bool showEncouragedInterstitial
    {
        get => false;
        set => ShowEncouragedInterstitial(value);
    }

    // ---- close reports ----

    public void HandleonInterstitialClosed()
    {
        BVADManager.RewardComplete();
        onInterstitialClosed?.Invoke();
        Log.Info("&&&&&&&&&RewardFinish");
    }

    public void HandleonInterstitialNotFinishClosed()
    {
        BVADManager.RewardUnFinishClose();
        onInterstitialNotFinishClosed?.Invoke();
        Log.Info("&&&&&&&&&RewardUnFinish");
    }

    /// <summary>A show with nothing loaded (AdMob, Facebook): nothing to do.</summary>
    public void HandleonInterstitialShowUnloaded() { }
}
