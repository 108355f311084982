using System.Numerics;
using Trakora.Engine;
using EventHandler = Veltra.Utility.EventHandler;

namespace Trakora.World.LevelTraffic;

/// <summary>
/// A waypoint path: its waypoints are the transforms in <see cref="waypoints"/> (by default the children of its object,
/// in order). Each waypoint's rotation faces the next one.
/// </summary>
public class WaypointPath : Behaviour
{
    public List<Transform> waypoints = new();

    public int Count => waypoints.Count;

    protected override void Awake()
    {
        if (waypoints.Count == 0) foreach (Transform c in Transform) waypoints.Add(c);
    }

    /// <summary>A path object with one child waypoint per point (named "p_0", "p_1" ... unless names are given).</summary>
    public static WaypointPath Create(string name, Transform? parent, IReadOnlyList<Vector3> points, IReadOnlyList<string>? names = null)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        var path = o.AddComponent<WaypointPath>();
        path.waypoints.Clear();
        for (int i = 0; i < points.Count; i++)
        {
            var p = new SceneObject(names is not null && i < names.Count ? names[i] : "p_" + i);
            p.Transform.SetParent(o.Transform, false);
            p.Transform.Position = points[i];
            path.waypoints.Add(p.Transform);
        }
        path.FaceAlong(false);
        return path;
    }

    /// <summary>Turns each waypoint to face the next (the last faces on, or the first when the path is a closed loop).</summary>
    public void FaceAlong(bool closed)
    {
        int n = waypoints.Count;
        for (int i = 0; i < n; i++)
        {
            Vector3 a = waypoints[i].Position;
            Vector3 b = i + 1 < n ? waypoints[i + 1].Position : closed && n > 1 ? waypoints[0].Position : a + (a - (n > 1 ? waypoints[i - 1].Position : a - Vector3.UnitZ));
            var d = b - a; d.Y = 0;
            if (d.LengthSquared() > 1e-6f) waypoints[i].Rotation = Space3.LookRotation(Vector3.Normalize(d));
        }
    }
}

/// <summary>
/// The spline mover: carries its object along a waypoint path (a Catmull-Rom curve through the waypoints) at
/// <see cref="speed"/> metres a second of scaled time, facing along the curve. Loop modes: none (stop at the last
/// waypoint and post "OnReachEnd" for its own object on the event bus), loop (back to the first waypoint; with
/// <see cref="closeLoop"/> the curve runs on from the last waypoint to the first) and ping-pong.
/// </summary>
public class SplineMove : Behaviour
{
    public enum LoopType { None = 0, Loop = 1, PingPong = 2 }

    public const string ReachEndEvent = "OnReachEnd";
    private const int SamplesPerSegment = 8;

    public WaypointPath? pathContainer;
    public float speed = 10f;
    public LoopType loopType;
    public bool closeLoop;
    /// <summary>Start moving by itself when the object starts (off for pooled traffic: its spawner starts it).</summary>
    public bool onStart;
    /// <summary>The waypoint last passed.</summary>
    public int currentPoint;

    private readonly List<Vector3> _points = new();
    private readonly List<float> _distance = new();
    private readonly List<int> _waypointSample = new();
    private float _at;
    private int _direction = 1;

    public bool IsMoving { get; private set; }
    public bool IsPaused { get; private set; }
    /// <summary>Length of the curve in metres.</summary>
    public float Length => _distance.Count == 0 ? 0 : _distance[^1];

    protected override void Start()
    {
        if (onStart && pathContainer is not null && !IsMoving) StartMove();
    }

    public void SetPath(WaypointPath path) { pathContainer = path; }

    /// <summary>Starts from the first waypoint.</summary>
    public void StartMove() => StartMove(0);

    /// <summary>Samples the path and starts at waypoint <paramref name="from"/> (placed there at once).</summary>
    public void StartMove(int from)
    {
        if (pathContainer is null || pathContainer.Count == 0) { IsMoving = false; return; }
        Sample(pathContainer);
        from = Math.Clamp(from, 0, pathContainer.Count - 1);
        _at = _distance[_waypointSample[from]];
        currentPoint = from;
        _direction = 1;
        IsMoving = _points.Count > 1;
        IsPaused = false;
        Place();
    }

