using System.Collections;
using Trakora.Career.Screens;
using Trakora.Engine;
using Trakora.Engine.Rendering;
using Trakora.Engine.Tweens;
using Trakora.Engine.Vehicles;
using Trakora.Foundation.State;
using Trakora.World.Environment;
using Trakora.World.LevelTraffic;
using Trakora.World.Vehicle;
using Veltra.Template;
using Veltra.Utility;
using EventHandler = Veltra.Utility.EventHandler;

namespace Trakora.Career.Levels;

/// <summary>A level's settings, on its content: where the vehicle starts, the clock, the first checkpoint, weather, light and sky.</summary>
public class Level : SingletonComponent<Level>
{
    public enum MissionType { None = 0, Time = 1 }

    public Transform? spawn;
    public MissionType missionType;
    public int missionTime;
    public CheckPoint? start;
    public WeatherManager.RainType rain;
    public Color fogColor = new(0.76f, 0.81f, 0.86f);
    /// <summary>Resource path of the level's light rig.</summary>
    public string lightTemplate = "";
    /// <summary>Sky colours applied at start (top, horizon).</summary>
    public Color skyTop = new(0.3f, 0.52f, 0.82f), skyHorizon = new(0.76f, 0.81f, 0.86f);
    public float ambientIntensity = 1f;

    protected override void Start() => StartCoroutine(WeatherNextUpdate());

    private IEnumerator WeatherNextUpdate()
    {
        yield return null;
        WeatherManager.Instance?.SetWeather(rain);
    }
}

/// <summary>
/// Runs one level: makes the current level's content, places the vehicle, runs the level clock, shows the finish page
/// on a win ("OnLevelFinish") or on time-out, and cleans the level up on the way out.
/// </summary>
public class LevelManager : SingletonComponent<LevelManager>
{
    public const string FailureTimeOut = "失败原因：任务超时";
    public const string SunName = "sun";
    public const string CameraName = "Main Camera";

    /// <summary>The id of every tween and delayed call the level owns (its clean-up kills these and no others).</summary>
    public static readonly object TweenScope = new();

    /// <summary>Where a level scene without a current level returns to (the menu scene by default).</summary>
    public static Action<string> ReturnToMenu = message =>
    {
        Log.Warning("**** " + message);
        LevelScenes.ChangeScene(LevelScenes.MenuScene);
    };

    public MathUtil.InterpFloat timer = new();
    public bool isMissionEnd { get; private set; }
    public Level? level;
    public SceneObject? content;
    protected override void Awake()
    {
        base.Awake();
        EventHandler.RegisterEvent(HudController.LevelFinishEvent, OnLevelFinish);
        Time.TargetFrameRate = 60;
        var dm = DataManager.Instance;
        // Opened directly with the debug switch on (no level chosen, no debug level): the scene's own level.
        if (dm is not null && dm.currentLevelData is null && ConfigDataManager.Instance is { debug: true } cfg
            && cfg.levelDatas.FirstOrDefault(l => l.sceneName == SceneManager.ActiveScene.Name) is { } own)
            dm.currentLevelId = own.id;
        var data = dm?.currentLevelData;
        var template = data is null || string.IsNullOrEmpty(data.levelTemplate) ? null : Resources.Load(data.levelTemplate);
        if (template is null)
        {
            ReturnToMenu(data is null ? "no level chosen: back to the level menu" : $"level {data.id} has no content {data.levelTemplate}");
            return;
        }
        content = Instantiate(template);
        level = content.GetComponentInChildren<Level>(true) ?? Level.Instance;
        if (HudController.Instance is { } hud)
        {
            hud.isLevelMode = true;
            hud.missionTime = level is { missionType: Level.MissionType.Time } ? level.missionTime : -1f;
            hud.levelClock = 0;
        }
    }

    protected override void OnDestroy()
    {
        EventHandler.UnregisterEvent(HudController.LevelFinishEvent, OnLevelFinish);
        base.OnDestroy();
    }

    protected override void Start()
    {
        if (level is null) return;
        var player = Player.Instance;
        if (player is not null && level.spawn is { } spawn)
        {
            player.Transform.SetPositionAndRotation(spawn.Position, spawn.Rotation);
            if (player.carController?.Body is { } body) { body.Velocity = default; body.AngularVelocity = default; }
        }
        if (ConfigDataManager.Instance is not { debug: true })
        {
            if (SceneObject.Find(SunName) is { } sun) Destroy(sun);
            if (!string.IsNullOrEmpty(level.lightTemplate) && Resources.Load(level.lightTemplate) is { } light) Instantiate(light);
            RenderSettings.FogColor = level.fogColor;
            RenderSettings.SkyTopColor = level.skyTop;
            RenderSettings.SkyHorizonColor = level.skyHorizon;
            RenderSettings.AmbientLight = LevelScenes.BaseAmbient * level.ambientIntensity;
        }
        if (level.missionType == Level.MissionType.Time)
        {
            timer.Set(0f);
            timer.InterpTo(1f, level.missionTime);
        }
        foreach (var cp in CheckPoint.All.ToList()) cp.SetEnable(false);
        level.start?.SetEnable(true);
        if (SceneObject.Find(CameraName) is { } cam && player is not null)
            cam.Transform.SetPositionAndRotation(player.Transform.Position, player.Transform.Rotation);
        isMissionEnd = false;
    }

    protected override void Update()
    {
        if (timer.IsDone()) return;
        timer.Update(Time.DeltaTime);
        if (HudController.Instance is { } hud) hud.levelClock = timer.GetTimer();
        if (timer.IsDone() && !isMissionEnd)
        {
            var finish = FinishController.Instance;
            if (finish is not null)
            {
                finish.isWin = false;
                finish.SetFailureReason(FailureTimeOut);
                finish.Pages?.Show<FinishController>();
            }
            isMissionEnd = true;
        }
    }

    private void OnLevelFinish()
    {
        if (isMissionEnd) return;
        var finish = FinishController.Instance;
        if (finish is not null)
        {
            finish.isWin = true;
            finish.Pages?.Show<FinishController>();
        }
        isMissionEnd = true;
    }

    /// <summary>
    /// The level's clean-up: its own tweens and delayed calls stop, the level's content, the vehicle and the camera go,
    /// every traffic car and passenger returns to the pool, and the navigation canvas goes.
    /// </summary>
    public void CleanScene()
    {
        Tweening.KillById(TweenScope);
        if (level is not null && level) Tweening.Kill(level);
        foreach (var cp in CheckPoint.All.ToList()) cp.CancelInvoke();
        var levelObject = level is not null && level ? level.SceneObject : content;
        if (levelObject is not null && levelObject) Destroy(levelObject);
        if (Player.Instance is { } p && p)
        {
            if (p.doorAnimation is { } door) Tweening.Kill(door);
            Destroy(p.SceneObject);
        }
        if (PlayerCamera.Instance is { } cam && cam) Destroy(cam.SceneObject);
        TrafficManager.Instance?.DespawnAll();
        if (SceneObject.Find(HudController.NavigationCanvasName) is { } nav) Destroy(nav);
    }
}

/// <summary>The level mode's game object, made on first use and kept across scene loads.</summary>
public class GameManager : SingletonSpawningComponent<GameManager>
{
    public void StartMission() { }

    /// <summary>Runs the current level's clean-up.</summary>
    public void EndMission() => LevelManager.Instance?.CleanScene();
}
