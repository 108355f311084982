using System.Collections;
using System.Numerics;
using Trakora.Career.Economy;
using Trakora.Career.Jobs;
using Trakora.Engine;
using Trakora.Engine.Rendering;
using Trakora.Engine.Tweens;
using Trakora.Engine.UI;
using Trakora.Foundation.State;

namespace Trakora.Career.Screens;

/// <summary>
/// The mission map: in Truck mode the player picks a delivery job (the next main job, or from level 5 a city's
/// branch-line job), sees its route, picks an owned truck and starts; with a held truck job the page shows it and the
/// button resumes it. In Car mode the player picks the free-drive city and an owned car, pays one fuel ticket and
/// starts or continues a free run.
/// </summary>
public class MissionMapPanel : Behaviour
{
    public const string StartText = "开始";
    public const string ContinueText = "继续";
    public const string TruckHint = "拖动地图 · 滚轮缩放 · 点击城市查看城市任务";
    public const string CarHint = "拖动地图 · 滚轮缩放 · 点击城市选择出发城市";

    public MapPathView? mapPathView;
    public JobListPane? jobListPane;
    public MenuCurrentJobPane? currentJobPane;
    public MissionTruckSelectPane? truckSelectPane;
    public CanvasGroup? canvasGroup;
    public RectTransform? downPane, rightPane;
    public Button? startButton;
    public Text? startButtonText;
    public SceneObject? mapTouchCover;
    public SceneObject? truckPane, carPane;
    /// <summary>The right-hand panel that holds the job list and the held job: part of the Truck-mode controls.</summary>
    public SceneObject? jobPanel;
    /// <summary>The line over the map that says what a touch on it does (it differs by mode).</summary>
    public Text? mapHintText;
    public Button? carContinueButton;
    public bool canStart = true;

    /// <summary>Set while a run is being started: a second press of any start button does nothing.</summary>
    public bool starting;

    /// <summary>The developer key that finishes the selected job works only in developer mode.</summary>
    public static Func<bool> DevMode = () => GameApp.DevMode;

    public void Show(Action? action)
    {
        SceneObject.SetActive(true);
        starting = false;
        if (MenuCanvas.Instance is { } canvas) canvas.currentPage = MenuCanvas.Page.MissionMap;
        if (canvasGroup is not null)
        {
            canvasGroup.KillTweens();
            canvasGroup.FadeTo(1f, 0.3f).SetEase(Ease.InSine).OnComplete(RestShowroomCamera);
        }
        else RestShowroomCamera();
        if (downPane is not null) MenuSlide.In(downPane, MenuSlide.Below(downPane), 0.3f);
        if (rightPane is not null) MenuSlide.In(rightPane, MenuSlide.RightOf(rightPane), 0.3f, action);
        else action?.Invoke();
        // The mode's controls from the first frame on: the map is centred for them at the end of this one.
        ApplyMode();
        StartCoroutine(CheckMode());
    }

    private IEnumerator CheckMode()
    {
        yield return new WaitForEndOfFrame();
        if (DataManager.GameMode == GameMode.Car) mapPathView?.SelectCarCityPoint(DataManager.CarCityID);
        else if (JobsDataManager.Instance is { } jobs && jobs.jobDataObject.HaveJob && jobs.jobDataObject.jobsData is { } held)
            mapPathView?.ShowJobPath(held.FromCityData?.cityName ?? held.fromCity, held.ToCityData?.cityName ?? held.toCity, held.distence);
    }

    /// <summary>
    /// The mode switched while the page shows: the new mode's controls at once, and its choice on the map: in Car mode the
    /// free-drive city (the truck job's route goes), in Truck mode the held job's route or the chosen job's (the list is
    /// built now if the page first opened in Car mode).
    /// </summary>
    public void ModeChanged()
    {
        if (!SceneObject.ActiveSelf) return;
        ApplyMode();
        if (DataManager.GameMode == GameMode.Car) { mapPathView?.SelectCarCityPoint(DataManager.CarCityID); return; }
        if (HeldTruckJob) { StartCoroutine(CheckMode()); return; }
        if (jobListPane is not { } list) return;
        if (list.currentSelectUnit is { } unit && unit.IsAlive) list.SelectUnit(unit);
        else
        {
            list.unitClone?.SceneObject.SetActive(false);
            list.MainJobButton();
        }
    }

