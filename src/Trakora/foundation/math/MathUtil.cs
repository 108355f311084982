using System.Globalization;
using System.Numerics;
using Trakora.Engine;

namespace Veltra.Utility;

/// <summary>
/// Easing curves, smoothing, angle and heading helpers, a ballistic launch helper, random helpers, rectangle
/// tests and text forms of vectors and bounds. Angles are in degrees unless a helper says otherwise.
/// </summary>
public static class MathUtil
{
    public const float Rad2Deg = 57.29578f;
    public const float Deg2Rad = 0.017453292f;

    public enum EInterpType
    {
        INTERP_TYPE_LINEAR = 0,
        INTERP_TYPE_EASE_TO = 1,
        INTERP_TYPE_EASE_FROM = 2,
        INTERP_TYPE_EASE_BETWEEN = 3,
    }

    /// <summary>A float eased from a start value to an end value over a time, stepped by its owner.</summary>
    public class InterpFloat
    {
        public float m_start;
        public float m_end;
        public float m_current;
        public float m_time;
        public float m_timer;
        public EInterpType m_interpType = EInterpType.INTERP_TYPE_LINEAR;

        public InterpFloat() { }

        public InterpFloat(float value) { m_current = value; }

        public InterpFloat(float value, EInterpType interpType)
        {
            m_current = value;
            m_interpType = interpType;
        }

        /// <summary>Jumps to <paramref name="value"/>: the value is at once both current and end.</summary>
        public void Set(float value)
        {
            m_start = m_current;
            m_end = m_current = value;
            m_time = m_timer = 0f;
        }

        public void InterpTo(float end, float time)
        {
            m_start = m_current;
            m_end = end;
            m_timer = 0f;
            m_time = time;
            if (time <= 0f) m_current = end;
        }

        public void InterpTo(float end, float time, EInterpType interpType)
        {
            m_interpType = interpType;
            InterpTo(end, time);
        }

        public void Update(float dt)
        {
            if (!(m_time > m_timer)) return;
            m_timer = MathF.Min(m_time, m_timer + dt);
            m_current = m_start + EaseAsType(m_interpType, m_timer / m_time) * (m_end - m_start);
        }

        public bool IsDone() => m_current == m_end;
        public float Get() => m_current;
        public float GetStart() => m_start;
        public float GetEnd() => m_end;
        public float GetTimer() => m_timer;
        public float GetRawTime01() => m_timer / m_time;
        public float GetSmoothedTime01() => EaseAsType(m_interpType, m_timer / m_time);

        public override string ToString() => m_current.ToString(CultureInfo.InvariantCulture);

        public static implicit operator float(InterpFloat value) => value.m_current;
    }

    /// <summary>A position with a rotation.</summary>
    public class PosRot
    {
        public Vector3 pos;
        public Quaternion rot;

        public PosRot()
        {
            pos = Vector3.Zero;
            rot = Quaternion.Identity;
        }

        public PosRot(Vector3 pos, Quaternion rot)
        {
            this.pos = pos;
            this.rot = rot;
        }
    }

    // ---------------------------------------------------------------- easing

