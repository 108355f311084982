using Trakora.Engine;
using Trakora.Engine.Vehicles;
using Trakora.World.Vehicle;

namespace Trakora.World.Scenes;

/// <summary>
/// Developer start options of the game scene (after the engine's own): "--autodrive [KMH]" drives the player's vehicle
/// along the right-hand lane at a speed, "--camera tps|fps|top|wheel" picks the driving camera once the run stands,
/// "--truck ID" selects the truck the run uses, "--loaded" puts goods on board, "--weather light|heavy|snow" sets the
/// weather once the run stands ("--world highway", read by the scene builder, drives on the built-in highway instead of
/// the road network).
/// Used for screenshots and frame-time measurements.
/// </summary>
public class DevDrive : Behaviour
{
    public float targetKmh = -1;
    public PlayerCamera.CameraMode? camera;
    public bool loaded;
    public Trakora.World.Environment.WeatherManager.RainType? weather;
    private bool _cameraSet, _weatherSet;

    /// <summary>Reads the options; null when none of them is given.</summary>
    public static (float Kmh, PlayerCamera.CameraMode? Camera, string? Truck)? Parse(IReadOnlyList<string> extra)
    {
        string? truck = null;
        float kmh = -1;
        Loaded = false;
        Weather = null;
        PlayerCamera.CameraMode? cam = null;
        bool any = false;
        for (int i = 0; i < extra.Count; i++)
        {
            if (extra[i] == "--autodrive")
            {
                any = true;
                kmh = 80;
                if (i + 1 < extra.Count && float.TryParse(extra[i + 1], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v)) { kmh = v; i++; }
            }
            else if (extra[i] == "--truck" && i + 1 < extra.Count) { any = true; truck = extra[++i]; }
            else if (extra[i] == "--loaded") { any = true; Loaded = true; }
            else if (extra[i] == "--weather" && i + 1 < extra.Count)
            {
                any = true;
                Weather = extra[++i] switch
                {
                    "light" => Trakora.World.Environment.WeatherManager.RainType.Light,
                    "snow" => Trakora.World.Environment.WeatherManager.RainType.Snow,
                    "heavy" => Trakora.World.Environment.WeatherManager.RainType.Heavy,
                    _ => Trakora.World.Environment.WeatherManager.RainType.None,
                };
            }
            else if (extra[i] == "--camera" && i + 1 < extra.Count)
            {
                any = true;
                cam = extra[++i] switch { "fps" => PlayerCamera.CameraMode.Fps, "top" => PlayerCamera.CameraMode.Top, "wheel" => PlayerCamera.CameraMode.Wheel, _ => PlayerCamera.CameraMode.TpsOrbit };
            }
        }
        return any ? (kmh, cam, truck) : null;
    }

    private float _laneTimer;
    private System.Numerics.Vector3? _target;

    /// <summary>Every waypoint of the enabled lanes with the direction to the next one (segments of no length left out).</summary>
    private static IEnumerable<(System.Numerics.Vector3 Point, System.Numerics.Vector3 Dir)> LaneSegments()
    {
        foreach (var path in Trakora.World.Traffic.WalkPath.All)
        {
            if (!path.IsActiveAndEnabled) continue;
            for (int l = 0; l < path.lanes.Length; l++)
            {
                var lane = path.lanes[l];
                for (int i = 0; i + 1 < lane.Length; i++)
                {
                    var p = path.GetPoint(l, i);
                    var dir = path.GetPoint(l, i + 1) - p;
                    if (dir.LengthSquared() < 1e-4f) continue;
                    yield return (p, System.Numerics.Vector3.Normalize(dir));
                }
            }
        }
    }

    /// <summary>The waypoint with the lowest score (none scores null), or none.</summary>
    private static System.Numerics.Vector3? BestWaypoint(Func<System.Numerics.Vector3, System.Numerics.Vector3, float?> score)
    {
        System.Numerics.Vector3? best = null;
        float bestScore = float.MaxValue;
        foreach (var (p, dir) in LaneSegments())
            if (score(p, dir) is { } sc && sc < bestScore) { bestScore = sc; best = p; }
        return best;
    }

    /// <summary>
    /// A waypoint of an enabled lane about <paramref name="distance"/> ahead whose lane runs the way the vehicle heads,
    /// the one nearest the vehicle's line of travel; none when no lane qualifies.
    /// </summary>
    internal static System.Numerics.Vector3? LookAhead(System.Numerics.Vector3 at, System.Numerics.Vector3 forward, float distance)
        => BestWaypoint((p, dir) =>
        {
            var d = p - at;
            float ahead = System.Numerics.Vector3.Dot(d, forward);
            if (ahead < distance * 0.5f || ahead > distance * 2.5f) return null;
            if (System.Numerics.Vector3.Dot(dir, forward) < 0.5f) return null;
            return (d - forward * ahead).Length() + MathF.Abs(ahead - distance) * 0.3f;
        });

