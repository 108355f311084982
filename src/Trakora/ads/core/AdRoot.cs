using Trakora.Engine;

namespace Trakora.Ads;

/// <summary>The ad layer's parts on the kept SDK root: the ad manager, the facade, the Pangle driver, the resume splash, the house-ad receiver and the cross-promotion.</summary>
public static class AdRoot
{
    /// <summary>Adds the ad layer to the SDK root object (the loading scene's builder calls this).</summary>
    public static void AddTo(SceneObject sdkRoot)
    {
        sdkRoot.AddComponent<AdManager>();
        sdkRoot.AddComponent<BVADManager>();
        sdkRoot.AddComponent<ADBUManagerBridge>();
        sdkRoot.AddComponent<ApplicationFocusSpash>();
        var house = new SceneObject(BrimvaleAdsManager.ObjectName);
        house.Transform.SetParent(sdkRoot.Transform, false);
        house.AddComponent<BrimvaleAdsManager>();
        BVScreenAD.Build(sdkRoot.Transform);
    }
}
