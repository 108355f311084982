/*
 * Plays the ad side of the simulated Pangle SDK: AdNative turns a slot into a delayed, scripted
 * answer, and a loaded ad then reports to its listeners while it is up. A show first passes
 * CanShow, which spends the ad, then opens a game screen on the main thread through
 * PangleSim.OnMain. That screen's events travel back through PangleSim.Callback, which runs the
 * listener on the Java UI thread and waits for it. Reward, full-screen and splash ads keep one
 * listener, to be set before showing, while express ads get theirs with each show call on
 * NativeAdManager. Outcomes, durations and reward values are read from the static fields of
 * PangleSim.
 */
using System.Numerics;
using Trakora.Engine;
using Trakora.Platform.Java;

namespace Trakora.Platform.Ads.Pangle;

// ---- listeners (each called on a simulated Java thread) ----

public interface IAppDownloadListener
{
    /// <summary>
    /// Arrives during SetDownloadListener itself, before that call returns.
    /// </summary>
    void OnIdle();
    /// <summary>
    /// Follows a click on an ad whose interaction type is 4, with both byte counts 0 and an empty
    /// file name.
    /// </summary>
    void OnDownloadActive(long totalBytes, long currentBytes, string fileName, string appName);
    void OnDownloadPaused(long totalBytes, long currentBytes, string fileName, string appName);
    void OnDownloadFailed(long totalBytes, long currentBytes, string fileName, string appName);
    void OnDownloadFinished(long totalBytes, string fileName, string appName);
    void OnInstalled(string fileName, string appName);
}

/// <summary>
/// A request ends in OnError or OnRewardVideoAdLoad, not both, and in neither when the outcome is
/// NeverAnswers.
/// </summary>
public interface IRewardVideoAdListener
{
    void OnError(int code, string message);
    void OnRewardVideoAdLoad(RewardVideoAd ad);
    void OnRewardVideoCached();
}

public interface IRewardAdInteractionListener
{
    void OnAdShow();
    void OnAdVideoBarClick();
    void OnAdClose();
    void OnVideoComplete();
    void OnVideoError();
    /// <summary>
    /// Comes after OnVideoComplete, so a listener should grant the reward here and not on
    /// completion; rewardVerify can be false.
    /// </summary>
    void OnRewardVerify(bool rewardVerify, int rewardAmount, string rewardName);
    void OnVideoSkip();
}

public interface IFullScreenVideoAdListener
{
    void OnError(int code, string message);
    void OnFullScreenVideoAdLoad(FullScreenVideoAd ad);
    void OnFullScreenVideoCached();
}

public interface IFullScreenVideoAdInteractionListener
{
    void OnAdShow();
    void OnAdVideoBarClick();
    void OnAdClose();
    void OnVideoComplete();
    void OnSkippedVideo();
}

public interface IExpressAdListener
{
    void OnError(int code, string message);
    /// <summary>
    /// The list holds at least one ad, since MakeExpress raises a smaller AdCount to 1.
    /// </summary>
    void OnExpressAdLoad(IReadOnlyList<ExpressAd> ads);
}

public interface IExpressAdInteractionListener
{
    void OnAdClicked(ExpressAd ad);
    void OnAdShow(ExpressAd ad);
    void OnAdViewRenderError(ExpressAd ad, int code, string message);
    /// <summary>
    /// For a banner the size is 320 x 50 whatever the slot asked; for an interstitial it is the
    /// slot's requested size, not the fitted card's.
    /// </summary>
    void OnAdViewRenderSucc(ExpressAd ad, float width, float height);
    void OnAdClose(ExpressAd ad);
    void OnAdRemove(ExpressAd ad);
}

public interface IDislikeInteractionListener
{
    void OnCancel();
    void OnShow();
    /// <summary>
    /// The index is 0 for each dislike; the reason text is what tells the choices apart.
    /// </summary>
    void OnSelected(int index, string reason);
}

public interface ISplashAdListener
{
    void OnError(int code, string message);
    void OnSplashAdLoad(SplashAd ad);
    /// <summary>
    /// Heard when the scripted outcome is TimesOut; a slow load does not trigger it, because no
    /// clock runs against LoadDelay.
    /// </summary>
    void OnTimeout();
}

public interface ISplashAdInteractionListener
{
    /// <summary>
    /// The type is the ad's InteractionType, 3 or 4 as scripted when the ad was created.
    /// </summary>
    void OnAdClicked(int type);
    void OnAdShow(int type);
    void OnAdSkip();
    void OnAdTimeOver();
}

// ---- the ad factory ----

