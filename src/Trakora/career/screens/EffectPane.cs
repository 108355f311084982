using System.Numerics;
using Trakora.Career.Jobs;
using Trakora.Engine;
using Trakora.Engine.Audio;
using Trakora.Engine.Tweens;
using Trakora.Engine.UI;
using Trakora.Engine.UI.Localization;
using Trakora.Foundation.State;
using Trakora.Foundation.UI;
using Trakora.Services.Analytics;
using Trakora.World.Vehicle;
using Veltra.Template;

namespace Trakora.Career.Screens;

/// <summary>
/// The game screen's floating tips and its top warning line: "请前往装货区装货" while a goods job waits for its
/// load, and in free drive the run's rules for 5 s at the start.
/// </summary>
public class EffectPane : SingletonComponent<EffectPane>
{
    public const string GoLoadWarning = "请前往装货区装货";
    public const float CarWarningSeconds = 5f;

    /// <summary>Template of a floating tip (carrying <see cref="TipsUnit"/>); inactive; where new tips start.</summary>
    public SceneObject? tipTemplate;
    /// <summary>The warning line; its parent is the warning row.</summary>
    public Text? topWarningText;

    /// <summary>Raised with every tip asked for (the developer panel shows the last one).</summary>
    public static event Action<string>? TipAsked;

    private bool _warningShown;

    /// <summary>A new tip from the template at its place, started; nothing without an effect pane.</summary>
    public static void CreateTip(string text)
    {
        TipAsked?.Invoke(text);
        var pane = Instance;
        if (pane is null || pane.tipTemplate is null) return;
        TipsUnit.CreateFrom(pane.tipTemplate, pane.tipTemplate.Transform.Parent ?? pane.Transform, text);
    }

    private SceneObject? Row => topWarningText?.Transform.Parent?.SceneObject;

    protected override void Start()
    {
        ShowRow(false);
        if (DataManager.GameMode != GameMode.Car || topWarningText is null) return;
        topWarningText.Value = CarModeWarning();
        ShowRow(true);
        Invoke(nameof(HideRow), CarWarningSeconds);
    }

    /// <summary>The free-drive rules: experience per distance and the run's time limit.</summary>
    public static string CarModeWarning() => string.Format(Economy.CareerFormats.Ui, "自由模式每行驶{0}公里经验+{1}\n每局限时{2}分钟",
        BVAnalyst.GetIntValue("DistanceAddXPUnit", 1), BVAnalyst.GetIntValue("DistanceAddXPValue", 2), GameConfig.CarModeTime / 60);

    public void HideRow() => ShowRow(false);

    private void ShowRow(bool on)
    {
        var row = Row;
        if (row is not null && row.ActiveSelf != on) row.SetActive(on);
        _warningShown = on;
    }

    protected override void Update()
    {
        if (DataManager.GameMode != GameMode.Truck) return;
        var pc = PlayerController.Instance;
        if (pc is null) return;
        var job = JobsDataManager.CurrentJobData?.jobsData;
        bool want = job is not null && !job.IsNoGoodsJob && !pc.isLoadGoods && pc.parkingType == Stations.FreightStationController.ParkingType.None;
        if (want == _warningShown) return;
        if (want && topWarningText is not null) topWarningText.Value = GoLoadWarning;
        ShowRow(want);
    }
}

/// <summary>
/// The fatigue effect: while the driver's energy is 0 the eyes close and open (a dark lid picture scaled in y) with
/// a warning sound; gone again once the driver has rested.
/// </summary>
public class EyeEffectPane : Behaviour
{
    public SceneObject? eyeEffect;
    public AudioSource? audioSource;
    public Vector3 defaultScale = Vector3.One;
    public Tween? tweener, tweener2;

    private bool _shown;
    private bool _started;

    protected override void Start()
    {
        if (eyeEffect is not null) defaultScale = eyeEffect.Transform.LocalScale;
        eyeEffect?.SetActive(false);
        _started = true;
    }

    protected override void Update()
    {
        if (!_started || PlayerController.Instance is null) return;
        if (DataManager.PlayerEngrgy <= 0) Show(); else Hide();
    }

    public bool IsShown => _shown;

    public void Show()
    {
        if (_shown || eyeEffect is null) return;
        _shown = true;
        eyeEffect.SetActive(true);
        if (audioSource is not null && !audioSource.isPlaying) audioSource.Play();
        var t = eyeEffect.Transform;
        Stop();
        t.LocalScale = defaultScale;
        tweener = t.ScaleYTo(1f, 3f).SetEase(Ease.Linear).OnComplete(Shake);
    }

    /// <summary>The lids tremble, close further, open after a random 1 to 3 s, and tremble again after 3 to 5 s.</summary>
    private void Shake()
    {
        if (!_shown || eyeEffect is null || !eyeEffect.IsAlive) return;
        var t = eyeEffect.Transform;
        tweener = t.ScaleYTo(0.8f, 0.5f).SetLoops(8, LoopType.Yoyo).SetEase(Ease.InCirc).OnComplete(() =>
        {
            if (!_shown) return;
            tweener = t.ScaleYTo(0.5f, 1f).SetEase(Ease.Linear).OnComplete(() =>
            {
                if (!_shown) return;
                tweener = t.ScaleYTo(1f, 0.2f).SetDelay(Rand.Range(1f, 3f)).OnComplete(() =>
                {
                    if (!_shown) return;
                    tweener2 = Tweening.DelayedCall(Rand.Range(3f, 5f), Shake).SetTarget(this);
                });
            });
        });
    }

    public void Hide()
    {
        if (!_shown || eyeEffect is null) return;
        _shown = false;
        Stop();
        var o = eyeEffect;
        tweener = o.Transform.ScaleTo(defaultScale, 0.2f).SetEase(Ease.Linear).OnComplete(() =>
        {
            if (_shown || !o.IsAlive) return;
            o.SetActive(false);
            if (audioSource is not null && audioSource) audioSource.Stop();
        });
    }

    private void Stop()
    {
        tweener?.Kill();
        tweener2?.Kill();
        Tweening.Kill(this);
        tweener = tweener2 = null;
    }

    protected override void OnDestroy() => Stop();
}

/// <summary>A pane that slides in with a localised text and slides back after a delay.</summary>
public class TipPanel : Behaviour
{
    public Text? showText;
    public RectTransform? pane;
    public float oldX = -1000f;

    public void ToShow(string key, float delay)
    {
        if (pane is null) return;
        if (oldX == -1000f) oldX = pane.AnchoredPosition.X;
        if (showText is not null) showText.Value = LocalizationTable.Get(key);
        pane.KillTweens();
        pane.AnchorPosXTo(0f, 0.3f).SetEase(Ease.OutBack);
        pane.AnchorPosXTo(oldX, 0.3f).SetDelay(0.3f + delay);
    }
}

/// <summary>A screen flash: the picture at half alpha fades out over 0.8 s, then hides (no screen calls it).</summary>
public class LightShakePopup : Behaviour
{
    public Image? lightShake;

    public void Shake()
    {
        if (lightShake is null) return;
        SceneObject.SetActive(true);
        lightShake.KillTweens();
        lightShake.Alpha = 0.5f;
        lightShake.FadeTo(0f, 0.8f).SetEase(Ease.InQuad).SetUnscaled().OnComplete(() => { if (IsAlive) SceneObject.SetActive(false); });
    }
}
