using System.Numerics;

namespace Trakora.Engine.Rendering;

public enum ParticlePreset { Rain, Snow, Smoke }
public enum ParticleLook { Streak, Soft }
public enum ParticleSpace { World, Local }

/// <summary>
/// Simple particles: emitted at <see cref="EmissionRate"/> per second inside a box around the transform, moved by
/// their velocity and <see cref="Gravity"/>, faded over their life. Rain draws as streaks along the velocity, snow
/// and smoke as soft camera-facing discs. Simulation runs in LateUpdate (also headless); drawing in the window host.
/// </summary>
public sealed class ParticleSystem : Behaviour, IDrawable, IBatchDrawer
{
    public struct Particle
    {
        public Vector3 Position, Velocity;
        public float Age, Lifetime, Size;
    }

    public float EmissionRate = 50f;
    public int MaxParticles = 1000;
    public float StartLifetime = 2f;
    public float StartSpeed = 1f;
    /// <summary>Base direction particles start moving in (local to the transform).</summary>
    public Vector3 StartDirection = Vector3.UnitY;
    /// <summary>Random spread added to the start velocity, per axis (m/s).</summary>
    public Vector3 VelocitySpread = Vector3.Zero;
    public float StartSize = 0.1f;
    /// <summary>Size multiplier reached at the end of a particle's life (smoke grows).</summary>
    public float EndSizeFactor = 1f;
    public Color StartColor = Color.White;
    public Color EndColor = Color.White.WithAlpha(0);
    public Vector3 Gravity = Vector3.Zero;
    /// <summary>Size of the emission box around the transform (metres).</summary>
    public Vector3 ShapeSize = Vector3.One;
    public ParticleSpace SimulationSpace = ParticleSpace.World;
    public ParticleLook Look = ParticleLook.Soft;
    /// <summary>Streak length in seconds of travel (rain).</summary>
    public float StreakTime = 0.04f;
    public bool PlayOnAwake = true;
    /// <summary>
    /// A box in the space of <see cref="KillVolumeSpace"/> inside which particles die at once (the rain stays out of a
    /// vehicle's cab); none while the space is unset or gone.
    /// </summary>
    public Bounds KillVolume;
    public Transform? KillVolumeSpace;

    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private float _emitDebt;
    private bool _playing, _started;
    private readonly Random _random = new(7);

    public int ParticleCount => _count;
    public bool IsPlaying => _playing;
    public bool IsEmitting => _playing && EmissionRate > 0;
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    public void Play() => _playing = true;
    /// <summary>Stops emitting; live particles finish their life.</summary>
    public void Stop(bool clear = false) { _playing = false; if (clear) Clear(); }
    public void Clear() { _count = 0; _emitDebt = 0; }
    /// <summary>Moves every live world-space particle by an offset (the world's origin shift).</summary>
    public void ShiftParticles(Vector3 offset) { for (int i = 0; i < _count; i++) _particles[i].Position += offset; }

    /// <summary>Moves live world-space particles (the world was shifted back to the origin).</summary>
    public void ShiftOrigin(Vector3 offset)
    {
        if (SimulationSpace != ParticleSpace.World) return;
        for (int i = 0; i < _count; i++) _particles[i].Position += offset;
    }

    /// <summary>Settings for rain, snow or smoke.</summary>
    public void ApplyPreset(ParticlePreset preset)
    {
        switch (preset)
        {
            case ParticlePreset.Rain:
                EmissionRate = 1500; MaxParticles = 3000; StartLifetime = 1.2f; StartSpeed = 14f; StartDirection = -Vector3.UnitY;
                VelocitySpread = new Vector3(0.3f, 1f, 0.3f); StartSize = 0.02f; EndSizeFactor = 1; Gravity = Vector3.Zero;
                StartColor = new Color(0.75f, 0.8f, 0.9f, 0.55f); EndColor = StartColor; ShapeSize = new Vector3(30, 1, 30);
                Look = ParticleLook.Streak; StreakTime = 0.05f;
                break;
            case ParticlePreset.Snow:
                EmissionRate = 400; MaxParticles = 3000; StartLifetime = 7f; StartSpeed = 1.5f; StartDirection = -Vector3.UnitY;
                VelocitySpread = new Vector3(0.6f, 0.3f, 0.6f); StartSize = 0.08f; EndSizeFactor = 1; Gravity = Vector3.Zero;
                StartColor = new Color(1, 1, 1, 0.9f); EndColor = StartColor; ShapeSize = new Vector3(30, 1, 30); Look = ParticleLook.Soft;
                break;
            case ParticlePreset.Smoke:
                EmissionRate = 12; MaxParticles = 80; StartLifetime = 3f; StartSpeed = 1.2f; StartDirection = Vector3.UnitY;
                VelocitySpread = new Vector3(0.3f, 0.2f, 0.3f); StartSize = 0.4f; EndSizeFactor = 4f; Gravity = new Vector3(0, 0.2f, 0);
                StartColor = new Color(0.25f, 0.25f, 0.25f, 0.6f); EndColor = new Color(0.4f, 0.4f, 0.4f, 0); ShapeSize = new Vector3(0.2f, 0.1f, 0.2f);
                Look = ParticleLook.Soft;
                break;
        }
    }

