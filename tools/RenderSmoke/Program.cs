// Opens a window and draws lit boxes with fog, a Chinese road sign, a curved line, smoke and rain; measures frames.
// Usage (under xvfb-run -a -s "-screen 0 1280x720x24"):
//   RenderSmoke [--boxes separate|merged] [--count 500] [--frames 300] [--screenshot shot.png] [--no-extras] [--snow]
// Environment switches to isolate costs: SMOKE_NO_MAP (no minimap camera), SMOKE_NO_WEATHER, SMOKE_NO_TICKER.
// Prints draw calls, frame work time (first Update to glFinish after the last pass), the 3D pass's CPU time and
// the font atlas's growth.
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Trakora.Engine;
using Trakora.Engine.Hosting;
using Trakora.Engine.Rendering;

// Build compares this with "merged" alone, so any other value draws the boxes as separate
// renderers.
string mode = "merged";
int count = 500, frames = 300;
string? shot = null;
bool extras = true, snow = false;
for (int i = 0; i < args.Length; i++)
{
    // An option that takes a value moves i past it, so the value is not read as an option in turn.
    // Unmatched arguments are passed over, and a value option in last place throws
    // IndexOutOfRangeException.
    switch (args[i])
    {
        case "--boxes": mode = args[++i]; break;
        case "--count": count = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--frames": frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--screenshot": shot = args[++i]; break;
        case "--no-extras": extras = false; break;
        case "--snow": snow = true; break;
    }
}

var options = new HostOptions { Screenshot = shot, LogLevel = LogLevel.Warning };
// The callback builds the scene and the probe; the run then lasts until the probe calls
// Application.Quit, and Run's result becomes the exit code.
return new WindowHost(options).Run(() =>
{
    Time.TargetFrameRate = 0; // uncapped, to measure
    SmokeScene.Build(mode, count, extras, snow);
    var probe = new SceneObject("Probe").AddComponent<FrameProbe>();
    probe.Frames = frames;
    probe.Label = $"{count} boxes {mode}" + (extras ? " + sign, line, particles" : "");
});

static class SmokeScene
{
    public static void Build(string mode, int count, bool extras, bool snow)
    {
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.Linear;
        RenderSettings.FogStartDistance = 20;
        RenderSettings.FogEndDistance = 140;
        RenderSettings.FogColor = new Color(0.75f, 0.8f, 0.86f);
        // The horizon takes the fog's colour so that the far ground fades into the sky without a
        // visible edge.
        RenderSettings.SkyHorizonColor = RenderSettings.FogColor;
        RenderSettings.AmbientLight = new Color(0.38f, 0.4f, 0.45f);

        var camGo = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.FarClipPlane = 400;
        camGo.Transform.Position = new Vector3(0, 7, -22);
        camGo.Transform.LookAt(new Vector3(0, 2, 12));

        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Transform.Rotation = Space3.Euler(50, 30, 0);

        var ground = new SceneObject("Ground").AddComponent<MeshRenderer>();
        ground.Mesh = MeshKit.Plane(400, 400, new Color(0.36f, 0.5f, 0.3f));

        var road = new SceneObject("Road").AddComponent<MeshRenderer>();
        road.Mesh = new MeshBuilder().AddBox(new Vector3(0, 0.02f, 100), new Vector3(8, 0.04f, 300), Color.White).ToMesh();
        // Asphalt with a dashed centre line and edge lines: texture u runs along the road, tiled 60 times.
        var asphalt = new Texture2D(64, 64, "Asphalt");
        // The road is 300 long, so 60 tiles give 5 units per repeat. The dash fills 36 of 64
        // texels, about 2.8 units, and the edge lines take the three outermost rows on either
        // side. The grey varies from 0.24 to 0.264 in five steps.
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                bool centre = y is >= 30 and < 34 && x < 36, edge = y is < 3 or >= 61;
                float n = 0.24f + ((x * 7 + y * 13) % 5) * 0.006f;
                asphalt.SetPixel(x, y, centre ? Color.FromHex("#F2D14B") : edge ? Color.White : new Color(n, n, n + 0.015f));
            }
        asphalt.Apply();
        road.Material = new Material("Road") { MainTexture = asphalt, MainTextureScale = new Vector2(60, 1) };