    /// <summary>
    /// In a turn, where no lane ahead runs the way the vehicle heads: the waypoint about 8 m away (4 to 16 m, in front)
    /// of a lane that does not run back towards it; none when there is none.
    /// </summary>
    internal static System.Numerics.Vector3? TurnTarget(System.Numerics.Vector3 at, System.Numerics.Vector3 forward)
        => BestWaypoint((p, dir) =>
        {
            var d = p - at;
            float dist = d.Length();
            if (dist < 4f || dist > 16f || System.Numerics.Vector3.Dot(d, forward) < 1f) return null;
            if (System.Numerics.Vector3.Dot(dir, forward) < -0.2f) return null;
            return MathF.Abs(dist - 8f);
        });

    /// <summary>How far ahead the road is searched for a bend or a junction.</summary>
    public const float ClearReach = 120f;

    /// <summary>
    /// How far the road runs on ahead along the line of travel: the furthest lane waypoint (of an enabled lane)
    /// within <see cref="ClearReach"/> that lies near the line of travel and whose lane still runs the way the vehicle heads.
    /// </summary>
    internal static float ClearAhead(System.Numerics.Vector3 at, System.Numerics.Vector3 forward)
    {
        float clear = 0;
        foreach (var (p, dir) in LaneSegments())
        {
            var d = p - at;
            float ahead = System.Numerics.Vector3.Dot(d, forward);
            if (ahead <= clear || ahead > ClearReach) continue;
            if ((d - forward * ahead).Length() > 6f + ahead * 0.15f) continue;
            if (System.Numerics.Vector3.Dot(dir, forward) < 0.85f) continue;
            clear = ahead;
        }
        return clear;
    }

    /// <summary>
    /// The speed to hold for a wished one: full while the road runs on far ahead, less ahead of a sharp bend or a
    /// junction (a speed it can stop from in the road left, at least 25 km/h), so the drive takes its turns.
    /// </summary>
    internal static float SpeedFor(float targetKmh, System.Numerics.Vector3 at, System.Numerics.Vector3 forward)
    {
        float clear = ClearAhead(at, forward);
        if (clear >= ClearReach - 15f) return targetKmh;   // the road runs on past the search
        float canStopFrom = 3.6f * MathF.Sqrt(2f * 3f * MathF.Max(0f, clear - 15f));
        return MathF.Min(targetKmh, MathF.Max(25f, canStopFrom));
    }

    private float _speed = -1;

    /// <summary>Whether "--loaded" was given to the last <see cref="Parse"/>.</summary>
    public static bool Loaded;
    /// <summary>The weather "--weather" asked for in the last <see cref="Parse"/>, or none.</summary>
    public static Trakora.World.Environment.WeatherManager.RainType? Weather;

    protected override void Update()
    {
        var car = CarController.Player;
        if (car is null || !car) return;
        if (loaded && PlayerController.Instance is { } rules && !rules.isLoadGoods) rules.SetGoodsLoad(true);
        if (!_cameraSet && camera is { } mode && PlayerCamera.Instance is { } pcam)
        {
            _cameraSet = true;
            if (mode == PlayerCamera.CameraMode.Fps) pcam.ChangeCamera(); else pcam.ChangeCamera(mode);
        }
        if (!_weatherSet && weather is { } w && Trakora.World.Environment.WeatherManager.Instance is { } wm)
        {
            _weatherSet = true;
            wm.SetWeather(w);
        }
        if (targetKmh < 0) return;
        var root = GameWorld.Current?.Root;
        var local = car.Transform.Position - (root is not null && root ? root.Position : System.Numerics.Vector3.Zero);
        // Lane keeping: the built-in highway's slow lane, else the nearest lane ahead of the road network's lane paths.
        if (GameWorld.Current is HighwayWorld)
            car.SteerInput = Math.Clamp((HighwayWorld.SlowLaneX - local.X) * 0.15f - car.Transform.Forward.X * 2f, -1f, 1f);
        else
        {
            _laneTimer -= Time.DeltaTime;
            if (_laneTimer <= 0)
            {
                _laneTimer = 0.1f;
                var at = car.Transform.Position;
                var fwd = car.Transform.Forward;
                // Through a turn the lane ahead may run well across the heading: look nearer and wider then.
                _target = LookAhead(at, fwd, 14f) ?? TurnTarget(at, fwd);
                _speed = _target is null ? MathF.Min(targetKmh, 25f) : SpeedFor(targetKmh, at, fwd);
            }
            if (_target is { } t)
            {
                var to = t - car.Transform.Position;
                car.SteerInput = Math.Clamp(Space3.SignedAngle(car.Transform.Forward, to, System.Numerics.Vector3.UnitY) / 25f, -1f, 1f);
            }
            else car.SteerInput = 0;
        }
        float kmh = GameWorld.Current is HighwayWorld || _speed < 0 ? targetKmh : _speed;
        car.ThrottleInput = car.Speed < kmh ? 1f : 0f;
        car.BrakeInput = car.Speed > kmh + 8 ? (car.Speed > kmh + 25 ? 0.8f : 0.3f) : 0f;
    }
}
