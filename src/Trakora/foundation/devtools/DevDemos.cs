using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using LegacyBuildingSystem;
using Trakora.Engine;
using Trakora.Engine.Rendering;
using Trakora.Engine.UI;
using Trakora.Engine.Vehicles;
using Trakora.Foundation.State;
using Trakora.World.Chunks;
using Trakora.World.Navigation;

namespace Trakora.Foundation.DevTools;

/// <summary>The draw benchmark (key T or its button) and a scene reload (key R).</summary>
public class PerformanceTest : DevGuiPanel
{
    public const string TestingMessage = "测试中....";
    /// <summary>The result line; every blank is a no-break space.</summary>
    public const string ResultFormat = "Performance\u00A0test\u00A0draw\u00A0mesh\u00A0time(MS):\u00A0{0},\u00A0draw\u00A0times:\u00A0{1},\u00A0score:\u00A0{2}";
    public const int BatchSize = 100;
    public const int MaxBatches = 1000;
    public const float FrameBudgetMs = 16f;
    public const int MeasuredFrames = 11;

    public Mesh? mesh;
    public Material? material;
    public string message = "";
    public bool running;
    public float score;
    /// <summary>Milliseconds of one batch (replaced in tests; the default times real draws).</summary>
    public Func<Stopwatch, double> elapsedMs = static sw => sw.Elapsed.TotalMilliseconds;

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.T)) ToTest();
        if (Input.GetKeyDown(KeyCode.R)) SceneManager.LoadScene(SceneManager.ActiveScene.Name);
    }

    public void ToTest()
    {
        if (running) return;
        StartCoroutine(DrawTest());
    }

    private IEnumerator DrawTest()
    {
        running = true;
        mesh ??= MeshKit.Cylinder(0.5f, 1f, new Color(0.8f, 0.8f, 0.8f), 24);
        material ??= Material.Colored(new Color(0.8f, 0.8f, 0.8f), "PerformanceTest");
        double timeTotal = 0, drawTotal = 0;
        message = TestingMessage;
        yield return null;
        for (int frame = 0; frame < MeasuredFrames; frame++)
        {
            material.SetPass(0);
            var sw = new Stopwatch();
            double sum = 0;
            int batches = 0;
            var at = new Vector3(0, 0, -10000);
            while (batches < MaxBatches)
            {
                sw.Start();
                for (int i = 0; i < BatchSize; i++) Graphics.DrawMeshNow(mesh, at, Quaternion.Identity);
                sw.Stop();
                batches++;
                sum += elapsedMs(sw);
                if (sum > FrameBudgetMs) break;
            }
            drawTotal += BatchSize * batches;
            timeTotal += sum;
            // A machine too fast to time (or a headless run, where draws only count) has no time to divide by.
            score = timeTotal > 0 ? (float)(drawTotal / timeTotal) : 0f;
            Log.Info("PerformanceTest score = " + score.ToString(CultureInfo.InvariantCulture));
            yield return null;
        }
        message = string.Format(CultureInfo.InvariantCulture, ResultFormat, (long)(timeTotal / 10), (long)(drawTotal / 10), score);
        Log.Info(message);
        running = false;
    }

    public override void OnDevGui(DevGui gui)
    {
        float y = Renderer.ScreenHeight - 60;
        if (gui.Button(new Rect(10, y, 160, 48), "ToTest")) ToTest();
        if (message.Length > 0)
        {
            gui.Box(new Rect(180, y, Math.Min(Renderer.ScreenWidth - 190, 1000), 48));
            // The font has no glyph for the no-break space: shown as plain blanks, kept as they are in the message.
            gui.Label(new Rect(190, y + 14, 980, 24), message.Replace('\u00A0', ' '));
        }
    }
}

/// <summary>The data asset of the legacy road test scene; only the two cities are read.</summary>
public class TestMode
{
    public bool disableOnDevice = true;
    public bool spawnPlayer = true;
    public bool safeMode;
    public bool speedMode;
    public bool sampleVehicle;
    public SceneObject? sampleVehicleTemplate;
    public AssetCity? cityStart;
    public AssetCity? cityEnd;
    public int testMapAreaStartId = -1;
    public int testMapAreaEndID = -1;
}

/// <summary>Starts the legacy road streamer between the test set-up's two cities, with side roads.</summary>
public class BuildingDemo : Behaviour
{
    public TestMode testMode = new();

    protected override void Start()
    {
        var rm = RoadManager.Instance;
        if (rm is null || testMode.cityStart is null || testMode.cityEnd is null)
        {
            Log.Error("BuildingDemo: no road manager or no test cities");
            return;
        }
        rm.SetMap(testMode.cityStart, testMode.cityEnd, true);
    }
}

