/*
 * Measures what a fixed canvas costs by replacing the engine's UI pass with a wrapper that times
 * it, while a second pass at order 1000 takes whole-frame times and moves the run through its
 * phases. RunBench builds the canvas, profiles its CPU work and registers both passes; Report
 * prints once the host has returned. The passes share the phase variable: UI samples are kept in
 * phase 1, frame times in phases 1 and 2, between which the canvas is hidden.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Trakora.Engine;
using Trakora.Engine.Hosting;
using Trakora.Engine.Rendering;
using Trakora.Engine.UI;

// Draws one canvas of 200 widgets in a real window (run it under Xvfb) and reports what the UI costs a frame:
// the UI pass on the CPU (layout, draw list, raylib calls, batch flush) and the whole frame with and without it.
// Usage: UiBench [seconds per phase, default 4] [--no-batching]
float seconds = args.Length > 0 && float.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) ? s : 4f;
var uiTimes = new List<double>();
var submitTimes = new List<double>();
var flushTimes = new List<double>();

// Gaps between two runs of the phase pass, split by phase; the frame that ends the warm-up goes
// into neither list.
var frameWith = new List<double>();
var frameWithout = new List<double>();
var sw = new Stopwatch();
var frameSw = Stopwatch.StartNew();
RectTransform? canvas = null;
int drawn = 0;
double phaseStart = 0;
int phase = 0; // 0 warm-up, 1 with UI, 2 without UI

var timing = new TimedPass(ctx =>
{
    sw.Restart();
    UIRenderPass.Instance.Render(ctx);
    sw.Stop();
    // The pass also runs during the warm-up and after the canvas is hidden; those runs would pull
    // the median away from the cost of a visible canvas.
    if (phase == 1)
    {
        uiTimes.Add(sw.Elapsed.TotalMilliseconds);
        submitTimes.Add(UIRenderPass.Instance.LastSubmitMs);
        flushTimes.Add(UIRenderPass.Instance.LastFlushMs);
        drawn = UIRenderPass.Instance.LastDrawCount;
    }
});

bool noBatching = args.Contains("--no-batching");
// An upper bound on the run: with 4 s phases it is 13, while the phases end by themselves at about
// 1 + 4 + 4 = 9 s.
var host = new WindowHost(new HostOptions { Width = 1280, Height = 720, QuitAfter = seconds * 3 + 1 });
return RunBench();

int RunBench()
{
    int rc = host.Run(() =>
    {
        canvas = Build();
        UIRenderPass.Instance.Batching = !noBatching;
        Profile(canvas);
        // The wrapper calls the UI pass itself; left registered as well, the UI would be drawn
        // twice a frame.
        RenderPasses.Unregister(UIRenderPass.Instance);
        RenderPasses.Register(timing);
        RenderPasses.Register(new TimedPass(_ =>
        {
            // Uncapped (set after start-up: the host applies a change of the target frame rate between frames).
            if (Time.TargetFrameRate != -1) Time.TargetFrameRate = -1;
            double ms = frameSw.Elapsed.TotalMilliseconds;
            frameSw.Restart();
            double now = Time.RealtimeSinceStartup;
            if (phase == 0 && now > 1) { phase = 1; phaseStart = now; }
            else if (phase == 1) { frameWith.Add(ms); if (now - phaseStart > seconds) { phase = 2; phaseStart = now; canvas!.SceneObject.SetActive(false); } }
            else if (phase == 2) { frameWithout.Add(ms); if (now - phaseStart > seconds) Application.Quit(); }
        }, 1000));
    });
    Report();
    return rc;
}

void Report()
{
    // Takes the sample at p times the count in a sorted copy: of 240 samples, 0.99 picks index
    // 237. The clamp keeps p = 1 inside the array, and an empty list gives NaN, so a run that
    // ended early still prints.
    static double Pct(List<double> l, double p) { if (l.Count == 0) return double.NaN; var a = l.OrderBy(x => x).ToArray(); return a[Math.Min(a.Length - 1, (int)(p * a.Length))]; }
    var inv = CultureInfo.InvariantCulture;
    Console.WriteLine(string.Format(inv, "UI pass, 200 widgets ({0} primitives a frame, {1} frames): median {2:0.000} ms, p99 {3:0.000} ms",
        drawn, uiTimes.Count, Pct(uiTimes, 0.5), Pct(uiTimes, 0.99)));
    Console.WriteLine(string.Format(inv, "  of which building and submitting: median {0:0.000} ms, p99 {1:0.000} ms; batch flush (the rasteriser's share): median {2:0.000} ms",
        Pct(submitTimes, 0.5), Pct(submitTimes, 0.99), Pct(flushTimes, 0.5)));
    Console.WriteLine(string.Format(inv, "Whole frame with the canvas: median {0:0.000} ms; without it: median {1:0.000} ms",
        Pct(frameWith, 0.5), Pct(frameWithout, 0.5)));
}

static void Profile(RectTransform canvas)
{
    // The CPU side alone, with a painter that draws nothing: layout, draw list and paint steps.
    var c = canvas.SceneObject.GetComponent<Canvas>()!;
    var items = new List<DrawItem>();
    var nul = new NullPainter();
    // One untimed layout first, so that the 200 timed ones repeat the work on an unchanged canvas.
    UISystem.UpdateLayout();
    var w = Stopwatch.StartNew();
    for (int i = 0; i < 200; i++) UISystem.UpdateLayout();
    double layout = w.Elapsed.TotalMilliseconds / 200;
    w.Restart();
    // Cleared before each collection, or the list would keep growing; the last round's items stay
    // in it as input for the paint loop.
    for (int i = 0; i < 200; i++) { items.Clear(); UISystem.CollectDrawList(c, items); }
    double collect = w.Elapsed.TotalMilliseconds / 200;
    w.Restart();
    for (int i = 0; i < 200; i++) UIRenderPass.DrawItems(nul, items);
    double paint = w.Elapsed.TotalMilliseconds / 200;
    Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "CPU only: layout {0:0.000} ms, draw list {1:0.000} ms, paint steps {2:0.000} ms", layout, collect, paint));
}

static RectTransform Build()
{
    var canvas = UIFactory.CreateCanvas("Bench");
    int made = 0;
    // 10 columns x 5 rows of cells; each cell: a panel, a button (image + label), a label and a progress bar = 4 widgets.
    for (int row = 0; row < 5; row++)
        for (int col = 0; col < 10; col++)
        {
            var cell = UIFactory.CreatePanel(canvas, $"Cell{row}-{col}", new Vector2(180, 200));
            // Columns run from x = -855 to 855 and rows from y = 420 to -420; steps of 190 and 210
            // leave gaps of 10 between cells of 180 by 200.
            cell.RectTransform.AnchoredPosition = new Vector2(-855 + col * 190, 420 - row * 210);
            var b = UIFactory.CreateButton(cell.Transform, "Button", "确定" + col, new Vector2(150, 60), (ButtonStyle)(col % 5));
            b.RectTransform.AnchoredPosition = new Vector2(0, 50);
            var t = UIFactory.CreateText(cell.Transform, "Label", $"北京→天津 {row * 10 + col}", 24, UISkin.Text, TextAnchor.MiddleCenter, new Vector2(170, 36));
            t.RectTransform.AnchoredPosition = new Vector2(0, -10);
            var bar = UIFactory.CreateProgressBar(cell.Transform, "Bar", new Vector2(150, 24));
            bar.FillAmount = (row * 10 + col) / 50f;
            bar.RectTransform.Parent!.SceneObject.GetComponent<Image>()!.RectTransform.AnchoredPosition = new Vector2(0, -60);
            // Counted by hand: 50 cells of 4 give the 200 that Report's text states, so a change
            // to the cell must update both.
            made += 4;
        }
    Console.WriteLine($"Widgets: {made}");
    return canvas;
}

/// <summary>
/// Adapts a delegate to a render pass; the timing itself is done inside the delegates.
/// </summary>
sealed class TimedPass : IRenderPass
{
    private readonly Action<RenderContext> _run;
    public TimedPass(Action<RenderContext> run, int order = 100) { _run = run; Order = order; }
    public int Order { get; }
    public void Render(RenderContext ctx) => _run(ctx);
}

/// <summary>
/// Takes the calls of UIRenderPass.DrawItems and draws nothing, which leaves the walk through the
/// items as the measured paint cost.
/// </summary>
sealed class NullPainter : UIPainter
{
    public override void FillRect(in UIQuad q, Color color) { }
    public override void RoundedRect(in UIQuad q, float radiusPx, Color color, float outlinePx, Color outline) { }
    public override void Ring(Vector2 center, float inner, float outer, float startAngle, float endAngle, Color color) { }
    public override void Line(Vector2 a, Vector2 b, float thickness, Color color) { }
    public override void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color) { }
    public override void Texture(Sprite sprite, Rect uv, in UIQuad q, Color tint, Vector4 borderPx) { }
    public override void RawTexture(object texture, Rect uv, in UIQuad q, Color tint) { }
    public override void Text(string text, Vector2 topLeft, float fontSizePx, Color color, float spacingPx) { }
    public override void PushClip(Rect screenRect) { }
    public override void PopClip() { }
}
