using Trakora.Engine;
using Trakora.Engine.Audio;
using Trakora.Engine.UI;
using Trakora.Foundation.State;

namespace Trakora.Foundation.Audio;

/// <summary>The click sound of a button: played at the sound manager's position while sound is on.</summary>
public class ButtonSfx : Behaviour
{
    public AudioClip? clip;
    private Button? _button;

    protected override void Awake()
    {
        _button = GetComponent<Button>();
        _button?.OnClick.AddListener(OnClick);
    }

    protected override void OnDestroy() => _button?.OnClick.RemoveListener(OnClick);

    /// <summary>What a click does (the button calls it).</summary>
    public void OnClick()
    {
        var sound = SoundManager.Instance;
        if (sound is null || DataManager.Instance is not { IsSoundOn: true }) return;
        SoundManager.PlayClipAtPoint(clip, sound.Transform.Position, 1f);
    }
}

/// <summary>Plays a named effect of the clip list each time it is enabled.</summary>
public class PlaySfxOnEnable : Behaviour
{
    public string sfx = "";

    protected override void OnEnable() => SoundManager.PlaySfx(sfx);
}

/// <summary>At start, leaves an ambient source on with a chance of <see cref="openPer"/> percent, else switches it off.</summary>
public class SoundOpenRandom : Behaviour
{
    public AudioSource? audioSource;
    public float openPer = 10f;

    protected override void Start()
    {
        if (!audioSource) return;
        audioSource!.Enabled = Rand.Range(0f, 100f) <= openPer;
    }
}
