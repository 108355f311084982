namespace Trakora.Platform.Ads.House;

/// <summary>
/// The publisher's native house-ad SDK as the game's binding calls it. The platforms this game runs on carry no such
/// SDK (on Android every call of the binding is empty), so nothing implements it outside tests. It answers by
/// sending messages by name to the game's house-ad manager object.
/// </summary>
public interface IHouseAdNative
{
    void InitBanner(string bannerId, int size);
    void SetBannerHidden(bool hidden);
    void InitInterstitial(string id);
    bool IsInterstitialReady();
    void PresentInterstitial();
    void InitInterstitialSplash(string id);
    bool IsInterstitialSplashReady();
    void PresentInterstitialSplash();
    void InitInterstitialButton(string id);
    bool IsInterstitialButtonReady();
    void PresentInterstitialButton(string position);
}
