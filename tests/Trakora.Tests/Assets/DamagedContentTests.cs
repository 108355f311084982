/*
 * Damages shipped content and font files one at a time and checks that the game names the bad file
 * and, for content, carries on. A content case pairs a file and a kind of damage with a delegate
 * that makes the game read it. The theory builds the world on good assets, points the asset root
 * at a damaged copy, starts the log capture and only then runs the delegate. The asset root, the
 * scene start options and the default font path are static, so each change is undone in Dispose or
 * a finally block. The remaining fact checks the undamaged files, so the warnings sought here are
 * known to be absent from a good set.
 */
using Trakora.Career.Economy;
using Trakora.Career.Jobs;
using Trakora.Engine;
using Trakora.Engine.Hosting;
using Trakora.Engine.Rendering.Text;
using Trakora.Foundation.State;
using Trakora.Services.Config;
using Trakora.Tests.Vehicle;
using Trakora.World.Chunks;
using Trakora.World.Scenes;

namespace Trakora.Tests.Assets;

/// <summary>A copy of the shipped assets (without the font) in which a test damages one file; the real assets come back afterwards.</summary>
internal sealed class TempAssets : IDisposable
{
    /// <summary>
    /// Read by the field initializer, before the constructor body redirects the root, so it holds
    /// the value that Dispose must put back.
    /// </summary>
    private readonly string _oldRoot = Resources.AssetsRoot;
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "trakora-assets-" + Guid.NewGuid().ToString("N"));

    public TempAssets()
    {
        var from = Path.GetFullPath(_oldRoot);
        // The folders come first because File.Copy does not create a missing target folder.
        // Creating them also creates Root itself.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(Root, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(from, file);
            // Tests the relative path, so "fonts/x.ttf" is skipped while the empty fonts folder
            // still exists in the copy.
            if (rel.StartsWith("fonts", StringComparison.Ordinal)) continue;
            File.Copy(file, Path.Combine(Root, rel));
        }
        // Redirected last: if a copy throws, the static root still points at the real assets,
        // since Dispose would not run for a half-built object.
        Resources.AssetsRoot = Root;
    }

    public string PathOf(string relative) => Path.Combine(Root, relative);

    /// <summary>Damages one file: "missing", "empty", "truncated" (its first half), "half lines" (its first half of the lines) or "garbage".</summary>
    public void Damage(string relative, string how)
    {
        var path = PathOf(relative);
        switch (how)
        {
            case "missing": File.Delete(path); break;
            case "empty": File.WriteAllBytes(path, []); break;
            // Integer division rounds down, so 5 bytes keep 2. The cut can fall in the middle of a
            // token or a character.
            case "truncated": { var b = File.ReadAllBytes(path); File.WriteAllBytes(path, b[..(b.Length / 2)]); break; }
            // Cuts between lines, so each remaining row is still whole. This gives a table that
            // reads well but lacks entries, unlike "truncated".
            case "half lines": { var l = File.ReadAllLines(path); File.WriteAllLines(path, l[..(l.Length / 2)]); break; }
            // A fixed byte pattern (11, 48, 85, ...) rather than random data, so a failure repeats
            // exactly. Any unknown word for the damage also ends up here.
            default: File.WriteAllBytes(path, Enumerable.Range(0, 5000).Select(i => (byte)(i * 37 + 11)).ToArray()); break;
        }
    }

    public void Dispose()
    {
        // The root goes back before the delete, so a folder that cannot be removed does not leave
        // later tests on the damaged copy.
        Resources.AssetsRoot = _oldRoot;
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}

[Collection("Engine")]
public class DamagedContentTests
{
    /// <summary>A damaged file, how the game reads it, and what must show in the log (besides the file's name).</summary>
    public sealed record Case(string File, string How, Action<Trakora.Engine.Testing.EngineTestHost> Read, LogLevel Level, string Says)
    {
        /// <summary>
        /// Gives a short case text such as "tables/XPTable.txt empty" instead of the record's
        /// default listing of its members, delegate included.
        /// </summary>
        public override string ToString() => $"{File} {How}";
    }

    private static void GameScene(Trakora.Engine.Testing.EngineTestHost host)
    {
        // StartOptions is static, so the old delegate is kept and restored in the finally block
        // even when an assertion fails. The scene is built with an empty option list meanwhile.
        var oldOptions = GameSceneBuilder.StartOptions;
        GameSceneBuilder.StartOptions = () => Array.Empty<string>();
        try
        {
            SceneManager.Register("GameScene", 3, GameSceneBuilder.Build);
            SceneManager.LoadScene("GameScene");
            host.Frame();
            var creater = EngineObject.FindObjectOfType<GameCreater>()!;
            // the run is put together (the cover goes) on the built-in highway, as with a damaged road network
            Assert.True(host.Until(() => creater.ready, 30), "the run was put together");
            Assert.IsType<HighwayWorld>(GameWorld.Current);
        }
        finally { GameSceneBuilder.StartOptions = oldOptions; }
    }

