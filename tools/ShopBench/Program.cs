// Frame times of the menu's pages in a window (run under xvfb-run -a -s "-screen 0 1280x720x24"):
//   ShopBench [--seconds 4]
// Opens the real menu scene on fresh in-memory stores (first job done, every vehicle unlocked, a car owned) and holds
// each page for the given seconds: the start page, the mission map with the first job's route, the truck shop previewing a truck, the truck shop on the cars, the
// paint page with a pattern on the car, the currency shop, the daily gift list. Reports the median and 99th percentile
// frame of each page and its ratio to the start page.
using System.Diagnostics;
using System.Globalization;
using Trakora;
using Trakora.Career.Economy;
using Trakora.Career.Jobs;
using Trakora.Career.Screens;
using Trakora.Career.Shops;
using Trakora.Engine;
using Trakora.Engine.Hosting;
using Trakora.Engine.Rendering;
using Trakora.Engine.Storage;
using Trakora.Foundation.State;
using Trakora.Foundation.UI;

float seconds = 4f;
for (int i = 0; i + 1 < args.Length; i += 2)
    if (args[i] == "--seconds") seconds = float.Parse(args[i + 1], CultureInfo.InvariantCulture);

Log.Level = LogLevel.Warning;
Log.ToConsole = true;
Prefs.Backend = new MemoryStoreBackend();
SaveStore.Backend = new MemoryStoreBackend();

var pages = new (string Name, Action Open)[]
{
    ("start page", () => { }),
    ("mission map", () => MenuCanvas.Instance!.menuStartPanel!.StartButton(GameMode.Truck)),
    ("truck shop, a truck", () => { MenuCanvas.Instance!.topPanel!.TruckShopButtn(); }),
    ("truck shop, preview", () => Shop().SelectVehicle(TruckConfig.Instance!.GetTruckDataFromID("truck05")!)),
    ("truck shop, the cars", () => { DataManager.GameMode = GameMode.Car; MenuCanvas.Instance!.topPanel!.modeSelectPane!.SelectMode(GameMode.Car); }),
    ("paint page, plain", () =>
    {
        Shop().infoPane!.ChangeMaterialButton();
    }),
    ("paint page, pattern", () =>
    {
        var paint = MenuCanvas.Instance!.carChangeMaterialPanel!;
        paint.SetSelect(paint.materialData!.dataList.FindIndex(u => u.texture == "flames"));
    }),
    ("currency shop", () => ShopPanel.Show()),
    ("daily gift list", () => { ((ShopPanel)PublicCanvas.Instance!.shopPanel!).CloseButton(); DayVideoRewardPopUp.Create(MenuCanvas.Instance!.Transform); }),
};
var times = pages.Select(_ => new List<double>()).ToArray();
int page = -1;
double pageStart = 0;
var frame = Stopwatch.StartNew();

static TruckShopPanel Shop() => MenuCanvas.Instance!.truckShopPanel!;

int rc = new WindowHost(new HostOptions { LogLevel = LogLevel.Warning, QuitAfter = seconds * pages.Length + 20 }).Run(() =>
{
    Time.TargetFrameRate = 0;   // uncapped, to measure
    GameScenes.RegisterAll();
    var first = JobsDataManager.ReadMainJobs(TextTable.LoadShipped(JobsDataManager.MainJobTableName))[0];
    first.IsFinish = true;
    DataManager.CompanyName = "华北速运";
    PlayerXPManager.PlayerXP = 1e8f;
    SaveStore.SetBool("TruckHaveBuy" + "car01", true);
    new SceneObject("LoadingManager").AddComponent<LoadingManager>();
    SceneManager.LoadScene(SceneConfig.MenuScene);
    RenderPasses.Register(new FramePass(() =>
    {
        double ms = frame.Elapsed.TotalMilliseconds;
        frame.Restart();
        double now = Time.RealtimeSinceStartup;
        if (MenuCanvas.Instance is not { initDone: true }) return;
        if (page < 0) { page = 0; pageStart = now + 2; return; }   // two seconds to settle
        if (now < pageStart) return;
        if (now - pageStart > seconds)
        {
            page++;
            if (page >= pages.Length) { Application.Quit(); return; }
            pages[page].Open();
            pageStart = now + 1;                                     // the page's slide and first loads
            return;
        }
        times[page].Add(ms);
    }));
});

static double Pct(List<double> l, double p) { if (l.Count == 0) return double.NaN; var a = l.OrderBy(x => x).ToArray(); return a[Math.Min(a.Length - 1, (int)(p * a.Length))]; }
var inv = CultureInfo.InvariantCulture;
double baseline = Pct(times[0], 0.5);
Console.WriteLine($"Menu pages, 1280x720, uncapped ({seconds:0} s each):");
for (int i = 0; i < pages.Length; i++)
    Console.WriteLine(string.Format(inv, "  {0,-22} frames {1,5}  median {2,6:0.00} ms  p99 {3,6:0.00} ms  ratio to the start page {4:0.00}",
        pages[i].Name, times[i].Count, Pct(times[i], 0.5), Pct(times[i], 0.99), Pct(times[i], 0.5) / baseline));
return rc;

sealed class FramePass : IRenderPass
{
    private readonly Action _run;
    public FramePass(Action run) { _run = run; }
    public int Order => 2000;
    public void Render(RenderContext ctx) => _run();
}