    /// <summary>
    /// Once the map has faded in it covers the whole screen: the showroom's camera behind it rests (it would draw the
    /// 3D showroom every frame for nothing) until the page starts to go.
    /// </summary>
    private void RestShowroomCamera()
    {
        if (!IsAlive || !SceneObject.ActiveInHierarchy) return;
        if (_restingCamera is null && Camera.Main is { } cam && cam.TargetTexture is null)
        {
            _restingCamera = cam;
            cam.Enabled = false;
        }
    }

    private void WakeShowroomCamera()
    {
        if (_restingCamera is { } cam && cam.IsAlive) cam.Enabled = true;
        _restingCamera = null;
    }

    private Camera? _restingCamera;

    protected override void OnDisable()
    {
        base.OnDisable();
        WakeShowroomCamera();
    }

    public void Hide(Action? action)
    {
        WakeShowroomCamera();
        if (downPane is not null) MenuSlide.To(downPane, MenuSlide.Below(downPane));
        if (rightPane is not null) MenuSlide.To(rightPane, MenuSlide.RightOf(rightPane));
        void Done()
        {
            if (!IsAlive) return;
            SceneObject.SetActive(false);
            action?.Invoke();
        }
        if (canvasGroup is not null)
        {
            canvasGroup.KillTweens();
            canvasGroup.FadeTo(0f, 0.3f).SetDelay(0.3f).SetEase(Ease.OutSine).OnComplete(Done);
        }
        else Done();
    }

    /// <summary>Back to the start page.</summary>
    public void BackButton()
    {
        if (starting) return;
        var canvas = MenuCanvas.Instance;
        Hide(() => canvas?.menuStartPanel?.Show(null));
        canvas?.topPanel?.RightPaneShow();
    }

    public void Reflash()
    {
        jobListPane?.Reflash();
        mapPathView?.Reflash();
    }

    /// <summary>Scrolls the map so that the point comes to the middle of the part of the screen the job list leaves free.</summary>
    public void SetMapCenter(MapPointUnit point)
    {
        var map = mapPathView?.rectSelf;
        var canvasRect = MenuCanvas.Instance?.rectSelf;
        if (map is null || point.rectSelf is null || canvasRect is null) return;
        var size = canvasRect.Rect.Size;
        float listWidth = jobListPane is { } list && list.SceneObject.ActiveInHierarchy && list.rectSelf is { } lr ? lr.Rect.Width : 0f;
        map.AnchoredPosition = CenterOn(point.rectSelf.AnchoredPosition, map.LocalScale.X, size, listWidth);
        map.GetComponentInParent<NavigationMapScrollView>()?.StopMovement();
    }

    /// <summary>−p × s + ((W − L) / 2, −H / 2): the map's position that brings the point p to the free area's middle.</summary>
    public static Vector2 CenterOn(Vector2 p, float scale, Vector2 canvasSize, float listWidth)
        => -p * scale + new Vector2((canvasSize.X - listWidth) * 0.5f, -canvasSize.Y * 0.5f);

    private bool HeldTruckJob => DataManager.GameMode == GameMode.Truck && JobsDataManager.Instance is { } jobs && jobs.TruckJobData.HaveJob;

    private bool HeldCarJob => JobsDataManager.Instance is { } jobs && jobs.CarJobData.HaveJob;

    protected override void Update()
    {
        base.Update();
        ApplyMode();
        if (DevMode() && Input.GetKeyDown(KeyCode.F) && jobListPane?.currentSelectUnit?.currentUnit is { } dev)
        {
            dev.Finish();
            Reflash();
        }
    }

