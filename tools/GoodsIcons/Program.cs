using ContentTools;
using GoodsIcons;

// Writes one picture per goods name of the shipped tables into assets/textures/goods, and the house banners'
// pictures into assets/textures/ads.
//   dotnet run --project tools/GoodsIcons -c Release [-- --assets DIR] [--check]
// --check writes nothing and exits 1 when a picture is missing, stale or left over.
if (GeneratorRun.FromArgs(args) is not { } run) return 2;
var tables = Path.Combine(run.Assets, "tables");
var goods = GoodsIconPainter.GoodsOfTables(
    File.ReadAllText(Path.Combine(tables, "CityGoodsTable.txt")),
    File.ReadAllText(Path.Combine(tables, "MainJobTable.txt")));
var folder = Path.Combine(run.Assets, "textures", "goods");

var wanted = new HashSet<string>(StringComparer.Ordinal);
foreach (var (name, kind) in goods)
{
    if (name.IndexOfAny(['/', '\\']) >= 0 || name.Contains("..")) { run.Fail($"goods name \"{name}\" is not a file name"); continue; }
    var file = Path.Combine(folder, name + ".png");
    wanted.Add(Path.GetFileName(file));
    run.EmitPicture(file, GoodsIconPainter.Paint(name, kind), GoodsIconPainter.Size, GoodsIconPainter.Size);
}
run.SweepPictures(folder, wanted.Contains);
var ads = Path.Combine(run.Assets, "textures", "ads");
for (int v = 0; v < HouseBannerPainter.Variants; v++)
    run.EmitPicture(Path.Combine(ads, HouseBannerPainter.FileName(v)), HouseBannerPainter.Paint(v), HouseBannerPainter.Width, HouseBannerPainter.Height);
Console.WriteLine($"{goods.Count} goods and {HouseBannerPainter.Variants} house banners, {run.Written} pictures written, {run.Problems} problems");
return run.ExitCode;
