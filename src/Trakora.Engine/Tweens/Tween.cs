using System.Numerics;

namespace Trakora.Engine.Tweens;

public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,
    /// <summary>Every second loop plays backwards.</summary>
    Yoyo,
    /// <summary>Each loop continues from where the last ended (by the same change).</summary>
    Incremental,
}

/// <summary>
/// A timed change: after its delay it runs <see cref="Duration"/> seconds per loop, on scaled game time unless
/// <see cref="SetUnscaled"/> is set, and is killed when it completes unless auto-kill is off. A tween made during
/// a frame starts counting in the next one. Settings chain: <c>t.SetEase(..).SetDelay(..).OnComplete(..)</c>.
/// </summary>
public abstract class Tween
{
    public object? Target { get; internal set; }
    public object? Id { get; set; }
    public float Duration { get; protected set; }
    public float Delay { get; private set; }
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; } = LoopType.Restart;
    public Ease Ease { get; private set; } = Ease.OutQuad;
    public Func<float, float>? CustomEase { get; private set; }
    public bool Unscaled { get; private set; }
    public bool AutoKill { get; private set; } = true;
    public bool IsActive { get; internal set; } = true;
    public bool IsPlaying { get; private set; } = true;
    public bool IsComplete { get; private set; }
    public bool IsBackwards { get; private set; }
    /// <summary>Seconds played since the delay ended (all loops).</summary>
    public float Elapsed => _position;
    public int CompletedLoops { get; private set; }
    internal Sequence? Owner;
    internal bool Joined;

    private float _delayLeft;
    private float _position;
    private bool _started;
    private Action? _onStart, _onComplete, _onUpdate, _onStepComplete, _onKill;

    protected Tween() { Ease = Tweening.DefaultEase; }
    internal float DelayLeft => _delayLeft;

    public Tween SetDelay(float seconds) { Delay = seconds; _delayLeft = seconds; return this; }
    /// <summary>Loops: -1 endlessly; 0 and 1 both play once.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart) { Loops = loops == 0 ? 1 : loops; LoopType = type; return this; }
    public Tween SetEase(Ease ease) { Ease = ease; CustomEase = null; return this; }
    public Tween SetEase(Func<float, float> curve) { CustomEase = curve; return this; }
    /// <summary>True: runs on unscaled real time (plays while the game is paused).</summary>
    public Tween SetUnscaled(bool unscaled = true) { Unscaled = unscaled; return this; }
    public Tween SetAutoKill(bool autoKill) { AutoKill = autoKill; return this; }
    public Tween SetTarget(object? target) { Target = target; return this; }
    public Tween SetId(object? id) { Id = id; return this; }
    public Tween OnStart(Action a) { _onStart += a; return this; }
    public Tween OnComplete(Action a) { _onComplete += a; return this; }
    public Tween OnUpdate(Action a) { _onUpdate += a; return this; }
    /// <summary>Runs at the end of every loop.</summary>
    public Tween OnStepComplete(Action a) { _onStepComplete += a; return this; }
    public Tween OnKill(Action a) { _onKill += a; return this; }

    /// <summary>Total length of all loops, infinite for endless loops.</summary>
    public float FullDuration => Loops < 0 ? float.PositiveInfinity : Duration * Loops;

    public void Pause() => IsPlaying = false;
    public void Play() { if (IsActive) { IsPlaying = true; IsBackwards = false; } }
    /// <summary>Plays back towards the start (a completed tween plays again in reverse).</summary>
    public void PlayBackwards() { if (!IsActive) return; IsPlaying = true; IsBackwards = true; IsComplete = false; }
    public void TogglePause() { if (IsPlaying) Pause(); else Play(); }

    /// <summary>Back to the start value, the delay waiting again, and playing.</summary>
    public void Restart()
    {
        if (!IsActive) return;
        if (_started) Apply(0, 0);
        _position = 0; _delayLeft = Delay; IsComplete = false; CompletedLoops = 0; IsPlaying = true; IsBackwards = false;
        _started = false;
    }
    /// <summary>Back to the start value and paused.</summary>
    public void Rewind()
    {
        if (!IsActive) return;
        if (_started) Apply(0, 0);
        _position = 0; _delayLeft = Delay; IsComplete = false; CompletedLoops = 0; IsPlaying = false;
    }

    /// <summary>Jumps to the end (endless loops: the end of the current loop) and completes.</summary>
    public void Complete()
    {
        if (!IsActive || IsComplete) return;
        EnsureStarted();
        float end = Loops < 0 ? (MathF.Floor(_position / MathF.Max(Duration, 1e-6f)) + 1) * Duration : FullDuration;
        Goto(end, true);
        Finish();
    }

    /// <summary>Stops the tween for good (optionally jumping to its end first).</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete && !IsComplete) { Complete(); if (!IsActive) return; }
        IsActive = false;
        IsPlaying = false;
        Safe(_onKill);
        Tweening.Remove(this);
    }

    internal void Advance(float dt)
    {
        if (!IsActive || !IsPlaying) return;
        if (IsBackwards)
        {
            if (!_started) return;
            float p = MathF.Max(0, _position - dt);
            Goto(p, false);
            if (p <= 0) IsPlaying = false;
            return;
        }
        if (IsComplete) return;
        if (_delayLeft > 0)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0) return;
            dt = -_delayLeft;
            _delayLeft = 0;
        }
        EnsureStarted();
        float target = _position + dt;
        if (target >= FullDuration)
        {
            Goto(FullDuration, true);
            Finish();
            return;
        }
        Goto(target, true);
    }

    private void EnsureStarted()
    {
        if (_started) return;
        _started = true;
        Begin();
        Safe(_onStart);
    }

    private void Finish()
    {
        IsComplete = true;
        Safe(_onComplete);
        if (AutoKill && Owner is null && IsActive) Kill();
    }

    /// <summary>A sequence moves its child to a position; reaching the end completes it (once).</summary>
    internal void GotoFromSequence(float position, float full)
    {
        Goto(position, true);
        if (position >= full && !IsComplete) { IsComplete = true; Safe(_onComplete); }
        else if (position < full) IsComplete = false;
    }

    /// <summary>Goes to a position on the whole timeline (seconds after the delay, all loops).</summary>
    internal void Goto(float position, bool fireLoops)
    {
        if (!_started) EnsureStarted();
        position = MathF.Max(0, MathF.Min(position, FullDuration));
        int loop; float local;
        if (Duration <= 0) { loop = Loops < 0 ? 0 : Loops - 1; local = 1; }
        else
        {
            loop = (int)MathF.Floor(position / Duration);
            local = position / Duration - loop;
            if (Loops > 0 && loop >= Loops) { loop = Loops - 1; local = 1; }
            else if (local == 0 && loop > 0 && position >= FullDuration) { loop--; local = 1; }
        }
        int prevLoops = CompletedLoops;
        _position = position;
        CompletedLoops = Duration <= 0 ? (Loops < 0 ? 0 : Loops) : Loops > 0 ? Math.Min(Loops, (int)MathF.Floor(position / Duration + 1e-6f)) : (int)MathF.Floor(position / Duration);
        bool reverse = LoopType == LoopType.Yoyo && loop % 2 == 1;
        float t = reverse ? 1 - local : local;
        float eased = CustomEase is not null ? CustomEase(t) : Easing.Evaluate(Ease, t);
        Apply(eased, LoopType == LoopType.Incremental ? loop : 0);
        Safe(_onUpdate);
        if (fireLoops) for (int i = prevLoops; i < CompletedLoops; i++) { Safe(_onStepComplete); if (!IsActive) return; }
    }

    /// <summary>Captures the start value (when the delay ends).</summary>
    protected abstract void Begin();
    /// <summary>Sets the value for an eased fraction (0 start, 1 end) in incremental loop <paramref name="loop"/>.</summary>
    protected abstract void Apply(float eased, int loop);

    private static void Safe(Action? a)
    {
        if (a is null) return;
        try { a(); }
        catch (Exception e) { if (Application.RethrowHookExceptions) throw; Log.Error($"Tween callback failed: {e}"); }
    }
}

