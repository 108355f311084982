using System.Numerics;
using Trakora.Engine;
using Trakora.Engine.UI;

namespace Trakora.Career.Screens;

/// <summary>Curve values shared by the route line and the waypoint mover (de Casteljau).</summary>
public static class Bezier
{
    /// <summary>The curve through the control positions at <paramref name="t"/>: one position is itself; otherwise the curve of the n − 1 in-between positions.</summary>
    public static Vector3 MyBezier(IReadOnlyList<Vector3> points, float t)
    {
        if (points.Count == 0) return Vector3.Zero;
        Span<Vector3> work = points.Count <= 16 ? stackalloc Vector3[points.Count] : new Vector3[points.Count];
        for (int i = 0; i < points.Count; i++) work[i] = points[i];
        for (int n = points.Count; n > 1; n--)
            for (int i = 0; i + 1 < n; i++) work[i] = (1 - t) * work[i] + t * work[i + 1];
        return work[0];
    }

    /// <summary>The curve through the world positions of the waypoint objects.</summary>
    public static Vector3 Bezier3(IReadOnlyList<Transform> waypoints, float t)
    {
        var pts = new Vector3[waypoints.Count];
        for (int i = 0; i < pts.Length; i++) pts[i] = waypoints[i].Position;
        return MyBezier(pts, t);
    }

    /// <summary>
    /// The z angle that turns a picture pointing along +x toward <paramref name="next"/>: with a the unsigned angle between the
    /// way and up, −a + 90 when the next point lies to the right, else a + 90.
    /// </summary>
    public static float PointAngle(Vector2 from, Vector2 next)
    {
        var d = next - from;
        if (d.LengthSquared() < 1e-12f) return 0f;
        float a = MathF.Acos(Math.Clamp(Vector2.Dot(Vector2.Normalize(d), Vector2.UnitY), -1f, 1f)) * 180f / MathF.PI;
        return next.X > from.X ? -a + 90f : a + 90f;
    }
}

/// <summary>
/// The chosen job's route on the mission map: a dotted curve from the start city's marker to the destination's,
/// bending 200 units to the left of the way, an arrow dot at the end, a marker on the bend with the distance, and a
/// small truck running along the dots over and over.
/// </summary>
public class BezierPathPane : Behaviour
{
    public RectTransform? startPoint, endPoint, middlePoint;
    /// <summary>The dot template (its parent holds the dots) and the last dot's template.</summary>
    public RectTransform? lineUnitClone, finalUnitClone;
    public float pointDis = 20f;
    /// <summary>The running marker.</summary>
    public RectTransform? player;
    public float moveSpeed = 30f;
    public Text? destenceText;
    /// <summary>The distance label's tag, kept upright at the bend.</summary>
    public RectTransform? distanceTag;
    public readonly List<RectTransform> lineUnitList = new();
    public readonly List<RectTransform> wayPoint = new();
    public int pointCount;
    public readonly List<Vector2> linePointList = new();
    public int lineItem = 1;
    /// <summary>How far the bend lies to the left of the way.</summary>
    public const float BendOffset = 200f;
    private bool _built;

    protected override void Start()
    {
        base.Start();
        lineUnitClone?.SceneObject.SetActive(false);
        finalUnitClone?.SceneObject.SetActive(false);
        if (!_built) Reflash();
    }

