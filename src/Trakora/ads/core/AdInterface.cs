using Trakora.Engine;

namespace Trakora.Ads;

/// <summary>
/// The contract of every ad adapter. Writing <see cref="showBanner"/> true shows the adapter's banner, false hides
/// it; writing <see cref="showInterstitial"/> true is the adapter's show (an interstitial, a rewarded video, a
/// splash or a full-screen video); <see cref="isInterstitialLoaded"/> tells whether a show would have something.
/// </summary>
public abstract class AdInterface
{
    public abstract bool showBanner { get; set; }
    public abstract bool showInterstitial { get; set; }
    public abstract bool isInterstitialLoaded { get; }

    public override string ToString() => GetType().Name;
}

/// <summary>
/// Stands where nothing is to be shown (store review, interstitials switched off). At construction it keeps a
/// hidden copy of the house banner "DummyBanner"; a banner write hides that copy whatever the value.
/// </summary>
public sealed class AdDummyImplemention : AdInterface
{
    /// <summary>The template of the house banner.</summary>
    public const string DummyBannerTemplate = "DummyBanner";

    private bool _showBanner, _showInterstitial;
    public readonly SceneObject? _dummyBanner;

    public AdDummyImplemention()
    {
        var template = Resources.Load(DummyBannerTemplate);
        if (template is null) return;
        _dummyBanner = EngineObject.Instantiate(template);
        EngineObject.DontDestroyOnLoad(_dummyBanner);
        _dummyBanner.SetActive(false);
    }

    public override bool showBanner
    {
        get => _showBanner;
        set
        {
            _showBanner = value;
            if (_dummyBanner is not null && _dummyBanner.IsAlive) _dummyBanner.SetActive(false);
        }
    }

    public override bool showInterstitial { get => _showInterstitial; set => _showInterstitial = value; }
    public override bool isInterstitialLoaded => false;
}
