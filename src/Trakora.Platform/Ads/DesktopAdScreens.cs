using System.Globalization;
using System.Numerics;
using Trakora.Engine;
using Trakora.Engine.Rendering;
using Trakora.Engine.UI;

namespace Trakora.Platform.Ads;

/// <summary>
/// Where the simulated ad networks show their ads on the desktop: one canvas above every screen of the game (the
/// transition screen included), kept across scene loads. Full-screen ads take the pointer and the back key while
/// they are up; the banner strip takes only its own area.
/// </summary>
public static class DesktopAdCanvas
{
    public const int SortingOrder = 3000;
    private static RectTransform? _root;

    public static RectTransform Root
    {
        get
        {
            if (_root is not null && _root.IsAlive) return _root;
            _root = UIFactory.CreateCanvas("DesktopAdCanvas", SortingOrder);
            EngineObject.DontDestroyOnLoad(_root.SceneObject);
            return _root;
        }
    }

    /// <summary>The full-screen ad on top, or null.</summary>
    public static DesktopAdScreen? Current
    {
        get
        {
            if (_root is null || !_root.IsAlive) return null;
            DesktopAdScreen? top = null;
            foreach (var child in _root.Children)
                if (child.SceneObject.ActiveSelf && child.SceneObject.GetComponent<DesktopAdScreen>() is { } s && s.IsAlive) top = s;
            return top;
        }
    }

    /// <summary>The banner strip shown, or null.</summary>
    public static BannerAdStrip? Banner
    {
        get
        {
            if (_root is null || !_root.IsAlive) return null;
            foreach (var child in _root.Children)
                if (child.SceneObject.ActiveSelf && child.SceneObject.GetComponent<BannerAdStrip>() is { } b && b.IsAlive) return b;
            return null;
        }
    }
}

/// <summary>Common ground of the full-screen ads: a backdrop that takes the pointer, real-time clock, the back key.</summary>
public abstract class DesktopAdScreen : Behaviour, ICancelHandler
{
    /// <summary>Seconds of real time since the ad was shown.</summary>
    public float Elapsed { get; private set; }
    public bool IsClosed { get; private set; }
    public AdCreative Creative { get; protected set; } = AdCreatives.All[0];

    protected static RectTransform NewRoot(string name)
    {
        var root = UIFactory.CreateRect(name, DesktopAdCanvas.Root);
        root.Stretch();
        var back = UIFactory.CreateImage(root, "Backdrop", Vector2.Zero, new Color(0, 0, 0, 0.92f), UISkin.Square);
        back.RectTransform.Stretch();
        return root;
    }

    protected override void Update()
    {
        if (IsClosed) return;
        Elapsed += Time.UnscaledDeltaTime;
        Tick(Elapsed);
    }

    protected abstract void Tick(float elapsed);

    /// <summary>Takes the ad off the screen (once).</summary>
    protected bool Finish()
    {
        if (IsClosed) return false;
        IsClosed = true;
        SceneObject.SetActive(false);
        Destroy(SceneObject);
        return true;
    }

    public abstract void OnCancel();

    /// <summary>Takes the ad away without a report (the app removed it).</summary>
    public void Dismiss() => Finish();

    protected static string Seconds(float s) => ((int)MathF.Ceiling(Math.Max(0, s))).ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// A video ad. Rewarded: a countdown to the reward, then a close button; closing earlier asks first and forfeits
/// the reward. Not rewarded: a skip button after a few seconds, a close button at the end.
/// </summary>
public sealed class VideoAdScreen : DesktopAdScreen
{
    public sealed class Options
    {
        /// <summary>Seconds the video plays.</summary>
        public float Duration = 15f;
        /// <summary>A rewarded video (countdown to the reward, confirm before an early close).</summary>
        public bool Rewarded;
        /// <summary>Not rewarded: seconds after which "跳过" appears (none: no skipping).</summary>
        public float? SkipAfter = 5f;
        public Action? Shown, BarClicked, Completed, Skipped;
        /// <summary>The player closed the ad; true when the video had played to its end.</summary>
        public Action<bool>? Closed;
    }

    private Options _o = new();
    private Text _countdown = null!;
    private Button _close = null!, _skip = null!;
    private RectTransform _confirm = null!;
    private Image _progress = null!;
    private bool _completed;

