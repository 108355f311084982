using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Trakora.Engine;
using Trakora.Engine.Rendering;
using Trakora.Engine.Storage;
using Trakora.Engine.UI;
using Veltra.Template;

namespace Trakora.Career.Settings;

/// <summary>
/// The graphics quality level (the engine's levels 0 low, 1 middle, 2 high) and the level the start-up benchmark
/// recommended. The engine does not keep its level across launches, so the level last set is stored ("QualityLevel",
/// save store) and set again at every start (<see cref="RestoreAtStart"/>).
/// </summary>
public static class QualitySettingController
{
    public const string RecommendKey = "RecommendQualityLevel";
    public const string LevelKey = "QualityLevel";

    public static int QualityLevel
    {
        get => QualitySettings.GetQualityLevel();
        set
        {
            QualitySettings.SetQualityLevel(value, true);
            SaveStore.SetInt(LevelKey, QualitySettings.GetQualityLevel());
            QualityLevelObject.CheckAll();
        }
    }

    public static bool IsLowQuality => QualityLevel < 2;

    public static int RecommendQualityLevel
    {
        get => Prefs.GetInt(RecommendKey, 0, 0, 2);
        set { Prefs.SetInt(RecommendKey, value); Prefs.Save(); }
    }

    /// <summary>
    /// Sets the level kept from the last run: the level last set (the player's choice or the benchmark's), else the
    /// recommended one once a benchmark has run; before the first benchmark the engine's level stays.
    /// </summary>
    public static void RestoreAtStart()
    {
        if (SaveStore.HasKey(LevelKey)) QualitySettings.SetQualityLevel(SaveStore.GetInt(LevelKey, 2, 0, 2), true);
        else if (PerformanceScoreController.Score > 1) QualitySettings.SetQualityLevel(RecommendQualityLevel, true);
        QualityLevelObject.CheckAll();
    }
}

/// <summary>Shows or hides its object by the quality level: costly dressing stays out on slow machines.</summary>
public class QualityLevelObject : ListedComponent<QualityLevelObject>
{
    public enum LevelType { Low = 0, Middle = 1, AlwaysShow = 2, VeryLow = 3 }

    public LevelType hideLevel = LevelType.Low;

    protected override void Start() => CheckLevel();

    /// <summary>Whether an object marked <paramref name="hide"/> is shown at quality level <paramref name="q"/>.</summary>
    public static bool ShownAt(LevelType hide, int q) => hide switch
    {
        LevelType.Low or LevelType.VeryLow => q != 0,
        LevelType.Middle => q > 1,
        _ => true,
    };

    public void CheckLevel() => SceneObject.SetActive(ShownAt(hideLevel, QualitySettings.GetQualityLevel()));

    public static void CheckAll()
    {
        foreach (var o in All.ToArray()) if (Lifetime.IsLive(o)) o.CheckLevel();
    }

    /// <summary>Marks an object to be shown only from the level after <paramref name="hide"/> (its check runs at its start).</summary>
    public static QualityLevelObject Mark(SceneObject o, LevelType hide)
    {
        var q = o.GetComponent<QualityLevelObject>() ?? o.AddComponent<QualityLevelObject>();
        q.hideLevel = hide;
        return q;
    }
}

/// <summary>
/// The graphics benchmark of the loading scene: at the first start it measures how many draw calls this machine issues
/// per millisecond and picks the quality level from the score; the score is stored ("PerformanceScore", preference
/// store), so later starts skip it. Its progress shows on the loading screen (<see cref="progressBar"/>).
/// </summary>
public class PerformanceScoreController : Behaviour
{
    public const string ScoreKey = "PerformanceScore";
    /// <summary>
    /// Scores (draws per counted millisecond, measured as below) from which the high and the middle level are chosen,
    /// set for this renderer: a graphics card issues several thousand draws a millisecond; software OpenGL (Mesa
    /// llvmpipe) on 8 or more cores scores about 160 and takes the middle level; slower software rendering the low one.
    /// </summary>
    public const float HighScore = 1000f, MiddleScore = 100f;
    public const int DrawsPerBatch = 10000, MaxBatches = 1000, MeasuredFrames = 21;
    public const long FrameBudgetMs = 16;

    public static PerformanceScoreController? Instance;

    public Mesh? mesh;
    public Material? mat;
    /// <summary>The loading screen's benchmark row (shown while the benchmark runs) and its bar.</summary>
    public SceneObject? progressRoot;
    public Image? progressBar;

    public float TestScore;
    private int _TotalDrawTimes;
    private long _TotalDrawMilliseconds;
    private int _State;
    private int _FrameCount;
    private Action? _finishAction;