/// <summary>Requests ads; each answer comes later on the SDK's network thread, as scripted.</summary>
public sealed class AdNative
{
    /// <summary>
    /// The ad is built inside the answer, so a failed request creates no ad and uses no serial
    /// number.
    /// </summary>
    public void LoadRewardVideoAd(AdSlot slot, IRewardVideoAdListener listener)
        => Load(PangleAdKind.RewardVideo, slot, () => listener.OnRewardVideoAdLoad(new RewardVideoAd(slot)), listener.OnError, null);

    public void LoadFullScreenVideoAd(AdSlot slot, IFullScreenVideoAdListener listener)
        => Load(PangleAdKind.FullScreenVideo, slot, () => listener.OnFullScreenVideoAdLoad(new FullScreenVideoAd(slot)), listener.OnError, null);

    public void LoadExpressBannerAd(AdSlot slot, IExpressAdListener listener)
        => Load(PangleAdKind.ExpressBanner, slot, () => listener.OnExpressAdLoad(MakeExpress(slot, PangleAdKind.ExpressBanner)), listener.OnError, null);

    public void LoadExpressInterstitialAd(AdSlot slot, IExpressAdListener listener)
        => Load(PangleAdKind.ExpressInterstitial, slot, () => listener.OnExpressAdLoad(MakeExpress(slot, PangleAdKind.ExpressInterstitial)), listener.OnError, null);

    /// <summary>A splash; without an answer within <paramref name="timeoutMs"/> the listener hears a time-out.</summary>
    public void LoadSplashAd(AdSlot slot, ISplashAdListener listener, int timeoutMs = 3000)
        => Load(PangleAdKind.Splash, slot, () => listener.OnSplashAdLoad(new SplashAd(slot)), listener.OnError, (listener.OnTimeout, timeoutMs / 1000.0));

    /// <summary>
    /// An AdCount of 3 gives three ads sharing one slot, each with its own serial and its own
    /// single show; 0 or a negative count gives one. ToArray matters: a lazy sequence would create
    /// fresh ads at each enumeration.
    /// </summary>
    private static IReadOnlyList<ExpressAd> MakeExpress(AdSlot slot, PangleAdKind kind)
        => Enumerable.Range(0, Math.Max(1, slot.AdCount)).Select(_ => new ExpressAd(slot, kind)).ToArray();

    /// <summary>
    /// Picks one answer per request and schedules it. Only splash passes a timeout; for the other
    /// kinds that argument is null and a TimesOut outcome becomes an ordinary error.
    /// </summary>
    private static void Load(PangleAdKind kind, AdSlot slot, Action loaded, Action<int, string> error, (Action Call, double After)? timeout)
    {
        ArgumentNullException.ThrowIfNull(slot);
        // Taken before the checks below, so a request refused for a missing start or code id is
        // still counted and still uses up one scripted outcome. A null slot throws earlier and
        // uses none.
        var outcome = PangleSim.NextOutcome(kind);
        // Start state is judged when the request is made, not when the answer falls due: a load
        // made just before the start succeeds still fails.
        if (!PangleSdk.IsStarted) { After(PangleSim.LoadDelay, () => error(PangleSdk.ErrorNotStarted, "SDK 未初始化")); return; }
        if (string.IsNullOrEmpty(slot.CodeId)) { After(PangleSim.LoadDelay, () => error(40006, "代码位 id 为空")); return; }
        switch (outcome)
        {
            case LoadOutcome.Loaded: After(PangleSim.LoadDelay, loaded); break;
            case LoadOutcome.Failed: After(PangleSim.LoadDelay, () => error(PangleSdk.ErrorNoFill, "没有合适的广告")); break;
            case LoadOutcome.TimesOut:
                // A splash with the default 3000 ms hears OnTimeout after 3.0 seconds, regardless
                // of LoadDelay; other kinds hear error -8 after LoadDelay.
                if (timeout is { } t) After(t.After, t.Call); else After(PangleSim.LoadDelay, () => error(-8, "请求超时"));
                break;
            // Nothing is scheduled, so a caller that waits for an answer needs its own time limit.
            case LoadOutcome.NeverAnswers: break;
        }
    }

    private static void After(double seconds, Action a) => JavaTimers.After(seconds, PangleSim.Net, a);
}

// ---- ads ----

/// <summary>What every loaded ad has: its request, a download listener, shown once, then spent; disposal ends it.</summary>
public abstract class PangleAd
{
    /// <summary>
    /// Shared by all kinds of ad and left alone by PangleSim.Reset, so serials keep rising across
    /// tests; the first ad gets 1.
    /// </summary>
    private static int _serial;
    protected PangleAd(AdSlot slot, PangleAdKind kind)
    {
        Slot = slot;
        Kind = kind;
        Serial = Interlocked.Increment(ref _serial);
        // Copied when the load answers, so changing the script between request and answer affects
        // this ad, and changing it later does not.
        InteractionType = PangleSim.InteractionType;
    }

