using System.Numerics;
using Trakora.Engine.Rendering;

namespace Trakora.Engine.Tweens;

/// <summary>
/// The tween manager: makes tweens, delayed and next-frame calls and sequences, kills them by target, and advances
/// them once a frame after the LateUpdate hooks. A tween made during a frame starts counting in the next frame.
/// </summary>
public static class Tweening
{
    private static readonly List<Tween> Active = new();
    private static readonly Dictionary<Tween, int> Created = new(ReferenceEqualityComparer.Instance);
    private static TweenSystem? _system;
    private static bool _ticking;

    /// <summary>The ease of new tweens (out-quad).</summary>
    public static Ease DefaultEase = Ease.OutQuad;

    /// <summary>Tweens alive (playing, paused or waiting), not counting the ones inside sequences.</summary>
    public static int Count => Active.Count;

    internal static void Add(Tween t)
    {
        Ensure();
        Active.Add(t);
        Created[t] = Time.FrameCount;
    }

    internal static void Remove(Tween t)
    {
        Created.Remove(t);
        if (_ticking) return; // swept after the tick
        Active.Remove(t);
    }

    private static void Ensure()
    {
        if (_system is not null) return;
        _system = new TweenSystem();
        EngineLoop.AddSystem(_system);
    }

    internal static void Tick()
    {
        int frame = Time.FrameCount;
        float dt = Time.DeltaTime, udt = Time.UnscaledDeltaTime;
        _ticking = true;
        try
        {
            int n = Active.Count;
            for (int i = 0; i < n; i++)
            {
                var t = Active[i];
                if (!t.IsActive || t.Owner is not null) continue;
                // A tween of a destroyed object goes (kept, finished tweens would otherwise stay for good).
                if (t.Target is EngineObject eo && !eo.IsAlive) { t.Kill(); continue; }
                if (Created.TryGetValue(t, out var made) && made >= frame) continue;
                try { t.Advance(t.Unscaled ? udt : dt); }
                catch (Exception e)
                {
                    if (Application.RethrowHookExceptions) throw;
                    Log.Error($"Tween failed and was killed: {e}");
                    t.Kill();
                }
            }
        }
        finally
        {
            _ticking = false;
            Active.RemoveAll(t => !t.IsActive || t.Owner is not null);
        }
    }

    internal static void ResetAll()
    {
        foreach (var t in Active.ToArray()) t.IsActive = false;
        Active.Clear();
        Created.Clear();
    }

    // ---- making ----

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration)
        => Make(getter, setter, end, duration, (a, b, t) => a + (b - a) * t, (a, b) => a + b, (a, b) => a - b);
    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration)
        => Make(getter, setter, end, duration, (a, b, t) => a + (b - a) * t, (a, b) => a + b, (a, b) => a - b);
    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
        => Make(getter, setter, end, duration, (a, b, t) => a + (b - a) * t, (a, b) => a + b, (a, b) => a - b);
    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration)
        => Make(getter, setter, end, duration, (a, b, t) => new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t), null, null);
    public static Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration)
        => Make(getter, setter, end, duration, (a, b, t) => Quaternion.Slerp(a, b, t), null, null);

    /// <summary>A float from one value to another, handed to <paramref name="setter"/> each frame.</summary>
    public static Tweener<float> Float(float from, float to, float duration, Action<float> setter)
    {
        float v = from;
        return (Tweener<float>)To(() => v, x => { v = x; setter(x); }, to, duration).From(from);
    }

    private static Tweener<T> Make<T>(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp, Func<T, T, T>? add, Func<T, T, T>? sub)
    {
        var t = new Tweener<T>(getter, setter, end, MathF.Max(0, duration), lerp, add, sub);
        Add(t);
        return t;
    }

    /// <summary>A tween of an eased fraction 0..1 handed to <paramref name="apply"/> (custom motions).</summary>
    public static ActionTween Custom(float duration, Action<float> apply, Action? begin = null)
    {
        var t = new ActionTween(MathF.Max(0, duration), apply, begin);
        Add(t);
        t.SetEase(Ease.Linear);
        return t;
    }

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds; a delay of zero or below
    /// calls it at the next tween update (at the latest in the next frame).</summary>
    public static Tween DelayedCall(float delay, Action action, bool unscaled = false)
    {
        var t = new CallTween(action);
        t.SetDelay(MathF.Max(0, delay)).SetUnscaled(unscaled);
        Add(t);
        return t;
    }

    /// <summary>Calls <paramref name="action"/> in the next frame.</summary>
    public static Tween NextFrame(Action action) => DelayedCall(0, action, true);

    public static Sequence Sequence()
    {
        var s = new Sequence();
        Add(s);
        return s;
    }

    // ---- controlling ----

    private static IEnumerable<Tween> Of(object target) => Active.Where(t => t.IsActive && t.Owner is null && Equals(t.Target, target)).ToList();

    /// <summary>Kills every tween whose target is <paramref name="target"/>; returns how many.</summary>
    public static int Kill(object target, bool complete = false)
    {
        int n = 0;
        foreach (var t in Of(target)) { t.Kill(complete); n++; }
        return n;
    }
    /// <summary>Kills every tween with this id.</summary>
    public static int KillById(object id, bool complete = false)
    {
        int n = 0;
        foreach (var t in Active.Where(t => t.IsActive && Equals(t.Id, id)).ToList()) { t.Kill(complete); n++; }
        return n;
    }
    public static int KillAll(bool complete = false)
    {
        var all = Active.Where(t => t.IsActive).ToList();
        foreach (var t in all) t.Kill(complete);
        return all.Count;
    }
    public static int Complete(object target) { int n = 0; foreach (var t in Of(target)) { t.Complete(); n++; } return n; }
    public static int Pause(object target) { int n = 0; foreach (var t in Of(target)) { t.Pause(); n++; } return n; }
    public static int Play(object target) { int n = 0; foreach (var t in Of(target)) { t.Play(); n++; } return n; }
    public static bool IsTweening(object target) => Active.Any(t => t.IsActive && t.IsPlaying && !t.IsComplete && Equals(t.Target, target));
    public static List<Tween> TweensOf(object target) => Of(target).ToList();
}

