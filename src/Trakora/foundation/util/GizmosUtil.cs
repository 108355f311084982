using System.Numerics;
using Trakora.Engine.Rendering;

/// <summary>Scene-view text for level editing. The game has no scene view, so nothing is drawn.</summary>
public static class GizmosUtil
{
    public static void DrawString(string text, Vector3 worldPos, float oX = 0f, float oY = 0f, Color? colour = null)
    {
        _ = (text, worldPos, oX, oY, colour);
    }
}
