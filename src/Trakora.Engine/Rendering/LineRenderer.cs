/*
 * Turns an editable list of points into a ribbon of quads, rebuilt at each batched draw. Point
 * edits bump a version counter, and the smoothed curve is recomputed on the next read after that
 * counter moves. Enabling registers the line with RenderRegistry; Collect puts it in the queue's
 * batched list, and DrawBatched takes the curve to world space, measures it and emits one quad per
 * pair of neighbouring points.
 */
using System.Numerics;

namespace Trakora.Engine.Rendering;

public enum LineAlignment
{
    /// <summary>The ribbon turns to face the camera.</summary>
    View,
    /// <summary>The ribbon lies flat, facing up (route lines on the ground and the minimap).</summary>
    Flat,
}

/// <summary>
/// A ribbon through a list of points, straight or smoothed into a Catmull-Rom curve (<see cref="CurveSubdivisions"/>
/// points between each pair), with width and colour interpolated from start to end.
/// </summary>
public sealed class LineRenderer : Behaviour, IDrawable, IBatchDrawer
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _curve = new();
    /// <summary>
    /// Starting at -1 makes the first read of CurvePoints differ from version 0 and build the
    /// curve.
    /// </summary>
    private int _curveVersion = -1, _version;

    public bool UseWorldSpace = true;
    public float StartWidth = 0.5f;
    public float EndWidth = 0.5f;
    public Color StartColor = Color.White;
    public Color EndColor = Color.White;
    public bool Loop;
    public int CurveSubdivisions;
    public LineAlignment Alignment = LineAlignment.View;

    public int PositionCount
    {
        get => _positions.Count;
        set
        {
            // Growing repeats the last point, so the added points have no length until they are
            // set; shrinking drops points from the end.
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value));
            while (_positions.Count < value) _positions.Add(_positions.Count > 0 ? _positions[^1] : Vector3.Zero);
            if (_positions.Count > value) _positions.RemoveRange(value, _positions.Count - value);
            _version++;
        }
    }

    public Vector3 GetPosition(int i) => _positions[i];
    public void SetPosition(int i, Vector3 p) { _positions[i] = p; _version++; }
    public void SetPositions(IEnumerable<Vector3> points) { _positions.Clear(); _positions.AddRange(points); _version++; }
    public Vector3[] GetPositions() => _positions.ToArray();

    /// <summary>Moves world-space points (the world was shifted back to the origin); local-space lines move with their transform.</summary>
    public void ShiftOrigin(Vector3 offset)
    {
        if (!UseWorldSpace) return;
        for (int i = 0; i < _positions.Count; i++) _positions[i] += offset;
        _version++;
    }
    public float Width { set { StartWidth = EndWidth = value; } }
    public Color LineColor { set { StartColor = EndColor = value; } }

    /// <summary>The points drawn (after smoothing), in the line's space.</summary>
    public IReadOnlyList<Vector3> CurvePoints
    {
        get
        {
            // Callers get the cached list itself, which a later rebuild clears and refills in
            // place.
            if (_curveVersion == _version) return _curve;
            _curveVersion = _version;
            _curve.Clear();
            int n = _positions.Count;
            // Without smoothing the points pass through unchanged; a loop repeats its first point
            // to close, but only from three points up.
            if (n < 2 || CurveSubdivisions <= 0) { _curve.AddRange(_positions); if (Loop && n > 2) _curve.Add(_positions[0]); return _curve; }
            int segments = Loop ? n : n - 1;
            // A loop wraps its neighbours, adding n because % keeps the sign (n = 4, i = -1 gives
            // 3); an open line repeats its end points.
            Vector3 P(int i) => Loop ? _positions[((i % n) + n) % n] : _positions[Math.Clamp(i, 0, n - 1)];
            for (int s = 0; s < segments; s++)
            {
                var p0 = P(s - 1); var p1 = P(s); var p2 = P(s + 1); var p3 = P(s + 2);
                for (int k = 0; k <= CurveSubdivisions; k++)
                {
                    // A segment's end is the next one's start, so only the last segment emits t =
                    // 1: three open points with 4 subdivisions give 4 + 5 = 9 points.
                    if (k == CurveSubdivisions && s < segments - 1) break;
                    float t = (float)k / CurveSubdivisions, t2 = t * t, t3 = t2 * t;
                    _curve.Add(0.5f * (2 * p1 + (p2 - p0) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (3 * p1 - p0 - 3 * p2 + p3) * t3));
                }
            }
            return _curve;
        }
    }

    protected internal override void OnEnable() => RenderRegistry.Add(this);
    protected internal override void OnDisable() => RenderRegistry.Remove(this);
    protected internal override void OnDestroy() => RenderRegistry.Remove(this);

    void IDrawable.Collect(RenderQueue queue, Camera camera)
    {
        if (_positions.Count >= 2) queue.Batched.Add(this);
    }

    void IBatchDrawer.DrawBatched(in BatchView view)
    {
        var pts = CurvePoints;
        int n = pts.Count;
        if (n < 2) return;
        var world = UseWorldSpace ? Matrix4x4.Identity : Transform.LocalToWorldMatrix;
        var w = new Vector3[n];
        for (int i = 0; i < n; i++) w[i] = Vector3.Transform(pts[i], world);
        float total = 0;
        // Length up to each point, so width and colour follow distance rather than index: points
        // at 0, 1 and 4 m get t = 0, 0.25 and 1.
        var along = new float[n];
        for (int i = 1; i < n; i++) { total += Vector3.Distance(w[i - 1], w[i]); along[i] = total; }
        Renderer.BeginQuads(Renderer.DefaultTextureId);
        Vector3 prevL = default, prevR = default;
        Raylib_cs.Color prevC = default;
        for (int i = 0; i < n; i++)
        {
            // Inner points use the line between both neighbours, so adjoining quads share an edge
            // at bends.
            var dir = i == 0 ? w[1] - w[0] : i == n - 1 ? w[i] - w[i - 1] : w[i + 1] - w[i - 1];
            if (dir.LengthSquared() < 1e-12f) dir = Vector3.UnitZ;
            var normal = Alignment == LineAlignment.Flat ? Vector3.UnitY : Vector3.Normalize(view.Position - w[i]);
            var side = Vector3.Cross(normal, dir);
            // The cross product vanishes where the line runs along the normal, and normalizing
            // zero would give NaN.
            side = side.LengthSquared() < 1e-12f ? Vector3.UnitX : Vector3.Normalize(side);
            float t = total > 0 ? along[i] / total : 0;
            float half = 0.5f * (StartWidth + (EndWidth - StartWidth) * t);
            var l = w[i] - side * half; var r = w[i] + side * half;
            var c = Color.Lerp(StartColor, EndColor, t).ToRaylib();
            if (i > 0)
            {
                // Each quad takes the single colour of its starting point, so a gradient advances
                // in steps.
                var rc = prevC;
                Renderer.Quad(prevL, prevR, r, l, new Vector4(0, 0, 1, 1), rc);
            }
            prevL = l; prevR = r; prevC = c;
        }
        Renderer.EndQuads();
    }
}
