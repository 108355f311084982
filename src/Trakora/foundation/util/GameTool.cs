using System.Globalization;
using System.Numerics;
using Trakora.Engine;
using Trakora.Engine.Rendering;

/// <summary>Time and vector texts. A component class used only for its static members.</summary>
public class GameTool : Behaviour
{
    public enum RenderingMode
    {
        Opaque = 0,
        Cutout = 1,
        Fade = 2,
        Transparent = 3,
    }

    /// <summary>The culture of the texts the player reads.</summary>
    private static readonly CultureInfo UiCulture = CultureInfo.GetCultureInfo("zh-CN");

    /// <summary>The text produced by the last time conversion.</summary>
    public static string timeS = "";

    /// <summary>Whole seconds as hours, minutes and seconds: "01时02分05秒".</summary>
    public static string TimeToString(float time)
    {
        int s = (int)time;
        timeS = string.Format(UiCulture, "{0:00}时{1:00}分{2:00}秒", s / 3600, s % 3600 / 60, s % 60);
        return timeS;
    }

    /// <summary>Minutes and seconds with the fraction's trailing zeros dropped: 65.5 gives "01:05.5", 60 gives "01:00".</summary>
    public static string TimeToStringThrowZero(float time)
    {
        int m = (int)time / 60;
        float seconds = time - m * 60;
        timeS = string.Format(UiCulture, "{0:00}:{1:00.000}", m, seconds).TrimEnd('0').TrimEnd('.');
        return timeS;
    }

    /// <summary>The vector as data text "x{mark}y{mark}z" in the invariant culture.</summary>
    public static string Vector3ToString(Vector3 vector, char mark)
        => string.Format(CultureInfo.InvariantCulture, "{1}{0}{2}{0}{3}", mark, vector.X, vector.Y, vector.Z);

    /// <summary>
    /// The vector of a text written by <see cref="Vector3ToString"/>: fewer than three parts, or a part that is not a
    /// number, give the zero vector; parts after the third are ignored.
    /// </summary>
    public static Vector3 StringToVector3(string? data, char mark)
    {
        if (data is null) return Vector3.Zero;
        var parts = data.Split(mark);
        if (parts.Length < 3) return Vector3.Zero;
        const NumberStyles style = NumberStyles.Float;
        var inv = CultureInfo.InvariantCulture;
        if (!float.TryParse(parts[0], style, inv, out float x)
            || !float.TryParse(parts[1], style, inv, out float y)
            || !float.TryParse(parts[2], style, inv, out float z))
            return Vector3.Zero;
        return new Vector3(x, y, z);
    }

    /// <summary>
    /// Switches a lit material between opaque, cut-out and alpha-blended drawing, with the matching draw order
    /// (0 for opaque, 2450 for cut-out, 3000 for both blended modes). The engine's shader blends by straight
    /// alpha, so <see cref="RenderingMode.Transparent"/> draws as <see cref="RenderingMode.Fade"/> does.
    /// Another mode value changes nothing.
    /// </summary>
    public static void SetMaterialRenderingMode(Material? material, RenderingMode renderingMode)
    {
        if (material is null) return;
        switch (renderingMode)
        {
            case RenderingMode.Opaque:
                material.RenderMode = RenderMode.Opaque;
                material.RenderQueue = 0;
                break;
            case RenderingMode.Cutout:
                material.RenderMode = RenderMode.Cutout;
                material.RenderQueue = 2450;
                break;
            case RenderingMode.Fade:
            case RenderingMode.Transparent:
                material.RenderMode = RenderMode.Transparent;
                material.RenderQueue = 3000;
                break;
        }
    }
}
