using Trakora.Engine;

namespace Trakora.Ads;

/// <summary>Tencent GDT as an adapter: it keeps its ids and the values written and logs its requests; it shows nothing.</summary>
public sealed class AdGDTImplemention : AdInterface
{
    public string appKey, bannerID, interstitialID;
    private bool _showBanner, _showInterstitial;

    /// <summary>Whether the device has any network connection (the desktop: assumed connected).</summary>
    public static Func<bool> IsNetworkReachable { get; set; } = () => true;

    public event Action? onInterstitialClosed;

    public AdGDTImplemention(string? appKey, string? bannerId, string? interstitialId)
    {
        this.appKey = appKey ?? "";
        bannerID = bannerId ?? "";
        interstitialID = interstitialId ?? "";
        Log.Info("RequestGDTBanner");
        _showBanner = false;
    }

    public override bool showBanner
    {
        get => _showBanner;
        set
        {
            _showBanner = value;
            if (value) Log.Info("RequestGDTBanner");
        }
    }

    public override bool showInterstitial
    {
        get => _showInterstitial;
        set
        {
            _showInterstitial = value;
            if (value) Log.Info("_showInterstitial");
        }
    }

    public override bool isInterstitialLoaded => IsNetworkReachable();

    public void RequestInterstitial() { }
    public void RequestBanner() => Log.Info("RequestGDTBanner");

    /// <summary>The interstitial closed (nothing feeds this handler).</summary>
    public void HandleClosed() => onInterstitialClosed?.Invoke();

    /// <summary>The banner was removed (nothing feeds this handler): request it again and show it.</summary>
    public void HandleDeleteAd()
    {
        Log.Info("HandleadMoGoDeleteAdEvent");
        RequestBanner();
        _showBanner = true;
        RequestBanner();
    }
}
