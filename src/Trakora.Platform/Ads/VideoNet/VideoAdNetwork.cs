using Trakora.Engine;

namespace Trakora.Platform.Ads.VideoNet;

/// <summary>How a video of the video-ad network ended.</summary>
public enum ShowResult { Failed, Skipped, Finished }

/// <summary>What a show is given: the callback that hears how it ended.</summary>
public sealed class ShowOptions
{
    public Action<ShowResult>? resultCallback;
}

/// <summary>
/// The simulated video-ad network: initialised with a game id, a placement becomes ready some seconds later,
/// a show plays a video over the game, and the result arrives on the main thread in a later frame, never
/// inside the show call. After a video the placement fills again after a pause.
/// </summary>
public static class VideoAdNetwork
{
    /// <summary>The placement shown when none is named: a video that may be skipped after a few seconds.</summary>
    public const string DefaultPlacement = "video";
    /// <summary>A placement whose video cannot be skipped.</summary>
    public const string RewardedPlacement = "rewardedVideo";

    public static double ReadyDelay = 2.0;
    public static double RefillDelay = 3.0;
    public static float VideoSeconds = 15f;
    public static float SkipAfter = 5f;
    /// <summary>The network never fills (no ad is ever ready).</summary>
    public static bool NeverReady;
    /// <summary>When set, every show ends so (a broken player reports Failed).</summary>
    public static ShowResult? ForcedResult;

    private static double _readyAt = double.MaxValue;
    private static bool _showing;
    private static int _shows;

    public static bool IsInitialized { get; private set; }
    public static string? GameId { get; private set; }
    public static bool IsShowing => _showing;
    public static int Shows => _shows;

    public static void Initialize(string gameId, bool testMode = false)
    {
        if (IsInitialized) return;
        IsInitialized = !string.IsNullOrEmpty(gameId);
        GameId = gameId;
        if (IsInitialized) _readyAt = Time.RealtimeSinceStartup + ReadyDelay;
        else Log.Warning("VideoAdNetwork: no game id, nothing will be served");
    }

    /// <summary>Whether a show of the placement would play a video now.</summary>
    public static bool IsReady(string? placementId = null)
        => IsInitialized && !NeverReady && !_showing && Time.RealtimeSinceStartup >= _readyAt && IsKnown(placementId);

    public static void Show(string? placementId, ShowOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var cb = options.resultCallback;
        if (!IsReady(placementId))
        {
            Deliver(cb, ShowResult.Failed);
            return;
        }
        _showing = true;
        _shows++;
        bool skippable = (placementId ?? DefaultPlacement) == DefaultPlacement;
        VideoAdScreen.Open(new VideoAdScreen.Options
        {
            Rewarded = !skippable,
            Duration = VideoSeconds,
            SkipAfter = skippable ? SkipAfter : null,
            Closed = finished =>
            {
                _showing = false;
                _readyAt = Time.RealtimeSinceStartup + RefillDelay;
                Deliver(cb, ForcedResult ?? (finished ? ShowResult.Finished : ShowResult.Skipped));
            },
        });
    }

    private static bool IsKnown(string? placementId) => placementId is null or DefaultPlacement or RewardedPlacement;

    private static void Deliver(Action<ShowResult>? cb, ShowResult result)
    {
        if (cb is null) return;
        EngineLoop.RunOnMainThread(() => cb(result));
    }

    /// <summary>Back to not initialised, with the default script (tests).</summary>
    public static void Reset()
    {
        IsInitialized = false; GameId = null; _readyAt = double.MaxValue; _showing = false; _shows = 0;
        ReadyDelay = 2.0; RefillDelay = 3.0; VideoSeconds = 15f; SkipAfter = 5f; NeverReady = false; ForcedResult = null;
    }
}
