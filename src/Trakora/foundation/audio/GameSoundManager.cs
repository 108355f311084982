using Trakora.Engine;
using Trakora.Engine.Audio;
using Veltra.Template;

namespace Trakora.Foundation.Audio;

/// <summary>
/// Plays the truck game's sounds and voice lines by name from "Sounds/Game/" on one audio source. No sound
/// setting is consulted. Every entry point does nothing while no manager is registered.
/// </summary>
public class GameSoundManager : SingletonComponent<GameSoundManager>
{
    /// <summary>The source that plays everything. A scene that sets none gets one on the manager's object.</summary>
    public AudioSource? audioSource;

    protected override void Awake()
    {
        base.Awake();
        if (audioSource is null)
        {
            audioSource = GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
            audioSource.playOnAwake = false;
        }
    }

    /// <summary>Raised with the name of every sound asked for by name (tests and the developer panel listen).</summary>
    public static event Action<string>? Asked;

    private static AudioSource? Source => Instance is { } m && m.audioSource ? m.audioSource : null;

    /// <summary>The clip "Sounds/Game/" + name, or null when there is no such sound.</summary>
    public static AudioClip? LoadClip(string soundName) => AudioClips.Load(SoundTable.GameFolder + soundName);

    /// <summary>Plays the named sound once over whatever plays.</summary>
    public static void PlayOneShot(string soundName)
    {
        Asked?.Invoke(soundName);
        var source = Source;
        if (source is null) return;
        source.PlayOneShot(LoadClip(soundName));
    }

    /// <summary>Plays <paramref name="audioClip"/> once over whatever plays.</summary>
    public static void PlayOneShot(AudioClip? audioClip) => Source?.PlayOneShot(audioClip);

    /// <summary>Makes the named sound the source's clip and plays it, replacing what the source played.</summary>
    public static void PlayClip(string soundName)
    {
        Asked?.Invoke(soundName);
        if (Source is null) return;
        PlayClip(LoadClip(soundName));
    }

    /// <summary>Makes <paramref name="audioClip"/> the source's clip and plays it (a missing clip stops the source and plays nothing).</summary>
    public static void PlayClip(AudioClip? audioClip)
    {
        var source = Source;
        if (source is null) return;
        source.clip = audioClip;
        source.Play();
    }

    /// <summary>Plays one clip of the list, picked uniformly at random, once; nothing for an empty or missing list.</summary>
    public static void PlayOneShotRandom(AudioClip?[]? audioClipList)
    {
        var source = Source;
        if (source is null || audioClipList is null || audioClipList.Length == 0) return;
        source.PlayOneShot(audioClipList[Rand.Range(0, audioClipList.Length)]);
    }
}