    /// <summary>Shows the controls of the current mode and, in Truck mode, those of the held job or of the job list.</summary>
    private void ApplyMode()
    {
        if (DataManager.GameMode == GameMode.Truck)
        {
            SetActive(truckPane, true);
            SetActive(jobPanel, true);
            SetHint(TruckHint);
            SetActive(carPane, false);
            bool held = HeldTruckJob;
            SetActive(jobListPane?.SceneObject, !held);
            SetActive(downPane?.SceneObject, !held);
            SetActive(currentJobPane?.SceneObject, held);
            SetActive(mapTouchCover, held);
            if (startButtonText is not null) startButtonText.Value = held ? ContinueText : StartText;
            bool can = held || (jobListPane?.currentSelectUnit?.currentUnit is { } job && job.IsUnlock && !job.IsOverLoad);
            canStart = can;
            if (startButton is not null && startButton.Interactable != (can && !starting)) startButton.Interactable = can && !starting;
        }
        else
        {
            SetActive(truckPane, false);
            SetActive(jobPanel, false);
            SetActive(jobListPane?.SceneObject, false);
            SetHint(CarHint);
            SetActive(carPane, true);
            SetActive(downPane?.SceneObject, true);
            SetActive(mapTouchCover, false);
            SetActive(currentJobPane?.SceneObject, false);
            SetActive(carContinueButton?.SceneObject, HeldCarJob);
        }
    }

    private void SetHint(string text)
    {
        if (mapHintText is not null && mapHintText.Value != text) mapHintText.Value = text;
    }

    private static void SetActive(SceneObject? o, bool on)
    {
        if (o is not null && o.ActiveSelf != on) o.SetActive(on);
    }

    /// <summary>Enter on the page: the mode's start button.</summary>
    public void EnterPressed()
    {
        if (DataManager.GameMode == GameMode.Car) StartCarButton(HeldCarJob);
        else if (canStart) StartButton();
    }

    /// <summary>
    /// Starts a truck run: the held job resumes with the truck it was started with; otherwise the selected job is held
    /// with the selected truck. Then the game scene. Only the first press counts.
    /// </summary>
    public void StartButton()
    {
        if (starting || !canStart) return;
        var jobs = JobsDataManager.Instance;
        if (jobs is null) return;
        var record = jobs.TruckJobData;
        var chosen = jobListPane?.currentSelectUnit?.currentUnit;
        if (!record.HaveJob && chosen is null) return;
        starting = true;
        Hide(() =>
        {
            if (record.HaveJob) DataManager.SelectTruckID = record.truckID;
            else record.SetJob(chosen!, true);
            SceneConfig.EnterGameScene();
        });
    }

    /// <summary>
    /// Starts a free run (a new one, or the held one with <paramref name="isContinue"/>): needs a bought car and one fuel
    /// ticket, paid at once; then, after the page has faded and the daily try-car offer has answered, the game scene.
    /// Only the first press counts, so a double press spends one ticket.
    /// </summary>
    public void StartCarButton(bool isContinue)
    {
        if (starting) return;
        if (!ModeSelectPane.CheckCanPlayFree()) return;
        if (!PlayerEnergyDataManager.CheckAndPayEnergy(1)) return;
        starting = true;
        Hide(() => CheckCanTry(() => EnterCarRun(isContinue)));
    }

    /// <summary>The daily try-car offer, which always calls back; without the offer in the scene the run starts at once.</summary>
    public static Action<Action> CheckCanTry = callback => callback();

    private static void EnterCarRun(bool isContinue)
    {
        var jobs = JobsDataManager.Instance;
        if (jobs is null) return;
        var record = jobs.CarJobData;
        if (!isContinue) record.CleanJob();
        var job = JobsDataUnit.NewCarJob();
        record.SetJob(job, false);
        DataManager.SelectTruckID = record.truckID;
        job.jobNeedTime = JobsDataUnit.CarJobNeedTime;
        record.jobTime = 0f;
        record.SaveData();
        SceneConfig.EnterGameScene();
    }
}