    /// <summary>Stands still where it is (no delay); <see cref="Resume"/> goes on.</summary>
    public void Pause() { if (IsMoving) IsPaused = true; }

    public void Resume() => IsPaused = false;

    public void Stop() { IsMoving = false; IsPaused = false; }

    private void Sample(WaypointPath path)
    {
        _points.Clear(); _distance.Clear(); _waypointSample.Clear();
        var w = path.waypoints.Where(t => t is not null).Select(t => t.Position).ToList();
        int n = w.Count;
        bool closed = closeLoop && loopType == LoopType.Loop && n > 2;
        int segments = closed ? n : n - 1;
        Vector3 P(int i) => closed ? w[((i % n) + n) % n] : w[Math.Clamp(i, 0, n - 1)];
        if (n == 1) { _points.Add(w[0]); _distance.Add(0); _waypointSample.Add(0); return; }
        for (int s = 0; s < segments; s++)
        {
            _waypointSample.Add(_points.Count);
            Vector3 p0 = P(s - 1), p1 = P(s), p2 = P(s + 1), p3 = P(s + 2);
            if (!closed && s == 0) p0 = p1 - (p2 - p1);
            if (!closed && s == segments - 1) p3 = p2 + (p2 - p1);
            for (int k = 0; k < SamplesPerSegment; k++)
                _points.Add(CatmullRom(p0, p1, p2, p3, k / (float)SamplesPerSegment));
        }
        if (closed) _points.Add(w[0]);
        else { _waypointSample.Add(_points.Count); _points.Add(w[^1]); }
        float d = 0;
        for (int i = 0; i < _points.Count; i++)
        {
            if (i > 0) d += Vector3.Distance(_points[i - 1], _points[i]);
            _distance.Add(d);
        }
    }

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2 * p1 + (-p0 + p2) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (-p0 + 3 * p1 - 3 * p2 + p3) * t3);
    }

    protected override void Update()
    {
        if (!IsMoving || IsPaused || _points.Count < 2) return;
        Advance(speed * Time.DeltaTime);
    }

    /// <summary>Moves on by <paramref name="metres"/> along the curve (backwards while a ping-pong runs back).</summary>
    public void Advance(float metres)
    {
        if (!IsMoving) return;
        float len = Length;
        _at += metres * _direction;
        bool reachedEnd = false;
        if (_at >= len)
        {
            switch (loopType)
            {
                case LoopType.None: _at = len; IsMoving = false; reachedEnd = true; break;
                case LoopType.Loop: _at = len > 0 ? _at % len : 0; break;
                case LoopType.PingPong: _at = 2 * len - _at; _direction = -1; break;
            }
        }
        else if (_at <= 0 && _direction < 0) { _at = -_at; _direction = 1; }
        Place();
        if (reachedEnd)
        {
            currentPoint = (pathContainer?.Count ?? 1) - 1;
            EventHandler.ExecuteEvent(SceneObject, ReachEndEvent);
        }
    }

    private void Place()
    {
        int i = _distance.BinarySearch(_at);
        if (i < 0) i = ~i;
        i = Math.Clamp(i, 1, _points.Count - 1);
        float d0 = _distance[i - 1], d1 = _distance[i];
        float k = d1 > d0 ? (_at - d0) / (d1 - d0) : 0;
        var pos = Vector3.Lerp(_points[i - 1], _points[i], k);
        var dir = (_points[i] - _points[i - 1]) * _direction;
        dir.Y = 0;
        Transform.Position = pos;
        if (dir.LengthSquared() > 1e-8f) Transform.Rotation = Space3.LookRotation(Vector3.Normalize(dir));
        for (int w = _waypointSample.Count - 1; w >= 0; w--)
            if (_waypointSample[w] <= i - 1) { currentPoint = Math.Min(w, (pathContainer?.Count ?? 1) - 1); break; }
    }
}
