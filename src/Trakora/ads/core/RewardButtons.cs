using System.Globalization;
using System.Numerics;
using Trakora.Engine;
using Trakora.Engine.Rendering;
using Trakora.Engine.Storage;
using Trakora.Engine.UI;
using Trakora.Engine.UI.Localization;
using Trakora.Foundation.UI;
using Trakora.Services.Analytics;
using Trakora.Services.Config;

namespace Trakora.Ads;

/// <summary>
/// The reusable rewarded-video button. Its screen subscribes to <see cref="videoSuccess"/> while enabled and pays
/// when it fires: once per video that this button started and that was watched to its end. The wait flag is set
/// before the show and cleared by every report (completed or not), when the player dismisses the waiting overlay,
/// and when the button is disabled, so a later close never pays a stale flag.
/// </summary>
public class GameVideoButton : Behaviour
{
    public const string NotReadyText = "视频正在加载中，请稍后再试";

    /// <summary>A video started by this button was watched to its end.</summary>
    public event Action? videoSuccess;

    /// <summary>This button asked for the video now playing.</summary>
    public bool videoWait;

    protected override void Awake()
    {
        var b = GetComponent<Button>();
        b?.OnClick.AddListener(VideoButton);
    }

    protected override void OnEnable()
    {
        BVADManager.onRewardComplete += OnRewardComplete;
        BVADManager.onRewardUnFinish += OnRewardUnFinish;
        VideoRoundPopup.onTouchClosed += OnWaitDismissed;
    }

    protected override void OnDisable()
    {
        BVADManager.onRewardComplete -= OnRewardComplete;
        BVADManager.onRewardUnFinish -= OnRewardUnFinish;
        VideoRoundPopup.onTouchClosed -= OnWaitDismissed;
        StopWaiting();
    }

    /// <summary>The press: a video when one is ready, else the message that it is still loading.</summary>
    public void VideoButton()
    {
        if (videoWait) return;
        StartVideo(AdManager.IsRewardReady, wait => videoWait = wait);
    }

    /// <summary>
    /// A payer's press: the loading message when no video is ready; else the wait flag is set and the waiting overlay
    /// shown before the show, and both are taken back when the show went nowhere (readiness changed between the test
    /// and the show: nothing plays and nothing will report).
    /// </summary>
    internal static void StartVideo(bool ready, Action<bool> setWait)
    {
        if (!ready)
        {
            PopUpPanel.Show(NotReadyText, null, "确定");
            return;
        }
        setWait(true);
        VideoRoundPopup.Show();
        if (BVADManager.ShowRewardAD()) return;
        setWait(false);
        VideoRoundPopup.Hide();
        PopUpPanel.Show(NotReadyText, null, "确定");
    }

    /// <summary>Raises <see cref="videoSuccess"/> directly (for a control bound to it).</summary>
    public void VideoSuccess() => videoSuccess?.Invoke();

    private void OnRewardComplete()
    {
        if (!videoWait) return;
        StopWaiting();
        videoSuccess?.Invoke();
    }

    private void OnRewardUnFinish() => StopWaiting();

    private void OnWaitDismissed() => videoWait = false;

    private void StopWaiting()
    {
        if (!videoWait) return;
        videoWait = false;
        VideoRoundPopup.Hide();
    }

    private static readonly Sprite PlaySprite = Sprite.OfShape(SpriteShape.TriangleRight, "play");

    /// <summary>
    /// A reward button in the game's look: a play mark and a label on a green button, carrying the component.
    /// </summary>
    public static GameVideoButton Create(Transform parent, string name, string label, Vector2 size, int fontSize = 0)
    {
        var button = UIFactory.CreateButton(parent, name, label, size, ButtonStyle.Success, null, fontSize);
        var text = button.Transform.Find("Text")!.SceneObject.GetComponent<Text>()!;
        float icon = MathF.Min(size.Y * 0.56f, 64);
        text.RectTransform.Stretch(icon + 26, 4, 12, 4);
        var disc = UIFactory.CreateImage(button.Transform, "VideoIcon", new Vector2(icon, icon), new Color(1, 1, 1, 0.95f), UISkin.Circle);
        disc.RaycastTarget = false;
        disc.RectTransform.AnchorMin = disc.RectTransform.AnchorMax = new Vector2(0, 0.5f);
        disc.RectTransform.AnchoredPosition = new Vector2(16 + icon / 2, 0);
        var play = UIFactory.CreateImage(disc.Transform, "Play", new Vector2(icon * 0.44f, icon * 0.44f), UISkin.Success, PlaySprite);
        play.RaycastTarget = false;
        play.RectTransform.AnchoredPosition = new Vector2(icon * 0.04f, 0);
        return button.SceneObject.AddComponent<GameVideoButton>();
    }
}

/// <summary>
/// A watch-a-video button that grants keys (a counter and a message). Its wait flag is shared by every free-key
/// button; it pays on the ad manager's close event, and an unfinished close clears the flag without paying.
/// Hidden in store-review mode.
/// </summary>
public class FreeVideoButton : Behaviour
{
    public const string CounterKey = "WatchVideoFreeKey";
    public const string GrantTextKey = "恭喜获得{0}个钥匙";

    /// <summary>A free-key button asked for the video now playing.</summary>
    public static bool videoWait;

    public Text? countText;
    public int getCount = 1;

    private AdManager? _subscribedTo;

    protected override void Awake()
    {
        var b = GetComponent<Button>();
        b?.OnClick.AddListener(VideoButton);
    }

    protected override void Start()
    {
        if (countText is not null) countText.Value = "x" + getCount.ToString(CultureInfo.InvariantCulture);
        if (InterfaceManager.IsFakeGame) SceneObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        var m = AdManager.Instance;
        if (m is null) return;
        m.onInterstitialClosed += OnClosed;
        m.onInterstitialNotFinishClosed += OnNotFinished;
        VideoRoundPopup.onTouchClosed += OnWaitDismissed;
        _subscribedTo = m;
    }

    protected override void OnDisable()
    {
        if (_subscribedTo is not null)
        {
            _subscribedTo.onInterstitialClosed -= OnClosed;
            _subscribedTo.onInterstitialNotFinishClosed -= OnNotFinished;
            VideoRoundPopup.onTouchClosed -= OnWaitDismissed;
            _subscribedTo = null;
        }
        if (videoWait)
        {
            videoWait = false;
            VideoRoundPopup.Hide();
        }
    }

    public void VideoButton()
    {
        if (videoWait) return;
        GameVideoButton.StartVideo(BVADManager.IsRewardReady, wait => videoWait = wait);
    }

    private void OnClosed()
    {
        if (!videoWait) return;
        videoWait = false;
        VideoRoundPopup.Hide();
        VideoSuccess();
    }

    private void OnNotFinished()
    {
        if (!videoWait) return;
        videoWait = false;
        VideoRoundPopup.Hide();
    }

    private static void OnWaitDismissed() => videoWait = false;

    /// <summary>The grant: the message, the counter and its analytics event.</summary>
    public void VideoSuccess()
    {
        PopUpPanel.Show(string.Format(CultureInfo.GetCultureInfo("zh-CN"), LocalizationTable.Get(GrantTextKey), getCount), null, "确定");
        int n = Prefs.GetInt(CounterKey, 0) + 1;
        BVAnalyst.Event("WatchVideo", "FreeKey:" + n.ToString(CultureInfo.InvariantCulture));
        Prefs.SetInt(CounterKey, n);
        Prefs.Save();
    }
}
