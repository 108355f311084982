using System.Numerics;

namespace Trakora.Engine.Rendering;

public enum LightType { Directional, Point, Spot }
public enum LightShadows { None, Hard, Soft }

/// <summary>
/// A light. The first enabled directional light lights the scene (shining along its transform's +Z);
/// point and spot lights are kept for game logic (lamps) and drawn as nothing.
/// </summary>
public sealed class Light : Behaviour
{
    public LightType Type = LightType.Directional;
    public Color Color = new(1f, 0.96f, 0.88f);
    public float Intensity = 1f;
    public float Range = 10f;
    public float SpotAngle = 30f;
    /// <summary>
    /// Whether the scene's sun casts shadows (a shadow map around the main camera, see <see cref="QualitySettings"/>);
    /// Hard and Soft both draw the renderer's filtered shadows. Other lights never cast.
    /// </summary>
    public LightShadows Shadows = LightShadows.Soft;

    protected internal override void OnEnable() => RenderRegistry.Add(RenderRegistry.Lights, this);
    protected internal override void OnDisable() => RenderRegistry.Remove(RenderRegistry.Lights, this);
    protected internal override void OnDestroy() => RenderRegistry.Remove(RenderRegistry.Lights, this);

    /// <summary>The light that drives the lit shader, if any.</summary>
    public static Light? Sun => RenderRegistry.Lights.FirstOrDefault(l => l.Type == LightType.Directional && l.IsActiveAndEnabled);

    /// <summary>World direction the light travels.</summary>
    public Vector3 Direction => Transform.Forward;
}

public enum FogMode { Linear, Exponential, ExponentialSquared }

/// <summary>Scene-wide lighting, fog and sky settings.</summary>
public static class RenderSettings
{
    public static Color AmbientLight { get; set; } = new(0.42f, 0.45f, 0.5f);
    public static bool Fog { get; set; }
    public static Color FogColor { get; set; } = new(0.72f, 0.78f, 0.84f);
    public static FogMode FogMode { get; set; } = FogMode.Linear;
    public static float FogStartDistance { get; set; } = 80f;
    public static float FogEndDistance { get; set; } = 600f;
    public static float FogDensity { get; set; } = 0.004f;
    /// <summary>The sky gradient cameras with <see cref="CameraClearFlags.Skybox"/> draw: zenith, horizon, ground below the horizon.</summary>
    public static Color SkyTopColor { get; set; } = new(0.28f, 0.5f, 0.82f);
    public static Color SkyHorizonColor { get; set; } = new(0.75f, 0.83f, 0.9f);
    public static Color SkyGroundColor { get; set; } = new(0.42f, 0.45f, 0.42f);

    internal static void Reset()
    {
        AmbientLight = new(0.42f, 0.45f, 0.5f); Fog = false; FogColor = new(0.72f, 0.78f, 0.84f); FogMode = FogMode.Linear;
        FogStartDistance = 80f; FogEndDistance = 600f; FogDensity = 0.004f;
        SkyTopColor = new(0.28f, 0.5f, 0.82f); SkyHorizonColor = new(0.75f, 0.83f, 0.9f); SkyGroundColor = new(0.42f, 0.45f, 0.42f);
    }

    /// <summary>Distance beyond which fog hides everything (fog amount above 0.995); infinity without fog.</summary>
    public static float FogOpaqueDistance => !Fog ? float.PositiveInfinity : FogMode switch
    {
        FogMode.Linear => Math.Max(FogEndDistance, FogStartDistance),
        FogMode.Exponential => FogDensity > 0 ? 5.3f / FogDensity : float.PositiveInfinity,
        _ => FogDensity > 0 ? 2.31f / FogDensity : float.PositiveInfinity,
    };

    /// <summary>Fog amount 0..1 at a distance, as the shader computes it.</summary>
    public static float FogFactor(float distance)
    {
        if (!Fog) return 0;
        return FogMode switch
        {
            FogMode.Linear => Math.Clamp((distance - FogStartDistance) / Math.Max(1e-3f, FogEndDistance - FogStartDistance), 0, 1),
            FogMode.Exponential => 1 - MathF.Exp(-FogDensity * distance),
            _ => 1 - MathF.Exp(-(FogDensity * distance) * (FogDensity * distance)),
        };
    }
}

/// <summary>
/// Graphics quality levels 0 (low), 1 (middle), 2 (high). A level sets how far the cameras see (the fog and the
/// culling distance are scaled together, so nothing pops), the sun's shadow map (none at level 0), and how many
/// particles are emitted.
/// </summary>
public static class QualitySettings
{
    private static int _level = 2;
    public static readonly string[] Names = { "Low", "Medium", "High" };
    public static event Action<int>? LevelChanged;

    public static int GetQualityLevel() => _level;

    /// <summary>Sets the level (clamped to the known levels); expensive changes are applied at once either way.</summary>
    public static void SetQualityLevel(int level, bool applyExpensiveChanges = true)
    {
        level = Math.Clamp(level, 0, Names.Length - 1);
        if (level == _level) return;
        _level = level;
        LevelChanged?.Invoke(level);
    }

    internal static void ResetLevel() => _level = 2;

    /// <summary>Share of particle emission kept at this level.</summary>
    public static float ParticleBudget => _level switch { 0 => 0.35f, 1 => 0.7f, _ => 1f };

    /// <summary>Share of the scene's fog distances (and so of the culling distance) the cameras use at this level.</summary>
    public static float ViewDistanceScale => _level switch { 0 => 0.6f, 1 => 0.8f, _ => 1f };

    /// <summary>Side in texels of the sun's shadow map at this level; 0: no shadows are drawn.</summary>
    public static int ShadowResolution => _level switch { 0 => 0, 1 => 1024, _ => 2048 };

    /// <summary>Metres around the main camera's view that the shadow map covers (its half width is about 0.6 of it).</summary>
    public static float ShadowDistance => _level switch { 0 => 0f, 1 => 55f, _ => 70f };
}
