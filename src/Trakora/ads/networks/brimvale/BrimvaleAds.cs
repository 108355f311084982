/*
 * Carries house-ad calls from the game to a native SDK and the SDK's messages back again. Calls
 * leave through a static bridge that forwards to a replaceable native object. Messages return by
 * name through a scene component, which raises static events. The adapter sits on both: it asks
 * for ads through the bridge and listens to the dismissal events to request the next ad of the
 * same kind. Its Init must run first, since it stores the ids that later requests read and
 * subscribes those reloads.
 */
using Trakora.Engine;
using Trakora.Platform.Ads.House;

namespace Trakora.Ads;

/// <summary>
/// The call-in side of the publisher's house-ad SDK. The SDK lives in the native part of an app; this platform has
/// none (<see cref="Native"/> is null), so as on Android every operation does nothing and every ready test is false.
/// </summary>
public static class BrimvaleAdsBridge
{
    /// <summary>
    /// The numeric value is what reaches the native side, because initBanner casts the size to int.
    /// Reordering or renumbering members therefore changes the banner requested:
    /// BVADAdSizeSmartBannerPortrait arrives as 2.
    /// </summary>
    public enum BVADAdSize { BVADAdSizeBanner = 0, BVADAdSizeLeaderboard = 1, BVADAdSizeSmartBannerPortrait = 2, kBVADAdSizeSmartBannerLandscape = 3 }

    /// <summary>The native SDK where a platform has one (tests put a double here).</summary>
    public static IHouseAdNative? Native { get; set; }

    /// <summary>
    /// A null id is passed on as an empty string, here and in the other calls that take text, so an
    /// IHouseAdNative implementation gets no null from this bridge.
    /// </summary>
    public static void initBanner(string? bannerId, BVADAdSize size) => Native?.InitBanner(bannerId ?? "", (int)size);
    public static void setBannerHidden(bool hidden) => Native?.SetBannerHidden(hidden);
    public static void initInterstitial(string? id) => Native?.InitInterstitial(id ?? "");
    /// <summary>
    /// Without a native object the conditional call yields null, which becomes false, so callers
    /// take their "not ready" branch and request a load instead of presenting.
    /// </summary>
    public static bool isInterstitialReady() => Native?.IsInterstitialReady() ?? false;
    public static void presentInterstitial() => Native?.PresentInterstitial();
    public static void initInterstitialSplash(string? id) => Native?.InitInterstitialSplash(id ?? "");
    public static bool isInterstitialSplashReady() => Native?.IsInterstitialSplashReady() ?? false;
    public static void presentInterstitialSplash() => Native?.PresentInterstitialSplash();
    public static void initInterstitialButton(string? id) => Native?.InitInterstitialButton(id ?? "");
    public static bool isInterstitialButtonReady() => Native?.IsInterstitialButtonReady() ?? false;
    public static void presentInterstitialButton(string? position) => Native?.PresentInterstitialButton(position ?? "");
}

/// <summary>
/// Receives the house-ad SDK's messages by method name on its scene object and republishes each as a static event.
/// </summary>
public class BrimvaleAdsManager : Behaviour
{
    /// <summary>The name of the object the native side sends its messages to.</summary>
    public const string ObjectName = "BrimvaleAdsManager";

    /// <summary>
    /// Being static, these events outlive any one scene object, and a subscriber stays attached
    /// until it removes itself or ClearEvents runs.
    /// </summary>
    public static event Action? adViewDidReceiveAd, adViewDidFailToReceiveAd, adViewWillLeaveApplication,
        interstitialDidReceiveAd, interstitialDidFailToReceiveAd, interstitialWillPresentScreen, interstitialWillDismissScreen,
        interstitialDidDismissScreen, interstitialWillLeaveApplication, interstitialSplashDidDismissScreen, interstitialButtonDidDismissScreen;