        // Eight meshes, one per colour, are shared by the boxes; box i takes mesh i % 8.
        var palette = new[] { "#D9534F", "#F0AD4E", "#5CB85C", "#5BC0DE", "#428BCA", "#9B59B6", "#E6E6E6", "#8D6E63" }
            .Select(h => MeshKit.Box(new Vector3(1.6f, 1.6f, 1.6f), Color.FromHex(h))).ToArray();
        var boxes = new SceneObject("Boxes");
        // Smallest square grid that holds the boxes: 500 gives side 23 and 22 rows. A count of 0
        // gives side 0, which is harmless because the loop that divides by it does not run.
        int side = (int)Math.Ceiling(Math.Sqrt(count));
        for (int i = 0; i < count; i++)
        {
            int gx = i % side, gz = i / side;
            var go = new SceneObject($"Box {i}");
            go.Transform.SetParent(boxes.Transform, false);
            float x = (gx - side / 2f) * 3.2f;
            // Keeps the 8-unit-wide road clear by pushing boxes near the middle 6 units outwards.
            // With side 23, column 11 starts at x = -1.6 and lands at -7.6. An x of exactly 0
            // counts as right, since its sign of 0 would leave the box on the road.
            if (MathF.Abs(x) < 5) x += MathF.Sign(x == 0 ? 1 : x) * 6;
            // Heights cycle through 0.8, 1.4 and 2.0; 0.8 is half a box, so the lowest ones rest
            // on the ground.
            go.Transform.LocalPosition = new Vector3(x, 0.8f + (i % 3) * 0.6f, gz * 3.2f);
            go.Transform.LocalRotation = Space3.Euler(0, i * 17 % 90, 0);
            go.AddComponent<MeshRenderer>().Mesh = palette[i % palette.Length];
        }
        // Runs after the last box is parented, because the batcher is handed the "Boxes" root; the
        // extras below hang elsewhere and stay separate.
        if (mode == "merged")
        {
            var r = StaticBatcher.Combine(boxes);
            Console.WriteLine($"merged {r.RenderersMerged} renderers into {r.MeshesCreated} meshes, {r.Vertices} vertices");
        }

        if (!extras) return;

        // A gantry sign over the road: blue board, white Chinese text.
        var sign = new SceneObject("Sign");
        sign.Transform.Position = new Vector3(0, 0, 14);
        var frame = new MeshBuilder()
            .AddBox(new Vector3(-4.6f, 3, 0), new Vector3(0.3f, 6, 0.3f), Color.Gray)
            .AddBox(new Vector3(4.6f, 3, 0), new Vector3(0.3f, 6, 0.3f), Color.Gray)
            .AddBox(new Vector3(0, 5.2f, 0.12f), new Vector3(8.4f, 2.2f, 0.12f), Color.FromHex("#1E5AA8"));
        var signMesh = new SceneObject("SignFrame");
        signMesh.Transform.SetParent(sign.Transform, false);
        signMesh.AddComponent<MeshRenderer>().Mesh = frame.ToMesh("Sign");
        var textGo = new SceneObject("SignText");
        textGo.Transform.SetParent(sign.Transform, false);
        // The board's near face lies at z = 0.12 - 0.06 = 0.06, so 0.04 puts the text just in
        // front of it on the camera's side.
        textGo.Transform.LocalPosition = new Vector3(0, 5.2f, 0.04f);
        var text = textGo.AddComponent<TextMesh>();
        text.Text = "前方收费站 500米\n青石 → 临川";
        text.CharacterSize = 0.75f;
        text.Color = Color.White;

        // A sign whose text changes every frame to characters not drawn before: the atlas grows, rebuilt at most once a frame.
        var ticker = new SceneObject("Ticker");
        ticker.Transform.Position = new Vector3(6.5f, 2.2f, -8);
        ticker.Transform.Rotation = Space3.Euler(0, 20, 0);
        var tickerText = ticker.AddComponent<TextMesh>();
        tickerText.CharacterSize = 0.6f;
        tickerText.Color = Color.FromHex("#FFE066");
        tickerText.FaceCamera = true;
        // With the switch set, a fixed text takes the place of the changing one, so the glyph
        // atlas has no new characters to add each frame.
        if (Environment.GetEnvironmentVariable("SMOKE_NO_TICKER") is null) ticker.AddComponent<Ticker>().Text = tickerText;
        else tickerText.Text = "新字";

