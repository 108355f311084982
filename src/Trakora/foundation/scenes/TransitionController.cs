/*
 * Eases currentPer towards targetPer, which LoadingManager's switch routine refreshes while the
 * scene loads, and shows it through whichever widgets StartupScenes.BuildTransition assigned.
 */
using System.Globalization;
using System.Numerics;
using Trakora.Engine;
using Trakora.Engine.UI;
using Veltra.Template;

namespace Trakora;

/// <summary>The progress screen of the transition scene: follows the load's progress with a short lag.</summary>
public class TransitionController : SingletonComponent<TransitionController>
{
    private static readonly CultureInfo ZhCn = CultureInfo.GetCultureInfo("zh-CN");
    public RectTransform? canvasRect;
    public Text? title;
    public Image? bar;
    public Text? progressText;
    public RectTransform? truckRect;
    public float targetPer;
    public float currentPer;

    public void UpdateProgress(float value) => targetPer = value;

    protected override void Update()
    {
        // At 0.02 s a frame closes a tenth of the gap: 0 to 0.1, then 0.19 for target 1. The inner
        // clamp prevents overshoot when a frame exceeds 0.2 s.
        currentPer = Math.Clamp(currentPer + (targetPer - currentPer) * Math.Clamp(Time.DeltaTime * 5f, 0f, 1f), 0f, 1f);
        if (progressText is not null) progressText.Value = string.Format(ZhCn, "{0:0.0}%", currentPer * 100f);
        if (bar is not null) bar.FillAmount = currentPer;
        // With its right-edge pivot, the truck starts just off the left edge and ends touching the
        // right.
        if (truckRect is not null && canvasRect is not null)
            truckRect.AnchoredPosition = new Vector2(canvasRect.Rect.Width * currentPer, truckRect.AnchoredPosition.Y);
    }
}
