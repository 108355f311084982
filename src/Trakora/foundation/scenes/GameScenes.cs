using Trakora.Engine;

namespace Trakora;

/// <summary>The app's scenes by name and build index, and where a run starts.</summary>
public static class GameScenes
{
    public const string ConsentScene = "ConsentScene";
    public const string LoadingScene = "LoadingScene";

    public static void RegisterAll()
    {
        SceneManager.Register(ConsentScene, 0, StartupScenes.BuildConsent);
        SceneManager.Register(LoadingScene, 1, StartupScenes.BuildLoading);
        SceneManager.Register(SceneConfig.MenuScene, 2, Trakora.Career.Screens.MenuSceneBuilder.Build);
        SceneManager.Register(SceneConfig.GameScene, 3, Trakora.World.Scenes.GameSceneBuilder.Build);
        SceneManager.Register(LoadingManager.TransitionScene, 4, StartupScenes.BuildTransition);
        Trakora.Foundation.UI.UiGallery.Register();
        Trakora.Ads.AdGallery.Register();
        Trakora.Ads.AdTemplates.Register();
        Trakora.Career.Levels.LevelScenes.Register();
        foreach (var extra in ExtraScenes) extra();
    }

    /// <summary>Registrations of further scenes (developer scenes, level scenes) made by other parts of the game.</summary>
    public static readonly List<Action> ExtraScenes = new();

    /// <summary>Loads the first scene: the consent screen, or the named scene for developers.</summary>
    public static void Start(string? scene)
    {
        // The engine does not keep its quality level across launches: set the one kept from the last run.
        Trakora.Career.Settings.QualitySettingController.RestoreAtStart();
        if (string.IsNullOrEmpty(scene)) { SceneManager.LoadScene(0); return; }
        if (!SceneManager.IsRegistered(scene))
        {
            Log.Error($"No scene named '{scene}'. Scenes: {string.Join(", ", SceneManager.RegisteredNames)}");
            Application.Quit();
            return;
        }
        SceneManager.LoadScene(scene);
    }
}
