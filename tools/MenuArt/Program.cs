using MenuArt;
using ContentTools;

// Paints the menu's pictures into assets: the mission map with its layout file, icons, logos, vehicle pictures, car paints.
//   dotnet run --project tools/MenuArt -c Release [-- --assets DIR] [--check]
// --check writes nothing and exits 1 when a file is missing or stale.
if (GeneratorRun.FromArgs(args) is not { } run) return 2;
foreach (var (rel, make) in MenuArtFiles.All(run.Assets))
{
    var file = Path.Combine(run.Assets, rel);
    var content = make();
    run.Emit(file, MenuArtFiles.IsFresh(file, content), () => content.Bytes);
}
Console.WriteLine($"{run.Written} files written, {run.Problems} problems");
return run.ExitCode;
