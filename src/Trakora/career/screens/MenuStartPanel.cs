using System.Numerics;
using Trakora.Career.Jobs;
using Trakora.Engine;
using Trakora.Engine.Tweens;
using Trakora.Engine.UI;
using Trakora.Foundation.State;

namespace Trakora.Career.Screens;

/// <summary>
/// The start page: the title, the showroom behind it, two start buttons (delivery jobs or free driving) in the down
/// pane, and the held job in the left pane. A start button goes on to the mission map in that mode.
/// </summary>
public class MenuStartPanel : Behaviour
{
    public RectTransform? leftPane, downPane;
    /// <summary>The held job's lines in the left pane.</summary>
    public Text? heldJobText;

    private bool _leaving;

    /// <summary>Opens the page: the down pane slides up, then <paramref name="action"/> runs; the left pane follows 0.1 s later.</summary>
    public void Show(Action? action)
    {
        SceneObject.SetActive(true);
        _leaving = false;
        if (MenuCanvas.Instance is { } canvas) canvas.currentPage = MenuCanvas.Page.MenuStart;
        if (downPane is not null) MenuSlide.In(downPane, MenuSlide.Below(downPane), done: action);
        else action?.Invoke();
        if (leftPane is not null)
        {
            leftPane.KillTweens();
            leftPane.AnchoredPosition = MenuSlide.LeftOf(leftPane);
        }
        Tweening.DelayedCall(0.1f, () => { if (IsAlive && SceneObject.ActiveSelf) SetLeftPane(true); });
    }

    /// <summary>Slides the left pane in (only while the current mode holds a job) or out.</summary>
    public void SetLeftPane(bool show)
    {
        if (leftPane is null) return;
        if (!show) { MenuSlide.To(leftPane, MenuSlide.LeftOf(leftPane)); return; }
        var held = JobsDataManager.CurrentJobData;
        if (held is null) return;
        if (heldJobText is not null) heldJobText.Value = HeldJobLines(held);
        MenuSlide.To(leftPane, Vector2.Zero);
    }

    /// <summary>The left pane's lines for the held job.</summary>
    public static string HeldJobLines(JobDataObject held)
    {
        var job = held.jobsData;
        if (job is null) return "";
        string route = job.isMain || !string.IsNullOrEmpty(job.fromCity) ? string.Format("{0} — {1}", job.fromCity, job.toCity) : "";
        return string.Format("当前任务：{0}\n{1}\n已用时 {2}", job.jobName, route, global::GameTool.TimeToString(held.jobTime));
    }

    /// <summary>Closes the page: the down pane slides down, then the page hides and <paramref name="action"/> runs.</summary>
    public void Hide(Action? action)
    {
        if (downPane is not null)
            MenuSlide.To(downPane, MenuSlide.Below(downPane), done: () =>
            {
                if (!IsAlive) return;
                SceneObject.SetActive(false);
                action?.Invoke();
            });
        else
        {
            SceneObject.SetActive(false);
            action?.Invoke();
        }
        SetLeftPane(false);
    }

    /// <summary>
    /// A start button: stores the mode, then opens the mission map in it. Free driving needs a bought car: without one
    /// the player is told so and sent to the truck shop (the mode buttons show the free-drive mode chosen). A second
    /// press while the page is leaving does nothing.
    /// </summary>
    public void StartButton(GameMode mode)
    {
        if (_leaving || !SceneObject.ActiveSelf) return;
        DataManager.GameMode = mode;
        var canvas = MenuCanvas.Instance;
        var top = canvas?.topPanel;
        if (mode == GameMode.Car && !ModeSelectPane.CheckCanPlayFree())
        {
            top?.modeSelectPane?.SelectMode(GameMode.Car);
            top?.TruckShopButtn();
            return;
        }
        _leaving = true;
        Hide(() => canvas?.missionMapPanel?.Show(null));
        top?.RightPaneHide();
        top?.modeSelectPane?.SelectMode(mode);
    }

    public void StartTruckButton() => StartButton(GameMode.Truck);
    public void StartCarButton() => StartButton(GameMode.Car);
}
