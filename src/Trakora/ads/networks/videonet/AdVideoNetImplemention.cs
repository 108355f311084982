using Trakora.Engine;
using Trakora.Platform.Ads.VideoNet;

namespace Trakora.Ads;

/// <summary>
/// The video-ad network: a show plays its default placement; a video watched to its end raises the close event, a
/// skipped or failed one the not-finished event. Both reach the ad manager, so a finished video counts as a
/// completed reward whether it was shown as an interstitial or as a rewarded video.
/// </summary>
public sealed class AdVideoNetImplemention : AdInterface
{
    public string _initerialID = "";
    private bool _showBanner, _showInterstitial;

    public event Action? onInterstitialClosed;
    public event Action? onInterstitialNotFinishClosed;

    public void Init(string? gameId)
    {
        VideoAdNetwork.Initialize(gameId ?? "");
        _initerialID = gameId ?? "";
    }

    public override bool showBanner { get => _showBanner; set => _showBanner = value; }

    public override bool showInterstitial
    {
        get => _showInterstitial;
        set
        {
            _showInterstitial = value;
            if (!value) return;
            Log.Info("_showInterstitial");
            if (!VideoAdNetwork.IsReady()) return;
            VideoAdNetwork.Show(null, new ShowOptions { resultCallback = HandleShowResult });
        }
    }

    public override bool isInterstitialLoaded => VideoAdNetwork.IsReady();

    private void HandleShowResult(ShowResult result)
    {
        Log.Info("VideoNet result " + result);
        if (result == ShowResult.Finished) onInterstitialClosed?.Invoke();
        else onInterstitialNotFinishClosed?.Invoke();
    }
}
