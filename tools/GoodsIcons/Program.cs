using GoodsIcons;

// Writes one picture per goods name of the shipped tables into assets/textures/goods, and the house banners'
// pictures into assets/textures/ads.
//   dotnet run --project tools/GoodsIcons -c Release [-- --assets DIR] [--check]
// --check writes nothing and exits 1 when a picture is missing, stale or left over.
string assets = Path.Combine(FindRepo(), "assets");
bool check = false;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--assets" && i + 1 < args.Length) assets = args[++i];
    else if (args[i] == "--check") check = true;
    else { Console.Error.WriteLine($"unknown option {args[i]}"); return 2; }
}

var tables = Path.Combine(assets, "tables");
var goods = GoodsIconPainter.GoodsOfTables(
    File.ReadAllText(Path.Combine(tables, "CityGoodsTable.txt")),
    File.ReadAllText(Path.Combine(tables, "MainJobTable.txt")));
var folder = Path.Combine(assets, "textures", "goods");
Directory.CreateDirectory(folder);

int problems = 0, written = 0;
var wanted = new HashSet<string>(StringComparer.Ordinal);
foreach (var (name, kind) in goods)
{
    if (name.IndexOfAny(['/', '\\']) >= 0 || name.Contains("..")) { Console.Error.WriteLine($"goods name \"{name}\" is not a file name"); problems++; continue; }
    var file = Path.Combine(folder, name + ".png");
    wanted.Add(Path.GetFileName(file));
    var pixels = GoodsIconPainter.Paint(name, kind);
    if (File.Exists(file))
    {
        var old = GoodsIconPainter.DecodePng(File.ReadAllBytes(file), out int w, out int h);
        if (old is not null && w == GoodsIconPainter.Size && h == GoodsIconPainter.Size && old.AsSpan().SequenceEqual(pixels)) continue;
    }
    if (check) { Console.Error.WriteLine($"stale or missing: {file}"); problems++; continue; }
    File.WriteAllBytes(file, GoodsIconPainter.EncodePng(pixels, GoodsIconPainter.Size, GoodsIconPainter.Size));
    written++;
}
foreach (var file in Directory.EnumerateFiles(folder, "*.png"))
{
    if (wanted.Contains(Path.GetFileName(file))) continue;
    if (check) { Console.Error.WriteLine($"left over: {file}"); problems++; }
    else { File.Delete(file); Console.WriteLine($"removed {file}"); }
}
var ads = Path.Combine(assets, "textures", "ads");
Directory.CreateDirectory(ads);
for (int v = 0; v < HouseBannerPainter.Variants; v++)
{
    var file = Path.Combine(ads, HouseBannerPainter.FileName(v));
    var pixels = HouseBannerPainter.Paint(v);
    var old = File.Exists(file) ? GoodsIconPainter.DecodePng(File.ReadAllBytes(file), out _, out _) : null;
    if (old is not null && old.AsSpan().SequenceEqual(pixels)) continue;
    if (check) { Console.Error.WriteLine($"stale or missing: {file}"); problems++; continue; }
    File.WriteAllBytes(file, GoodsIconPainter.EncodePng(pixels, HouseBannerPainter.Width, HouseBannerPainter.Height));
    written++;
}
Console.WriteLine($"{goods.Count} goods and {HouseBannerPainter.Variants} house banners, {written} pictures written, {problems} problems");
return problems == 0 ? 0 : 1;

static string FindRepo()
{
    for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d is not null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "Trakora.sln"))) return d.FullName;
    return Directory.GetCurrentDirectory();
}