    public void AdViewDidReceiveAd() => adViewDidReceiveAd?.Invoke();
    public void AdViewDidFailToReceiveAd() => adViewDidFailToReceiveAd?.Invoke();
    public void AdViewWillLeaveApplication() => adViewWillLeaveApplication?.Invoke();
    public void InterstitialDidReceiveAd() => interstitialDidReceiveAd?.Invoke();
    public void InterstitialDidFailToReceiveAd() => interstitialDidFailToReceiveAd?.Invoke();
    public void InterstitialWillPresentScreen() => interstitialWillPresentScreen?.Invoke();
    public void InterstitialWillDismissScreen() => interstitialWillDismissScreen?.Invoke();
    public void InterstitialDidDismissScreen() => interstitialDidDismissScreen?.Invoke();
    public void InterstitialWillLeaveApplication() => interstitialWillLeaveApplication?.Invoke();
    public void InterstitialSplashDidDismissScreen() => interstitialSplashDidDismissScreen?.Invoke();
    public void InterstitialButtonDidDismissScreen() => interstitialButtonDidDismissScreen?.Invoke();

    /// <summary>
    /// Keys match by exact case: "adViewDidReceiveAd" is found, "AdViewDidReceiveAd" is not. A new
    /// message needs an event, a raising method, an entry here and a place in ClearEvents.
    /// </summary>
    private static readonly Dictionary<string, Action<BrimvaleAdsManager>> Handlers = new(StringComparer.Ordinal)
    {
        ["adViewDidReceiveAd"] = m => m.AdViewDidReceiveAd(),
        ["adViewDidFailToReceiveAd"] = m => m.AdViewDidFailToReceiveAd(),
        ["adViewWillLeaveApplication"] = m => m.AdViewWillLeaveApplication(),
        ["interstitialDidReceiveAd"] = m => m.InterstitialDidReceiveAd(),
        ["interstitialDidFailToReceiveAd"] = m => m.InterstitialDidFailToReceiveAd(),
        ["interstitialWillPresentScreen"] = m => m.InterstitialWillPresentScreen(),
        ["interstitialWillDismissScreen"] = m => m.InterstitialWillDismissScreen(),
        ["interstitialDidDismissScreen"] = m => m.InterstitialDidDismissScreen(),
        ["interstitialWillLeaveApplication"] = m => m.InterstitialWillLeaveApplication(),
        ["interstitialSplashDidDismissScreen"] = m => m.InterstitialSplashDidDismissScreen(),
        ["interstitialButtonDidDismissScreen"] = m => m.InterstitialButtonDidDismissScreen(),
    };

    /// <summary>
    /// A message from the native side: the handler of that name on the object of that name (main thread). Only the
    /// eleven handler names are accepted; anything else is logged and dropped.
    /// </summary>
    public static bool SendMessage(string objectName, string method)
    {
        // The method name is checked before the scene is searched, so an unknown name is reported
        // as such even when the object is missing too.
        if (!Handlers.TryGetValue(method, out var handler)) { Log.Warning("BrimvaleAdsManager: no message " + method); return false; }
        foreach (var m in FindObjectsOfType<BrimvaleAdsManager>())
        {
            // Only the first object with the name handles the message. The events are static, so
            // going on to a second match would raise the same event twice.
            if (m.SceneObject.Name != objectName) continue;
            handler(m);
            return true;
        }
        // The message is not queued: one that arrives before the object exists is lost, and false
        // tells the caller so.
        Log.Warning("BrimvaleAdsManager: no object " + objectName);
        return false;
    }

    /// <summary>Drops every subscriber (tests).</summary>
    public static void ClearEvents()
    {
        adViewDidReceiveAd = adViewDidFailToReceiveAd = adViewWillLeaveApplication = interstitialDidReceiveAd = null;
        interstitialDidFailToReceiveAd = interstitialWillPresentScreen = interstitialWillDismissScreen = null;
        interstitialDidDismissScreen = interstitialWillLeaveApplication = interstitialSplashDidDismissScreen = interstitialButtonDidDismissScreen = null;
    }
}

/// <summary>The publisher's house ads as an adapter: banner hidden or shown, interstitials presented when the SDK has one.</summary>
public sealed class AdBrimvaleImplemention : AdInterface
{
    /// <summary>
    /// Both stay empty until Init. The button and splash requests share ctrl_fixed_pop_id, while
    /// initerialID serves the plain interstitial alone.
    /// </summary>
    public string initerialID = "", ctrl_fixed_pop_id = "";
    /// <summary>
    /// These hold the last value written to each property, not what is on screen; a dismissal does
    /// not set them back to false.
    /// </summary>
    private bool _showBanner, _showInterstitial, _showSplash;