    public Button CloseButton => _close;
    public Button SkipButton => _skip;
    public bool CloseAvailable => _close.SceneObject.ActiveSelf;
    public bool SkipAvailable => _skip.SceneObject.ActiveSelf;
    public bool ConfirmOpen => _confirm.SceneObject.ActiveSelf;
    public bool Completed => _completed;
    public string CountdownText => _countdown.Value;
    public Options Settings => _o;
    public Button ConfirmLeave { get; private set; } = null!;
    public Button ConfirmStay { get; private set; } = null!;
    public Button ActionButton { get; private set; } = null!;

    public static VideoAdScreen Open(Options o)
    {
        var root = NewRoot(o.Rewarded ? "RewardVideoAd" : "VideoAd");
        var s = root.SceneObject.AddComponent<VideoAdScreen>();
        s._o = o;
        s.Creative = AdCreatives.Next();
        s.Build(root);
        root.SetAsLastSibling();
        o.Shown?.Invoke();
        return s;
    }

    private void Build(RectTransform root)
    {
        var area = UIFactory.CreateRect("Video", root);
        area.Stretch();
        var art = AdArt.Build(area, Creative, 1f, false, ClickBar);
        ActionButton = art.ActionButton;

        var mark = AdArt.Pill(root, "AdMark", "广告", new Vector2(110, 50), 26);
        AdArt.Place((RectTransform)mark.Transform.Parent!, new Vector2(0, 1), new Vector2(90, -56));

        _countdown = AdArt.Pill(root, "Countdown", "", new Vector2(_o.Rewarded ? 400 : 150, 64), 30);
        AdArt.Place((RectTransform)_countdown.Transform.Parent!, new Vector2(1, 1), new Vector2(_o.Rewarded ? -300 : -250, -56));

        _close = UIFactory.CreateIconButton(root, "CloseButton", UISkin.IconClose, 76, ButtonStyle.Flat, PressClose);
        ((Image)_close.TargetGraphic!).Color = new Color(0, 0, 0, 0.6f);
        AdArt.Place(_close.RectTransform, new Vector2(1, 1), new Vector2(-64, -56));
        _close.SceneObject.SetActive(false);

        _skip = UIFactory.CreateButton(root, "SkipButton", _o.Rewarded ? "跳过" : "跳过广告", new Vector2(_o.Rewarded ? 130 : 190, 64), ButtonStyle.Flat, PressSkip, 28);
        ((Image)_skip.TargetGraphic!).Color = new Color(0, 0, 0, 0.55f);
        AdArt.Place(_skip.RectTransform, _o.Rewarded ? new Vector2(0, 1) : new Vector2(1, 1), _o.Rewarded ? new Vector2(250, -56) : new Vector2(-80, -56));
        _skip.SceneObject.SetActive(_o.Rewarded);

        var bar = UIFactory.CreateImage(root, "Progress", Vector2.Zero, Creative.Accent, UISkin.Square);
        bar.RectTransform.AnchorMin = new Vector2(0, 0); bar.RectTransform.AnchorMax = new Vector2(1, 0);
        bar.RectTransform.Pivot = new Vector2(0.5f, 0);
        bar.RectTransform.SizeDelta = new Vector2(0, 8);
        bar.Type = ImageType.Filled; bar.FillMethod = FillMethod.Horizontal; bar.FillAmount = 0;
        bar.RaycastTarget = false;
        _progress = bar;

        // The early-close question of a rewarded video.
        _confirm = UIFactory.CreateRect("Confirm", root);
        _confirm.Stretch();
        UIFactory.CreateBackdrop(_confirm);
        var pane = UIFactory.CreatePanel(_confirm, "Pane", new Vector2(860, 440), UISkin.PanelRaised.WithAlpha(1f)).RectTransform;
        var q = UIFactory.CreateText(pane, "Text", "观看完整视频才能获得奖励\n确定要关闭吗？", UISkin.FontBody + 4, UISkin.Text, TextAnchor.MiddleCenter, new Vector2(760, 200));
        q.RectTransform.AnchoredPosition = new Vector2(0, 60);
        q.LineSpacing = 1.2f;
        ConfirmLeave = UIFactory.CreateButton(pane, "LeaveButton", "放弃奖励", new Vector2(300, 96), ButtonStyle.Flat, LeaveConfirmed);
        ConfirmLeave.RectTransform.AnchoredPosition = new Vector2(-170, -140);
        ConfirmStay = UIFactory.CreateButton(pane, "StayButton", "继续观看", new Vector2(300, 96), ButtonStyle.Primary, Stay);
        ConfirmStay.RectTransform.AnchoredPosition = new Vector2(170, -140);
        _confirm.SceneObject.SetActive(false);
        Refresh();
    }

