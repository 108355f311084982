using Trakora.Engine;

namespace Trakora.Ads;

/// <summary>Vungle: a placeholder that keeps its id and the values written; it shows nothing and never reports.</summary>
public sealed class AdVungleImplemention : AdInterface
{
    public string _initerialID = "";
    private bool _showBanner, _showInterstitial;

#pragma warning disable CS0067 // the placeholder never raises its close event
    public event Action? onInterstitialClosed;
#pragma warning restore CS0067

    public void Init(string? appId) => _initerialID = appId ?? "";

    public override bool showBanner { get => _showBanner; set => _showBanner = value; }

    public override bool showInterstitial
    {
        get => _showInterstitial;
        set
        {
            _showInterstitial = value;
            if (value) Log.Info("_showInterstitial");
        }
    }

    public override bool isInterstitialLoaded => false;
}
