using System.Numerics;
using Trakora.Engine;
using Trakora.Engine.Rendering;
using Trakora.Engine.Tweens;
using Trakora.Engine.UI;
using Trakora.Engine.UI.Localization;
using Veltra.Template;

namespace Trakora.Foundation.UI;

/// <summary>Looping tween helpers shared by the tween components.</summary>
internal static class TweenComponentKit
{
    public static T Looping<T>(T t, int loopTimes, LoopType type = LoopType.Yoyo) where T : Tween
    {
        t.SetLoops(loopTimes < 0 ? -1 : Math.Max(1, loopTimes), type);
        t.SetAutoKill(false);
        return t;
    }

    /// <summary>The tween if it moves this component's own object (a copy made from a template first holds the
    /// template's tween, which it must leave alone).</summary>
    public static Tween? Own(Tween? t, Component c) => t is not null && (ReferenceEquals(t.Target, c.Transform) || ReferenceEquals(t.Target, c)) ? t : null;
}

/// <summary>Fades a canvas group to <see cref="alpha"/>, looping back and forth.</summary>
public class TweenCanvasGroupFade : Behaviour
{
    public float alpha;
    public float times = 0.5f;
    public float delayTime;
    public int loopTimes = -1;
    public Ease ease = Ease.InOutSine;
    public bool endHide;
    public CanvasGroup? canvasGroup;

    protected override void Start()
    {
        canvasGroup ??= SceneObject.GetComponent<CanvasGroup>();
        if (canvasGroup is null) return;
        var t = TweenComponentKit.Looping(canvasGroup.FadeTo(alpha, times), loopTimes).SetEase(ease).SetDelay(delayTime);
        if (loopTimes > 0 && endHide) t.OnComplete(() => { if (IsAlive) SceneObject.SetActive(false); });
    }
}

/// <summary>Fades an image to <see cref="alpha"/> (from <see cref="startAlpha"/> when that is 0 or more), looping back and forth.</summary>
public class TweenFade : Behaviour
{
    public Image? image;
    public float alpha;
    public float times = 0.5f;
    public float delayTime;
    public int loopTimes = -1;
    public Ease ease = Ease.InOutSine;
    public bool endHide;
    public float startAlpha = -1;

    protected override void Start()
    {
        image ??= SceneObject.GetComponent<Image>();
        if (image is null) return;
        if (startAlpha >= 0) image.Alpha = startAlpha;
        var t = TweenComponentKit.Looping(image.FadeTo(alpha, times), loopTimes).SetEase(ease).SetDelay(delayTime);
        if (loopTimes > 0 && endHide) t.OnComplete(() => { if (IsAlive) SceneObject.SetActive(false); });
    }
}

/// <summary>Every <see cref="delayTime"/> a burst of fades of its image, <see cref="loopTimes"/> back and forth.</summary>
public class TweenFadeShake : Behaviour
{
    public Image? image;
    public float alpha;
    public float times = 0.5f;
    public float delayTime;
    public int loopTimes = -1;
    public Ease ease = Ease.InOutSine;

    protected override void Start()
    {
        image ??= SceneObject.GetComponent<Image>();
        Tweening.DelayedCall(delayTime, Shake).SetTarget(this);
    }

    private void Shake()
    {
        if (!IsAlive || image is null || !image.IsAlive) return;
        var t = TweenComponentKit.Looping(image.FadeTo(alpha, times), loopTimes).SetEase(ease).SetAutoKill(true);
        if (loopTimes > 0) t.OnComplete(() => Tweening.DelayedCall(delayTime, Shake).SetTarget(this));
    }

    protected override void OnDestroy() => Tweening.Kill(this);
}

/// <summary>Moves its local position by <see cref="move"/>, looping.</summary>
public class TweenMove : Behaviour
{
    public Vector3 move;
    public float times = 0.5f;
    public int loopTimes = -1;
    public Ease ease = Ease.InOutSine;
    public float delayTime;
    public LoopType loopType = LoopType.Yoyo;
    public Tween? tweener;

    protected override void Start()
    {
        tweener = TweenComponentKit.Looping(Transform.LocalMoveTo(Transform.LocalPosition + move, times), loopTimes, loopType).SetEase(ease).SetDelay(delayTime);
    }
}