/// <summary>
/// The chunk-world test scene: builds the world, puts the spawn and end points on the portals of the debug slots and
/// spawns the test vehicle at the spawn point; <see cref="TestNav"/> plans a route between the two points.
/// </summary>
public class BuildingDemo2 : Behaviour
{
    public Transform? spawn;
    public Transform? end;
    public SceneObject? carTemplate;
    public CarController? vehicle;
    public bool ready;

    protected override void Start() => StartCoroutine(StartRoutine());

    /// <summary>The portal of a slot: the chunk's portal at 2 × the slot's index among the chunk's slots.</summary>
    public static Transform? PortalOfSlot(BuildingManager builder, int slotId)
    {
        var slot = builder.GetChunckSlot(slotId);
        var chunk = slot?.GetComponentInParent<Chunck>();
        if (slot is null || chunk is null) return null;
        int index = Array.IndexOf(chunk.slots, slot);
        int portal = 2 * index;
        return index >= 0 && portal < chunk.portals.Length ? chunk.portals[portal] : null;
    }

    private IEnumerator StartRoutine()
    {
        Time.TargetFrameRate = 60;
        var builder = BuildingManager.Instance;
        if (builder is null) { Log.Error("BuildingDemo2: no chunk builder"); yield break; }
        if (builder.chuncks.Length == 0)
        {
            ChunkSkeletons.Register(ChunkSkeletons.LoadShipped(), builder.Network);
            builder.BuildMap();
        }
        var db = ConfigDataManager.Instance?.debugDb ?? new DebugDB();
        var from = PortalOfSlot(builder, db.startSlot);
        var to = PortalOfSlot(builder, db.endSlot);
        if (spawn is not null && from is not null) spawn.SetPositionAndRotation(from.Position, from.Rotation);
        if (end is not null && to is not null) end.SetPositionAndRotation(to.Position, to.Rotation);
        if (carTemplate is not null && spawn is not null)
        {
            vehicle = VehicleKit.Spawn(carTemplate, spawn.Position + Vector3.UnitY, spawn.Rotation);
            if (Camera.Main?.SceneObject.GetComponent<DrivingCamera>() is { } cam) cam.Target = vehicle;
            if (vehicle is not null && UnitManager.Instance is { } units) units.playerVehicle ??= vehicle.SceneObject;
            if (vehicle is not null && NavigationManager.Instance is { } nav)
            {
                nav.SetPlayer(vehicle.SceneObject);
                nav.SetStartAndEnd(spawn, end);
                nav.Build();
            }
            builder.UpdateChunck(null);
        }
        yield return new WaitForEndOfFrame();
        ready = true;
    }

    public bool TestNav()
    {
        var nav = NavigationManager.Instance;
        if (nav is null || spawn is null || end is null) return false;
        return nav.StartPath(spawn.Position, end.Position);
    }
}

/// <summary>The chunk-world test scene's button that plans a route between its spawn and end points.</summary>
public class BuildingDemo2Pane : DevGuiPanel
{
    public BuildingDemo2? demo;
    public string result = "";

    public override void OnDevGui(DevGui gui)
    {
        float y = Renderer.ScreenHeight * 2 / 30 + 10;
        if (gui.Button(new Rect(Renderer.ScreenWidth - 230, y, 220, 44), "TestNav") && demo is not null)
            result = demo.TestNav() ? "路线已规划" : "未找到路线";
        if (result.Length > 0) gui.Label(Renderer.ScreenWidth - 230, y + 50, result);
    }
}

/// <summary>Opens a folder in the desktop's file manager.</summary>
public static class OpenFolder
{
    /// <summary>The system opener (replaced in tests).</summary>
    public static string Opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
    /// <summary>Starts the process (replaced in tests).</summary>
    public static Func<ProcessStartInfo, Process?> StartProcess = Process.Start;

    /// <summary>
    /// Opens <paramref name="path"/> with the system opener on a worker thread; the path is the process's one
    /// argument (never part of a command string). Returns the worker, or null when nothing was started.
    /// </summary>
    public static Thread? OpenDirectory(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        if (!Directory.Exists(path))
        {
            Log.Error("No Directory: " + path);
            return null;
        }
        var info = new ProcessStartInfo(Opener)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        info.ArgumentList.Add(Path.GetFullPath(path));
        var worker = new Thread(() =>
        {
            try
            {
                using var p = StartProcess(info);
                if (p is null) return;
                p.StandardInput.Close();
                var errors = p.StandardError.ReadToEndAsync();
                p.StandardOutput.ReadToEnd();
                errors.Wait();
                p.WaitForExit();
            }
            catch (Exception e) { Log.Warning("OpenFolder: " + e.Message); }
        }) { IsBackground = true, Name = "OpenFolder" };
        worker.Start();
        return worker;
    }
}
