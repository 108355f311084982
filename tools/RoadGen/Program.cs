using RoadGen;

// Writes the road network and the chunk skeletons into a folder (default: assets/roads of the repository).
string? target = args.Length > 0 ? args[0] : null;
target ??= Path.Combine(ContentTools.RepoFolder.Find(AppContext.BaseDirectory) ?? Directory.GetCurrentDirectory(), "assets", "roads");
try
{
    var written = RoadFiles.Write(target);
    foreach (var f in written) Console.WriteLine("wrote " + f);
    return 0;
}
catch (RoadNetworkInvalidException e)
{
    Console.Error.WriteLine("the generated road network breaks these rules:");
    foreach (var line in e.Errors) Console.Error.WriteLine("  " + line);
    return 1;
}
