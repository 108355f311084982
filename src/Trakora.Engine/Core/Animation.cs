using System.Numerics;

namespace Trakora.Engine;

/// <summary>One key of an <see cref="AnimationClip"/>: the target's local pose at a time (seconds).</summary>
public struct AnimationKey
{
    public float time;
    public Vector3 position;
    public Vector3 euler;

    public AnimationKey(float time, Vector3 position, Vector3 euler)
    {
        this.time = time;
        this.position = position;
        this.euler = euler;
    }
}

/// <summary>A clip of keyed local poses for one object below the animation's own (found by path; empty: its own).</summary>
public sealed class AnimationClip
{
    public string name = "";
    /// <summary>Path below the animated object ("arm", "a/b"); empty animates the object itself.</summary>
    public string target = "";
    /// <summary>Keys in rising time; the clip's length is the last key's time.</summary>
    public List<AnimationKey> keys = new();

    public float Length => keys.Count == 0 ? 0f : keys[^1].time;

    /// <summary>The pose at a time (clamped to the clip), eased linearly between keys; rotations by slerp.</summary>
    public (Vector3 Position, Quaternion Rotation) Sample(float time)
    {
        if (keys.Count == 0) return (Vector3.Zero, Quaternion.Identity);
        if (time <= keys[0].time) return (keys[0].position, Space3.Euler(keys[0].euler));
        for (int i = 1; i < keys.Count; i++)
        {
            if (time > keys[i].time) continue;
            var a = keys[i - 1];
            var b = keys[i];
            float span = b.time - a.time;
            float k = span <= 0 ? 1f : (time - a.time) / span;
            return (Vector3.Lerp(a.position, b.position, k), Quaternion.Slerp(Space3.Euler(a.euler), Space3.Euler(b.euler), k));
        }
        var last = keys[^1];
        return (last.position, Space3.Euler(last.euler));
    }
}

/// <summary>
/// Plays one clip of keyed local poses on scaled time. <see cref="Speed"/> may be negative (the clip runs back);
/// <see cref="NormalizedTime"/> is the place in the clip from 0 to 1; playing stops at either end.
/// </summary>
public class Animation : Behaviour
{
    public AnimationClip? Clip;
    public float Speed = 1f;
    public float NormalizedTime;
    public bool IsPlaying;
    /// <summary>Apply the clip's pose at <see cref="NormalizedTime"/> when the object wakes.</summary>
    public bool ApplyOnAwake = true;

    private Transform? _target;

    public string ClipName => Clip?.name ?? "";

    protected internal override void Awake()
    {
        if (ApplyOnAwake) Apply();
    }

    /// <summary>Plays the clip from <see cref="NormalizedTime"/> in the direction of <see cref="Speed"/>.</summary>
    public void Play()
    {
        IsPlaying = true;
        Apply();
    }

    public void Stop() => IsPlaying = false;

    protected internal override void Update()
    {
        if (!IsPlaying || Clip is null) return;
        float length = Clip.Length;
        if (length <= 0f) { NormalizedTime = Speed >= 0 ? 1f : 0f; IsPlaying = false; Apply(); return; }
        NormalizedTime += Time.DeltaTime * Speed / length;
        if (NormalizedTime >= 1f) { NormalizedTime = 1f; IsPlaying = false; }
        else if (NormalizedTime <= 0f) { NormalizedTime = 0f; IsPlaying = false; }
        Apply();
    }

    /// <summary>Puts the target at the clip's pose for the current normalised time.</summary>
    public void Apply()
    {
        if (Clip is null) return;
        _target ??= string.IsNullOrEmpty(Clip.target) ? Transform : Transform.Find(Clip.target);
        if (_target is null) return;
        var (p, r) = Clip.Sample(Math.Clamp(NormalizedTime, 0f, 1f) * Clip.Length);
        _target.LocalPosition = p;
        _target.LocalRotation = r;
    }
}