    /// <summary>Whether the benchmark is under way.</summary>
    public bool IsRunning { get; private set; }
    /// <summary>Share of the measured frames done (0..1).</summary>
    public float Progress => Math.Clamp(_FrameCount / (float)MeasuredFrames, 0, 1);
    /// <summary>Real seconds the last run took, from its start to its finish action.</summary>
    public double LastRunSeconds { get; private set; }

    public static float Score
    {
        get => Prefs.GetFloat(ScoreKey, 0f, 0f, float.MaxValue);
        set { Prefs.SetFloat(ScoreKey, value); Prefs.Save(); }
    }

    protected override void Awake()
    {
        Instance = this;
        if (mesh is null) mesh = new MeshBuilder().AddBox(Vector3.Zero, Vector3.One, Color.White).ToMesh("BenchmarkCube");
        mat ??= Material.VertexColored;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>The start-up entry: without a controller in the scene the finish action runs at once.</summary>
    public static void Performance(Action finishAction)
    {
        if (Instance is { } c && c.IsAlive) c.ToPerformance(finishAction);
        else finishAction();
    }

    /// <summary>
    /// Without a window there is nothing to measure (draws are only counted): the benchmark waits for a start with a
    /// window, and nothing is stored. Tests switch this on to run the routine over the counted draws.
    /// </summary>
    internal static bool MeasureWithoutWindow;

    public void ToPerformance(Action? finishAction)
    {
        if (Score > 1 || (Application.IsHeadless && !MeasureWithoutWindow)) { finishAction?.Invoke(); return; }
        if (IsRunning) return;
        _finishAction = finishAction;
        StartCoroutine(PerformanceTestAction());
    }

    /// <summary>Applies the stored score: level 2 from <see cref="HighScore"/>, 1 from <see cref="MiddleScore"/>, else 0 with the shadows off.</summary>
    public static void FinishSetting()
    {
        float s = Score;
        if (s >= HighScore) QualitySettingController.QualityLevel = 2;
        else if (s >= MiddleScore) QualitySettingController.QualityLevel = 1;
        else
        {
            QualitySettingController.QualityLevel = 0;
            LightShadowController.ShadowOpen = false;
        }
        QualitySettingController.RecommendQualityLevel = QualitySettingController.QualityLevel;
    }

    /// <summary>Draws per millisecond; a run that measured no whole millisecond counts as one (faster than the clock can tell).</summary>
    public static float ScoreOf(long draws, long milliseconds) => draws / (float)Math.Max(1L, milliseconds);

    private IEnumerator PerformanceTestAction()
    {
        IsRunning = true;
        var clock = Stopwatch.StartNew();
        if (progressRoot is not null) progressRoot.SetActive(true);
        QualitySettingController.QualityLevel = 0;
        TestScore = 0; _TotalDrawTimes = 0; _TotalDrawMilliseconds = 0; _State = 0; _FrameCount = 0;
        yield return new WaitForSeconds(0.5f);
        var endOfFrame = new WaitForEndOfFrame();
        while (true)
        {
            yield return endOfFrame;
            if (_State == 0) { _State = 1; continue; }
            if (_State == 1)
            {
                MeasureFrame();
                if (progressBar is not null) progressBar.FillAmount = Progress;
                continue;
            }
            Score = TestScore;
            FinishSetting();
            Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"Graphics benchmark: score {TestScore:F1} ({_TotalDrawTimes} draws in {_TotalDrawMilliseconds} ms counted), quality level {QualitySettingController.QualityLevel}"));
            yield return new WaitForSeconds(0.5f);
            LastRunSeconds = clock.Elapsed.TotalSeconds;
            IsRunning = false;
            var finish = _finishAction;
            _finishAction = null;
            finish?.Invoke();
            yield return null;
            yield break;
        }
    }

    /// <summary>One measured frame: batches of draws until the frame's counted sum passes the budget.</summary>
    private void MeasureFrame()
    {
        mat!.SetPass(0);
        var watch = new Stopwatch();
        long frameSum = 0;
        int batches = 0;
        var at = new Vector3(0, 0, -10000);
        do
        {
            watch.Start();
            for (int i = 0; i < DrawsPerBatch; i++) Graphics.DrawMeshNow(mesh!, at, Quaternion.Identity);
            watch.Stop();
            // The running total of the frame is added after every batch (the thresholds are set against this measure).
            frameSum += watch.ElapsedMilliseconds;
            batches++;
        } while (frameSum <= FrameBudgetMs && batches < MaxBatches);
        _TotalDrawTimes += DrawsPerBatch * batches;
        _TotalDrawMilliseconds += frameSum;
        TestScore = ScoreOf(_TotalDrawTimes, _TotalDrawMilliseconds);
        Log.Debug($"Graphics benchmark frame {_FrameCount}: {batches} batches, score {TestScore:F1}");
        _FrameCount++;
        if (_FrameCount >= MeasuredFrames) _State = 2;
    }
}