        // A ramp and its mirror image (negative scale): both must look solid.
        var wedge = MeshKit.Wedge(new Vector3(2, 1.5f, 3), Color.FromHex("#E07B39"));
        // Both ramps share one mesh. A scale of -1 in x reverses the winding of its triangles, so
        // the mirrored one shows whether face culling takes the sign of the scale into account.
        foreach (var sx in new[] { 1f, -1f })
        {
            var w = new SceneObject(sx > 0 ? "Ramp" : "MirroredRamp");
            w.Transform.Position = new Vector3(2.5f * sx, 0.75f, -12);
            w.Transform.LocalScale = new Vector3(sx, 1, 1);
            w.Transform.Rotation = Space3.Euler(0, 30 * sx, 0);
            w.AddComponent<MeshRenderer>().Mesh = wedge;
        }

        // The route: a smoothed line lying on the road.
        var line = new SceneObject("Route").AddComponent<LineRenderer>();
        // The road's top is at y = 0.04; points at 0.1 keep the flat line from fighting with it
        // for depth.
        line.SetPositions(new[] { new Vector3(-1, 0.1f, -10), new Vector3(1.5f, 0.1f, 0), new Vector3(-1.5f, 0.1f, 10), new Vector3(1, 0.1f, 20), new Vector3(0, 0.1f, 35) });
        line.CurveSubdivisions = 8;
        line.Alignment = LineAlignment.Flat;
        line.Width = 0.5f;
        line.StartColor = new Color(0.1f, 0.9f, 0.3f);
        line.EndColor = new Color(0.1f, 0.5f, 1f);

        var smoke = new SceneObject("Smoke").AddComponent<ParticleSystem>();
        smoke.ApplyPreset(ParticlePreset.Smoke);
        smoke.Transform.Position = new Vector3(5.5f, 0.5f, -6);
        var weather = new SceneObject("Weather").AddComponent<ParticleSystem>();
        // The system is still configured below when inactive, so the switch changes what runs and
        // not how the scene is built.
        if (Environment.GetEnvironmentVariable("SMOKE_NO_WEATHER") is not null) weather.SceneObject.SetActive(false);
        weather.ApplyPreset(snow ? ParticlePreset.Snow : ParticlePreset.Rain);
        // Set after ApplyPreset, so that the preset does not overwrite it; snow keeps its preset's
        // rate.
        if (!snow) weather.EmissionRate = 600;
        weather.Transform.Position = new Vector3(0, snow ? 10 : 12, 0);

        // A minimap: an orthographic camera looking down renders into a texture shown on a roadside board.
        var mapTexture = new RenderTexture(256, 256, "Minimap");
        var mapCamGo = new SceneObject("Minimap Camera");
        mapCamGo.Transform.Position = new Vector3(0, 80, 10);
        mapCamGo.Transform.Rotation = Space3.Euler(90, 0, 0);
        // The board is built regardless; with the camera inactive its texture receives no map
        // picture from here.
        if (Environment.GetEnvironmentVariable("SMOKE_NO_MAP") is not null) mapCamGo.SetActive(false);
        var mapCam = mapCamGo.AddComponent<Camera>();
        mapCam.Orthographic = true;
        mapCam.OrthographicSize = 30;
        mapCam.TargetTexture = mapTexture;
        mapCam.ClearFlags = CameraClearFlags.SolidColor;
        mapCam.FogEnabled = false;
        mapCam.BackgroundColor = new Color(0.1f, 0.1f, 0.12f);
        // Without this the board would be drawn into the very texture it is showing. The mask has
        // every bit set but bit 5, which matches the board's Layer below.
        mapCam.CullingMask = ~(1 << 5); // the board itself (layer 5) stays out of the map
        var board = new SceneObject("MinimapBoard") { Layer = 5 };
        board.Transform.Position = new Vector3(-6.5f, 3.2f, -8);
        board.Transform.Rotation = Space3.Euler(0, -20, 0);
        var boardRenderer = board.AddComponent<MeshRenderer>();
        boardRenderer.Mesh = MeshKit.Quad(3, 3);
        // Unlit and without fog, so that the map's colours reach the screen as the minimap camera
        // drew them.
        boardRenderer.Material = new Material("MinimapBoard") { MainTexture = mapTexture, Unlit = true, FogEnabled = false };
    }
}

