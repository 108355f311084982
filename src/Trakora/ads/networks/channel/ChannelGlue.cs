using System.Collections;
using System.Text.Json.Nodes;
using Trakora.Engine;
using Trakora.Platform.Java;
using Trakora.Services.Bridge;
using Trakora.Services.Channel;
using Trakora.Services.Config;

namespace Trakora.Ads.Channels;

/// <summary>The kinds of ad a channel manager keeps; retries and their cancellation go per kind.</summary>
public enum AdKind { Banner, Interstitial, InterstitialPicture, InterstitialVideo, FullScreenVideo, RewardVideo, Splash }

/// <summary>
/// The common frame of an app-store channel's ad glue: a manager component that reads its ids from the ad-position
/// resource, starts its SDK and offers the show operations, with delayed calls (retries after
/// <see cref="RetrySeconds"/> of scaled game time, without limit) kept per ad kind, so that showing or hiding one kind
/// drops only that kind's pending retry and never another kind's reload. Listener proxies derive from
/// <see cref="ChannelListener"/> and hand their whole reaction to the main thread. A banner wish
/// (<see cref="bannerWanted"/>) makes a banner that finishes loading after a hide stay hidden.
/// </summary>
public abstract class ChannelAdManager : Behaviour
{
    public const float RetrySeconds = 5f;

    private sealed class Pending { public Coroutine? Routine; }
    private readonly Dictionary<AdKind, List<Pending>> _pending = new();

    /// <summary>True from a banner show to the next hide.</summary>
    public bool bannerWanted;

    /// <summary>Whether the start step read every id and started the SDK.</summary>
    public bool Started { get; protected set; }

    /// <summary>The name in the manager's log lines.</summary>
    protected abstract string Vendor { get; }

    /// <summary>Runs <paramref name="callback"/> once after <paramref name="seconds"/> of scaled game time (none while the time scale is 0).</summary>
    public void DelayDo(float seconds, Action callback, AdKind kind)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!IsActiveAndEnabled) return;
        var p = new Pending();
        if (!_pending.TryGetValue(kind, out var list)) _pending[kind] = list = new();
        list.Add(p);
        p.Routine = StartCoroutine(Delay(seconds, callback, kind, p));
    }

    private IEnumerator Delay(float seconds, Action callback, AdKind kind, Pending p)
    {
        yield return new WaitForSeconds(seconds);
        _pending[kind].Remove(p);
        callback();
    }

    /// <summary><see cref="DelayDo"/> for a callback that may be missing (then nothing is scheduled).</summary>
    public void DelayDoFunc(float seconds, Action? callback, AdKind kind)
    {
        if (callback is not null) DelayDo(seconds, callback, kind);
    }

    /// <summary>The retry of a kind after <see cref="RetrySeconds"/>.</summary>
    public void Retry(AdKind kind, Action load) => DelayDo(RetrySeconds, load, kind);

    /// <summary>Drops the pending delayed calls of one kind.</summary>
    public void Cancel(AdKind kind)
    {
        if (!_pending.TryGetValue(kind, out var list)) return;
        foreach (var p in list) StopCoroutine(p.Routine);
        list.Clear();
    }

    /// <summary>Delayed calls of a kind still waiting.</summary>
    public int PendingDelays(AdKind kind) => _pending.TryGetValue(kind, out var list) ? list.Count : 0;

    /// <summary>
    /// Reads the ids in order; at the first key the resource lacks it logs and answers false, and the start step
    /// ends there (no SDK start, no load). A value that is not text is used in its text form.
    /// </summary>
    protected bool ReadIds(params (string Key, Action<string> Set)[] ids)
    {
        var data = SdkPosConfig.GetJsonData();
        foreach (var (key, set) in ids)
        {
            var node = data?[key];
            if (node is null)
            {
                Log.Error("****" + Vendor + ": the ad-position resource has no \"" + key + "\"; the SDK is not started");
                return false;
            }
            set(node is JsonValue v && v.TryGetValue<string>(out var s) ? s : node.ToJsonString());
        }
        return true;
    }

    /// <summary>The host activity for the Java calls.</summary>
    protected static JavaObject Activity => BVUtils.GetActivity();

    /// <summary>Seconds after a reward show in which some answer must come, else the show counts as failed.</summary>
    public const float ShowAnswerSeconds = 10f;

    /// <summary>
    /// A rewarded video was asked for: the flags remember it, and when the SDK says nothing at all within
    /// <see cref="ShowAnswerSeconds"/> of real time the show counts as failed (no payer waits for ever).
    /// </summary>
    public void AskReward(RewardFlags flags)
    {
        flags.Ask();
        if (IsActiveAndEnabled) StartCoroutine(WatchShow(flags, flags.Asks));
    }

    private IEnumerator WatchShow(RewardFlags flags, int ask)
    {
        yield return new WaitForSecondsRealtime(ShowAnswerSeconds);
        if (flags.Asks == ask && flags.Waiting && !flags.Answered)
        {
            Log.Warning("****" + Vendor + ": the rewarded video never answered its show");
            flags.ShowFailed();
        }
    }
}