    protected override void Tick(float elapsed)
    {
        // The video holds still while the question is open.
        if (ConfirmOpen) return;
        PlayTime += Time.UnscaledDeltaTime;
        Refresh();
    }

    private void Refresh()
    {
        float t = Math.Min(PlayTime, _o.Duration);
        _progress.FillAmount = _o.Duration > 0 ? t / _o.Duration : 1;
        float left = _o.Duration - t;
        if (!_completed && left <= 0)
        {
            _completed = true;
            _o.Completed?.Invoke();
        }
        if (_completed)
        {
            _countdown.Value = _o.Rewarded ? "奖励已发放" : "广告结束";
            AdArt.Place((RectTransform)_countdown.Transform.Parent!, new Vector2(1, 1), new Vector2(_o.Rewarded ? -320 : -190, -56));
            _close.SceneObject.SetActive(true);
            _skip.SceneObject.SetActive(false);
        }
        else
        {
            _countdown.Value = _o.Rewarded ? Seconds(left) + " 秒后可获得奖励" : Seconds(left) + " 秒";
            if (!_o.Rewarded && _o.SkipAfter is { } after && PlayTime >= after) _skip.SceneObject.SetActive(true);
        }
    }

    /// <summary>Seconds of the video played (it holds while the early-close question is open).</summary>
    public float PlayTime { get; private set; }

    /// <summary>The close button (only there once the video has played to its end).</summary>
    public void PressClose()
    {
        if (!_completed || IsClosed) return;
        if (Finish()) _o.Closed?.Invoke(true);
    }

    /// <summary>"跳过": a rewarded video asks first; another video closes at once, unfinished.</summary>
    public void PressSkip()
    {
        if (IsClosed || _completed) return;
        if (_o.Rewarded) { _confirm.SceneObject.SetActive(true); _confirm.SetAsLastSibling(); return; }
        if (!SkipAvailable) return;
        if (Finish()) { _o.Skipped?.Invoke(); _o.Closed?.Invoke(false); }
    }

    private void LeaveConfirmed()
    {
        if (IsClosed) return;
        if (Finish()) { _o.Skipped?.Invoke(); _o.Closed?.Invoke(false); }
    }

    private void Stay() => _confirm.SceneObject.SetActive(false);

    /// <summary>The advertiser's button.</summary>
    public void ClickBar() { if (!IsClosed) _o.BarClicked?.Invoke(); }

    /// <summary>Back key: the question answered "继续观看" when open; else close at the end, or skip.</summary>
    public override void OnCancel()
    {
        if (ConfirmOpen) { Stay(); return; }
        if (_completed) PressClose(); else PressSkip();
    }
}

/// <summary>An interstitial: the ad on a card over the darkened game, closed with the cross in its corner.</summary>
public sealed class InterstitialAdScreen : DesktopAdScreen
{
    public sealed class Options
    {
        /// <summary>Seconds before the close button appears.</summary>
        public float CloseAfter = 1f;
        /// <summary>Size of the card in canvas units.</summary>
        public Vector2 Size = new(1200, 800);
        public Action? Shown, Clicked, Closed;
    }

    private Options _o = new();
    private Button _close = null!;

    public Button CloseButton => _close;
    public bool CloseAvailable => _close.SceneObject.ActiveSelf;
    public Button ActionButton { get; private set; } = null!;
    public Options Settings => _o;

