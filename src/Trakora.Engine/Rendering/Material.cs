using System.Numerics;

namespace Trakora.Engine.Rendering;

public enum RenderMode
{
    /// <summary>Writes depth, drawn first.</summary>
    Opaque,
    /// <summary>Pixels with alpha below <see cref="Material.AlphaCutoff"/> are dropped; otherwise opaque.</summary>
    Cutout,
    /// <summary>Blended by alpha, drawn after opaque geometry from far to near, no depth writes.</summary>
    Transparent,
}

/// <summary>How a surface is drawn with the engine's lit shader: colour, optional texture with tiling and offset, alpha.</summary>
public sealed class Material
{
    private static int _nextId;

    public Material(string name = "Material") { Name = name; Id = Interlocked.Increment(ref _nextId); }

    /// <summary>A copy with its own settings (the texture is shared).</summary>
    public Material(Material source) : this(source.Name)
    {
        Color = source.Color; MainTexture = source.MainTexture; MainTextureScale = source.MainTextureScale;
        MainTextureOffset = source.MainTextureOffset; RenderMode = source.RenderMode; AlphaCutoff = source.AlphaCutoff;
        DoubleSided = source.DoubleSided; Unlit = source.Unlit; FogEnabled = source.FogEnabled; RenderQueue = source.RenderQueue;
    }

    /// <summary>Identity for batching and sorting.</summary>
    public int Id { get; }
    public string Name { get; set; }
    /// <summary>Multiplies the texture and the vertex colours; A is the alpha.</summary>
    public Color Color { get; set; } = Color.White;
    public Texture2D? MainTexture { get; set; }
    public Vector2 MainTextureScale { get; set; } = Vector2.One;
    public Vector2 MainTextureOffset { get; set; } = Vector2.Zero;
    public RenderMode RenderMode { get; set; } = RenderMode.Opaque;
    public float AlphaCutoff { get; set; } = 0.5f;
    /// <summary>Draws both faces (glass, signs seen from behind, flags).</summary>
    public bool DoubleSided { get; set; }
    /// <summary>Ignores lights (lamps, screens, the sky).</summary>
    public bool Unlit { get; set; }
    public bool FogEnabled { get; set; } = true;
    /// <summary>Order within opaque or transparent groups; lower first.</summary>
    public int RenderQueue { get; set; }

    public float Alpha { get => Color.A; set => Color = Color.WithAlpha(value); }
    public bool IsTransparent => RenderMode == RenderMode.Transparent;

    /// <summary>Makes this the material <see cref="Graphics.DrawMeshNow(Mesh, Matrix4x4, int)"/> draws with; there is one pass.</summary>
    public bool SetPass(int pass)
    {
        if (pass != 0) return false;
        Graphics.CurrentMaterial = this;
        return true;
    }

    public static Material Colored(Color c, string name = "Colored") => new(name) { Color = c };

    /// <summary>White, lit, opaque: shows vertex colours as they are (the mesh kit's meshes use it).</summary>
    public static Material VertexColored { get; } = new("VertexColored");

    public override string ToString() => $"{Name} #{Id}";
}
