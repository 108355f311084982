using System.Numerics;

namespace Trakora.Engine;

/// <summary>
/// Base of every collider. A collider without a rigidbody in its parents is static; a trigger never pushes
/// anything and reports enter / stay / exit of the colliders that overlap it.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool _isTrigger;
    private Vector3 _center;
    public bool IsTrigger { get => _isTrigger; set { if (_isTrigger == value) return; _isTrigger = value; Changed(); } }
    /// <summary>Offset of the shape in the collider's own space.</summary>
    public Vector3 Center { get => _center; set { _center = value; Changed(); } }
    public float Friction { get; set; } = 0.6f;
    public float Bounciness { get; set; }
    /// <summary>The rigidbody that carries this collider, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody { get; internal set; }

    /// <summary>World-space bounds of the shape.</summary>
    public Bounds Bounds => PhysicsWorld.Current.BoundsOf(this);

    /// <summary>Local shape data changed: rebuild at the next physics step.</summary>
    protected void Changed()
    {
        if (EnabledCalled) PhysicsWorld.Current.Rebuild(this);
        else PhysicsWorld.Current.DropParked(this);
    }

    /// <summary>Builds the shape in the collider's space, scaled by <paramref name="scale"/>; null when it has no volume.</summary>
    internal abstract Jitter2.Collision.Shapes.RigidBodyShape? CreateShape(Vector3 scale);

    protected internal override void OnEnable() => PhysicsWorld.Current.Register(this);
    protected internal override void OnDisable() => PhysicsWorld.Current.Unregister(this);
}

public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;
    public Vector3 Size { get => _size; set { _size = value; Changed(); } }
    internal override Jitter2.Collision.Shapes.RigidBodyShape? CreateShape(Vector3 scale)
    {
        var s = Vector3.Abs(_size * scale);
        if (s.X <= 0 || s.Y <= 0 || s.Z <= 0) return null;
        return new Jitter2.Collision.Shapes.BoxShape(s.X, s.Y, s.Z);
    }
}

public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;
    public float Radius { get => _radius; set { _radius = value; Changed(); } }
    internal override Jitter2.Collision.Shapes.RigidBodyShape? CreateShape(Vector3 scale)
    {
        float r = _radius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        return r > 0 ? new Jitter2.Collision.Shapes.SphereShape(r) : null;
    }
}

public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f, _height = 2f;
    public float Radius { get => _radius; set { _radius = value; Changed(); } }
    /// <summary>Total height along Y, caps included.</summary>
    public float Height { get => _height; set { _height = value; Changed(); } }
    internal override Jitter2.Collision.Shapes.RigidBodyShape? CreateShape(Vector3 scale)
    {
        float r = _radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
        float len = MathF.Max(0, _height * MathF.Abs(scale.Y) - 2 * r);
        return r > 0 ? new Jitter2.Collision.Shapes.CapsuleShape(r, len) : null;
    }
}

/// <summary>Triangles as a collider (static ground and roads). Triangles collide on the side their winding faces.</summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private int[] _indices = Array.Empty<int>();
    public IReadOnlyList<Vector3> Vertices => _vertices;
    public IReadOnlyList<int> Indices => _indices;
    /// <summary>Sets the triangles (in the collider's space; clockwise seen from the side that collides).</summary>
    public void SetTriangles(Vector3[] vertices, int[] indices)
    {
        if (indices.Length % 3 != 0) throw new ArgumentException("Indices come in threes.", nameof(indices));
        _vertices = vertices; _indices = indices; Changed();
    }
    internal override Jitter2.Collision.Shapes.RigidBodyShape? CreateShape(Vector3 scale) => null; // built as triangle shapes by the world
}

/// <summary>The shape of one part of a <see cref="CompoundCollider"/>.</summary>
public enum ColliderPartKind { Box, Capsule }

/// <summary>
/// One solid part of a <see cref="CompoundCollider"/>, in the collider's space: a box of <see cref="Size"/>, or an upright
/// capsule (before <see cref="Rotation"/>) of radius <see cref="Size"/>.X and total height <see cref="Size"/>.Y.
/// </summary>
public readonly record struct ColliderPart(ColliderPartKind Kind, Vector3 Center, Vector3 Size, Quaternion Rotation)
{
    public static ColliderPart Box(Vector3 center, Vector3 size) => new(ColliderPartKind.Box, center, size, Quaternion.Identity);
    public static ColliderPart Box(Vector3 center, Vector3 size, Quaternion rotation) => new(ColliderPartKind.Box, center, size, rotation);
    public static ColliderPart Capsule(Vector3 center, float radius, float height) => new(ColliderPartKind.Capsule, center, new Vector3(radius, height, radius), Quaternion.Identity);
}

/// <summary>
/// Many boxes and capsules as one collider: a whole district's solid parts (buildings, posts, trunks, rails) in one
/// static body, so the physics keeps one record for them and contacts are looked up part by part.
/// </summary>
public sealed class CompoundCollider : Collider
{
    private ColliderPart[] _parts = Array.Empty<ColliderPart>();
    public IReadOnlyList<ColliderPart> Parts => _parts;
    /// <summary>Sets the parts (in the collider's space).</summary>
    public void SetParts(ColliderPart[] parts) { _parts = parts; Changed(); }
    internal override Jitter2.Collision.Shapes.RigidBodyShape? CreateShape(Vector3 scale) => null; // built part by part by the world

    /// <summary>Each part's shape and its pose in the collider's space, scaled by <paramref name="scale"/>.</summary>
    internal IEnumerable<(Jitter2.Collision.Shapes.RigidBodyShape Shape, Vector3 Center, Quaternion Rotation)> PartShapes(Vector3 scale)
    {
        var k = Vector3.Abs(scale);
        foreach (var p in _parts)
        {
            Jitter2.Collision.Shapes.RigidBodyShape? shape = null;
            if (p.Kind == ColliderPartKind.Box)
            {
                var s = Vector3.Abs(p.Size * k);
                if (s.X > 0 && s.Y > 0 && s.Z > 0) shape = new Jitter2.Collision.Shapes.BoxShape(s.X, s.Y, s.Z);
            }
            else
            {
                float r = p.Size.X * MathF.Max(k.X, k.Z);
                float len = MathF.Max(0, p.Size.Y * k.Y - 2 * r);
                if (r > 0) shape = new Jitter2.Collision.Shapes.CapsuleShape(r, len);
            }
            if (shape is not null) yield return (shape, p.Center * scale, p.Rotation);
        }
    }
}

/// <summary>What a collision callback receives.</summary>
public sealed class Collision
{
    public Collision(Collider collider, Vector3 relativeVelocity, Vector3 point, Vector3 normal)
    { Collider = collider; RelativeVelocity = relativeVelocity; Point = point; Normal = normal; }
    public Collider Collider { get; }
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    /// <summary>Velocity of the other body relative to this one at the contact.</summary>
    public Vector3 RelativeVelocity { get; }
    public Vector3 Point { get; }
    public Vector3 Normal { get; }
}
