using System.Globalization;
using System.Numerics;

/// <summary>A vector on the ground plane: the x and z of a 3D vector.</summary>
public struct VectorXZ : IEquatable<VectorXZ>
{
    public const float kEpsilon = 0.00001f;

    public float x;
    public float z;

    public VectorXZ(float x, float z)
    {
        this.x = x;
        this.z = z;
    }

    public VectorXZ(Vector3 v) : this(v.X, v.Z) { }

    /// <summary>From a 2D vector: its x as x and its y as z.</summary>
    public VectorXZ(Vector2 v) : this(v.X, v.Y) { }

    public static VectorXZ right => new(1f, 0f);
    public static VectorXZ left => new(-1f, 0f);
    public static VectorXZ forward => new(0f, 1f);
    public static VectorXZ back => new(0f, -1f);
    public static VectorXZ zero => new(0f, 0f);
    public static VectorXZ infinity => new(float.PositiveInfinity, float.PositiveInfinity);
    public static VectorXZ max => new(float.MaxValue, float.MaxValue);

    public readonly float magnitude => MathF.Sqrt(x * x + z * z);
    public readonly float sqrMagnitude => x * x + z * z;

    public readonly VectorXZ normalized
    {
        get
        {
            var v = this;
            v.Normalize();
            return v;
        }
    }

    public void Normalize()
    {
        float length = magnitude;
        if (length > kEpsilon)
        {
            x /= length;
            z /= length;
        }
        else
        {
            x = 0f;
            z = 0f;
        }
    }

    public float this[int index]
    {
        readonly get => index switch
        {
            0 => x,
            1 => z,
            _ => throw new IndexOutOfRangeException("Invalid VectorXZ index!"),
        };
        set
        {
            switch (index)
            {
                case 0: x = value; break;
                case 1: z = value; break;
                default: throw new IndexOutOfRangeException("Invalid VectorXZ index!");
            }
        }
    }

    public static float Dot(VectorXZ a, VectorXZ b) => a.x * b.x + a.z * b.z;

    public static Vector3 MakeVector3(VectorXZ vec, float y = 0f) => new(vec.x, y, vec.z);
    public readonly Vector3 ToVector3() => new(x, 0f, z);
    public readonly Vector3 ToVector3(float y) => new(x, y, z);
    public readonly Vector2 ToVector2() => new(x, z);

    /// <summary>Writes (x, y, z) into <paramref name="v"/>.</summary>
    public readonly void SetVector3(out Vector3 v, float y) => v = new Vector3(x, y, z);

    /// <summary>Writes only the x and z of <paramref name="v"/>; its y stays.</summary>
    public readonly void SetVector3(ref Vector3 v)
    {
        v.X = x;
        v.Z = z;
    }

    public static VectorXZ Project(VectorXZ vector, VectorXZ onNormal)
    {
        float sqr = Dot(onNormal, onNormal);
        if (sqr < float.Epsilon) return zero;
        return onNormal * Dot(vector, onNormal) / sqr;
    }

    /// <summary>Adds <paramref name="other"/> to this vector in place.</summary>
    public void Add(ref VectorXZ other)
    {
        x += other.x;
        z += other.z;
    }

    public static implicit operator VectorXZ(Vector3 v) => new(v.X, v.Z);

    public static VectorXZ operator +(VectorXZ a, VectorXZ b) => new(a.x + b.x, a.z + b.z);
    public static VectorXZ operator -(VectorXZ a, VectorXZ b) => new(a.x - b.x, a.z - b.z);
    /// <summary>Moves the 3D vector's x and z; its y stays.</summary>
    public static Vector3 operator +(Vector3 a, VectorXZ b) => new(a.X + b.x, a.Y, a.Z + b.z);
    /// <summary>Moves the 3D vector's x and z; its y stays.</summary>
    public static Vector3 operator +(VectorXZ a, Vector3 b) => new(b.X + a.x, b.Y, b.Z + a.z);
    /// <summary>Moves the 3D vector's x and z; its y stays.</summary>
    public static Vector3 operator -(Vector3 a, VectorXZ b) => new(a.X - b.x, a.Y, a.Z - b.z);
    public static VectorXZ operator -(VectorXZ a) => new(-a.x, -a.z);
    public static VectorXZ operator *(VectorXZ a, float d) => new(a.x * d, a.z * d);
    public static VectorXZ operator *(float d, VectorXZ a) => new(a.x * d, a.z * d);
    public static VectorXZ operator /(VectorXZ a, float d) => new(a.x / d, a.z / d);

    /// <summary>True when the two are closer than 0.00001.</summary>
    public static bool operator ==(VectorXZ a, VectorXZ b) => (a - b).sqrMagnitude < 9.9999994e-11f;
    public static bool operator !=(VectorXZ a, VectorXZ b) => !(a == b);

    /// <summary>Exact comparison of x and z with another <see cref="VectorXZ"/> or a 3D vector.</summary>
    public override readonly bool Equals(object? other) => other switch
    {
        VectorXZ v => Equals(v),
        Vector3 v3 => x.Equals(v3.X) && z.Equals(v3.Z),
        _ => false,
    };

    public readonly bool Equals(VectorXZ other) => x.Equals(other.x) && z.Equals(other.z);

    public override readonly int GetHashCode() => x.GetHashCode() ^ (z.GetHashCode() >> 2);

    public override readonly string ToString()
        => string.Format(CultureInfo.InvariantCulture, "({0:F1}, {1:F1})", x, z);

    public readonly string ToString(string format)
        => string.Format(CultureInfo.InvariantCulture, "({0}, {1})",
            x.ToString(format, CultureInfo.InvariantCulture), z.ToString(format, CultureInfo.InvariantCulture));
}
