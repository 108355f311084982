using System.Numerics;
using Trakora.Career.Economy;
using Trakora.Career.Jobs;
using Trakora.Career.Screens;
using Trakora.Engine;
using Trakora.Engine.Storage;
using Trakora.Engine.Testing;
using Trakora.Engine.UI;
using Trakora.Foundation.State;
using Trakora.Foundation.UI;
using Trakora.Tests.State;

namespace Trakora.Tests.Menu;

/// <summary>
/// The real menu scene in a headless engine world on a 1920x1080 screen, with fresh stores: the shipped tables, and
/// the player's state set before the scene loads. Clicks go through the event system like the mouse's.
/// </summary>
internal sealed class MenuWorld : IDisposable
{
    private readonly StoreScope _stores;
    private readonly Func<string, bool> _oldOpener = Application.UrlOpener;
    private readonly Func<bool> _oldDev = MissionMapPanel.DevMode, _oldListDev = JobListPane.DevMode;
    public EngineTestHost Host { get; }
    /// <summary>How many times the game scene was built (each start of a run).</summary>
    public int GameScenesBuilt;
    public readonly List<string> Opened = new();

    /// <summary>The first main job of the shipped table.</summary>
    public static JobsDataUnit FirstMainJob => JobsDataManager.ReadMainJobs(TextTable.LoadShipped(JobsDataManager.MainJobTableName))[0];

    public MenuWorld(bool firstJobDone = true, string? company = "华北速运", float xp = 0f, Action? before = null, bool load = true)
    {
        _stores = new StoreScope("de-DE");
        Host = EngineTestHost.Start();
        TextMetrics.Measurer = new EstimatedTextMeasurer();
        UIScreen.Size = new Vector2(1920, 1080);
        Application.UrlOpener = u => { Opened.Add(u); return true; };
        MissionMapPanel.DevMode = JobListPane.DevMode = () => false;
        SceneManager.ClearRegistry();
        GameScenes.RegisterAll();
        // The game scene stands in empty: the menu's tests end where the run would begin.
        SceneManager.Register(SceneConfig.GameScene, 3, _ => GameScenesBuilt++);
        if (firstJobDone) FirstMainJob.IsFinish = true;
        if (company is not null) DataManager.CompanyName = company;
        PlayerXPManager.PlayerXP = xp;
        before?.Invoke();
        new SceneObject("LoadingManager").AddComponent<LoadingManager>();
        if (load) LoadMenu();
    }

    public void LoadMenu()
    {
        SceneManager.LoadScene(SceneConfig.MenuScene);
        Host.Frame();
        Assert.True(Host.Until(() => MenuCanvas.Instance is { initDone: true }, 5), "the menu started");
        Host.Seconds(0.8);
    }

    public MenuCanvas Menu => MenuCanvas.Instance!;
    public MissionMapPanel Map => Menu.missionMapPanel!;
    public JobListPane Jobs => Map.jobListPane!;
    public string? Switching => LoadingManager.Instance?.Switching;

    /// <summary>Runs frames until the game scene was built; false when it was not within <paramref name="seconds"/>.</summary>
    public bool RunStarts(double seconds = 3) => Host.Until(() => GameScenesBuilt > 0, seconds);

    /// <summary>The object named <paramref name="name"/> under <paramref name="root"/> (depth first).</summary>
    public static RectTransform Find(Transform root, string name)
    {
        if (root.SceneObject.Name == name) return (RectTransform)root;
        foreach (var c in root.Children)
        {
            var hit = TryFind(c, name);
            if (hit is not null) return hit;
        }
        throw new InvalidOperationException($"no '{name}' under {root.SceneObject.Name}");
    }

    private static RectTransform? TryFind(Transform t, string name)
    {
        if (t.SceneObject.Name == name && t is RectTransform rt && t.SceneObject.ActiveInHierarchy) return rt;
        foreach (var c in t.Children) if (TryFind(c, name) is { } hit) return hit;
        return null;
    }

    /// <summary>Screen pixels of a rectangle's middle.</summary>
    public static Vector2 ScreenOf(RectTransform rt)
    {
        var r = rt.WorldRect;
        return UIScreen.WorldToScreen(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
    }

    /// <summary>A mouse click: move there, press, release (one frame each).</summary>
    public void Click(Vector2 at)
    {
        Host.NextInput = new InputFrame { MousePosition = at }; Host.Frame();
        var down = new InputFrame { MousePosition = at }; down.MouseButtons[0] = true;
        Host.NextInput = down; Host.Frame();
        Host.NextInput = new InputFrame { MousePosition = at }; Host.Frame();
    }

    public void Click(RectTransform rt) => Click(ScreenOf(rt));

    public void Click(string name) => Click(Find(Menu.Transform, name));

    public void Key(KeyCode key)
    {
        var f = new InputFrame(); f.KeysDown.Add(key);
        Host.NextInput = f; Host.Frame();
        Host.NextInput = new InputFrame(); Host.Frame();
    }

    public PopUpPanel PopUp => PublicCanvas.Instance!.popUpPanel!;
    public bool PopUpShows(string text) => PopUp.SceneObject.ActiveSelf && PopUp.showText!.Value == text;

    /// <summary>The floating tips made since the scene loaded.</summary>
    public static List<string> Tips() => EngineObject.FindObjectsOfType<TipsUnit>().Select(t => t.showText!.Value).ToList();

    public void Dispose()
    {
        Application.UrlOpener = _oldOpener;
        MissionMapPanel.DevMode = _oldDev;
        JobListPane.DevMode = _oldListDev;
        Host.Dispose();
        SceneManager.ClearRegistry();
        _stores.Dispose();
    }
}
