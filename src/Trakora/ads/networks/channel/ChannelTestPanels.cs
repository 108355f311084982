/*
 * Builds the test panels for two ad channels and wires each button to one operation. PlaceFor
 * picks the panel class from the manager's type, that class's Build makes the panel and its button
 * list, and the shared Panel and Buttons helpers lay them out. A press then goes through the M
 * property, which reads the running manager anew each time, so the panels hold no ad state of
 * their own. Without a running manager, calls made through M do nothing.
 */
using System.Numerics;
using Trakora.Engine;
using Trakora.Engine.UI;
using Trakora.Services.Bridge;
using Trakora.Services.Channel;

namespace Trakora.Ads.Channels;

/// <summary>
/// The Vivo build's test panel: account calls, the payment tests (developer builds only) and the ad shows, each a
/// button running one operation of the running manager.
/// </summary>
public class VivoUI : Behaviour
{
    private static VivoSdkMgr? M => VivoSdkMgr.ins;

    public void LoginBtn() { Log.Info("尝试调用java登录"); M?.Login(); }
    public void ConfBtn() { Log.Info("尝试调用java实名认证"); M?.Conf(); }
    public void Jump() { Log.Info("尝试调用java跳到论坛"); M?.Jump(); }
    public void QuerymissOrder() { Log.Info("尝试调用java查询掉单"); M?.QuerymissOrder(); }

    public void PayAfterLogin()
    {
        // The test is repeated here although Build leaves the button out of other builds: the
        // method is public, so a caller that bypasses the panel is stopped before any payment
        // starts.
        if (!ChannelSettings.DeveloperBuild) return;
        Log.Info("尝试调用java登录vivo账号后支付0.01元");
        M?.PayAfterLogin();
    }

    public void PayWithoutLoginWith_WeiXin()
    {
        if (!ChannelSettings.DeveloperBuild) return;
        Log.Info("尝试调用java未登录vivo账号直接吊起微信支付");
        M?.PayWithoutLoginWith_WeiXin();
    }

    public void PayWithoutLoginWith_ZhifuBao()
    {
        if (!ChannelSettings.DeveloperBuild) return;
        Log.Info("尝试调用java未登录vivo账号直接吊起支付宝支付");
        M?.PayWithoutLoginWith_ZhifuBao();
    }

    /// <summary>
    /// Cancels what is pending for the splash kind before asking for a new one. The show itself
    /// does not go through M, so it is called even when no manager is running.
    /// </summary>
    public void SplashBtn() { M?.Cancel(AdKind.Splash); SplashAdClass.Splash(); }
    public void BannerBtn() => M?.ShowBanner();
    public void CloseBannerBtn() => M?.HideBanner();
    public void I_ImageBtn() => InterstitialAdClass.Image();
    public void I_VideoBtn() => InterstitialAdClass.Video();
    public void RewardBtn() => M?.Reward();

    /// <summary>The panel's buttons down the left edge of the publisher's canvas (the payment tests in developer builds only).</summary>
    public static VivoUI Build(Transform parent)
    {
        var ui = ChannelTestPanels.Panel(parent, "VivoUI").AddComponent<VivoUI>();
        var list = new List<(string, Action)>
        {
            ("登录", ui.LoginBtn), ("实名认证", ui.ConfBtn), ("论坛", ui.Jump), ("查询掉单", ui.QuerymissOrder),
        };
        // The payment buttons go in before the ad buttons, so the ads start at index 7 in
        // developer builds and at index 4 otherwise. Buttons places by index, so no gap is left.
        if (ChannelSettings.DeveloperBuild)
            list.AddRange(new (string, Action)[] { ("登录后支付", ui.PayAfterLogin), ("微信支付", ui.PayWithoutLoginWith_WeiXin), ("支付宝支付", ui.PayWithoutLoginWith_ZhifuBao) });
        list.AddRange(new (string, Action)[]
        {
            ("开屏", ui.SplashBtn), ("横幅", ui.BannerBtn), ("关横幅", ui.CloseBannerBtn), ("图片插屏", ui.I_ImageBtn), ("视频插屏", ui.I_VideoBtn), ("激励视频", ui.RewardBtn),
        });
        ChannelTestPanels.Buttons(ui.Transform, list);
        return ui;
    }
}

/// <summary>The Xiaomi build's test panel: each button runs one operation of the running manager.</summary>
public class UIMgr : Behaviour
{
    private static XiaomiSDKMgr? M => XiaomiSDKMgr.ins;

    /// <summary>
    /// Despite its name this shows the picture interstitial, as the button's label says.
    /// </summary>
    public void Splash() => M?.ShowInterstitialPic();
    public void Interstitial() => M?.ShowInterstitial();
    public void RewardVideo() => M?.ShowReward();
    public void OpenBanner() => M?.ShowBanner();
    public void CloseBanner() => M?.HideBanner();
    public void AgreeBtn() => M?.AgreeWithPri();

    public static UIMgr Build(Transform parent)
    {
        var ui = ChannelTestPanels.Panel(parent, "UIMgr").AddComponent<UIMgr>();
        ChannelTestPanels.Buttons(ui.Transform, new (string, Action)[]
        {
            ("图片插屏", ui.Splash), ("视频插屏", ui.Interstitial), ("激励视频", ui.RewardVideo), ("横幅", ui.OpenBanner), ("关横幅", ui.CloseBanner), ("同意隐私", ui.AgreeBtn),
        });
        return ui;
    }
}

/// <summary>The look of the channel builds' test panels (developer builds put them on the publisher's canvas).</summary>
public static class ChannelTestPanels
{
    /// <summary>The panel of a channel's manager, in developer builds, on the publisher's canvas.</summary>
    public static void PlaceFor(ChannelAdManager manager)
    {
        // Nothing here looks for a panel that already exists, so each call adds another one to the
        // canvas.
        if (!ChannelSettings.DeveloperBuild || BVSDKCanvas.Instance is not { } canvas) return;
        // A manager of any other type gets no panel.
        if (manager is VivoSdkMgr) VivoUI.Build(canvas.Transform);
        else if (manager is XiaomiSDKMgr) UIMgr.Build(canvas.Transform);
    }

    internal static SceneObject Panel(Transform parent, string name)
    {
        var rect = UIFactory.CreateRect(name, parent);
        // Anchored to the parent's left edge from bottom to top; with a height delta of 0 the
        // panel is as tall as its parent and 260 wide.
        rect.AnchorMin = new Vector2(0, 0);
        rect.AnchorMax = new Vector2(0, 1);
        rect.Pivot = new Vector2(0, 0.5f);
        rect.SizeDelta = new Vector2(260, 0);
        return rect.SceneObject;
    }

    internal static void Buttons(Transform panel, IReadOnlyList<(string Label, Action Press)> buttons)
    {
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = UIFactory.CreateButton(panel, "Button" + i, buttons[i].Label, new Vector2(230, 58), ButtonStyle.Secondary, buttons[i].Press, 24);
            var rt = b.RectTransform;
            rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
            rt.Pivot = new Vector2(0, 1);
            // Rows are 64 apart and a button is 58 high, which leaves 6 between them. Button 0 has
            // its top 90 below the panel's top, button 3 at 90 + 3 * 64 = 282.
            rt.AnchoredPosition = new Vector2(14, -90 - i * 64);
        }
    }
}
