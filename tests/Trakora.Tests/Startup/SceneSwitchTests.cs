using Trakora.Engine;
using Trakora.Engine.Testing;
using Trakora.Tests.State;

namespace Trakora.Tests.Startup;

[Collection("Engine")]
public class SceneSwitchTests
{
    private static readonly List<string> Loads = new();

    /// <summary>
    /// The menu scene with the switcher kept across loads. The caller opens fresh stores first; the first main job is
    /// finished in them, so the menu stays put instead of starting the guided first run.
    /// </summary>
    private static EngineTestHost Start()
    {
        var h = EngineTestHost.Start();
        Trakora.Tests.Menu.MenuWorld.FirstMainJob.IsFinish = true;
        Loads.Clear();
        SceneManager.ClearRegistry();
        GameScenes.RegisterAll();
        SceneManager.SceneLoaded += (s, _) => Loads.Add(s.Name);
        new SceneObject("LoadingManager").AddComponent<LoadingManager>();
        SceneManager.LoadScene(SceneConfig.MenuScene);
        h.Frames(2);
        Loads.Clear();
        return h;
    }

    [Fact]
    public void ASwitchShowsTheTransitionThenLoadsTheTargetOnce()
    {
        using var stores = new StoreScope();
        using var h = Start();
        // The return-to-menu interstitial goes through the ad manager, which logs each interstitial it asks for.
        var ads = new SceneObject("AdManager");
        ads.AddComponent<Trakora.Ads.AdManager>();
        EngineObject.DontDestroyOnLoad(ads);
        int asked = 0;
        Action<Log.Entry> count = e => { if (e.Message.StartsWith("A&&&&&&&&&&", StringComparison.Ordinal)) asked++; };
        Log.Written += count;
        try
        {
            SceneConfig.EnterGameScene();
            SceneConfig.EnterGameScene(); // a double click
            h.Frame();
            Assert.Equal(new[] { LoadingManager.TransitionScene }, Loads);
            var tc = TransitionController.Instance;
            Assert.NotNull(tc);
            h.Frame();
            Assert.Equal("0.0%", tc!.progressText!.Value);
            Assert.True(h.Until(() => Loads.Contains(SceneConfig.GameScene), 5));
            Assert.Equal(new[] { LoadingManager.TransitionScene, SceneConfig.GameScene }, Loads);
            Assert.Null(SceneManager.GetSceneByName(LoadingManager.TransitionScene));
            Assert.Equal(0, asked);
            h.Frames(3);
            SceneConfig.EnterMenuScene(true);
            Assert.Equal(1, asked);
            SceneConfig.EnterMenuScene(true);  // a double press: the switch under way drops it, and with it the ad
            Assert.Equal(1, asked);
            Assert.True(h.Until(() => Loads.Contains(SceneConfig.MenuScene), 5));
            Assert.Single(Loads, SceneConfig.MenuScene);
            Assert.NotNull(LoadingManager.Instance); // kept across the loads
            h.Frames(3);
            SceneConfig.EnterMenuScene(false); // a switch without the ad
            Assert.True(h.Until(() => Loads.Count(n => n == SceneConfig.MenuScene) == 2, 5));
            Assert.Equal(1, asked);
        }
        finally { Log.Written -= count; }
    }

    [Fact]
    public void TheProgressFollowsTheLoadWithALag()
    {
        using var stores = new StoreScope();
        using var h = Start();
        SceneManager.LoadScene(LoadingManager.TransitionScene, LoadSceneMode.Additive);
        h.Frame();
        var tc = TransitionController.Instance!;
        tc.targetPer = 1f;
        h.Frame(0.1);  // one tenth of a second moves half way
        Assert.InRange(tc.currentPer, 0.45f, 0.55f);
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:0.0}%", tc.currentPer * 100f), tc.progressText!.Value);
        // The truck icon rides the canvas width in step with the shown progress; its height stays.
        float y = tc.truckRect!.AnchoredPosition.Y;
        Assert.True(tc.canvasRect!.Rect.Width > 0);
        Assert.Equal(tc.canvasRect!.Rect.Width * tc.currentPer, tc.truckRect.AnchoredPosition.X, 2);
        h.Frame(0.1);
        Assert.Equal(tc.canvasRect.Rect.Width * tc.currentPer, tc.truckRect.AnchoredPosition.X, 2);
        Assert.Equal(y, tc.truckRect.AnchoredPosition.Y);
        h.Frames(60);
        Assert.InRange(tc.currentPer, 0.99f, 1f);
        Assert.Equal(1f, tc.bar!.FillAmount, 2);
    }

    [Fact]
    public void WithoutASwitcherTheEntriesLoadPlainly()
    {
        using var h = EngineTestHost.Start();
        Loads.Clear();
        SceneManager.ClearRegistry();
        GameScenes.RegisterAll();
        SceneManager.SceneLoaded += (s, _) => Loads.Add(s.Name);
        SceneConfig.EnterGameScene();
        h.Frame();
        Assert.Equal(new[] { SceneConfig.GameScene }, Loads);
    }
}
