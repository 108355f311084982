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
    /// <paramref name="showAD"/> the interstitial for leaving a run follows at once.
    /// </summary>
    public static void EnterMenuScene(bool showAD)
    {
        GameSession.SaveProgress();
        Enter(MenuScene);
        if (showAD) Trakora.Ads.AdManager.ShowOverAD();
    }

    private static void Enter(string scene)
    {
        var lm = LoadingManager.Instance;
        if (lm is not null) lm.ChangeScene(scene);
        else SceneManager.LoadScene(scene, LoadSceneMode.Single);
    }
}