    /// <summary>
    /// Raised for the plain interstitial only; splash and button dismissals just request their next
    /// ad.
    /// </summary>
    public event Action? onInterstitialClosed;

    /// <summary>
    /// Call once per instance: each call adds the three dismissal handlers again, and a second set
    /// would double every reload and close report. The ids are stored first because the requests at
    /// the end read them.
    /// </summary>
    public void Init(string? bannerId, string? interstitialId, string? fixedId)
    {
        initerialID = interstitialId ?? "";
        ctrl_fixed_pop_id = fixedId ?? "";
        BrimvaleAdsBridge.initBanner(bannerId, BrimvaleAdsBridge.BVADAdSize.BVADAdSizeSmartBannerPortrait);
        // Each dismissal leads to a new request of its own kind, which keeps an ad loading for the
        // next show. The static events also keep this adapter referenced while it is subscribed.
        BrimvaleAdsManager.interstitialButtonDidDismissScreen += requestBtn;
        BrimvaleAdsManager.interstitialSplashDidDismissScreen += requestSplash;
        BrimvaleAdsManager.interstitialDidDismissScreen += OnInterstitialDismissed;
        _showBanner = false;
        // Keeps the native banner in step with the field just cleared, so the banner starts hidden
        // until showBanner is set to true.
        BrimvaleAdsBridge.setBannerHidden(true);
        requestIn();
        requestBtn();
        requestSplash();
    }

    private void OnInterstitialDismissed()
    {
        // The next load is requested before subscribers are told, so it has already been asked for
        // if one of them tries to show again or throws.
        requestIn();
        onInterstitialClosed?.Invoke();
    }

    public void requestIn() => BrimvaleAdsBridge.initInterstitial(initerialID);
    public void requestBtn() => BrimvaleAdsBridge.initInterstitialButton(ctrl_fixed_pop_id);
    public void requestSplash() => BrimvaleAdsBridge.initInterstitialSplash(ctrl_fixed_pop_id);

    public override bool showBanner
    {
        get => _showBanner;
        set
        {
            _showBanner = value;
            // The native call takes the opposite sense: showBanner = true sends
            // setBannerHidden(false).
            BrimvaleAdsBridge.setBannerHidden(!value);
        }
    }

    public override bool showInterstitial
    {
        get => _showInterstitial;
        set
        {
            _showInterstitial = value;
            // Setting false is only recorded; it does not close an interstitial that is already
            // open.
            if (!value) return;
            Log.Info("_showInterstitial");
            // When nothing is ready this asks for a load and presents nothing. The show is not
            // resumed once the ad arrives, so the caller must set true again; repeating true works
            // because the old value is not compared.
            if (BrimvaleAdsBridge.isInterstitialReady()) BrimvaleAdsBridge.presentInterstitial();
            else requestIn();
        }
    }

    /// <summary>
    /// Asks the SDK on each read, independently of the value stored by showInterstitial.
    /// </summary>
    public override bool isInterstitialLoaded => BrimvaleAdsBridge.isInterstitialReady();
    public bool isInterstitialSplashLoaded => BrimvaleAdsBridge.isInterstitialSplashReady();
    public bool isInterstitialButtonLoaded => BrimvaleAdsBridge.isInterstitialButtonReady();

    /// <summary>
    /// Follows the same present-or-request path as showInterstitial, but with the splash calls and
    /// the fixed id.
    /// </summary>
    public bool showInterstitialSplash
    {
        get => _showSplash;
        set
        {
            _showSplash = value;
            if (!value) return;
            if (BrimvaleAdsBridge.isInterstitialSplashReady()) BrimvaleAdsBridge.presentInterstitialSplash();
            else requestSplash();
        }
    }

    /// <summary>
    /// Keeps no flag, unlike the two properties. The position is used only when an ad is presented;
    /// if none is ready it is dropped and a load is requested.
    /// </summary>
    public void ShowInterstitialButton(string position)
    {
        if (BrimvaleAdsBridge.isInterstitialButtonReady()) BrimvaleAdsBridge.presentInterstitialButton(position);
        else requestBtn();
    }
}
