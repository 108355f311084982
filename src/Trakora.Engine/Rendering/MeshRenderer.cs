using System.Numerics;

namespace Trakora.Engine.Rendering;

/// <summary>Draws a <see cref="Mesh"/> at its transform, one material per submesh (the last one repeats).</summary>
public sealed class MeshRenderer : Behaviour, IDrawable
{
    public Mesh? Mesh;
    /// <summary>Materials by submesh; when shorter than the submesh count the last one is reused.</summary>
    public Material[] Materials = { Material.VertexColored };
    /// <summary>Whether <see cref="StaticBatcher.Combine"/> may merge this renderer.</summary>
    public bool BatchingStatic = true;
    /// <summary>Not drawn beyond this distance from the camera (metres); 0 = no limit.</summary>
    public float MaxDrawDistance;
    public bool CastShadows = true;
    public bool ReceiveShadows = true;

    private int _boundsTransformVersion = -1, _boundsMeshVersion = -1;
    private Mesh? _boundsMesh;
    private Bounds _worldBounds;

    /// <summary>The first material; setting it replaces all materials with this one.</summary>
    public Material? Material
    {
        get => Materials.Length > 0 ? Materials[0] : null;
        set => Materials = value is null ? Array.Empty<Material>() : new[] { value };
    }

    /// <summary>Alias of <see cref="Material"/> (materials are always shared by reference).</summary>
    public Material? SharedMaterial { get => Material; set => Material = value; }

    /// <summary>True when the last frame drew this renderer for some camera.</summary>
    public bool IsVisible { get; internal set; }

    public Material? MaterialFor(int submesh) =>
        Materials.Length == 0 ? null : Materials[Math.Min(submesh, Materials.Length - 1)];

    /// <summary>World-space bounds of the mesh (cached while neither the transform nor the mesh changes).</summary>
    public Bounds WorldBounds
    {
        get
        {
            if (Mesh is null) return new Bounds(Transform.Position, Vector3.Zero);
            if (_boundsMesh != Mesh || _boundsMeshVersion != Mesh.Version || _boundsTransformVersion != Transform.Version)
            {
                _worldBounds = Mesh.Bounds.TransformedBy(Transform.LocalToWorldMatrix);
                _boundsMesh = Mesh; _boundsMeshVersion = Mesh.Version; _boundsTransformVersion = Transform.Version;
            }
            return _worldBounds;
        }
    }

    protected internal override void OnEnable() => RenderRegistry.Add(this);
    protected internal override void OnDisable() => RenderRegistry.Remove(this);
    protected internal override void OnDestroy() => RenderRegistry.Remove(this);

    void IDrawable.Collect(RenderQueue queue, Camera camera)
    {
        if (Mesh is null || Mesh.VertexCount == 0 || Materials.Length == 0) return;
        if (!queue.Frustum.Intersects(WorldBounds)) return;
        float dist = Vector3.Distance(camera.Transform.Position, WorldBounds.Center);
        if (MaxDrawDistance > 0 && dist - WorldBounds.Extents.Length() > MaxDrawDistance) return;
        IsVisible = true;
        var world = Transform.LocalToWorldMatrix;
        for (int s = 0; s < Mesh.SubMeshCount; s++)
        {
            var mat = MaterialFor(s);
            if (mat is null || Mesh.GetTriangles(s).Length == 0) continue;
            queue.Meshes.Add(new RenderQueue.MeshItem(Mesh, s, mat, world, dist));
        }
    }
}

/// <summary>What one camera draws this frame.</summary>
internal sealed class RenderQueue
{
    public readonly record struct MeshItem(Mesh Mesh, int Submesh, Material Material, Matrix4x4 World, float Distance);

    public readonly List<MeshItem> Meshes = new();
    public readonly List<IBatchDrawer> Batched = new();
    public Frustum Frustum;

    public void Clear() { Meshes.Clear(); Batched.Clear(); }
}

/// <summary>Draws through raylib's batched immediate mode (text, lines, particles) after the meshes.</summary>
internal interface IBatchDrawer
{
    void DrawBatched(in BatchView view);
}

/// <summary>The camera's axes in engine space, for billboards.</summary>
internal readonly record struct BatchView(Camera Camera, Vector3 Position, Vector3 Right, Vector3 Up, Vector3 Forward);
