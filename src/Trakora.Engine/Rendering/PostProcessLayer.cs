namespace Trakora.Engine.Rendering;

/// <summary>
/// A camera's post-processing: while enabled, the camera on the same object draws into a texture of the screen's
/// size and that picture reaches the screen through one pass of colour grading (saturation, contrast, a warm or cool
/// tint), a light bloom (the bright parts, blurred at a quarter of the size, added back) and a vignette. Cameras that
/// draw into a texture of their own ignore it.
/// </summary>
public sealed class PostProcessLayer : Behaviour
{
    /// <summary>1: colours as drawn; above 1 more vivid.</summary>
    public float Saturation = 1.12f;
    /// <summary>1: as drawn; above 1 darker darks and brighter lights around the middle grey.</summary>
    public float Contrast = 1.08f;
    /// <summary>Multiplies the graded colour (white: no tint).</summary>
    public Color Tint = new(1.03f, 1.0f, 0.95f);
    /// <summary>Brightness (0..1) above which a pixel feeds the bloom.</summary>
    public float BloomThreshold = 0.86f;
    /// <summary>How much of the blurred bright parts is added back.</summary>
    public float BloomIntensity = 0.3f;
    /// <summary>How much the corners are darkened (0: none).</summary>
    public float Vignette = 0.32f;

    /// <summary>The enabled layer on a camera's object, if any.</summary>
    internal static PostProcessLayer? Of(Camera cam)
    {
        var p = cam.SceneObject.GetComponent<PostProcessLayer>();
        return p is not null && p.IsActiveAndEnabled ? p : null;
    }
}
