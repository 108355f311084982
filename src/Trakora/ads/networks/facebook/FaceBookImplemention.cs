namespace Trakora.Ads;

/// <summary>Facebook Audience Network: a placeholder (overseas build only) that shows nothing and never reports.</summary>
public sealed class FaceBookImplemention : AdInterface
{
    public bool _isPad;
    public string _bannerID = "", _initerialID = "";
    /// <summary>Never set, so the adapter never has anything to show.</summary>
    public bool isLoaded;

#pragma warning disable CS0067 // the placeholder never raises its events
    public event Action? onInterstitialClosed;
    public event Action? onInterstitialShowUnloaded;
#pragma warning restore CS0067

    public void Init(string? bannerId, string? interstitialId) { }
    public void RequestInterstitial() { }
    public void RequestBanner() { }

    public override bool showBanner { get => false; set { } }
    public override bool showInterstitial { get => false; set { } }
    public override bool isInterstitialLoaded => isLoaded;
}