    public AdSlot Slot { get; }
    public PangleAdKind Kind { get; }
    public int Serial { get; }
    /// <summary>4: a download ad; 3: a landing page.</summary>
    public int InteractionType { get; }
    public bool IsDisposed { get; private set; }
    public bool WasShown { get; protected set; }
    protected IAppDownloadListener? Download { get; private set; }

    /// <summary>
    /// The listener must not be null, because OnIdle is bound to it here.
    /// </summary>
    public void SetDownloadListener(IAppDownloadListener listener)
    {
        Download = listener;
        PangleSim.Callback(PangleSim.Ui, listener.OnIdle);
    }

    /// <summary>
    /// Sets the flag that CanShow tests and closes no screen; taking a banner down is the work of
    /// NativeAdManager.DestroyExpressAd.
    /// </summary>
    public virtual void Dispose() => IsDisposed = true;

    /// <summary>Whether a show may go ahead (a disposed or spent ad shows nothing, as the SDK does).</summary>
    protected bool CanShow()
    {
        if (IsDisposed) { Log.Warning($"Pangle: {Kind} ad {Serial} was disposed and cannot be shown"); return false; }
        if (WasShown) { Log.Warning($"Pangle: {Kind} ad {Serial} was shown already"); return false; }
        // Spent before any screen opens, so a second show is refused even while the first is still
        // waiting for the main thread.
        WasShown = true;
        PangleSim.CountShow(Kind);
        return true;
    }

    /// <summary>
    /// Callback waits for the listener, so the click is fully handled before the download report
    /// follows.
    /// </summary>
    protected void Clicked(Action listenerCall)
    {
        PangleSim.Callback(PangleSim.Ui, listenerCall);
        if (InteractionType == 4 && Download is { } d)
            PangleSim.Callback(PangleSim.Ui, () => d.OnDownloadActive(0, 0, "", "推广应用"));
    }
}

public sealed class RewardVideoAd : PangleAd
{
    private IRewardAdInteractionListener? _listener;
    internal RewardVideoAd(AdSlot slot) : base(slot, PangleAdKind.RewardVideo) { }

    public void SetRewardAdInteractionListener(IRewardAdInteractionListener listener) => _listener = listener;

    /// <summary>Plays the video over the game (a countdown to the reward, then a close button).</summary>
    public void ShowRewardVideoAd()
    {
        // CanShow comes first on purpose: with ShowsNothing set the ad is still spent and counted,
        // as a broken player would do, and no listener hears anything.
        if (!CanShow() || PangleSim.ShowsNothing) return;
        PangleSim.OnMain(() => VideoAdScreen.Open(new VideoAdScreen.Options
        {
            Rewarded = true,
            Duration = PangleSim.RewardSeconds,
            Shown = () => Call(l => l.OnAdShow()),
            BarClicked = () => Clicked(() => _listener?.OnAdVideoBarClick()),
            Completed = () =>
            {
                Call(l => l.OnVideoComplete());
                // Verification values are read when the video completes, so a script changed
                // during playback applies; the locals then fix them for the callback.
                bool verify = PangleSim.VerifyFlag;
                int amount = PangleSim.RewardAmount;
                string name = PangleSim.RewardName;
                Call(l => l.OnRewardVerify(verify, amount, name));
            },
            Skipped = () => Call(l => l.OnVideoSkip()),
            Closed = _ => Call(l => l.OnAdClose()),
        }));
    }

    private void Call(Action<IRewardAdInteractionListener> a)
    {
        // The copy makes the null test and the later call use the same listener, even if it is
        // replaced in between. With no listener the event is dropped.
        var l = _listener;
        if (l is not null) PangleSim.Callback(PangleSim.Ui, () => a(l));
    }
}

public sealed class FullScreenVideoAd : PangleAd
{
    private IFullScreenVideoAdInteractionListener? _listener;
    internal FullScreenVideoAd(AdSlot slot) : base(slot, PangleAdKind.FullScreenVideo) { }

    public void SetFullScreenVideoAdInteractionListener(IFullScreenVideoAdInteractionListener listener) => _listener = listener;