    /// <summary>
    /// Serves every table case as well as the undamaged check. One frame runs once all four
    /// components exist, and each case then looks only for its own message in the log.
    /// </summary>
    private static void Managers(Trakora.Engine.Testing.EngineTestHost host)
    {
        new SceneObject("ConfigDataManager").AddComponent<ConfigDataManager>();
        new SceneObject("CityDataManager").AddComponent<CityDataManager>();
        new SceneObject("JobsDataManager").AddComponent<JobsDataManager>();
        new SceneObject("PlayerXPManager").AddComponent<PlayerXPManager>();
        host.Frame();
    }

    /// <summary>
    /// The host is unused and is there to fit the delegate type. Reading the property must still
    /// yield a text when the file on disk is cut in half.
    /// </summary>
    private static void ShippedConfig(Trakora.Engine.Testing.EngineTestHost host) => Assert.NotNull(InterfaceManager.ShippedConfigText);

    /// <summary>
    /// The level depends on what is left. Half a city table still holds cities, so the case expects
    /// a warning naming 承德 (id 11); an empty one holds none, so it expects an error.
    /// </summary>
    public static TheoryData<Case> Cases => new()
    {
        new Case("roads/chunk_skeletons.json", "truncated", GameScene, LogLevel.Error, "cannot be read"),
        new Case("roads/chunk_skeletons.json", "missing", GameScene, LogLevel.Error, "cannot be read"),
        new Case("tables/CityTable.txt", "half lines", Managers, LogLevel.Warning, "承德 (id 11)"),
        new Case("tables/CityTable.txt", "empty", Managers, LogLevel.Error, "holds no city"),
        new Case("tables/XPTable.txt", "empty", Managers, LogLevel.Error, "holds no level"),
        new Case("tables/XPTable.txt", "missing", Managers, LogLevel.Error, "holds no level"),
        new Case("tables/CityLinkTable.txt", "empty", Managers, LogLevel.Error, "holds no link"),
        new Case("tables/MainJobTable.txt", "garbage", Managers, LogLevel.Error, "holds no job"),
        new Case("config/interface.json", "truncated", ShippedConfig, LogLevel.Error, "cannot be read"),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_damaged_content_file_is_reported_by_name_and_the_game_goes_on(Case c)
    {
        // Disposal runs in reverse: the log capture ends, the real assets return, and the world
        // goes last.
        using var w = new DriveWorld();
        using var assets = new TempAssets();
        assets.Damage(c.File, c.How);
        using var log = Log.Capture();
        c.Read(w.Host);
        var name = Path.GetFileNameWithoutExtension(c.File);
        // One single entry must have the level, the file name without extension ("CityTable") and
        // the expected words. Other entries, errors included, do not fail the case.
        Assert.Contains(log.Entries, e => e.Level == c.Level && e.Message.Contains(name) && e.Message.Contains(c.Says));
    }

    [Fact]
    public void The_city_table_and_the_road_network_agree_as_shipped()
    {
        using var w = new DriveWorld();
        using var log = Log.Capture();
        Managers(w.Host);
        Assert.Equal(12, CityDataManager.Instance!.cityList.Count);
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning && e.Message.Contains(CityDataManager.CityTableName));
        Assert.NotNull(ChunkSkeletons.TryLoadShipped());
    }

    public static TheoryData<string> Fonts => new() { "missing", "empty", "truncated", "garbage", "collection" };

    [Theory]
    [MemberData(nameof(Fonts))]
    public void A_damaged_font_is_refused_before_the_window_opens_with_a_message_naming_it(string how)
    {
        var dir = Path.Combine(Path.GetTempPath(), "trakora-font-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "wqy-microhei.ttf");
        var shipped = FontAtlas.DefaultFontPath;
        var bytes = File.ReadAllBytes(shipped);
        switch (how)
        {
            case "missing": break;
            case "empty": File.WriteAllBytes(path, []); break;
            case "truncated": File.WriteAllBytes(path, bytes[..(bytes.Length / 3)]); break;
            case "garbage": File.WriteAllBytes(path, Enumerable.Range(0, 5000).Select(i => (byte)(i * 37 + 11)).ToArray()); break;
            // Puts sixteen bytes starting with the "ttcf" tag before the complete shipped font.
            // The font data is intact, yet the file no longer begins as a single font.
            default: File.WriteAllBytes(path, [(byte)'t', (byte)'t', (byte)'c', (byte)'f', 0, 1, 0, 0, 0, 0, 0, 1, 0, 0, 0, 16, .. bytes]); break;
        }
        try
        {
            FontAtlas.DefaultFontPath = path;
            var problem = WindowPreflight.FontProblem();
            Assert.NotNull(problem);
            Assert.Contains(path, problem);
        }
        finally
        {
            FontAtlas.DefaultFontPath = shipped;
            Directory.Delete(dir, true);
        }
        // With the default path restored the check must pass again, which shows that the refusal
        // came from the damaged file and not from the surroundings.
        Assert.Null(WindowPreflight.FontProblem());
    }
}
