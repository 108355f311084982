using System.Collections;
using Trakora.Career.Jobs;
using Trakora.Engine;
using Trakora.Engine.UI;
using Trakora.Foundation.State;
using Trakora.Foundation.UI;
using Veltra.Template;

namespace Trakora.Career.Screens;

/// <summary>
/// The menu scene's root: owns every menu page and runs the scene's start-up. While the first main job is unfinished
/// it holds that job and goes straight into the game scene (the guided run); otherwise it shows the start page and,
/// for a new player, the company dialog. On the desktop it also takes the window's close button and Escape (the quit
/// confirmation) and Enter (start).
/// </summary>
public class MenuCanvas : SingletonComponent<MenuCanvas>, ICancelHandler
{
    public enum Page { MenuStart = 0, MissionMap = 1, TruckShop = 2, CarChangeMaterialShop = 3 }

    /// <summary>The canvas rectangle (its size centres the map).</summary>
    public RectTransform? rectSelf;
    public MenuStartPanel? menuStartPanel;
    public MissionMapPanel? missionMapPanel;
    public Trakora.Career.Shops.TruckShopPanel? truckShopPanel;
    public Trakora.Career.Shops.CarChangeMaterialPanel? carChangeMaterialPanel;
    /// <summary>The settings page (its screen places itself here).</summary>
    public Behaviour? settingPanel;
    public RoleInfoPanel? roleInfoPanel;
    public TopPanel? topPanel;
    /// <summary>The daily try-car offer; without it a free run starts at once.</summary>
    public Trakora.Career.Shops.CarTryPopUp? carTryPopUp;
    public Page currentPage;

    /// <summary>True once start-up is done (the guided run was entered, or the start page shown).</summary>
    public bool initDone;
    private bool _modalLastFrame;

    protected override void Awake()
    {
        base.Awake();
        GC.Collect();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Application.CloseRequestHandler = OnCloseRequest;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (Application.CloseRequestHandler == (Func<bool>)OnCloseRequest) Application.CloseRequestHandler = null;
    }

    protected override void Start()
    {
        base.Start();
        StartCoroutine(StartRoutine());
    }

    private IEnumerator StartRoutine()
    {
        Trakora.Ads.BVADManager.ShowSpashADOneTime();
        yield return new WaitForEndOfFrame();
        Init();
    }

    /// <summary>
    /// The guided first run when it applies (the menu is never shown before the first main job is finished); else the
    /// start page and the company dialog.
    /// </summary>
    public void Init()
    {
        initDone = true;
        if (GuideController.FirstMissionEnterGame && JobsDataManager.Instance is { } jobs)
        {
            // The guided run is a truck run: a free-drive mode left stored would put the job into the car record.
            DataManager.GameMode = GameMode.Truck;
            var record = jobs.jobDataObject;
            if (record.HaveJob) record.GiveUpJob();
            record.SetJob(jobs.mainJobsList[0], true);
            SceneConfig.EnterGameScene();
            return;
        }
        menuStartPanel?.Show(null);
        roleInfoPanel?.Show();
    }

    protected override void Update()
    {
        base.Update();
        if (initDone && !_modalLastFrame && (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter))) EnterPressed();
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        _modalLastFrame = ModalOpen;
        // A pressed page button keeps no selection: Enter means "start" on every page, not "press the last button again".
        if (EventSystem.CurrentSelected is { } sel && sel.GetComponent<Button>() is not null && IsOnPage(sel.Transform))
            EventSystem.SetSelected(null);
    }

    private bool IsOnPage(Transform t)
    {
        if (roleInfoPanel is not null && t.IsChildOf(roleInfoPanel.Transform)) return false;
        return t.IsChildOf(Transform);
    }

    /// <summary>True while a pop-up, the quit confirmation or a shared-canvas window takes the keys.</summary>
    public bool ModalOpen
    {
        get
        {
            if (ExitAppPanel.Current is not null) return true;
            if (Trakora.Career.Shops.DayVideoRewardPopUp.IsOpen) return true;
            if (carTryPopUp is not null && carTryPopUp.SceneObject.ActiveInHierarchy) return true;
            var pc = PublicCanvas.Instance;
            if (pc is null) return false;
            foreach (var b in new Behaviour?[] { pc.popUpPanel, pc.popUpTwoButtonPanel, pc.roundPopup, pc.videoRoundPopup, pc.buyEnergyPopUp, pc.shopPanel })
                if (b is not null && b.SceneObject.ActiveInHierarchy) return true;
            return false;
        }
    }

    /// <summary>Enter: the company dialog's submit while it is open, else the shown page's start.</summary>
    public void EnterPressed()
    {
        // Enter in the company dialog submits it, also straight from a field being typed in (the field ends its edit).
        if (roleInfoPanel is not null && roleInfoPanel.IsOpen) { roleInfoPanel.SubmitButton(); return; }
        if (EventSystem.CurrentSelected?.GetComponent<InputField>() is { IsFocused: true }) return;
        if (currentPage == Page.MenuStart && menuStartPanel is { } start && start.SceneObject.ActiveSelf)
            start.StartButton(DataManager.GameMode);
        else if (currentPage == Page.MissionMap && missionMapPanel is { } map && map.SceneObject.ActiveSelf)
            map.EnterPressed();
    }

    /// <summary>Escape with nothing else open: back from the mission map, the truck shop or the paint page, else the quit confirmation.</summary>
    public void OnCancel()
    {
        if (!initDone) return;
        if (currentPage == Page.MissionMap && missionMapPanel is { } map && map.SceneObject.ActiveSelf)
        {
            map.BackButton();
            return;
        }
        if (truckShopPanel is { IsShown: true } shop) { shop.BackButton(); return; }
        if (carChangeMaterialPanel is { IsShown: true } paint) { paint.BackButton(); return; }
        ExitAppPanel.Open();
    }

    /// <summary>The window's close button opens the quit confirmation; pressed again while it is open, the game quits.</summary>
    private bool OnCloseRequest()
    {
        if (ExitAppPanel.Current is not null) return false;
        ExitAppPanel.Open();
        return true;
    }

    /// <summary>Shows a short notice of a page that is not in the game yet.</summary>
    public static void ComingSoon() => PublicCanvas.CreateTip(ComingSoonText);

    public const string ComingSoonText = "即将开放";
}
