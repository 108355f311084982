using MenuArt;
using ContentTools;
using Trakora.World.Chunks;

// Paints the menu's pictures into assets: the mission map with its layout file, icons, logos, vehicle pictures, car paints.
//   dotnet run --project tools/MenuArt -c Release [-- --assets DIR] [--check]
// --check writes nothing and exits 1 when a file is missing or stale.
string assets = Path.Combine(FindRepo(), "assets");
bool check = false;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--assets" && i + 1 < args.Length) assets = args[++i];
    else if (args[i] == "--check") check = true;
    else { Console.Error.WriteLine($"unknown option {args[i]}"); return 2; }
}

int problems = 0, written = 0;
foreach (var (rel, make) in MenuArtFiles.All(assets))
{
    var file = Path.Combine(assets, rel);
    var content = make();
    if (MenuArtFiles.IsFresh(file, content)) continue;
    if (check) { Console.Error.WriteLine($"stale or missing: {file}"); problems++; continue; }
    Directory.CreateDirectory(Path.GetDirectoryName(file)!);
    File.WriteAllBytes(file, content.Bytes);
    written++;
    Console.WriteLine($"wrote {file}");
}
Console.WriteLine($"{written} files written, {problems} problems");
return problems == 0 ? 0 : 1;

static string FindRepo()
{
    for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d is not null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "Trakora.sln"))) return d.FullName;
    return Directory.GetCurrentDirectory();
}
