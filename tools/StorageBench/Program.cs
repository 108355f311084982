// Measures the player's stores and the bundle format with a Stopwatch:
//   dotnet run --project tools/StorageBench -c Release [-- DIR]
// DIR (default: a new folder under the system temp folder) should be on the disk the game uses.
using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Trakora.Engine.Assets;
using Trakora.Engine.Storage;

var inv = CultureInfo.InvariantCulture;
var dir = args.Length > 0 ? args[0] : Path.Combine(Path.GetTempPath(), "trakora-bench-" + Environment.ProcessId.ToString(inv));
Directory.CreateDirectory(dir);
Console.WriteLine($"folder {dir}, {Environment.ProcessorCount} cores, {RuntimeInfo()}");

PlayerStorage.Open(dir);
// Starts from an empty save store, so that the entry counts in the labels hold.
SaveStore.DeleteAll();
Report("save store: SetInt (one durable transaction)", Time(2000, i => SaveStore.SetInt("金币", i)));
// Keys repeat every 500 calls, so most of these writes overwrite. The 500 records left behind
// serve the read and reopen timings below.
Report("save store: SetString 64 chars, 500 keys", Time(2000, i => SaveStore.SetString("记录" + (i % 500).ToString(inv), new string('路', 64))));
Report("save store: GetInt", Time(20000, _ => SaveStore.GetInt("金币")));
Report("save store: GetString, 500 keys", Time(20000, i => SaveStore.GetString("记录" + (i % 500).ToString(inv))));
Report("preferences: SetFloat", Time(2000, i => Prefs.SetFloat("灵敏度", i * 0.5f)));
PlayerStorage.Close();
// Each round is a full open and close, which is why the store is closed just before.
Report("open and close the store (500 entries)", Time(200, _ => { PlayerStorage.Open(dir); PlayerStorage.Close(); }));

// Random for each run; the same cipher object must write the bundle and open it.
var cipher = new BundleCipher(RandomNumberGenerator.GetBytes(16), RandomNumberGenerator.GetBytes(16));
// Names run from env_0_0 to env_14_19.
var assets = Enumerable.Range(0, 300).Select(i => new KeyValuePair<string, byte[]>(
    $"__AssetBundles/prefabs/envs/env_{i / 20}_{i % 20}.json", Encoding.UTF8.GetBytes(SampleTemplate(i)))).ToList();
var bundlePath = Path.Combine(dir, "bench.bundle");
// Each round rewrites the same file, and the last one is what the open and read timings use.
// Results are held back so that the size line prints first.
var packTimes = Time(10, _ => BundleFormat.WriteFile(bundlePath, "prefabs/envs", assets, cipher));
Console.WriteLine($"bundle: {assets.Count} templates, {assets.Sum(a => a.Value.Length) / 1024} KiB plain, {new FileInfo(bundlePath).Length / 1024} KiB file");
Report("bundle: pack and encipher", packTimes);
var manifest = new BundleManifest();
manifest.Put(new BundleManifestEntry("prefabs/envs", "bench.bundle", assets.Select(a => a.Key).ToList()));
var manifestPath = Path.Combine(dir, BundleManifest.FileName);
manifest.Save(manifestPath);
// Times loading plus one lookup, of the last name.
Report("bundle manifest: load (300 asset names)", Time(500, _ => BundleManifest.Load(manifestPath).BundleOf(assets[^1].Key)));
Report("bundle: open (header, decipher and check the index)", Time(500, _ => BundleFile.Open(bundlePath, cipher).Dispose()));
// The bundle stays open across the reads, so the opening cost is left out.
using (var b = BundleFile.Open(bundlePath, cipher))
    Report("bundle: read and decipher one template (worker thread)", Time(2000, i => b.ReadAsset(assets[i % assets.Count].Key)));
var oneTemplate = assets[0].Value;
Report("template: parse 41 objects (worker thread)", Time(2000, _ => DataTemplate.Parse(oneTemplate)));
using (var host = Trakora.Engine.Testing.EngineTestHost.Start())
{
    var parsed = DataTemplate.Parse(oneTemplate);
    // Built once outside the timing, so that only instantiation and destruction are measured.
    var template = parsed.BuildTemplate();
    Report("template: instantiate 41 objects (main thread)", Time(1000, i =>
    {
        var o = Trakora.Engine.EngineObject.Instantiate(template);
        // Destroyed within each round so that objects do not pile up; the figure includes this
        // cost.
        Trakora.Engine.EngineObject.DestroyImmediate(o);
    }));
}
Directory.Delete(dir, recursive: true);
return 0;

// Times each call on its own and returns microseconds in ascending order, which Report relies on.
static double[] Time(int n, Action<int> body)
{
    // A tenth of n, at most 50: 1 call for n = 10 and 20 for n = 200. The indexes then start again
    // at 0.
    for (int i = 0; i < Math.Min(50, n / 10); i++) body(i);   // warm up
    var t = new double[n];
    var sw = new Stopwatch();
    for (int i = 0; i < n; i++)
    {
        sw.Restart();
        body(i);
        t[i] = sw.Elapsed.TotalMicroseconds;
    }
    Array.Sort(t);
    return t;
}

static void Report(string what, double[] sorted)
{
    // Picks by rank: with 2000 samples the median is index 1000 and p95 index 1900. Needs at least
    // one sample.
    double P(double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{what,-55} median {P(0.5),9:F1} us   p95 {P(0.95),9:F1} us   (n={sorted.Length})"));
}

static string RuntimeInfo() => System.Runtime.InteropServices.RuntimeInformation.FrameworkDescription;

// One root and 40 children make the 41 objects named in the labels. Only the root's name depends
// on i, so templates are nearly equal in size.
static string SampleTemplate(int i)
{
    var sb = new StringBuilder();
    // The invariant culture matters for the fractions below: a decimal comma would break the JSON
    // arrays.
    sb.Append(CultureInfo.InvariantCulture, $"{{\"name\":\"env_{i}\",\"tag\":\"Untagged\",\"layer\":0,\"active\":true,\"transform\":{{\"position\":[0,0,0]}},\"children\":[");
    for (int c = 0; c < 40; c++)
        sb.Append(CultureInfo.InvariantCulture, $"{(c > 0 ? "," : "")}{{\"name\":\"building_{c}\",\"transform\":{{\"position\":[{c * 3.5},0,{c * -1.25}],\"rotation\":[0,0.7071068,0,0.7071068],\"scale\":[2,{c % 5 + 1},2]}},\"components\":[]}}");
    return sb.Append("]}").ToString();
}
