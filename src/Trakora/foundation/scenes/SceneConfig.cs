using Trakora.Engine;

namespace Trakora;

/// <summary>The truck game's scene names and the calls that enter them.</summary>
public static class SceneConfig
{
    public const string MenuScene = "MenuScene";
    public const string GameScene = "GameScene";

    public static void EnterGameScene() => Enter(GameScene);

    /// <summary>
    /// Back to the menu, the run's progress saved first (<see cref="GameSession.SaveProgress"/>); with
    /// <paramref name="showAD"/> the interstitial for leaving a run follows at once, but only when this call started
    /// the switch (a second press while one is under way asks for no second ad).
    /// </summary>
    public static void EnterMenuScene(bool showAD)
    {
        GameSession.SaveProgress();
        if (Enter(MenuScene) && showAD) Trakora.Ads.AdManager.ShowOverAD();
    }

    /// <summary>Starts the switch; false when the switcher dropped it because another one is under way.</summary>
    private static bool Enter(string scene)
    {
        var lm = LoadingManager.Instance;
        if (lm is not null) return lm.ChangeScene(scene);
        SceneManager.LoadScene(scene, LoadSceneMode.Single);
        return true;
    }
}
