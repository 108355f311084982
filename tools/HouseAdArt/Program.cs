using GoodsIcons;
using HouseAdArt;

// Writes the house banners' pictures into assets/textures/ads.
//   dotnet run --project tools/HouseAdArt -c Release [-- --assets DIR] [--check]
// --check writes nothing and exits 1 when a picture is missing or stale.
string assets = Path.Combine(FindRepo(), "assets");
bool check = false;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--assets" && i + 1 < args.Length) assets = args[++i];
    else if (args[i] == "--check") check = true;
    else { Console.Error.WriteLine($"unknown option {args[i]}"); return 2; }
}
var dir = Path.Combine(assets, "textures", "ads");
Directory.CreateDirectory(dir);
int stale = 0;
for (int v = 0; v < HouseBannerPainter.Variants; v++)
{
    var png = GoodsIconPainter.EncodePng(HouseBannerPainter.Paint(v), HouseBannerPainter.Width, HouseBannerPainter.Height);
    var file = Path.Combine(dir, HouseBannerPainter.FileName(v));
    bool same = File.Exists(file) && File.ReadAllBytes(file).AsSpan().SequenceEqual(png);
    if (same) continue;
    stale++;
    if (check) Console.Error.WriteLine($"stale: {file}");
    else File.WriteAllBytes(file, png);
}
Console.WriteLine(check ? $"{stale} stale" : $"{stale} written");
return check && stale > 0 ? 1 : 0;

static string FindRepo()
{
    for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d is not null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "Trakora.sln"))) return d.FullName;
    return Directory.GetCurrentDirectory();
}
