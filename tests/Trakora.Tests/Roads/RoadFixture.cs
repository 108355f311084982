/*
 * Gives the road tests their shared ground: the committed asset folder, private copies of a
 * generated network, and a culture switch. The generator runs once per test process, and its
 * result is kept as JSON text that Fresh parses anew on each call.
 */
using System.Globalization;
using RoadGen;
using Trakora.World.Chunks;

namespace Trakora.Tests.Roads;

internal static class RoadFixture
{
    public static string RepoRoot()
    {
        // Climbs from the test binaries until a folder holds Trakora.sln; past the drive root dir
        // is null and the lookup throws.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Trakora.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
    }

    public static string RoadsFolder => Path.Combine(RepoRoot(), "assets", "roads");

    /// <summary>
    /// Text cannot be altered through a parsed copy, so one test's edits never reach another.
    /// </summary>
    private static readonly Lazy<(string network, string skeletons)> Generated = new(() =>
    {
        var (network, skeletons, _) = new NetworkGenerator().Generate();
        return (network.ToJson(), skeletons.ToJson());
    });

    /// <summary>A fresh copy of the generated network and skeletons (safe to change).</summary>
    public static (RoadNetworkDB db, RoadSkeletonDB sk) Fresh() =>
        (RoadNetworkDB.FromJson(Generated.Value.network), RoadSkeletonDB.FromJson(Generated.Value.skeletons));

    public static void WithCulture(string name, Action body)
    {
        var old = CultureInfo.CurrentCulture;
        var oldUi = CultureInfo.CurrentUICulture;
        try
        {
            // Set for the current thread, so body must do its work synchronously; the finally
            // block restores both cultures even when an assertion throws.
            CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = new CultureInfo(name);
            body();
        }
        finally
        {
            CultureInfo.CurrentCulture = old;
            CultureInfo.CurrentUICulture = oldUi;
        }
    }
}