/// <summary>Drives the tweens from the engine loop (after LateUpdate).</summary>
internal sealed class TweenSystem : IFrameSystem
{
    public int Order => 0;
    public void LateFrame() => Tweening.Tick();
    public void Reset() => Tweening.ResetAll();
}

/// <summary>Tweens laid out on one timeline: appended one after another, joined to run together, or inserted at a time.</summary>
public sealed class Sequence : Tween
{
    private readonly List<(float Start, Tween Tween)> _items = new();
    private readonly List<(float At, Action Call)> _calls = new();
    private float _lastStart;
    private float _lastTime = -1;

    internal Sequence() { Duration = 0; SetEase(Ease.Linear); }

    private void Adopt(Tween t, float start)
    {
        t.Owner = this;
        Tweening.Remove(t);
        t.IsActive = true;
        _items.Add((start, t));
        float len = t.Delay + (float.IsInfinity(t.FullDuration) ? t.Duration : t.FullDuration);
        Duration = MathF.Max(Duration, start + len);
    }

    public Sequence Append(Tween t) { _lastStart = Duration; Adopt(t, Duration); return this; }
    public Sequence Join(Tween t) { Adopt(t, _lastStart); return this; }
    public Sequence Insert(float at, Tween t) { Adopt(t, at); return this; }
    public Sequence AppendInterval(float seconds) { _lastStart = Duration; Duration += MathF.Max(0, seconds); return this; }
    public Sequence AppendCallback(Action a) { _calls.Add((Duration, a)); return this; }
    public Sequence InsertCallback(float at, Action a) { _calls.Add((at, a)); Duration = MathF.Max(Duration, at); return this; }

    protected override void Begin() { _lastTime = -1; }

    protected override void Apply(float eased, int loop)
    {
        float time = eased * Duration;
        foreach (var (start, tw) in _items)
        {
            float local = time - start - tw.Delay;
            float full = float.IsInfinity(tw.FullDuration) ? tw.Duration : tw.FullDuration;
            if (local < 0) { if (tw.Elapsed > 0) tw.GotoChild(0, full); continue; }
            tw.GotoChild(MathF.Min(local, full), full);
        }
        if (time > _lastTime)
            foreach (var (at, call) in _calls)
                if (at > _lastTime && at <= time || (at == 0 && _lastTime < 0))
                {
                    try { call(); }
                    catch (Exception e) { if (Application.RethrowHookExceptions) throw; Log.Error($"Sequence callback failed: {e}"); }
                }
        _lastTime = time;
    }
}

internal static class TweenChildExtensions
{
    public static void GotoChild(this Tween t, float pos, float full) => t.GotoFromSequence(pos, full);
}
