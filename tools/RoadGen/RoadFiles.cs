/*
 * Builds the road network, its skeletons and a text map in memory, validates the first two, and
 * only then touches the disk. Write calls Generate first, so a validation error throws before any
 * folder or file is created.
 */
using Trakora.World.Chunks;

namespace RoadGen;

/// <summary>The generated network failed validation.</summary>
public sealed class RoadNetworkInvalidException(IReadOnlyList<string> errors)
    : Exception("the generated road network is invalid: " + string.Join("; ", errors.Take(5)))
{
    /// <summary>
    /// Keeps the full list, whereas the exception message joins at most the first five.
    /// </summary>
    public IReadOnlyList<string> Errors { get; } = errors;
}

/// <summary>Generates, validates and writes the files of assets/roads.</summary>
public static class RoadFiles
{
    public const string MapFileName = "map.txt";

    /// <summary>The three generated files by name, with their text.</summary>
    public static IReadOnlyList<(string name, string text)> Generate()
    {
        var (network, skeletons, map) = new NetworkGenerator().Generate();
        var errors = RoadNetworkValidator.Validate(network, skeletons);
        if (errors.Count > 0) throw new RoadNetworkInvalidException(errors);
        return
        [
            (RoadNetworkDB.FileName, network.ToJson()),
            (RoadSkeletonDB.FileName, skeletons.ToJson()),
            (MapFileName, map),
        ];
    }

    public static IReadOnlyList<string> Write(string folder)
    {
        var files = Generate();
        Directory.CreateDirectory(folder);
        var written = new List<string>();
        foreach (var (name, text) in files)
        {
            var path = Path.Combine(folder, name);
            // Overwrites an existing file; passing false leaves out the UTF-8 byte order mark. A
            // failure here leaves the files written earlier in place.
            File.WriteAllText(path, text, new System.Text.UTF8Encoding(false));
            written.Add(path);
        }
        return written;
    }
}