    /// <summary>Plays the video over the game; it may be skipped after a few seconds.</summary>
    public void ShowFullScreenVideoAd()
    {
        if (!CanShow()) return;
        PangleSim.OnMain(() => VideoAdScreen.Open(new VideoAdScreen.Options
        {
            Rewarded = false,
            Duration = PangleSim.FullScreenSeconds,
            SkipAfter = PangleSim.FullScreenSkipAfter,
            Shown = () => Call(l => l.OnAdShow()),
            BarClicked = () => Clicked(() => _listener?.OnAdVideoBarClick()),
            Completed = () => Call(l => l.OnVideoComplete()),
            Skipped = () => Call(l => l.OnSkippedVideo()),
            Closed = _ => Call(l => l.OnAdClose()),
        }));
    }

    private void Call(Action<IFullScreenVideoAdInteractionListener> a)
    {
        var l = _listener;
        if (l is not null) PangleSim.Callback(PangleSim.Ui, () => a(l));
    }
}

/// <summary>An express (template-rendered) banner or interstitial; shown through the native ad manager.</summary>
public sealed class ExpressAd : PangleAd
{
    /// <summary>
    /// Has no show method of its own: TryShow and Click open the base class's protected steps to
    /// NativeAdManager, which holds the listeners.
    /// </summary>
    internal ExpressAd(AdSlot slot, PangleAdKind kind) : base(slot, kind) { }
    /// <summary>Milliseconds between a banner's creatives.</summary>
    public int SlideIntervalMs { get; private set; }
    /// <summary>
    /// Must be set before the banner is shown, since the strip receives the value when it opens:
    /// 30000 becomes 30 seconds, and an unset interval is 0.
    /// </summary>
    public void SetSlideIntervalTime(int ms) => SlideIntervalMs = ms;
    internal bool TryShow() => CanShow();
    internal void Click(Action listenerCall) => Clicked(listenerCall);
}

/// <summary>A splash ad; its Java object is what the Java splash manager shows.</summary>
public sealed class SplashAd : PangleAd
{
    /// <summary>
    /// One slot for the splash on screen, shared by all instances because the Java removal call
    /// names no ad. It is touched only in work passed to PangleSim.OnMain, which is why it has no
    /// lock.
    /// </summary>
    private static SplashAdScreen? _shown;
    private ISplashAdInteractionListener? _listener;
    private readonly JavaInstance _java;

    internal SplashAd(AdSlot slot) : base(slot, PangleAdKind.Splash)
    {
        // The Java object carries this ad as its state; showSplashAd reads it back from there to
        // call Present.
        _java = Jvm.NewRaw(PangleSdk.SplashAdClass, this);
    }

    public void SetSplashInteractionListener(ISplashAdInteractionListener listener) => _listener = listener;

    /// <summary>A handle on the splash's Java object (com.bytedance.sdk.openadsdk.TTSplashAd).</summary>
    public JavaObject GetAndroidObject() => new(_java);

    /// <summary>The splash on the screen (the Java splash manager's show).</summary>
    internal void Present()
    {
        if (!CanShow()) return;
        PangleSim.OnMain(() =>
        {
            _shown = SplashAdScreen.Open(new SplashAdScreen.Options
            {
                Duration = PangleSim.SplashSeconds,
                Shown = () => Call(l => l.OnAdShow(InteractionType)),
                Clicked = () => Clicked(() => _listener?.OnAdClicked(InteractionType)),
                Skipped = () => Call(l => l.OnAdSkip()),
                TimeOver = () => Call(l => l.OnAdTimeOver()),
            });
        });
    }

    /// <summary>The Java splash manager's removal of the splash view.</summary>
    internal static void DestroyShown()
    {
        PangleSim.OnMain(() =>
        {
            // The splash may have closed by itself already, so it is dismissed only while alive
            // and open; with none shown the call does nothing.
            if (_shown is not null && _shown.IsAlive && !_shown.IsClosed) _shown.Dismiss();
            _shown = null;
        });
    }

    private void Call(Action<ISplashAdInteractionListener> a)
    {
        var l = _listener;
        if (l is not null) PangleSim.Callback(PangleSim.Ui, () => a(l));
    }
}

/// <summary>Shows express banners and interstitials for an activity, and destroys them.</summary>
public sealed class NativeAdManager
{
    /// <summary>
    /// Maps each ad to its strip, from opening until close, dislike or destruction. Lock it for
    /// every access, as ShownBanners reads it on the caller's thread.
    /// </summary>
    private readonly Dictionary<ExpressAd, BannerAdStrip> _banners = new();

