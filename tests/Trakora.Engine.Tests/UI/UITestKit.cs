using System.Numerics;
using Trakora.Engine.Testing;
using Trakora.Engine.UI;

namespace Trakora.Engine.Tests.UI;

/// <summary>A headless UI world: a 1920x1080 screen, a canvas at scale 1, the estimated text measurer, and pointer helpers.</summary>
internal sealed class UITestKit : IDisposable
{
    public EngineTestHost Host { get; } = EngineTestHost.Start();
    public RectTransform Canvas { get; }

    public UITestKit(int width = 1920, int height = 1080, int sortingOrder = 0)
    {
        TextMetrics.Measurer = new EstimatedTextMeasurer();
        UIScreen.Size = new Vector2(width, height);
        Canvas = UIFactory.CreateCanvas("Canvas", sortingOrder);
        Host.Frame();
    }

    /// <summary>Moves the mouse to a screen point (pixels, y down) and runs a frame.</summary>
    public void MoveTo(Vector2 p, bool held = false)
    {
        var f = new InputFrame { MousePosition = p };
        f.MouseButtons[0] = held;
        Host.NextInput = f;
        Host.Frame();
    }

    /// <summary>Press and release at a screen point, one frame each.</summary>
    public void Click(Vector2 p)
    {
        MoveTo(p);
        MoveTo(p, true);
        MoveTo(p);
    }

    public void Key(KeyCode key, string text = "", params KeyCode[] held)
    {
        var f = new InputFrame { Text = text, MousePosition = Host.NextInput.MousePosition };
        f.KeysDown.Add(key);
        foreach (var h in held) f.KeysDown.Add(h);
        Host.NextInput = f;
        Host.Frame();
        Host.NextInput = new InputFrame { MousePosition = f.MousePosition };
        Host.Frame();
    }

    public void Type(string text)
    {
        Host.NextInput = new InputFrame { Text = text, MousePosition = Host.NextInput.MousePosition };
        Host.Frame();
        Host.NextInput = new InputFrame { MousePosition = Host.NextInput.MousePosition };
    }

    public void Dispose()
    {
        Host.Dispose();
        TextMetrics.Measurer = new EstimatedTextMeasurer();
    }
}