    /// <summary>Emits <paramref name="n"/> particles now.</summary>
    public void Emit(int n)
    {
        EnsureCapacity();
        var t = Transform;
        var world = t.LocalToWorldMatrix;
        for (int i = 0; i < n && _count < _particles.Length; i++)
        {
            var local = new Vector3(Rand(-0.5f, 0.5f) * ShapeSize.X, Rand(-0.5f, 0.5f) * ShapeSize.Y, Rand(-0.5f, 0.5f) * ShapeSize.Z);
            var vel = StartDirection * StartSpeed + new Vector3(Rand(-1, 1) * VelocitySpread.X, Rand(-1, 1) * VelocitySpread.Y, Rand(-1, 1) * VelocitySpread.Z);
            _particles[_count++] = SimulationSpace == ParticleSpace.World
                ? new Particle { Position = Vector3.Transform(local, world), Velocity = Vector3.TransformNormal(vel, world), Lifetime = StartLifetime, Size = StartSize }
                : new Particle { Position = local, Velocity = vel, Lifetime = StartLifetime, Size = StartSize };
        }
    }

    private float Rand(float a, float b) => a + (float)_random.NextDouble() * (b - a);

    private void EnsureCapacity()
    {
        if (_particles.Length != MaxParticles) Array.Resize(ref _particles, Math.Max(0, MaxParticles));
        _count = Math.Min(_count, _particles.Length);
    }

    protected internal override void OnEnable()
    {
        if (!_started) { _started = true; if (PlayOnAwake) _playing = true; }
        RenderRegistry.Add(this);
    }
    protected internal override void OnDisable() => RenderRegistry.Remove(this);
    protected internal override void OnDestroy() => RenderRegistry.Remove(this);

    protected internal override void LateUpdate() => Simulate(Time.DeltaTime);

    /// <summary>Advances the particles by <paramref name="dt"/> seconds (emission scaled by the quality level).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        EnsureCapacity();
        // Particles into the kill volume's space: world particles through its inverse, local ones through ours first.
        bool kill = KillVolumeSpace is { } space && space.IsAlive;
        Matrix4x4 toVolume = Matrix4x4.Identity;
        if (kill && Matrix4x4.Invert(KillVolumeSpace!.LocalToWorldMatrix, out var inv))
            toVolume = SimulationSpace == ParticleSpace.Local ? Transform.LocalToWorldMatrix * inv : inv;
        else kill = false;
        var lo = KillVolume.Center - KillVolume.Extents;
        var hi = KillVolume.Center + KillVolume.Extents;
        for (int i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) { _particles[i] = _particles[--_count]; continue; }
            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
            if (kill)
            {
                var q = Vector3.Transform(p.Position, toVolume);
                // A streak reaches back along its velocity: its tail is tested too.
                var tail = Vector3.Transform(p.Position - p.Velocity * (Look == ParticleLook.Streak ? StreakTime : 0), toVolume);
                if (Inside(q, lo, hi) || Inside(tail, lo, hi)) { _particles[i] = _particles[--_count]; continue; }
            }
            i++;
        }
        if (!_playing) return;
        _emitDebt += EmissionRate * QualitySettings.ParticleBudget * dt;
        int n = (int)_emitDebt;
        _emitDebt -= n;
        if (n > 0) Emit(n);
    }

    private static bool Inside(Vector3 q, Vector3 lo, Vector3 hi)
        => q.X >= lo.X && q.X <= hi.X && q.Y >= lo.Y && q.Y <= hi.Y && q.Z >= lo.Z && q.Z <= hi.Z;

    void IDrawable.Collect(RenderQueue queue, Camera camera) { if (_count > 0) queue.Batched.Add(this); }

    private static Texture2D? _disc;
    /// <summary>A soft white disc for snow and smoke.</summary>
    private static Texture2D Disc
    {
        get
        {
            if (_disc is not null) return _disc;
            const int n = 32;
            var t = new Texture2D(n, n, "ParticleDisc");
            for (int y = 0; y < n; y++)
                for (int x = 0; x < n; x++)
                {
                    float dx = (x + 0.5f) / n * 2 - 1, dy = (y + 0.5f) / n * 2 - 1;
                    float a = Math.Clamp(1 - MathF.Sqrt(dx * dx + dy * dy), 0, 1);
                    t.SetPixel(x, y, new Color(1, 1, 1, a * a * (3 - 2 * a)));
                }
            t.Apply();
            return _disc = t;
        }
    }

    void IBatchDrawer.DrawBatched(in BatchView view)
    {
        var toWorld = SimulationSpace == ParticleSpace.Local ? Transform.LocalToWorldMatrix : Matrix4x4.Identity;
        if (Look == ParticleLook.Streak)
        {
            Renderer.BeginQuads(Renderer.DefaultTextureId);
            for (int i = 0; i < _count; i++)
            {
                ref var p = ref _particles[i];
                var a = Vector3.Transform(p.Position, toWorld);
                var v = Vector3.TransformNormal(p.Velocity, toWorld);
                var b = a - v * StreakTime;
                var side = Vector3.Cross(Vector3.Normalize(view.Position - a), v);
                side = side.LengthSquared() < 1e-10f ? view.Right : Vector3.Normalize(side);
                var s = side * (p.Size * 0.5f);
                var c = Color.Lerp(StartColor, EndColor, p.Age / p.Lifetime).ToRaylib();
                Renderer.Quad(b - s, b + s, a + s, a - s, new Vector4(0, 0, 1, 1), c);
            }
            Renderer.EndQuads();
            return;
        }
        var tex = Gpu.Texture(Disc);
        Renderer.BeginQuads(tex.Id);
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            float life = p.Age / p.Lifetime;
            float size = p.Size * (1 + (EndSizeFactor - 1) * life) * 0.5f;
            var centre = Vector3.Transform(p.Position, toWorld);
            var r = view.Right * size; var u = view.Up * size;
            var c = Color.Lerp(StartColor, EndColor, life).ToRaylib();
            Renderer.Quad(centre - r - u, centre + r - u, centre + r + u, centre - r + u, new Vector4(0, 0, 1, 1), c);
        }
        Renderer.EndQuads();
    }
}
