using Trakora.Engine;
using Trakora.Engine.Audio;
using Trakora.Foundation.Audio;

namespace Trakora.Foundation.State;

public partial class ConfigDataManager
{
    /// <summary>
    /// The named sound clips of the older sound manager. Unset, it is the shipped clip list: every clip of the
    /// sound table's clip folder, read at the first lookup.
    /// </summary>
    public AudioClip?[]? clips;

    /// <summary>The first clip of <see cref="clips"/> whose name equals <paramref name="title"/>, or none.</summary>
    public AudioClip? GetAudioClip(string title)
    {
        clips ??= ShippedClips();
        foreach (var c in clips)
            if (c is not null && string.Equals(c.Name, title, StringComparison.Ordinal)) return c;
        return null;
    }

    private static AudioClip?[] ShippedClips()
    {
        var list = new List<AudioClip?>();
        foreach (var e in SoundTable.All)
        {
            if (e.Folder != SoundTable.ClipFolder) continue;
            var clip = AudioClips.Load(e.Path);
            if (clip is null) Log.Warning("**** sound clip missing: " + e.Path);
            list.Add(clip);
        }
        return list.ToArray();
    }
}
