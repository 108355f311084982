using ContentTools;
using HudIcons;
using Trakora.Career.Screens;

// Writes the game screen's pictures (HudPictures.All) into assets/textures/hud.
//   dotnet run --project tools/HudIcons -c Release [-- --assets DIR] [--check]
// --check writes nothing and exits 1 when a picture is missing, stale or left over.
if (GeneratorRun.FromArgs(args) is not { } run) return 2;
var folder = Path.Combine(run.Assets, HudPictures.Folder.Replace('/', Path.DirectorySeparatorChar));
foreach (var (name, (w, h)) in HudPictures.All)
    run.EmitPicture(Path.Combine(folder, name + ".png"), HudIconPainter.Paint(name, w, h), w, h);
run.SweepPictures(folder, file => HudPictures.All.ContainsKey(Path.GetFileNameWithoutExtension(file)));
Console.WriteLine($"{HudPictures.All.Count} pictures, {run.Written} written, {run.Problems} problems");
return run.ExitCode;