    public void ShowExpressBannerAd(JavaObject activity, ExpressAd ad, IExpressAdInteractionListener listener, IDislikeInteractionListener dislike)
    {
        // The activity and kind checks precede TryShow, so a call that throws does not spend the
        // ad.
        RequireActivity(activity);
        if (ad.Kind != PangleAdKind.ExpressBanner) throw new ArgumentException("not a banner ad");
        if (!ad.TryShow()) return;
        PangleSim.OnMain(() =>
        {
            var strip = BannerAdStrip.Open(new BannerAdStrip.Options
            {
                SlideInterval = ad.SlideIntervalMs / 1000f,
                Shown = () =>
                {
                    PangleSim.Callback(PangleSim.Ui, () => listener.OnAdShow(ad));
                    PangleSim.Callback(PangleSim.Ui, () => listener.OnAdViewRenderSucc(ad, 320, 50));
                },
                Clicked = () => ad.Click(() => listener.OnAdClicked(ad)),
                Closed = () => { Forget(ad); PangleSim.Callback(PangleSim.Ui, () => listener.OnAdClose(ad)); },
                Disliked = reason =>
                {
                    // Dropped before the listeners run, so ShownBanners no longer counts this
                    // banner when they look. This path reports to the dislike listener and does
                    // not itself call OnAdClose.
                    Forget(ad);
                    PangleSim.Callback(PangleSim.Ui, dislike.OnShow);
                    PangleSim.Callback(PangleSim.Ui, () => dislike.OnSelected(0, reason));
                },
            });
            lock (_banners) _banners[ad] = strip;
        });
    }

    /// <summary>
    /// The screen is not recorded in _banners, so DestroyExpressAd only marks an interstitial
    /// disposed and leaves an open one up.
    /// </summary>
    public void ShowExpressInterstitialAd(JavaObject activity, ExpressAd ad, IExpressAdInteractionListener listener)
    {
        RequireActivity(activity);
        if (ad.Kind != PangleAdKind.ExpressInterstitial) throw new ArgumentException("not an interstitial ad");
        if (!ad.TryShow()) return;
        var (w, h) = ad.Slot.ExpressViewAcceptedSize;
        var size = FitCard(w, h);
        PangleSim.OnMain(() => InterstitialAdScreen.Open(new InterstitialAdScreen.Options
        {
            CloseAfter = PangleSim.InterstitialCloseAfter,
            Size = size,
            Shown = () =>
            {
                PangleSim.Callback(PangleSim.Ui, () => listener.OnAdShow(ad));
                PangleSim.Callback(PangleSim.Ui, () => listener.OnAdViewRenderSucc(ad, w, h));
            },
            Clicked = () => ad.Click(() => listener.OnAdClicked(ad)),
            Closed = () => PangleSim.Callback(PangleSim.Ui, () => listener.OnAdClose(ad)),
        }));
    }

    /// <summary>Destroys an express ad: a banner on the screen goes away.</summary>
    public void DestroyExpressAd(ExpressAd ad)
    {
        ArgumentNullException.ThrowIfNull(ad);
        // Takes effect at once on the calling thread, so a show attempted after this is refused
        // even if the removal below is still queued.
        ad.Dispose();
        PangleSim.OnMain(() =>
        {
            BannerAdStrip? strip;
            // Looked up inside the main-thread work because the strip is recorded there too. A
            // second destroy finds no entry and removes nothing.
            lock (_banners) { _banners.TryGetValue(ad, out strip); _banners.Remove(ad); }
            if (strip is not null && strip.IsAlive) strip.Remove();
        });
    }

    /// <summary>Banners on the screen (tests).</summary>
    public int ShownBanners { get { lock (_banners) return _banners.Count(kv => kv.Value.IsAlive && !kv.Value.IsGone); } }

    private void Forget(ExpressAd ad) { lock (_banners) _banners.Remove(ad); }

    private static void RequireActivity(JavaObject activity)
    {
        // Null is tested first because the later tests use the object; a released handle or an
        // instance of another class fails in the same way.
        if (activity is null || activity.IsReleased || !activity.Instance.IsInstanceOf("android.app.Activity"))
            throw new JavaException("java.lang.NullPointerException", "an express ad is shown for an activity");
    }

    /// <summary>The card of an interstitial: the ad's aspect, fitted into most of a 1920 x 1080 screen.</summary>
    internal static Vector2 FitCard(float w, float h)
    {
        // Also keeps zero out of the divisions below.
        if (w <= 0 || h <= 0) return new Vector2(1200, 800);
        // The smaller ratio keeps both sides within 1500 x 880, enlarging small ads too. For 600 x
        // 400 the ratios are 2.5 and 2.2, giving 1320 x 880; for 3000 x 1000 they are 0.5 and
        // 0.88, giving 1500 x 500.
        float scale = Math.Min(1500f / w, 880f / h);
        return new Vector2(w * scale, h * scale);
    }
}
