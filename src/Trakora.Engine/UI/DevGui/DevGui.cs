using System.Numerics;
using Raylib_cs;
using Trakora.Engine.Rendering;
using Trakora.Engine.Rendering.Text;
using Color = Trakora.Engine.Rendering.Color;

namespace Trakora.Engine.UI;

/// <summary>
/// A developer panel drawn with the immediate-mode GUI: override <see cref="OnDevGui"/> and call the
/// <see cref="DevGui"/> widgets in it once a frame. Panels draw over everything (render order 200).
/// </summary>
public abstract class DevGuiPanel : Behaviour
{
    protected internal override void OnEnable() => DevGui.Register(this);
    protected internal override void OnDisable() => DevGui.Unregister(this);
    /// <summary>Lay out and handle the panel's widgets (screen pixels, origin top left).</summary>
    public abstract void OnDevGui(DevGui gui);
}

/// <summary>
/// A small immediate-mode GUI for developer panels: labels, boxes, buttons and toggles at pixel rectangles.
/// Widgets are handled after LateUpdate (a button answers true in the frame the mouse is released over it)
/// and drawn by the window host. Coordinates are screen pixels with the origin at the top left.
/// </summary>
public sealed class DevGui : IFrameSystem, IRenderPass
{
    private static DevGui? _instance;
    private static readonly List<DevGuiPanel> Panels = new();
    private static readonly List<Action<DevGui>> Callbacks = new();
    private readonly List<(int Kind, Rect R, string Text, Color C)> _commands = new();

    public int Order => 200;
    int IFrameSystem.Order => 100;

    public float FontSize = 18f;
    public Color TextColor = new(0.95f, 0.96f, 0.98f);
    public Color BoxColor = new(0.05f, 0.07f, 0.1f, 0.85f);
    public Color ButtonColor = new(0.2f, 0.28f, 0.4f, 0.95f);
    public Color HoverColor = new(0.3f, 0.42f, 0.6f, 0.95f);

    /// <summary>Whether the mouse is over any widget drawn last frame (games can ignore clicks there).</summary>
    public static bool IsMouseOverPanel { get; private set; }
    private bool _overNow;

    private static DevGui Ensure()
    {
        if (_instance is not null) return _instance;
        _instance = new DevGui();
        EngineLoop.AddSystem(_instance);
        RenderPasses.Register(_instance);
        return _instance;
    }

    public static void Register(DevGuiPanel p) { Ensure(); if (!Panels.Contains(p)) Panels.Add(p); }
    public static void Unregister(DevGuiPanel p) => Panels.Remove(p);
    /// <summary>Adds a panel drawn by a plain callback (tools without a scene object).</summary>
    public static void Add(Action<DevGui> onGui) { Ensure(); Callbacks.Add(onGui); }
    public static void Remove(Action<DevGui> onGui) => Callbacks.Remove(onGui);

    void IFrameSystem.LateFrame()
    {
        _commands.Clear();
        _overNow = false;
        foreach (var p in Panels.ToArray())
        {
            if (!p.IsAlive || !p.IsActiveAndEnabled) continue;
            try { p.OnDevGui(this); }
            catch (Exception e) { if (Application.RethrowHookExceptions) throw; Log.Error($"Developer panel {p.GetType().Name} failed: {e}"); }
        }
        foreach (var c in Callbacks.ToArray())
        {
            try { c(this); }
            catch (Exception e) { if (Application.RethrowHookExceptions) throw; Log.Error($"Developer panel failed: {e}"); }
        }
        IsMouseOverPanel = _overNow;
    }

    void IFrameSystem.Reset() { Panels.Clear(); _commands.Clear(); IsMouseOverPanel = false; }

    private bool Hover(Rect r)
    {
        var m = Input.MousePosition;
        bool over = m.X >= r.X && m.X < r.X + r.Width && m.Y >= r.Y && m.Y < r.Y + r.Height;
        if (over) _overNow = true;
        return over;
    }

    /// <summary>A line of text.</summary>
    public void Label(Rect r, string text) => _commands.Add((0, r, text, TextColor));
    public void Label(float x, float y, string text) => Label(new Rect(x, y, 1000, FontSize * 1.3f), text);

    /// <summary>A dark background with a title line.</summary>
    public void Box(Rect r, string title = "")
    {
        Hover(r);
        _commands.Add((1, r, "", BoxColor));
        if (title.Length > 0) _commands.Add((0, new Rect(r.X + 8, r.Y + 4, r.Width - 16, FontSize * 1.3f), title, TextColor));
    }

    /// <summary>A button: true in the frame the mouse is released over it after being pressed there.</summary>
    public bool Button(Rect r, string text)
    {
        bool over = Hover(r);
        _commands.Add((1, r, "", over ? HoverColor : ButtonColor));
        _commands.Add((2, r, text, TextColor));
        return over && Input.GetMouseButtonUp(0);
    }

    /// <summary>A check box with a label; returns the new state.</summary>
    public bool Toggle(Rect r, bool value, string text)
    {
        bool over = Hover(r);
        var box = new Rect(r.X, r.Y + (r.Height - 18) / 2, 18, 18);
        _commands.Add((1, box, "", over ? HoverColor : ButtonColor));
        if (value) _commands.Add((1, new Rect(box.X + 4, box.Y + 4, 10, 10), "", TextColor));
        _commands.Add((0, new Rect(r.X + 26, r.Y + (r.Height - FontSize) / 2, r.Width - 26, FontSize), text, TextColor));
        return over && Input.GetMouseButtonUp(0) ? !value : value;
    }

    /// <summary>The widgets laid out this frame: kind 0 text, 1 rectangle, 2 centred text (tests).</summary>
    public IReadOnlyList<(int Kind, Rect R, string Text, Color C)> Commands => _commands;

    public void Render(RenderContext ctx)
    {
        var font = FontAtlas.Default;
        foreach (var (kind, r, text, c) in _commands)
        {
            switch (kind)
            {
                case 1:
                    Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y, r.Width, r.Height), c.ToRaylibColor());
                    break;
                case 0:
                    font.Draw(text, new Vector2(r.X, r.Y), FontSize, c);
                    break;
                case 2:
                {
                    var size = font.Measure(text, FontSize);
                    font.Draw(text, new Vector2(r.X + (r.Width - size.X) / 2, r.Y + (r.Height - FontSize * FontAtlas.LineHeight) / 2), FontSize, c);
                    break;
                }
            }
        }
        Rlgl.DrawRenderBatchActive();
    }
}
