// Generates the chunk environments from the chunk skeletons (assets/roads) and packs them into the "prefabs/envs" bundle.
//   EnvGen [--check] [--sources DIR] [--roads DIR] [--out DIR]
// --check tells whether the committed bundle is stale (exit 1) without writing; --sources also writes the template sources.
using System.Reflection;
using Trakora.Engine.Assets;
using Trakora.World.Chunks;
using Trakora.World.Environment;

string repo = ContentTools.RepoFolder.Find(AppContext.BaseDirectory) ?? Directory.GetCurrentDirectory();
string roads = Path.Combine(repo, "assets", "roads");
string outDir = Path.Combine(repo, "assets", "bundles");
string? sources = null;
bool check = false;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--check": check = true; break;
        case "--stats": break;
        case "--sources": sources = args[++i]; break;
        case "--roads": roads = args[++i]; break;
        case "--out": outDir = args[++i]; break;
        default: Console.Error.WriteLine("EnvGen [--check] [--sources DIR] [--roads DIR] [--out DIR]"); return 2;
    }
}
var skeletons = RoadSkeletonDB.Load(Path.Combine(roads, RoadSkeletonDB.FileName));
var cipher = BundleCipher.FromText(Setting("TrakoraBundleKey"), Setting("TrakoraBundleIv"));
if (args.Contains("--stats"))
{
    foreach (var (path, merged, separate, props, solids) in EnvBundle.Triangles(skeletons))
        Console.WriteLine($"{path}: {props} pieces, {merged} merged triangles, {separate} separate, {solids} solid parts");
    return 0;
}
if (sources is not null) foreach (var f in EnvBundle.WriteSources(skeletons, sources)) Console.WriteLine("wrote " + f);
var r = EnvBundle.Pack(skeletons, outDir, cipher, check);
if (check)
{
    Console.WriteLine(r.Changed ? $"{r.BundlePath} is stale: run EnvGen" : $"{r.BundlePath} is up to date");
    return r.Changed ? 1 : 0;
}
Console.WriteLine($"{(r.Changed ? "wrote" : "unchanged")} {r.BundlePath}: {r.Assets} environments, {r.PlainBytes} bytes");
return 0;

static string Setting(string name)
    => Assembly.GetExecutingAssembly().GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == name)?.Value ?? "";