/// <summary>Swings between minus and plus <see cref="rotateTarget"/>; with a loop count, turns back to zero and starts again.</summary>
public class TweenRotateBack : Behaviour
{
    public Vector3 rotateTarget;
    public float times = 0.5f;
    public int loopTimes = -1;
    public Ease ease = Ease.InOutSine;
    public float delayTime;
    public Tween? tweener;

    protected override void OnEnable() => Cycle();

    protected override void OnDisable() { Tweening.Kill(this); Tweening.Kill(Transform); }

    private void Cycle()
    {
        if (!IsAlive) return;
        // The swing of the last cycle stays alive when it completes (it is not freed): end it before the next one.
        TweenComponentKit.Own(tweener, this)?.Kill();
        Transform.LocalEulerAngles = -rotateTarget;
        tweener = TweenComponentKit.Looping(Transform.RotateTo(rotateTarget, times), loopTimes).SetEase(ease);
        if (loopTimes > 0)
        {
            Tweening.DelayedCall(times * loopTimes + 0.05f, () =>
            {
                if (!IsAlive) return;
                TweenComponentKit.Own(tweener, this)?.Kill();
                tweener = Transform.RotateTo(Vector3.Zero, times / 2).SetEase(ease);
                Tweening.DelayedCall(delayTime, Cycle).SetTarget(this);
            }).SetTarget(this);
        }
    }
}

/// <summary>Shakes its rotation each time it is enabled.</summary>
public class TweenRotateShake : Behaviour
{
    public float times = 0.5f;
    public Vector3 strength = new(0, 0, 30);
    public int vibrato = 10;
    public float randomness = 90;
    public bool fadeOut = true;
    public float delayTime;
    public Tween? tweener;

    protected override void OnEnable()
    {
        tweener = Transform.ShakeRotation(times, strength, vibrato, randomness, fadeOut).SetDelay(delayTime);
    }
}

/// <summary>Scales from its scale at creation to <see cref="scaleTarget"/>, back and forth; pauses when disabled.</summary>
public class TweenScaleUnit : Behaviour
{
    public Vector3 scaleTarget = Vector3.One;
    public float times = 0.5f;
    public int loopTimes = -1;
    public Ease ease = Ease.InOutSine;
    public float delayTime;
    public Tween? tweener;
    public Vector3 scaleStart;

    protected override void Awake() => scaleStart = Transform.LocalScale;

    protected override void OnEnable()
    {
        TweenComponentKit.Own(tweener, this)?.Kill();
        Transform.LocalScale = scaleStart;
        tweener = TweenComponentKit.Looping(Transform.ScaleTo(scaleTarget, times), loopTimes).SetEase(ease).SetDelay(delayTime);
    }

    protected override void OnDisable() => Stop();
    public void Stop() => TweenComponentKit.Own(tweener, this)?.Pause();
}

/// <summary>Moves its anchored position by <see cref="move"/> from where it started, looping.</summary>
public class TweenUIMove : Behaviour
{
    public Vector2 move;
    public float times = 0.5f;
    public float delayTime;
    public int loopTimes = -1;
    public Ease ease = Ease.InOutSine;
    public LoopType loopType = LoopType.Yoyo;
    public RectTransform? rectSelf;
    public Tween? tweener;
    public Vector2 startPos;

    protected override void Awake()
    {
        if (rectSelf is null && Transform is RectTransform rt) { rectSelf = rt; startPos = rt.AnchoredPosition; }
    }

    protected override void OnEnable()
    {
        if (rectSelf is null) return;
        TweenComponentKit.Own(tweener, rectSelf)?.Kill();
        rectSelf.AnchoredPosition = startPos;
        tweener = TweenComponentKit.Looping(rectSelf.AnchorPosTo(startPos + move, times), loopTimes, loopType).SetEase(ease).SetDelay(delayTime);
    }

    protected override void OnDisable() { if (rectSelf is not null) TweenComponentKit.Own(tweener, rectSelf)?.Pause(); }
}

/// <summary>Labels that show the localised text of the key they were given in the scene.</summary>
public class AutoLocalization : ListedComponent<AutoLocalization>
{
    public bool isUpdate;
    public Text? text;
    public string? key;

    protected override void Start()
    {
        text = SceneObject.GetComponent<Text>();
        if (text is null) { Destroy(this); return; }
        key = text.Value;
        Reflash();
        Invoke(nameof(Reflash), 0.01f);
    }

    public void Reflash()
    {
        if (text is not null && key is not null) text.Value = LocalizationTable.Get(key);
        if (isUpdate) Invoke(nameof(Reflash), 0.5f);
    }