/// <summary>
/// A channel manager of which one is live at a time: the one that last called <see cref="MakeLive"/> (as it wakes or
/// once its ids are read), until that same one is destroyed; a replaced manager's destroy leaves the newer one live.
/// </summary>
public abstract class ChannelAdManager<TSelf> : ChannelAdManager where TSelf : ChannelAdManager<TSelf>
{
    /// <summary>The live manager, or null before any made itself live and after it was destroyed.</summary>
    protected static TSelf? Live => LiveSlot<TSelf>.Value;

    protected void MakeLive() => LiveSlot<TSelf>.Set((TSelf)this);

    protected override void OnDestroy() => LiveSlot<TSelf>.Clear((TSelf)this);
}

/// <summary>
/// The flags of one rewarded video kind and the common close: a ready flag (the SDK reported a loaded ad) and a
/// completion flag (the video completed or the reward was earned), both cleared by the close, which reloads and
/// reports <see cref="BVADManager.RewardComplete"/> or <see cref="BVADManager.RewardUnFinishClose"/>. A show that
/// fails, or finds nothing to show, reports <see cref="BVADManager.RewardUnFinishClose"/> once, so a waiting payer
/// stops waiting; each asked show reports at most once.
/// </summary>
public sealed class RewardFlags
{
    public bool isRewardReady;
    public bool isRewardComp;

    /// <summary>Where the reports go: the facade, unless the network reports through the ad manager.</summary>
    public Action ReportComplete = BVADManager.RewardComplete, ReportUnfinished = BVADManager.RewardUnFinishClose;

    /// <summary>A show was asked and has not reported yet.</summary>
    public bool Waiting { get; private set; }
    /// <summary>The SDK said something about the asked show (it opened, failed or closed).</summary>
    public bool Answered { get; private set; }
    /// <summary>Shows asked so far (tells the watch of one show from the next).</summary>
    public int Asks { get; private set; }

    internal void Ask() { Waiting = true; Answered = false; Asks++; }

    /// <summary>The video is on the screen.</summary>
    public void Opened() => Answered = true;

    /// <summary>A close that the glue reported in its own order: the asked show is over.</summary>
    public void Finished() { Answered = true; Waiting = false; }

    /// <summary>The common close: clear the ready flag, start the next load, report, clear the completion flag.</summary>
    public void Close(Action reload)
    {
        isRewardReady = false;
        Answered = true;
        Waiting = false;
        reload();
        bool complete = isRewardComp;
        isRewardComp = false;
        if (complete) ReportComplete();
        else ReportUnfinished();
    }

    /// <summary>How the kind loads again after a show that failed (the failed show used the loaded ad up).</summary>
    public Action? Reload;

    /// <summary>
    /// The show failed or found no ad: when a show was waiting, an unfinished report and a new load; else nothing.
    /// </summary>
    public void ShowFailed()
    {
        Answered = true;
        if (!Waiting) return;
        Waiting = false;
        isRewardComp = false;
        isRewardReady = false;
        ReportUnfinished();
        Reload?.Invoke();
    }

    /// <summary>A load failed: a waiting show fails (<see cref="ShowFailed"/>, which loads again); with none waiting, <paramref name="retry"/>.</summary>
    public void LoadFailed(Action retry)
    {
        if (Waiting) ShowFailed();
        else retry();
    }

    public void Reset()
    {
        isRewardReady = false; isRewardComp = false; Waiting = false; Answered = false; Asks = 0; Reload = null;
        ReportComplete = BVADManager.RewardComplete; ReportUnfinished = BVADManager.RewardUnFinishClose;
    }
}

/// <summary>
/// A listener proxy of a channel SDK: the SDK calls it on its own thread; <see cref="OnGame"/> hands the whole
/// reaction to the main thread (the SDK root runs it in the next frame). Proxies made for an object that has since
/// been replaced are told so by <see cref="Stale"/> and do nothing.
/// </summary>
public abstract class ChannelListener : JavaProxy
{
    protected ChannelListener(string javaInterface) : base(javaInterface) { }

    /// <summary>The reaction of a callback, on the main thread.</summary>
    protected void OnGame(Action reaction) => BVGameThreadQueue.Post(() => { if (!Stale) reaction(); });

    /// <summary>Whether the ad object this proxy listens to was replaced.</summary>
    public virtual bool Stale => false;
}

/// <summary>
/// The banner-view helper over the maker's Java class: add a banner view to the banner area, show it, hide it, each
/// posted to the Android UI thread with a new helper object (the area belongs to the Java class).
/// </summary>
public static class AndroidADTool
{
    public const string JavaClassName = "com.veltra.game.AndroidADTool";

    public static void AddBannerView(JavaObject? view)
    {
        if (view is null) return;
        BVUtils.ActionRunRannable(() => { using var t = new JavaObject(JavaClassName); t.Call("AddBannerView", view); });
    }

    public static void ShowBanner() => BVUtils.ActionRunRannable(() => { using var t = new JavaObject(JavaClassName); t.Call("ShowBannerView"); });

    public static void HideBanner() => BVUtils.ActionRunRannable(() => { using var t = new JavaObject(JavaClassName); t.Call("HideBannerView"); });
}