/// <summary>
/// Measures each frame's work: from the first Update of the frame to the end of the last render pass with the GPU
/// finished (glFinish), so the 60 Hz swap throttling of Mesa under Xvfb does not count.
/// </summary>
sealed class FrameProbe : Behaviour, IRenderPass
{
    public int Frames = 300;
    public string Label = "";
    private readonly List<double> _work = new();
    private readonly List<double> _interval = new();
    private readonly List<int> _draws = new();
    private readonly List<double> _passCpu = new();
    private readonly Stopwatch _frame = new();
    private readonly Stopwatch _between = Stopwatch.StartNew();
    /// <summary>
    /// Frames completed so far, counted at the end of Render, so Update sees the number of frames
    /// before the current one.
    /// </summary>
    private int _seen;

    [System.Runtime.InteropServices.DllImport("libGL.so.1")] private static extern void glFinish();

    /// <summary>
    /// The highest possible order puts this pass after the others, so glFinish waits for their GPU
    /// work too.
    /// </summary>
    public int Order => int.MaxValue;

    /// <summary>
    /// Without registration Render is not called, _seen stays at 0 and the run does not end.
    /// </summary>
    protected override void Awake() => RenderPasses.Register(this);

    /// <summary>
    /// Update opens a frame's measurement and Render closes it. With Frames = 300 the report comes
    /// when _seen is 330, and each list then holds 300 entries, for frames 31 to 330.
    /// </summary>
    protected override void Update()
    {
        _frame.Restart();
        // Read before the restart on the next line: the time from the previous Update to this one,
        // including any waiting for the swap that _work leaves out.
        if (_seen > 30) _interval.Add(_between.Elapsed.TotalMilliseconds);
        _between.Restart();
        if (_seen > 30) { _draws.Add(RenderStats.LastFrameDrawCalls); _passCpu.Add(RenderStats.LastFrameRenderMs); } // skip warm-up frames
        // Frames must be at least 1: with 0 this lets Report run on empty lists, and Min() throws.
        if (_seen < Frames + 30) return;
        Report();
        Application.Quit();
    }

    public void Render(RenderContext ctx)
    {
        // Blocks until the GPU has finished, so the stopwatch read next covers the drawing itself
        // and not just the queuing of commands.
        glFinish();
        if (++_seen > 30) _work.Add(_frame.Elapsed.TotalMilliseconds);
    }

    private void Report()
    {
        // Figures are picked by index from the sorted copy: of 300 values the median is entry 150
        // and p99 entry 297.
        var w = _work.OrderBy(x => x).ToArray();
        var iv = _interval.OrderBy(x => x).ToArray();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{Label}: {w.Length} frames, draw calls {_draws.Min()}-{_draws.Max()}, work ms median {w[w.Length / 2]:F2} " +
            $"mean {w.Average():F2} p99 {w[(int)(w.Length * 0.99)]:F2}; 3D pass CPU median {_passCpu.OrderBy(x => x).ElementAt(_passCpu.Count / 2):F2}; frame interval median {iv[iv.Length / 2]:F2}; " +
            $"triangles {RenderStats.LastFrameTriangles}, mesh uploads {RenderStats.MeshUploads}; " +
            $"font glyphs {Trakora.Engine.Rendering.Text.FontAtlas.Default.GlyphCount}, atlas updates {Trakora.Engine.Rendering.Text.FontAtlas.Default.Updates} (full uploads {Trakora.Engine.Rendering.Text.FontAtlas.Default.Rebuilds}) in {Time.FrameCount} frames, last {Trakora.Engine.Rendering.Text.FontAtlas.Default.LastRebuildMs:F1} ms"));
    }
}

/// <summary>Shows three new CJK characters each frame.</summary>
sealed class Ticker : Behaviour
{
    public TextMesh? Text;
    /// <summary>
    /// Code point of the next character. It moves on by three a frame and does not go back, so each
    /// frame asks for glyphs that this ticker has not shown before.
    /// </summary>
    private int _next = 0x4E00;

    protected override void Update()
    {
        // Text is assigned after AddComponent returns, so until then there is nothing to write to.
        if (Text is null) return;
        var sb = new System.Text.StringBuilder();
        for (int i = 0; i < 3; i++) sb.Append(char.ConvertFromUtf32(_next++));
        Text.Text = "新字 " + sb;
    }
}
