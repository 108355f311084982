using System.Collections;
using Trakora.Engine;
using Veltra.Template;

namespace Trakora;

/// <summary>
/// The scene switcher, kept across scene loads: shows the transition scene on top of the current one and
/// loads the target scene asynchronously behind it. A second switch while one is under way is ignored
/// (a double click must not load twice).
/// </summary>
public class LoadingManager : SingletonComponent<LoadingManager>
{
    public const string TransitionScene = "TransitionScene";
    private Coroutine? _switch;
    private string? _target;

    /// <summary>The scene being switched to, or null.</summary>
    public string? Switching => _switch is { IsDone: false } ? _target : null;

    protected override void Start() => DontDestroyOnLoad(SceneObject);

    /// <summary>Starts a switch to <paramref name="sceneName"/>; false (and nothing done) while another one is under way.</summary>
    public bool ChangeScene(string sceneName)
    {
        if (_switch is { IsDone: false })
        {
            Log.Info($"******Scene switch to {sceneName} ignored: the switch to {_target} is under way");
            return false;
        }
        _target = sceneName;
        Show();
        _switch = StartCoroutine(SwitchRoutine(sceneName));
        return true;
    }

    /// <summary>Loads the transition scene on top of the current one.</summary>
    public void Show() => SceneManager.LoadScene(TransitionScene, LoadSceneMode.Additive);
    public void Hide() { }

    private IEnumerator SwitchRoutine(string sceneName)
    {
        yield return new WaitForFixedUpdate();
        var op = SceneManager.LoadSceneAsync(sceneName, LoadSceneMode.Single);
        while (!op.IsDone)
        {
            var tc = TransitionController.Instance;
            if (tc is not null) tc.targetPer = op.Progress;
            yield return null;
        }
    }
}
