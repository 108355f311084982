using System.Numerics;
using Trakora.Engine;
using Trakora.Engine.Tweens;
using Trakora.Engine.UI;
using Trakora.Services.Analytics;

namespace Trakora.Career.Economy;

/// <summary>
/// The fuel-ticket pop-up on the shared canvas: offers a rewarded video for more tickets and tells how many
/// the daily top-up gives. When the tickets are full it offers no "+N". The video is paid through
/// <see cref="VideoSuccess"/>, which the pop-up's video button calls once rewarded videos are wired in.
/// </summary>
public class BuyEnergyPopUp : Behaviour
{
    public const string VideoLabel = "加燃油体力";

    /// <summary>The box that scales in.</summary>
    public Transform? pane;
    public Text? addText;
    public Text? showText;

    /// <summary>Shows the shared one-button message (text, button text); set by the shared pop-ups.</summary>
    public static Action<string, string>? ShowMessage;

    /// <summary>Opens the pop-up of the scene (it sits inactive on the shared canvas); nothing without one.</summary>
    public static void Show() => FindObjectOfType<BuyEnergyPopUp>(includeInactive: true)?.ToShow();

    public void ToShow()
    {
        SceneObject.SetActive(true);
        Reflash();
        if (pane is { IsAlive: true } box)
        {
            box.KillTweens();
            box.LocalScale = Vector3.Zero;
            box.ScaleTo(1f, 0.5f).SetEase(Ease.OutBack).SetUnscaled();
        }
    }

    /// <summary>The offer and the daily line for the tickets of the moment.</summary>
    public void Reflash()
    {
        if (addText) addText!.Value = PlayerEnergyDataManager.VideoOfferText();
        if (showText) showText!.Value = PlayerEnergyDataManager.DailyText();
    }

    /// <summary>A completed video: closes, pays the tickets there is room for and says what was added.</summary>
    public void VideoSuccess()
    {
        CloseButton();
        var message = PlayerEnergyDataManager.PayVideoReward();
        ShowMessage?.Invoke(message, "确定");
        BVAnalyst.EventAddTime("VideoAddEnergy");
        BVAnalyst.Event("WatchVideo", VideoLabel);
    }

    public void CloseButton() => SceneObject.SetActive(false);
}
