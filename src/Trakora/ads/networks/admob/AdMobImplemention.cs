/*
 * Fills the AdInterface contract with fixed answers: requests return at once and state reads
 * false, while the public handlers, when called, raise this class's events or reset a counter on
 * the shared AdManager.
 */
using Trakora.Engine;

namespace Trakora.Ads;

/// <summary>AdMob: a placeholder whose operations do nothing; it never reports (its handlers have no caller).</summary>
public sealed class AdMobImplemention : AdInterface
{
    public bool _isPad;
    public string _bannerID = "", _initerialID = "";

    public event Action? onInterstitialClosed;
    public event Action? onInterstitialShowUnloaded;

    public void Init() { }
    public void RequestInterstitial() { }
    public void RequestBanner() { }

    /// <summary>
    /// The setter discards its value, so after showBanner = true it still reads false.
    /// </summary>
    public override bool showBanner { get => false; set { } }
    public override bool showInterstitial { get => false; set { } }
    public override bool isInterstitialLoaded => false;

    public void HandleBannerClosed() => Log.Info("admob banner AdClosed");

    public void HandleInterstitialOpened()
    {
        // Without a live manager there is nothing to reset, so the call does nothing.
        var m = AdManager.Instance;
        if (m is not null) m.admob_time = 0;
    }

    public void HandleInterstitialClosed()
    {
        // Subscribers run before the log line, so one that throws suppresses it.
        onInterstitialClosed?.Invoke();
        Log.Info("admob AdClosed");
    }

    /// <summary>The show-unloaded report (nothing raises it).</summary>
    public void HandleShowUnloaded() => onInterstitialShowUnloaded?.Invoke();
}