    /// <summary>Quadratic ease-in-out on 0..1.</summary>
    public static float EaseBetween(float t)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        if (t <= 0.5f) return 2f * t * t;
        float u = 1f - t;
        return 1f - 2f * u * u;
    }

    /// <summary>Ease-in-out whose middle part is a straight line; <paramref name="howLinear"/> is the share of that line.</summary>
    public static float EaseBetween(float t, float howLinear)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        if (howLinear <= 0.0001f) return EaseBetween(t);
        if (howLinear >= 0.9999f) return t;
        float h = (1f - howLinear) / 2f;
        float k = 0.5f / (h - h * h);
        if (t <= h) return k * t * t;
        if (t >= 1f - h)
        {
            float u = 1f - t;
            return 1f - k * u * u;
        }
        float m = 2f * k * h;
        return m * t + 0.5f - m / 2f;
    }

    /// <summary>Ease-in: a² on 0..1.</summary>
    public static float EaseFrom(float a) => 2f * EaseBetween(a / 2f);
    public static float EaseFrom(float a, float howLinear) => 2f * EaseBetween(a / 2f, howLinear);

    /// <summary>Ease-out: 1 - (1 - a)² on 0..1.</summary>
    public static float EaseTo(float a) => 1f - 2f * EaseBetween((1f - a) / 2f);
    public static float EaseTo(float a, float howLinear) => 1f - 2f * EaseBetween((1f - a) / 2f, howLinear);

    public static float EaseAsType(EInterpType type, float a) => type switch
    {
        EInterpType.INTERP_TYPE_LINEAR => Math.Clamp(a, 0f, 1f),
        EInterpType.INTERP_TYPE_EASE_TO => EaseTo(a),
        EInterpType.INTERP_TYPE_EASE_FROM => EaseFrom(a),
        _ => EaseBetween(a),
    };

    // ---------------------------------------------------------------- smoothing

    /// <summary>Moves <paramref name="current"/> towards <paramref name="dest"/> by a share of the gap plus a small constant speed.</summary>
    public static float SmoothTo(float current, float dest, float smoothSpeed, float dt, float extraMovementEpsilon = 0.002f)
    {
        float step = MathF.Min(smoothSpeed * dt, 1f);
        if (step >= 1f) return dest;
        float d = dest - current;
        if (MathF.Abs(d) <= dt * extraMovementEpsilon) return dest;
        float sign = d >= 0f ? 1f : -1f;
        float move = d * step + sign * extraMovementEpsilon * dt;
        if (MathF.Abs(d) <= MathF.Abs(move)) return dest;
        return current + move;
    }

    public static Vector3 SmoothTo(Vector3 current, Vector3 dest, float smoothSpeed, float dt, float extraMovementEpsilon = 0.002f)
    {
        float step = MathF.Min(smoothSpeed * dt, 1f);
        if (step >= 1f) return dest;
        Vector3 d = dest - current;
        float length = d.Length();
        if (length <= dt * extraMovementEpsilon) return dest;
        Vector3 move = d * step + d / length * (extraMovementEpsilon * dt);
        if (d.LengthSquared() <= move.LengthSquared()) return dest;
        return current + move;
    }

    /// <summary>Angle smoothing along the shorter way; the result is not wrapped.</summary>
    public static float SmoothToDegrees(float current, float dest, float smoothSpeed, float dt, float extraMovementEpsilon = 1f)
    {
        float step = MathF.Min(smoothSpeed * dt, 1f);
        if (step >= 1f) return dest;
        float d = WrapDegrees(dest - current);
        if (MathF.Abs(d) <= dt * extraMovementEpsilon) return dest;
        float sign = d >= 0f ? 1f : -1f;
        float move = d * step + sign * extraMovementEpsilon * dt;
        if (MathF.Abs(d) <= MathF.Abs(move)) return dest;
        return current + move;
    }

    // ---------------------------------------------------------------- angles and headings

    /// <summary>The angle in -180..180: 180 gives -180 and -180 gives 180.</summary>
    public static float WrapDegrees(float a)
        => a >= 0f ? (a + 180f) % 360f - 180f : (a - 180f) % 360f + 180f;

    /// <summary>The signed turn from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static float RotationDir(float a, float b) => WrapDegrees(b - a);

    public static float Heading(Vector2 dir) => MathF.Atan2(dir.Y, dir.X) * Rad2Deg;

    public static float Heading(Vector3 dir) => MathF.Atan2(dir.Z, dir.X) * Rad2Deg;

    /// <summary>The yaw of the rotation, 0 to 360.</summary>
    public static float Heading(Quaternion q) => Space3.ToEuler(q).Y;

    public static Vector2 HeadingToVector2(float heading)
    {
        float h = heading * Deg2Rad;
        return new Vector2(MathF.Cos(h), MathF.Sin(h));
    }

    public static Vector3 HeadingToVector3(float heading)
    {
        float h = heading * Deg2Rad;
        return new Vector3(MathF.Cos(h), 0f, MathF.Sin(h));
    }

    public static float Pitch(Vector3 dir)
    {
        float length = dir.Length();
        if (length == 0f) return 0f;
        return MathF.Asin(Math.Clamp(dir.Y / length, -1f, 1f)) * Rad2Deg;
    }

    /// <summary>
    /// The roll of <paramref name="vRolledUp"/> about <paramref name="vForward"/>, measured from the up direction that
    /// has no roll. 0 when the forward direction is (nearly) vertical, where no such up exists.
    /// </summary>
    public static float Roll(Vector3 vForward, Vector3 vRolledUp)
    {
        Vector3 side = Vector3.Cross(vForward, Vector3.UnitY);
        if (side.LengthSquared() < 0.0001f * 0.0001f * MathF.Max(vForward.LengthSquared(), 1f)) return 0f;
        Vector3 reference = Vector3.Cross(side, vForward);
        float angle = Space3.Angle(vRolledUp, reference);
        if (Vector3.Dot(Vector3.Cross(vRolledUp, reference), vForward) < 0f) angle = -angle;
        return angle;
    }

    /// <summary>The angle of the rotation about its axis, in degrees.</summary>
    public static float Angle(Quaternion q) => 2f * MathF.Acos(Math.Clamp(q.W, -1f, 1f)) * Rad2Deg;

    /// <summary>The signed angle from one vector to another about <paramref name="upVector"/>, in radians.</summary>
    public static float FindAngle(Vector3 fromVector, Vector3 toVector, Vector3 upVector)
    {
        if (toVector == Vector3.Zero) return 0f;
        float angle = Space3.Angle(fromVector, toVector);
        float sign = Vector3.Dot(Vector3.Cross(fromVector, toVector), upVector) >= 0f ? 1f : -1f;
        return angle * sign * Deg2Rad;
    }

    /// <summary>The unsigned angle between the horizontal parts of two vectors, negated when their cross product points up.</summary>
    public static float GetAngleH(Vector3 vecA, Vector3 vecB)
    {
        var a = new Vector3(vecA.X, 0f, vecA.Z);
        var b = new Vector3(vecB.X, 0f, vecB.Z);
        float angle = Space3.Angle(a, b);
        return Vector3.Cross(a, b).Y > 0f ? -angle : angle;
    }

    /// <summary>
    /// (2(xz - wy), 2(yz + wx), 1 - 2(x² + y²)): the third row of the rotation matrix, which is the forward axis as the
    /// inverse rotation carries it (use <see cref="Space3.Forward"/> for the forward of the rotation itself).
    /// </summary>
    public static Vector3 forwardAxis(Quaternion q)
        => new(2f * (q.X * q.Z - q.W * q.Y), 2f * (q.Y * q.Z + q.W * q.X), 1f - 2f * (q.X * q.X + q.Y * q.Y));

    public static Vector3 TransformVector(Quaternion q, Vector3 v) => Vector3.Transform(v, Matrix4x4.CreateFromQuaternion(q));

    /// <summary>The device rotation of a gyroscope reading, with its forward and up axes.</summary>
    public static Quaternion GetRotFromGyroQuat(Quaternion qGyro, out Vector3 forwardAxis, out Vector3 upAxis)
    {
        // Columns of the rotation matrix are the images of the unit axes.
        Vector3 c0 = Vector3.Transform(Vector3.UnitX, qGyro);
        Vector3 c2 = Vector3.Transform(Vector3.UnitZ, qGyro);
        forwardAxis = new Vector3(c2.X, -c2.Z, c2.Y);
        upAxis = new Vector3(-c0.X, c0.Z, -c0.Y);
        return Space3.LookRotation(forwardAxis, upAxis);
    }

    // ---------------------------------------------------------------- points and lines

    /// <summary>The point of the segment p0..p1 nearest to pos (p0 when the segment has no length).</summary>
    public static Vector3 ClosestPointOnLineSegment(Vector3 pos, Vector3 p0, Vector3 p1)
    {
        Vector3 seg = p1 - p0;
        float lengthSq = Vector3.Dot(seg, seg);
        if (lengthSq == 0f) return p0;
        float t = Vector3.Dot(pos - p0, seg) / lengthSq;
        if (t <= 0f) return p0;
        if (t >= 1f) return p1;
        return p0 + t * seg;
    }

    public static float Distance2d(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    public static Vector3 Add(Vector3 a, Vector2 b) => new(a.X + b.X, a.Y, a.Z + b.Y);

    // ---------------------------------------------------------------- scaling and wrapping

    /// <summary>f clamped into c1..c2 (either order) and mapped so that c1 gives s1 and c2 gives s2.</summary>
    public static float ClampScale(float f, float c1, float c2, float s1, float s2)
    {
        if (c1 == c2) return s2;
        float lo = MathF.Min(c1, c2), hi = MathF.Max(c1, c2);
        f = Math.Clamp(f, lo, hi);
        return s1 + (f - c1) / (c2 - c1) * (s2 - s1);
    }

    /// <summary>The span c1..c2 split into s2 - s1 + 1 equal buckets numbered s1..s2.</summary>
    public static int ClampScaleInt(float f, float c1, float c2, int s1, int s2)
    {
        int v = (int)ClampScale(f, c1, c2, s1, s2 + 1);
        return Math.Clamp(v, Math.Min(s1, s2), Math.Max(s1, s2));
    }

    public static int IncWrap(int val, int max, int min = 0) => val + 1 < max ? val + 1 : min;

    public static int DecWrap(int val, int max, int min = 0) => val - 1 >= min ? val - 1 : max - 1;

    // ---------------------------------------------------------------- ballistics

    /// <summary>
    /// The launch velocity that throws a body from <paramref name="vPosStart"/> to hit <paramref name="vPosEnd"/> at the
    /// speed <paramref name="fStartVelocity"/> under the downward acceleration <paramref name="alternateGravityAccel"/>
    /// (positive, acting along -y), taking the flatter of the two paths. When the speed cannot reach, the least
    /// reaching speed is used instead.
    /// </summary>
    public static Vector3 computeTrajectoryBySpeed(Vector3 vPosStart, Vector3 vPosEnd, float fStartVelocity, float alternateGravityAccel = 9.81f)
    {
        float g = alternateGravityAccel;
        float v = fStartVelocity;
        Vector3 d = vPosEnd - vPosStart;
        var horizontal = new Vector3(d.X, 0f, d.Z);
        if (horizontal.LengthSquared() < 0.00001f)
        {
            if (v * v - 2f * g * d.Y < 0f) return new Vector3(0f, MathF.Sqrt(2f * g * d.Y), 0f);
            return new Vector3(0f, v, 0f);
        }

        float l = MathF.Max(horizontal.Length(), 0.001f);
        float ux = d.X / l, uz = d.Z / l;
        float a = -g * l * l / (2f * v * v);
        float disc = l * l - 4f * a * (a - d.Y);
        float slope;
        if (disc >= 0f)
        {
            float root = MathF.Sqrt(disc);
            float t1 = (root - l) / (2f * a);
            float t2 = (-l - root) / (2f * a);
            slope = MathF.Abs(t1) < MathF.Abs(t2) ? t1 : t2;
        }
        else
        {
            v = l * MathF.Sqrt(-g / (d.Y - d.Length()));
            a = -g * l * l / (2f * v * v);
            slope = -l / (2f * a);
        }

        float theta = MathF.Atan2(slope, 1f);
        float cos = MathF.Cos(theta), sin = MathF.Sin(theta);
        return new Vector3(ux * v * cos, v * sin, uz * v * cos);
    }

    // ---------------------------------------------------------------- random helpers

    public static Vector3 randomPointInBounds(Bounds bounds)
    {
        Vector3 e = bounds.Extents;
        return bounds.Center + new Vector3(Rand.Range(-e.X, e.X), Rand.Range(-e.Y, e.Y), Rand.Range(-e.Z, e.Z));
    }

    /// <summary>A random order of 0..length-1. A negative length is a range error.</summary>
    public static int[] GetRandomSequence(int length)
    {
        var remaining = new List<int>(length);
        for (int i = 0; i < length; i++) remaining.Add(i);
        var result = new int[length];
        for (int i = 0; i < length; i++)
        {
            int index = Rand.Range(0, remaining.Count);
            result[i] = remaining[index];
            remaining.RemoveAt(index);
        }
        return result;
    }

    /// <summary>An index drawn with a probability proportional to its weight. An empty list is a range error.</summary>
    public static int RandomChoice(IReadOnlyList<float> weights)
    {
        if (weights.Count == 0)
            throw new ArgumentOutOfRangeException(nameof(weights), "Cannot choose from an empty list of weights.");
        float sum = 0f;
        for (int i = 0; i < weights.Count; i++) sum += weights[i];
        float r = Rand.Range(0f, sum);
        float running = 0f;
        for (int i = 0; i < weights.Count; i++)
        {
            running += weights[i];
            if (running >= r) return i;
        }
        return weights.Count - 1;
    }

    /// <summary>
    /// The components ordered by the distance of their objects from <paramref name="start"/>, nearest first, ties in the
    /// given order. The given list is emptied.
    /// </summary>
    public static List<T> GetMovingLine<T>(List<T> points, Vector3 start) where T : Component
    {
        var result = new List<T>(points.Count);
        while (points.Count > 0)
        {
            int best = 0;
            float bestDistance = Vector3.DistanceSquared(points[0].Transform.Position, start);
            for (int i = 1; i < points.Count; i++)
            {
                float distance = Vector3.DistanceSquared(points[i].Transform.Position, start);
                if (distance < bestDistance)
                {
                    best = i;
                    bestDistance = distance;
                }
            }
            result.Add(points[best]);
            points.RemoveAt(best);
        }
        return result;
    }

    // ---------------------------------------------------------------- rectangles

    /// <summary>Overlap where touching on r1's far edges counts and touching on its near edges does not.</summary>
    public static bool Overlap(Rect r1, Rect r2)
        => r1.XMax >= r2.X && r1.X < r2.XMax && r1.YMax >= r2.Y && r1.Y < r2.YMax;

    public static bool IsInScrollView(Rect r, Rect scrollView, Rect scrollPosition, Vector2 scroll)
    {
        Vector2 offset = new Vector2(scrollPosition.X, scrollPosition.Y) - scroll - new Vector2(scrollView.X, scrollView.Y);
        var moved = new Rect(r.X + offset.X, r.Y + offset.Y, r.Width, r.Height);
        return Overlap(moved, scrollPosition);
    }

    // ---------------------------------------------------------------- objects

    /// <summary>A new copy of the template at the destination's position and rotation.</summary>
    public static SceneObject InstantiateAtGob(SceneObject template, SceneObject destination)
        => EngineObject.Instantiate(template, destination.Transform.Position, destination.Transform.Rotation);

    // ---------------------------------------------------------------- texts

    public static string ToString(Vector3 v)
        => string.Format(CultureInfo.InvariantCulture, "({0}, {1}, {2})", v.X, v.Y, v.Z);

    public static string ToString(Bounds bounds, bool asMinMax = false)
    {
        if (asMinMax)
        {
            Vector3 min = bounds.Min, max = bounds.Max;
            return string.Format(CultureInfo.InvariantCulture, "(min:{0}, {1}, {2} max:{3}, {4}, {5})",
                min.X, min.Y, min.Z, max.X, max.Y, max.Z);
        }
        Vector3 c = bounds.Center, e = bounds.Extents;
        return string.Format(CultureInfo.InvariantCulture, "(center:{0}, {1}, {2} extents:{3}, {4}, {5})",
            c.X, c.Y, c.Z, e.X, e.Y, e.Z);
    }
}