    public static InterstitialAdScreen Open(Options o)
    {
        var root = NewRoot("InterstitialAd");
        ((Image)root.Find("Backdrop")!.SceneObject.GetComponent<Image>()!).Color = new Color(0, 0, 0, 0.7f);
        var s = root.SceneObject.AddComponent<InterstitialAdScreen>();
        s._o = o;
        s.Creative = AdCreatives.Next();
        var card = UIFactory.CreateImage(root, "Card", o.Size, Color.White, Sprite.Rounded(24));
        var mask = UIFactory.CreateRect("Art", card.Transform);
        mask.Stretch(10, 10, 10, 10);
        var art = AdArt.Build(mask, s.Creative, Math.Clamp(Math.Min(o.Size.X / 1100f, o.Size.Y / 760f), 0.55f, 1f), false, s.Click);
        s.ActionButton = art.ActionButton;
        var mark = AdArt.Pill(card.Transform, "AdMark", "广告", new Vector2(96, 44), 24);
        AdArt.Place((RectTransform)mark.Transform.Parent!, new Vector2(0, 1), new Vector2(70, -40));
        s._close = UIFactory.CreateIconButton(card.Transform, "CloseButton", UISkin.IconClose, 72, ButtonStyle.Flat, s.PressClose);
        ((Image)s._close.TargetGraphic!).Color = new Color(0, 0, 0, 0.65f);
        AdArt.Place(s._close.RectTransform, new Vector2(1, 1), new Vector2(10, 10));
        s._close.SceneObject.SetActive(o.CloseAfter <= 0);
        root.SetAsLastSibling();
        card.RectTransform.LocalScale = Vector3.One * 0.85f;
        o.Shown?.Invoke();
        return s;
    }

    protected override void Tick(float elapsed)
    {
        var card = Transform.Find("Card");
        if (card is not null) card.LocalScale = Vector3.One * Math.Min(1f, 0.85f + elapsed * 0.75f);
        if (elapsed >= _o.CloseAfter) _close.SceneObject.SetActive(true);
    }

    public void PressClose()
    {
        if (!CloseAvailable) return;
        if (Finish()) _o.Closed?.Invoke();
    }

    public void Click() { if (!IsClosed) _o.Clicked?.Invoke(); }

    public override void OnCancel() => PressClose();
}

/// <summary>A splash at start: the ad over the whole screen above the game's own name, "跳过" with a countdown.</summary>
public sealed class SplashAdScreen : DesktopAdScreen
{
    public sealed class Options
    {
        public float Duration = 5f;
        /// <summary>The app's own name on the white band below the ad.</summary>
        public string AppName = "卡车物流";
        public Action? Shown, Clicked, Skipped, TimeOver;
    }

    private Options _o = new();
    private Text _skipText = null!;
    private Button _skip = null!;

    public Button SkipButton => _skip;
    public string SkipText => _skipText.Value;
    public Button ActionButton { get; private set; } = null!;
    public Options Settings => _o;

    public static SplashAdScreen Open(Options o)
    {
        var root = NewRoot("SplashAd");
        var s = root.SceneObject.AddComponent<SplashAdScreen>();
        s._o = o;
        s.Creative = AdCreatives.Next();
        var area = UIFactory.CreateRect("Art", root);
        area.AnchorMin = new Vector2(0, 0.18f); area.AnchorMax = Vector2.One;
        area.SizeDelta = Vector2.Zero;
        var art = AdArt.Build(area, s.Creative, 0.9f, false, s.Click);
        s.ActionButton = art.ActionButton;
        var band = UIFactory.CreateImage(root, "AppBand", Vector2.Zero, UISkin.PanelLight, UISkin.Square);
        band.RectTransform.AnchorMin = Vector2.Zero; band.RectTransform.AnchorMax = new Vector2(1, 0.18f);
        band.RectTransform.SizeDelta = Vector2.Zero;
        var name = UIFactory.CreateText(band.Transform, "AppName", o.AppName, 64, UISkin.TextDark);
        name.RectTransform.Stretch();
        name.RaycastTarget = false;
        var mark = AdArt.Pill(root, "AdMark", "广告", new Vector2(96, 44), 24);
        AdArt.Place((RectTransform)mark.Transform.Parent!, new Vector2(0, 1), new Vector2(80, -44));
        s._skip = UIFactory.CreateButton(root, "SkipButton", "", new Vector2(190, 70), ButtonStyle.Flat, s.PressSkip, 30);
        ((Image)s._skip.TargetGraphic!).Color = new Color(0, 0, 0, 0.55f);
        AdArt.Place(s._skip.RectTransform, new Vector2(1, 1), new Vector2(-120, -60));
        s._skipText = s._skip.Transform.Find("Text")!.SceneObject.GetComponent<Text>()!;
        root.SetAsLastSibling();
        s.Tick(0);
        o.Shown?.Invoke();
        return s;
    }