    /// <summary>Rebuilds the curve and its dots from where the start and end markers are now.</summary>
    public void Reflash()
    {
        _built = true;
        if (startPoint is null || endPoint is null || middlePoint is null) return;
        var a = startPoint.AnchoredPosition;
        var b = endPoint.AnchoredPosition;
        var d = b - a;
        float len = d.Length();
        // The bend: the midpoint, moved to the left of the way (a route that starts where it ends has no way, and no bend).
        var mid = (a + b) * 0.5f;
        if (len > 1e-4f) mid += BendOffset * new Vector2(-d.Y, d.X) / len;
        middlePoint.AnchoredPosition = mid;
        wayPoint.Clear();
        wayPoint.Add(startPoint); wayPoint.Add(middlePoint); wayPoint.Add(endPoint);
        pointCount = (int)(len / pointDis);
        var controls = new[] { new Vector3(a, 0), new Vector3(mid, 0), new Vector3(b, 0) };
        linePointList.Clear();
        for (int i = 0; i < pointCount; i++)
        {
            var p = Bezier.MyBezier(controls, i / (float)pointCount);
            linePointList.Add(new Vector2(p.X, p.Y));
        }
        foreach (var dot in lineUnitList) if (dot.IsAlive) Destroy(dot.SceneObject);
        lineUnitList.Clear();
        var parent = lineUnitClone?.Parent;
        for (int i = 0; i < linePointList.Count; i++)
        {
            bool last = i == linePointList.Count - 1;
            var template = last ? finalUnitClone ?? lineUnitClone : lineUnitClone;
            if (template is null || parent is null) break;
            var dot = (RectTransform)Instantiate(template.SceneObject, parent).Transform;
            dot.LocalScale = Vector3.One;
            dot.AnchorMin = template.AnchorMin; dot.AnchorMax = template.AnchorMax; dot.Pivot = template.Pivot;
            dot.AnchoredPosition = linePointList[i];
            float angle = i + 1 < linePointList.Count ? Bezier.PointAngle(linePointList[i], linePointList[i + 1])
                : i > 0 ? Bezier.PointAngle(linePointList[i - 1], linePointList[i])
                : Bezier.PointAngle(linePointList[i], b);   // a lone dot points at the destination
            dot.LocalRotation = Space3.Euler(0, 0, angle);
            dot.SceneObject.SetActive(true);
            lineUnitList.Add(dot);
        }
        lineItem = 1;
        bool same = len <= 1e-4f;
        if (player is not null)
        {
            player.AnchoredPosition = a;
            player.SceneObject.SetActive(!same);
        }
        startPoint.SceneObject.SetActive(!same);
        endPoint.SceneObject.SetActive(!same);
        middlePoint.SceneObject.SetActive(!same);
        if (!same) middlePoint.LocalRotation = Space3.Euler(0, 0, Bezier.PointAngle(a, b));
        if (distanceTag is not null)
        {
            distanceTag.AnchoredPosition = mid + new Vector2(0, 44);
            distanceTag.SceneObject.SetActive(!same);
        }
    }

    protected override void Update()
    {
        base.Update();
        if (player is null || lineUnitList.Count < 2) return;
        if (lineItem >= linePointList.Count) lineItem = 1;
        var target = linePointList[lineItem];
        var pos = player.AnchoredPosition;
        player.LocalRotation = Space3.Euler(0, 0, Bezier.PointAngle(pos, target));
        var step = moveSpeed * Time.DeltaTime;
        var to = target - pos;
        pos = to.Length() <= step ? target : pos + Vector2.Normalize(to) * step;
        player.AnchoredPosition = pos;
        if (Vector2.Distance(pos, target) < 5f)
        {
            lineItem++;
            if (lineItem >= linePointList.Count)
            {
                lineItem = 1;
                player.AnchoredPosition = linePointList[0];
            }
        }
    }
}

/// <summary>
/// Steps an object along a curve through waypoint objects: <see cref="pointCount"/> positions, one every
/// <see cref="_time"/> seconds, over and over. No screen of the game places it; a scene may.
/// </summary>
public class BezierDrawLine : Behaviour
{
    public List<Transform> wayPoint = new();
    public int pointCount = 100;
    public readonly List<Vector3> linePointList = new();
    public float _time = 0.01f;
    public Transform? player;
    public Transform? targetTransform;
    public bool isMove;
    public float _curTimer;
    public int lineItem = 1;

    protected override void Awake()
    {
        base.Awake();
        linePointList.Clear();
        if (wayPoint.Count == 0) return;
        for (int i = 0; i < pointCount; i++) linePointList.Add(Bezier.Bezier3(wayPoint, i / (float)pointCount));
        isMove = linePointList.Count == pointCount;
    }

    protected override void Update()
    {
        base.Update();
        if (!isMove || player is null || linePointList.Count == 0) return;
        _curTimer += Time.DeltaTime;
        if (_curTimer <= _time) return;
        _curTimer = 0f;
        if (lineItem >= linePointList.Count) lineItem = 1;
        var at = linePointList[lineItem];
        player.LookAt(targetTransform is not null ? targetTransform.Position : at);
        player.LocalPosition = at;
        lineItem++;
        if (lineItem >= linePointList.Count) lineItem = 1;
    }
}
