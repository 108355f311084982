using System.Collections;
using System.Numerics;
using Trakora.Engine;
using Trakora.Engine.Audio;
using Trakora.Engine.Rendering;
using Trakora.Foundation.State;
using Veltra.Template;

namespace Trakora.Foundation.Audio;

/// <summary>
/// The older sound player, kept across scene loads from its start: background music and named effects from
/// the configuration tables' clip list, voice clips from "Speech/", and one-shot sounds on objects of their
/// own. Effects play only while the registered <see cref="DataManager"/>'s <c>IsSoundOn</c> is set.
/// </summary>
public class SoundManager : SingletonComponent<SoundManager>
{
    /// <summary>The music source: the audio source on the manager's object, taken at creation.</summary>
    public AudioSource? audioSource;
    /// <summary>The source of the voice clip now playing, or none.</summary>
    public AudioSource? currentSpeech;

    /// <summary>Effect name → id of the pending repeat call of a looping effect.</summary>
    public static readonly Dictionary<string, int> map = new(StringComparer.Ordinal);
    private static readonly Dictionary<int, Coroutine> Pending = new();
    private static int _nextCallId;

    private bool _registered;

    protected override void Awake()
    {
        base.Awake();
        _registered = ReferenceEquals(Instance, this);
        audioSource = GetComponent<AudioSource>();
        if (audioSource is null)
        {
            audioSource = SceneObject.AddComponent<AudioSource>();
            audioSource.playOnAwake = false;
            audioSource.loop = true;
        }
    }

    protected override void Start()
    {
        if (Application.IsPlaying) DontDestroyOnLoad(SceneObject);
    }

    protected override void OnDestroy()
    {
        if (_registered)
        {
            map.Clear();
            Pending.Clear();
        }
        base.OnDestroy();
    }

    private static bool SoundOn => DataManager.Instance is { IsSoundOn: true };

    private static AudioClip? TableClip(string name) => ConfigDataManager.Instance?.GetAudioClip(name);

    /// <summary>Sets the music source's clip to the named table clip (none when absent) and plays it unless the source already plays.</summary>
    public static void PlayBGM(string name)
    {
        var m = Instance;
        var config = ConfigDataManager.Instance;
        if (m is null || config is null || !m.audioSource) return;
        m.audioSource!.clip = config.GetAudioClip(name);
        if (!m.audioSource.isPlaying) m.audioSource.Play();
    }

    public void PlayDefaultBGM() => PlayBGM(SoundTable.BackgroundMusic);

    public void StopBGM()
    {
        if (audioSource) audioSource!.Stop();
    }

    /// <summary>Plays the named table clip once at the manager's position, volume 1, while sound is on.</summary>
    public static void PlaySfx(string name)
    {
        var m = Instance;
        if (m is null) return;
        var clip = TableClip(name);
        if (clip is null || !SoundOn) return;
        PlayClipAtPoint(clip, m.Transform.Position, 1f);
    }

    /// <summary>
    /// Plays the named table clip once at the main camera's position, while sound is on; with
    /// <paramref name="loop"/> a call after the clip's length plays it again the same way, and so on, until
    /// <see cref="StopSfx"/> cancels the pending call.
    /// </summary>
    public static void PlaySfx(string name, bool loop)
    {
        var m = Instance;
        if (m is null) return;
        var clip = TableClip(name);
        if (clip is null || !SoundOn) return;
        AudioSource.PlayClipAtPoint(clip, ListenerPosition(m), 1f);
        if (!loop) return;
        if (map.TryGetValue(name, out var old) && Pending.Remove(old, out var oldCall)) m.StopCoroutine(oldCall);
        int id = ++_nextCallId;
        map[name] = id;
        Pending[id] = m.StartCoroutine(RepeatAfter(m, id, name, clip.Length));
    }

    private static IEnumerator RepeatAfter(SoundManager m, int id, string name, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        Pending.Remove(id);
        if (map.TryGetValue(name, out var current) && current == id) PlaySfx(name, true);
    }

    private static Vector3 ListenerPosition(SoundManager m)
        => Camera.Main is { } cam ? cam.Transform.Position : AudioListener.Current is { } l ? l.Transform.Position : m.Transform.Position;

    /// <summary>Cancels the pending repeat call of a looping effect; the clip already playing runs to its end.</summary>
    public static void StopSfx(string name)
    {
        if (!map.Remove(name, out var id)) return;
        if (Pending.Remove(id, out var call) && Instance is { } m) m.StopCoroutine(call);
    }

    /// <summary>Plays the voice clip "Speech/" + name at the manager's position, cutting off the voice still playing.</summary>
    public void PlaySpeech(string name)
    {
        Log.Info("speech = " + name);
        var clip = AudioClips.Load(SoundTable.SpeechFolder + name);
        if (clip is null)
        {
            Log.Warning("no speech = " + name);
            return;
        }
        if (currentSpeech)
        {
            currentSpeech!.Stop();
            Destroy(currentSpeech.SceneObject);
        }
        currentSpeech = PlayClipAtPoint(clip, Transform.Position, 1f);
    }

    /// <summary>
    /// The one-shot sound: a new object "One shot audio", kept across scene loads, at the position, with a fully
    /// positioned source playing the clip at the volume; destroyed after the clip's length times
    /// max(time scale, 0.01) seconds of game time. Returns the source, or null for a missing clip.
    /// </summary>
    public static AudioSource? PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume)
    {
        var source = AudioSource.PlayClipAtPoint(clip, position, volume);
        if (source is not null) DontDestroyOnLoad(source.SceneObject);
        return source;
    }
}