    protected override void Tick(float elapsed)
    {
        _skipText.Value = "跳过 " + Seconds(_o.Duration - elapsed);
        if (elapsed >= _o.Duration && Finish()) _o.TimeOver?.Invoke();
    }

    public void PressSkip() { if (Finish()) _o.Skipped?.Invoke(); }

    public void Click() { if (!IsClosed) _o.Clicked?.Invoke(); }

    public override void OnCancel() => PressSkip();
}

/// <summary>
/// The banner strip at the bottom edge: an ad in one row, a close cross and "不感兴趣". It cycles its creative
/// every slide interval while shown.
/// </summary>
public sealed class BannerAdStrip : Behaviour
{
    public sealed class Options
    {
        /// <summary>Size in canvas units (a 320 x 50 banner shown three times as large).</summary>
        public Vector2 Size = new(960, 150);
        /// <summary>Seconds between creatives (0: never changes).</summary>
        public float SlideInterval = 30f;
        public Action? Shown, Clicked, Closed;
        /// <summary>The player said the ad does not interest them (the reason).</summary>
        public Action<string>? Disliked;
    }

    private Options _o = new();
    private RectTransform _art = null!;
    private float _slide;
    private bool _gone;

    public Button CloseButton { get; private set; } = null!;
    public Button DislikeButton { get; private set; } = null!;
    public Button ActionButton { get; private set; } = null!;
    public AdCreative Creative { get; private set; } = AdCreatives.All[0];
    public Options Settings => _o;
    public bool IsGone => _gone;

    public static BannerAdStrip Open(Options o)
    {
        var root = UIFactory.CreateImage(DesktopAdCanvas.Root, "BannerAd", o.Size, Color.White, Sprite.Rounded(14)).RectTransform;
        root.AnchorMin = root.AnchorMax = new Vector2(0.5f, 0);
        root.Pivot = new Vector2(0.5f, 0);
        root.AnchoredPosition = new Vector2(0, 6);
        var s = root.SceneObject.AddComponent<BannerAdStrip>();
        s._o = o;
        s._art = UIFactory.CreateRect("Art", root);
        s._art.Stretch(5, 5, 5, 5);
        s.Fill();
        var mark = AdArt.Pill(root, "AdMark", "广告", new Vector2(70, 32), 20);
        AdArt.Place((RectTransform)mark.Transform.Parent!, new Vector2(1, 0), new Vector2(-46, 24));
        s.CloseButton = UIFactory.CreateIconButton(root, "CloseButton", UISkin.IconClose, 44, ButtonStyle.Flat, s.PressClose);
        ((Image)s.CloseButton.TargetGraphic!).Color = new Color(0, 0, 0, 0.55f);
        AdArt.Place(s.CloseButton.RectTransform, new Vector2(1, 1), new Vector2(-6, -6));
        s.DislikeButton = UIFactory.CreateButton(root, "DislikeButton", "不感兴趣", new Vector2(130, 36), ButtonStyle.Flat, s.PressDislike, 20);
        ((Image)s.DislikeButton.TargetGraphic!).Color = new Color(0, 0, 0, 0.45f);
        AdArt.Place(s.DislikeButton.RectTransform, new Vector2(1, 1), new Vector2(-112, -24));
        root.SetAsFirstSibling();
        o.Shown?.Invoke();
        return s;
    }

    private void Fill()
    {
        foreach (var c in _art.Children.ToArray()) Destroy(c.SceneObject);
        foreach (var c in _art.SceneObject.GetComponents<AdMotion>()) Destroy(c);
        Creative = AdCreatives.Next();
        ActionButton = AdArt.Build(_art, Creative, 1f, true, Click).ActionButton;
    }

    protected override void Update()
    {
        if (_gone || _o.SlideInterval <= 0) return;
        _slide += Time.UnscaledDeltaTime;
        if (_slide >= _o.SlideInterval) { _slide = 0; Fill(); }
    }

    public void PressClose() { if (Remove()) _o.Closed?.Invoke(); }
    public void PressDislike() { if (Remove()) _o.Disliked?.Invoke("不感兴趣"); }
    public void Click() { if (!_gone) _o.Clicked?.Invoke(); }

    /// <summary>Takes the strip away without a report (the app destroyed the banner).</summary>
    public bool Remove()
    {
        if (_gone) return false;
        _gone = true;
        SceneObject.SetActive(false);
        Destroy(SceneObject);
        return true;
    }
}
