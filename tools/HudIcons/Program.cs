using GoodsIcons;
using HudIcons;
using Trakora.Career.Screens;

// Writes the game screen's pictures (HudPictures.All) into assets/textures/hud.
//   dotnet run --project tools/HudIcons -c Release [-- --assets DIR] [--check]
// --check writes nothing and exits 1 when a picture is missing, stale or left over.
string assets = Path.Combine(FindRepo(), "assets");
bool check = false;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--assets" && i + 1 < args.Length) assets = args[++i];
    else if (args[i] == "--check") check = true;
    else { Console.Error.WriteLine($"unknown option {args[i]}"); return 2; }
}

var folder = Path.Combine(assets, HudPictures.Folder.Replace('/', Path.DirectorySeparatorChar));
Directory.CreateDirectory(folder);
int problems = 0, written = 0;
foreach (var (name, (w, h)) in HudPictures.All)
{
    var file = Path.Combine(folder, name + ".png");
    var pixels = HudIconPainter.Paint(name, w, h);
    if (File.Exists(file))
    {
        var old = GoodsIconPainter.DecodePng(File.ReadAllBytes(file), out int ow, out int oh);
        if (old is not null && ow == w && oh == h && old.AsSpan().SequenceEqual(pixels)) continue;
    }
    if (check) { Console.Error.WriteLine($"stale or missing: {file}"); problems++; continue; }
    File.WriteAllBytes(file, GoodsIconPainter.EncodePng(pixels, w, h));
    written++;
}
foreach (var file in Directory.EnumerateFiles(folder, "*.png"))
{
    if (HudPictures.All.ContainsKey(Path.GetFileNameWithoutExtension(file))) continue;
    if (check) { Console.Error.WriteLine($"left over: {file}"); problems++; }
    else { File.Delete(file); Console.WriteLine($"removed {file}"); }
}
Console.WriteLine($"{HudPictures.All.Count} pictures, {written} written, {problems} problems");
return problems == 0 ? 0 : 1;

static string FindRepo()
{
    for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d is not null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "Trakora.sln"))) return d.FullName;
    return Directory.GetCurrentDirectory();
}