    public static void ReflashAll()
    {
        foreach (var a in All.ToList()) if (a.text is not null) a.text.Value = LocalizationTable.Get(a.key ?? "");
    }

    public static void ResetKey(Text label, string newKey)
    {
        var a = label.SceneObject.GetComponent<AutoLocalization>();
        if (a is null) return;
        a.text ??= label;
        a.key = newKey;
        a.text.Value = LocalizationTable.Get(newKey);
    }
}

/// <summary>Shows the Chinese or the English picture by the current language.</summary>
public class AutoLocalizationImage : Behaviour
{
    public Sprite? cnSprite, enSprite;
    public Image? image;

    protected override void Start()
    {
        image = SceneObject.GetComponent<Image>();
        if (image is null) return;
        image.Sprite = LocalizationTable.CurrentLanguage == "English" ? enSprite : cnSprite;
    }
}

/// <summary>Hides its object unless the language is Chinese.</summary>
public class EnglishHide : Behaviour
{
    protected override void Start() { if (LocalizationTable.CurrentLanguage != "Chinese") SceneObject.SetActive(false); }
}

/// <summary>Hides its object on Android builds (the iOS switch is read by nothing).</summary>
public class SystemHide : Behaviour
{
    public bool androidHide, iosHide;
    protected override void Start() { if (androidHide) SceneObject.SetActive(false); }
}

/// <summary>A button whose picture shows the highlight sprite while <see cref="isHightlight"/> holds.</summary>
public class HighlightButton : Button
{
    public Sprite? highlightSprite, normalSprite;
    public bool hightlight;

    public bool isHightlight
    {
        get => hightlight;
        set { if (hightlight == value) return; hightlight = value; ApplySprite(); }
    }

    protected override void Awake() { base.Awake(); ApplySprite(); }

    private void ApplySprite()
    {
        if (TargetGraphic is Image img) img.Sprite = hightlight ? highlightSprite : normalSprite;
    }
}

/// <summary>Shows the sprites of a list one after another.</summary>
public class ImageAnimation : Behaviour
{
    public List<Sprite?> spriteList = new() { null, null };
    public float changeTime = 0.3f;
    public bool isLoop = true;
    public bool playAwake = true;
    public float delayTime;
    /// <summary>One of these, picked at random, plays at each step.</summary>
    public List<Trakora.Engine.Audio.AudioSource> audioSourceList = new();
    public Image? image;
    public int imageID;
    public float currentTime;
    public float startDelay;

    protected override void Start()
    {
        image = SceneObject.GetComponent<Image>();
        ShowSprite();
        if (delayTime > 0.02f) startDelay = delayTime;
    }

    protected override void Update()
    {
        startDelay -= Time.DeltaTime;
        if (startDelay > 0 || !playAwake) return;
        currentTime += Time.DeltaTime;
        if (currentTime < changeTime) return;
        imageID++;
        currentTime = 0;
        if (imageID >= spriteList.Count) imageID = isLoop ? 0 : Math.Max(0, spriteList.Count - 1);
        ShowSprite();
        if (audioSourceList.Count > 0) audioSourceList[Rand.Range(0, audioSourceList.Count)]?.Play();
    }

    private void ShowSprite()
    {
        if (image is not null && imageID >= 0 && imageID < spriteList.Count) image.Sprite = spriteList[imageID];
    }

    public void Play() => playAwake = true;
    public void Stop() => playAwake = false;
}

/// <summary>Shows one object of a list at a time, stepping like <see cref="ImageAnimation"/>.</summary>
public class NodeAnimation : Behaviour
{
    public List<SceneObject?> nodeList = new() { null, null };
    public float changeTime = 0.3f;
    public bool isLoop = true;
    public bool playAwake = true;
    public float delayTime;
    public int currentID;
    public float currentTime;
    public float startDelay;

    protected override void Update()
    {
        startDelay -= Time.DeltaTime;
        if (startDelay > 0 || !playAwake) return;
        currentTime += Time.DeltaTime;
        if (currentTime < changeTime) return;
        currentID++;
        currentTime = 0;
        if (currentID >= nodeList.Count) currentID = isLoop ? 0 : Math.Max(0, nodeList.Count - 1);
        for (int i = 0; i < nodeList.Count; i++) nodeList[i]?.SetActive(i == currentID);
    }

    public void Play() => playAwake = true;
    public void Stop() => playAwake = false;
}

