namespace Trakora.Ads;

/// <summary>The ad manager. Until the ad layer is built, the return-to-menu interstitial is only announced.</summary>
public static class AdManager
{
    /// <summary>Raised for each request of the interstitial shown when a run returns to the menu.</summary>
    public static event Action? OverAdRequested;
    public static void ShowOverAD() => OverAdRequested?.Invoke();
}
