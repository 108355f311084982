using Trakora.Career.Settings;
using Trakora.Engine;
using Trakora.Services.Config;

namespace Trakora;

/// <summary>
/// The loading scene's loader: opens the menu 3 s after the remote configuration record arrives (4 s when its
/// review status is 0), at the latest 30 s after it started, after the graphics benchmark when one is due.
/// </summary>
public class LoadingMenu : Behaviour
{
    public bool isGo;
    /// <summary>The scene opened after start-up.</summary>
    public string sceneName = "GameMenu";
    private bool _subscribed;

    protected override void Start()
    {
        isGo = false;
        if (InterfaceManager.Instance is not null)
        {
            InterfaceManager.onInterfaceFinish += HandleonInterfaceFinish;
            _subscribed = true;
        }
        Invoke(nameof(GotoMainScene), 30f);
    }

    protected override void OnDestroy() => Unsubscribe();

    private void Unsubscribe()
    {
        if (_subscribed) InterfaceManager.onInterfaceFinish -= HandleonInterfaceFinish;
        _subscribed = false;
    }

    public void HandleonInterfaceFinish(BrimvaleInterface record)
    {
        if (!IsAlive) return;
        Invoke(nameof(GotoMainScene), record.market_reviwed_status != 0 ? 3f : 4f);
    }

    public void GotoMainScene()
    {
        if (isGo) return;
        Unsubscribe();
        isGo = true;
        PerformanceScoreController.Performance(() => SceneManager.LoadScene(sceneName, LoadSceneMode.Single));
    }

    /// <summary>Does nothing (free for a button).</summary>
    public void GoDirectly() { }
}