/// <summary>A tween of one value between its value at the start (or a given start) and an end value.</summary>
public sealed class Tweener<T> : Tween
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private T _end;
    private T _start = default!;
    private bool _hasFrom;
    private bool _relative;
    private readonly Func<T, T, T>? _add, _sub;

    internal Tweener(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp, Func<T, T, T>? add, Func<T, T, T>? sub)
    {
        _getter = getter; _setter = setter; _end = end; Duration = duration; _lerp = lerp; _add = add; _sub = sub;
    }

    public T StartValue => _start;
    public T EndValue => _end;

    /// <summary>Starts from this value instead of the current one.</summary>
    public Tweener<T> From(T start) { _start = start; _hasFrom = true; return this; }
    /// <summary>The end value is added to the value at the start.</summary>
    public Tweener<T> SetRelative(bool relative = true) { _relative = relative; return this; }
    /// <summary>Changes the end value (the start stays).</summary>
    public Tweener<T> ChangeEndValue(T end) { _end = end; return this; }

    protected override void Begin()
    {
        if (!_hasFrom) _start = _getter();
        if (_relative && _add is not null) { _end = _add(_start, _end); _relative = false; }
    }

    protected override void Apply(float eased, int loop)
    {
        if (loop > 0 && _add is not null && _sub is not null)
        {
            // Incremental: each loop starts where the last ended.
            var d = _sub(_end, _start);
            T s = _start;
            for (int i = 0; i < loop; i++) s = _add(s, d);
            _setter(_lerp(s, _add(s, d), eased));
            return;
        }
        _setter(_lerp(_start, _end, eased));
    }
}

/// <summary>A tween that calls an action when its time comes (delayed and next-frame calls).</summary>
internal sealed class CallTween : Tween
{
    private readonly Action _call;
    public CallTween(Action call) { _call = call; Duration = 0; }
    protected override void Begin() { }
    protected override void Apply(float eased, int loop) { if (eased >= 1) { var c = _call; c(); } }
}

/// <summary>A tween driven by a function of its eased fraction (shakes, custom motions).</summary>
public sealed class ActionTween : Tween
{
    private readonly Action<float> _apply;
    private readonly Action? _begin;
    internal ActionTween(float duration, Action<float> apply, Action? begin) { Duration = duration; _apply = apply; _begin = begin; }
    protected override void Begin() => _begin?.Invoke();
    protected override void Apply(float eased, int loop) => _apply(eased);
}