/// <summary>Activates its attachments while it is enabled.</summary>
public class AttachEnable : Behaviour
{
    public SceneObject?[] attachments = Array.Empty<SceneObject?>();
    protected override void OnEnable() { foreach (var a in attachments) a?.SetActive(true); }
    protected override void OnDisable() { foreach (var a in attachments) if (a is not null && a.IsAlive) a.SetActive(false); }
}

/// <summary>Cancels its parent's local scale every frame.</summary>
public class IgnorParentScale : Behaviour
{
    protected override void Update()
    {
        var p = Transform.Parent;
        if (p is null) return;
        var s = p.LocalScale;
        Transform.LocalScale = new Vector3(s.X == 0 ? 1 : 1 / s.X, s.Y == 0 ? 1 : 1 / s.Y, s.Z == 0 ? 1 : 1 / s.Z);
    }
}

/// <summary>Moves at a steady speed, along its own axes or the world's.</summary>
public class MoveSimple : Behaviour
{
    public Vector3 moveSpeed;
    public bool isLocal;
    protected override void Update() => Transform.Translate(moveSpeed * Time.DeltaTime, worldSpace: !isLocal);
}

/// <summary>Holds chosen world Euler axes at fixed angles after each frame's updates.</summary>
public class FreezeWorldRotation : Behaviour
{
    public Vector4 target;
    public bool freezeX, freezeY, freezeZ;
    public Vector3 temp;

    protected override void LateUpdate()
    {
        temp = Transform.EulerAngles;
        if (freezeX) temp.X = target.X;
        if (freezeY) temp.Y = target.Y;
        if (freezeZ) temp.Z = target.Z;
        Transform.EulerAngles = temp;
    }
}

/// <summary>Rotates about an axis of its own at a speed picked at random between two limits, each physics step.</summary>
public class ConstantRotater : Behaviour
{
    public Vector3 axis;
    public float speedMin, speedMax;
    public float speed;
    protected override void Start() => speed = Rand.Range(speedMin, speedMax);
    protected override void FixedUpdate()
    {
        if (axis == Vector3.Zero) return;
        Transform.Rotate(axis, speed * Time.FixedDeltaTime);
    }
}

/// <summary>Spins in its own space on unscaled time (x 1000, as set up).</summary>
public class RotateSelf : Behaviour
{
    public Vector3 rotateSpeedMax;
    protected override void Update() => Transform.Rotate(rotateSpeedMax * Time.UnscaledDeltaTime * 1000f);
}

/// <summary>Switches a target on and off every <see cref="toggleTime"/> seconds while enabled.</summary>
public class ToggleCoroutine : Behaviour
{
    public bool startState;
    public float toggleTime = 1f;
    public SceneObject? target;

    protected override void OnEnable()
    {
        target?.SetActive(startState);
        if (!IsInvoking(nameof(Toggle))) InvokeRepeating(nameof(Toggle), toggleTime, toggleTime);
    }

    protected override void OnDisable() => CancelInvoke(nameof(Toggle));

    private void Toggle() { if (target is not null && target.IsAlive) target.SetActive(!target.ActiveSelf); }
}

/// <summary>A record of edge weights for a polygon picture.</summary>
public class PolygonImageEdge : Behaviour
{
    public List<float>? m_Weights;
    public List<float>? Weights { get => m_Weights; set => m_Weights = value; }
    public int EdgeCount => m_Weights?.Count ?? 0;
}

public static class ColorExtension
{
    /// <summary>r² + g² + b² (alpha ignored).</summary>
    public static float lengthSquared(this Color c) => c.R * c.R + c.G * c.G + c.B * c.B;
}

/// <summary>Named colours of the studio's palette (alpha 1).</summary>
public static class ColorUtils
{
    private static Color B(float r, float g, float b) => new(r / 255f, g / 255f, b / 255f);
    public static Color flatJaffa => B(240, 121, 63);
    public static Color flatBlack => B(49, 49, 49);
    public static Color flatBlue => B(198, 210, 226);
    public static Color mediumYellow => B(255, 219, 57);
    public static Color orange => B(255, 147, 0);
    public static Color earthyYellow => B(255, 192, 86);
    public static Color lemonYellow => B(255, 255, 10);
    public static Color silver => B(230, 230, 230);
    public static Color strawberryRed => new(1, 0, 0.5f);
    public static Color verdancy => new(0.8f, 1, 0.4f);
}
