using System.Numerics;

namespace RoadGen;

/// <summary>Plane geometry in the chunk's local frame (left-handed, y up, +z forward, +x right).</summary>
internal static class Geo
{
    /// <summary>The right-hand side of a heading: facing +z the right is +x.</summary>
    public static Vector3 Right(Vector3 h) => new(h.Z, 0, -h.X);

    /// <summary>Yaw in degrees [0, 360) that turns +z onto the heading.</summary>
    public static float Yaw(Vector3 h)
    {
        double a = Math.Atan2(h.X, h.Z) * 180.0 / Math.PI;
        a = Math.Round(a, 3);
        if (a < 0) a += 360;
        if (a >= 360) a -= 360;
        return (float)a;
    }

    /// <summary>Turns a local point by a yaw (degrees) about y (the validator's rotation, so both agree exactly).</summary>
    public static Vector3 RotateYaw(Vector3 p, float yawDeg) => Trakora.World.Chunks.RoadNetworkValidator.RotateYaw(p, yawDeg);

    public static Vector3 Round(Vector3 v) => new(R(v.X), R(v.Y), R(v.Z));

    public static float R(float f)
    {
        float r = (float)Math.Round(f, 3, MidpointRounding.AwayFromZero);
        return r == 0 ? 0 : r;
    }

    public static Vector3 Norm(Vector3 v) => Vector3.Normalize(v);

    /// <summary>2D cross product (x, z) of a and b; positive when b turns right of a.</summary>
    public static float TurnSign(Vector3 a, Vector3 b) => Vector3.Dot(b, Right(a));

    /// <summary>Intersection of lines p + t·u and q + s·v in the x-z plane.</summary>
    public static Vector3 Intersect(Vector3 p, Vector3 u, Vector3 q, Vector3 v)
    {
        float den = u.X * v.Z - u.Z * v.X;
        if (Math.Abs(den) < 1e-9f) throw new InvalidOperationException("parallel lines");
        float t = ((q.X - p.X) * v.Z - (q.Z - p.Z) * v.X) / den;
        return p + u * t;
    }
}
