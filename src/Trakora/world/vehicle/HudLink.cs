using Trakora.Engine;

namespace Trakora.World.Vehicle;

/// <summary>
/// What the driving rules ask of the game HUD, sounds and panes, as hooks the HUD and the sound manager set when they
/// exist. Until then each call only logs (tips and voices are also kept, so a developer overlay can show them).
/// </summary>
public static class HudLink
{
    /// <summary>Shows a tip (the HUD's effect pane).</summary>
    public static Action<string>? TipHandler;
    /// <summary>Plays a voice or effect by name instead of the game's sound manager (tests).</summary>
    public static Action<string>? VoiceHandler;
    /// <summary>Ends the run as failed / won (the game panel).</summary>
    public static Action? GameOverHandler, GameWinHandler;
    /// <summary>Shows the job time-out pane (it ignores calls while shown).</summary>
    public static Action? JobTimeUpHandler;

    /// <summary>Panes whose showing stops the job clock; each answers false until its pane exists.</summary>
    public static Func<bool> GuideShown = () => false, PauseShown = () => false, JobTimeUpShown = () => false,
        ShopShown = () => false, ServicePageOpen = () => false;
    /// <summary>True while the run's result panel is shown.</summary>
    public static Func<bool> ResultShown = () => false;

    public static string LastTip { get; private set; } = "";
    public static string LastVoice { get; private set; } = "";

    public static void CreateTip(string text)
    {
        LastTip = text;
        if (TipHandler is { } h) h(text); else Log.Info($"tip: {text}");
    }

    /// <summary>Plays a voice by name: through <see cref="VoiceHandler"/> when set, else the game's sound manager.</summary>
    public static void PlayVoice(string name)
    {
        LastVoice = name;
        if (VoiceHandler is { } h) h(name);
        else if (Trakora.Foundation.Audio.GameSoundManager.Instance is not null) Trakora.Foundation.Audio.GameSoundManager.PlayOneShot(name);
        else Log.Debug($"voice: {name}");
    }

    public static void GameOver()
    {
        if (GameOverHandler is { } h) h(); else Log.Info("run ends: game over (no game panel yet)");
    }

    public static void GameWin()
    {
        if (GameWinHandler is { } h) h(); else Log.Info("run ends: job won (no game panel yet)");
    }

    public static void ShowJobTimeUp()
    {
        if (JobTimeUpHandler is { } h) h(); else Log.Debug("job time is up (no time-out pane yet)");
    }

    /// <summary>Puts every hook back to its do-nothing default (scene start and tests).</summary>
    public static void Reset()
    {
        TipHandler = null; VoiceHandler = null; GameOverHandler = null; GameWinHandler = null; JobTimeUpHandler = null;
        GuideShown = PauseShown = JobTimeUpShown = ShopShown = ServicePageOpen = ResultShown = () => false;
        LastTip = ""; LastVoice = "";
    }
}

/// <summary>Developer keys of the driving scene (teleports, time skip, origin shift, rescue) work only while this is set.</summary>
public static class DriveDevKeys
{
    public static bool Enabled;
}
