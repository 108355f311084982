using System.Numerics;

namespace Trakora.Engine.Audio;

public enum AudioRolloffMode { Logarithmic = 0, Linear = 1 }

/// <summary>
/// Plays clips from its object's position. <see cref="Play"/> plays <see cref="clip"/> as the source's one
/// main sound (restarting it); <see cref="PlayOneShot"/> adds a sound that overlaps whatever plays. With
/// <see cref="spatialBlend"/> 1 the sound is attenuated by its distance to the listener and panned by its
/// side; with 0 it is heard at <see cref="volume"/> and <see cref="panStereo"/>. Disabling or destroying the
/// source stops its sounds; enabling it plays <see cref="clip"/> when <see cref="playOnAwake"/> is set.
/// </summary>
public class AudioSource : Behaviour
{
    public AudioClip? clip;
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    public bool playOnAwake = true;
    public bool mute;
    /// <summary>0: plain stereo sound; 1: positioned in the world.</summary>
    public float spatialBlend;
    /// <summary>-1 left .. 1 right, for the plain part of the sound.</summary>
    public float panStereo;
    public float minDistance = 1f;
    public float maxDistance = 500f;
    public AudioRolloffMode rolloffMode = AudioRolloffMode.Logarithmic;
    /// <summary>Keeps playing while <see cref="AudioListener.Pause"/> is set (the pause menu's own sounds).</summary>
    public bool ignoreListenerPause;

    // Runtime state. An instantiated copy gets its template's field values, this state included: the owner
    // id tells a copy to start afresh instead of sharing the template's sounds.
    private Voice? _main;
    private List<Voice> _shots = new();
    private int _stateOwnerId;

    private void Own()
    {
        if (_stateOwnerId == InstanceId) return;
        _main = null;
        _shots = new List<Voice>();
        _stateOwnerId = InstanceId;
    }

    protected internal override void Awake()
    {
        Own();
        AudioSystem.EnsureRegistered();
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake && clip is not null) Play();
    }

    protected internal override void OnDisable() => Stop();
    protected internal override void OnDestroy() => Stop();

    /// <summary>True while the main sound or a one-shot plays (a paused source is not playing).</summary>
    public bool isPlaying
    {
        get
        {
            Own();
            if (_main is { Done: false, Paused: false }) return true;
            foreach (var s in _shots) if (!s.Done && !s.Paused) return true;
            return false;
        }
    }

    /// <summary>Seconds into the main sound (0 when none plays). Setting it moves the read position.</summary>
    public float time
    {
        get { Own(); return _main is { Done: false } m ? m.Time : 0f; }
        set
        {
            Own();
            if (_main is not { Done: false } m) return;
            m.Position = Math.Clamp(value, 0f, m.Clip.Length) * m.Clip.Frequency;
        }
    }

    /// <summary>Plays <see cref="clip"/> from its start, replacing the main sound; nothing without a clip or while inactive.</summary>
    public void Play()
    {
        Own();
        StopMain();
        if (clip is null || Destroyed || !IsActiveAndEnabled) return;
        _main = AudioSystem.Start(clip, this, oneShot: false, scale: 1f);
    }

    /// <summary>Plays <paramref name="audioClip"/> once over whatever this source plays; nothing for null or while inactive.</summary>
    public void PlayOneShot(AudioClip? audioClip, float volumeScale = 1f)
    {
        Own();
        if (audioClip is null || Destroyed || !IsActiveAndEnabled) return;
        _shots.RemoveAll(s => s.Done);
        _shots.Add(AudioSystem.Start(audioClip, this, oneShot: true, scale: volumeScale));
    }

    /// <summary>Stops the main sound and every one-shot.</summary>
    public void Stop()
    {
        Own();
        StopMain();
        foreach (var s in _shots) s.Done = true;
        _shots.Clear();
    }

    private void StopMain()
    {
        if (_main is not null) _main.Done = true;
        _main = null;
    }

    public void Pause()
    {
        Own();
        if (_main is not null) _main.Paused = true;
        foreach (var s in _shots) s.Paused = true;
    }

    public void UnPause()
    {
        Own();
        if (_main is not null) _main.Paused = false;
        foreach (var s in _shots) s.Paused = false;
    }

    /// <summary>
    /// The one-shot playback: a new object "One shot audio" at <paramref name="position"/> with a fully
    /// positioned source playing <paramref name="audioClip"/> at <paramref name="volume"/>, destroyed after the
    /// clip's length times max(time scale, 0.01) seconds of game time (about the clip's length in real time).
    /// Returns the source, or null for a null clip.
    /// </summary>
    public static AudioSource? PlayClipAtPoint(AudioClip? audioClip, Vector3 position, float volume = 1f)
    {
        if (audioClip is null) return null;
        var go = new SceneObject("One shot audio");
        go.Transform.Position = position;
        var source = go.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.clip = audioClip;
        source.spatialBlend = 1f;
        source.volume = volume;
        source.Play();
        Destroy(go, audioClip.Length * Math.Max(Time.TimeScale, 0.01f));
        return source;
    }
}

/// <summary>
/// The ears: the enabled listener created or enabled last hears the positioned sounds. Without a listener
/// positioned sounds are heard at full volume, in the middle. Global pause and volume are static.
/// </summary>
public class AudioListener : Behaviour
{
    private static readonly List<AudioListener> Listening = new();

    /// <summary>Pauses every sound except those of sources that ignore the listener's pause.</summary>
    public static bool Pause { get; set; }
    /// <summary>Master volume 0..1.</summary>
    public static float Volume { get => _volume; set => _volume = Math.Clamp(value, 0f, 1f); }
    private static float _volume = 1f;

    /// <summary>The listener that hears positioned sounds, or null.</summary>
    public static AudioListener? Current
    {
        get
        {
            for (int i = Listening.Count - 1; i >= 0; i--)
                if (Listening[i].IsActiveAndEnabled) return Listening[i];
            return null;
        }
    }

    protected internal override void Awake() => AudioSystem.EnsureRegistered();
    protected internal override void OnEnable() { Listening.Remove(this); Listening.Add(this); }
    protected internal override void OnDisable() => Listening.Remove(this);
    protected internal override void OnDestroy() => Listening.Remove(this);

    internal static void ResetStatics()
    {
        Listening.Clear();
        Pause = false;
        _volume = 1f;
    }
}
