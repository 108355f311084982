/*
 * Runs the bundle pipeline end to end: template sources are packed into an enciphered bundle in a
 * temporary folder, a BundleObjectManager loads it, and callers ask for templates by bundle name
 * and path. Loading starts when the manager is created and goes on in worker threads, so requests
 * are queued and answered through callbacks in later frames. The tests cover success, each kind of
 * failure, the single live manager and the creator that places a template in the scene. The assets
 * root and the manager's names are static and are restored after each test.
 */
using System.Numerics;
using Trakora.Engine;
using Trakora.Engine.Assets;
using Trakora.Engine.Testing;
using Trakora.Foundation.Assets;

namespace Trakora.Tests.Assets;

/// <summary>A stand-in environment part with a value to check.</summary>
public sealed class EnvMarker : Behaviour
{
    public string Kind = "";
    /// <summary>
    /// Tells a live copy from its template: Start runs on the copy, so its count becomes 1 while
    /// the template's stays 0.
    /// </summary>
    public int Started { get; private set; }
    protected override void Start() => Started++;
}

[Collection("Engine")]
public sealed class BundleObjectManagerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for every test case, so the fresh GUID gives each case its own
    /// folder and no bundle is left over from another.
    /// </summary>
    private readonly string _assets = Path.Combine(Path.GetTempPath(), "trakora-game-assets-" + Guid.NewGuid().ToString("N"));
    private readonly string _oldRoot = Resources.AssetsRoot;
    private readonly EngineTestHost _h;

    public BundleObjectManagerTests()
    {
        _h = EngineTestHost.Start();
        BundleObjectManager.ResetNames();
        Directory.CreateDirectory(_assets);
        Resources.AssetsRoot = _assets;
    }

    public void Dispose()
    {
        _h.Dispose();
        BundleObjectManager.ResetNames();
        Resources.AssetsRoot = _oldRoot;
        // The folder goes last, after the host has stopped and the root points elsewhere. An
        // IOException, such as from a file still in use, leaves the folder behind and does not
        // fail the test.
        try { Directory.Delete(_assets, true); } catch (IOException) { }
    }

    private string Bundles => Path.Combine(_assets, AssetBundleLoader.BundlesFolderName);

    /// <summary>Writes template sources and packs them as "prefabs/envs" with the build's key and IV.</summary>
    private void PackEnvs(BundleCipher? cipher = null, params (string Path, string Json)[] extra)
    {
        var src = Path.Combine(_assets, "..", Path.GetFileName(_assets) + "-src");
        Directory.CreateDirectory(Path.Combine(src, "city1"));
        // In this raw string a single brace is literal and a double one inserts a value. For i = 2
        // the result is env_2 with a child "shop" at (2, 0, 5) whose Kind is 商店2.
        for (int i = 0; i < 3; i++)
            File.WriteAllText(Path.Combine(src, "city1", $"env_{i}" + DataTemplate.Extension), $$"""
                { "name": "env_{{i}}", "children": [
                    { "name": "shop", "transform": { "position": [{{i}}, 0, 5] },
                      "components": [ { "type": "EnvMarker", "fields": { "Kind": "商店{{i}}" } } ] } ] }
                """);
        BundlePacking.Pack(BundleObjectManager.EnvsBundle, src, Bundles, cipher ?? BundleCipher.FromText(AssetBundleLoader.Key, AssetBundleLoader.Iv));
        foreach (var (p, json) in extra)
        {
            // added past the packer's checks, as a damaged or foreign file would be
            using var b = BundleFile.Open(Path.Combine(Bundles, "prefabs", "envs.bundle"), BundleCipher.FromText(AssetBundleLoader.Key, AssetBundleLoader.Iv));
            var all = b.AssetNames.Select(n => new KeyValuePair<string, byte[]>(n, b.ReadAsset(n))).ToList();
            // The file must be closed before it is written again below. The assets are already in
            // memory by then, because ToList has read them all.
            b.Dispose();
            all.Add(new(BundleObjectManager.FullAssetName(BundleObjectManager.EnvsBundle, p), System.Text.Encoding.UTF8.GetBytes(json)));
            BundleFormat.WriteFile(Path.Combine(Bundles, "prefabs", "envs.bundle"), BundleObjectManager.EnvsBundle, all, BundleCipher.FromText(AssetBundleLoader.Key, AssetBundleLoader.Iv));
            var m = BundleManifest.Load(Path.Combine(Bundles, BundleManifest.FileName));
            // The manifest entry is rewritten with the longer asset list, so that manifest and
            // bundle agree and the load gets as far as the damaged template itself.
            m.Put(new BundleManifestEntry(BundleObjectManager.EnvsBundle, "prefabs/envs.bundle", all.Select(a => a.Key).ToList()));
            m.Save(Path.Combine(Bundles, BundleManifest.FileName));
        }
    }

    private static BundleObjectManager NewManager(string name = "BundleObjectManager")
        => new SceneObject(name).AddComponent<BundleObjectManager>();

    /// <summary>Steps frames until the condition holds; loads run on worker threads, and each frame waits for them.</summary>
    private bool Wait(Func<bool> condition) => _h.UntilWithWorkers(condition);

    [Fact]
    public void Templates_asked_for_before_the_bundle_is_ready_arrive_once_it_is_each_to_its_own_callback()
    {
        PackEnvs();
        new SceneObject("AssetManager").AddComponent<AssetManager>();
        var manager = NewManager();
        var loader = manager.GetAssetBundleLoader(BundleObjectManager.EnvsBundle);
        // No frame has run yet: creating the manager was enough to start the load.
        Assert.True(loader.IsLoading);

        var got = new List<(string Who, SceneObject? Template)>();
        // Two requests name the same template and one names another. Each must be answered
        // separately and in the order asked, and "a" and "b" must get different objects.
        manager.LoadTemplateAsync("prefabs/envs", "city1/env_2", t => got.Add(("a", t)));
        manager.LoadTemplateAsync("prefabs/envs", "city1/env_2", t => got.Add(("b", t)));
        manager.LoadTemplateAsync("prefabs/envs", "city1/env_0", t => got.Add(("c", t)));
        Assert.False(loader.IsLoaded);
        Assert.True(Wait(() => got.Count == 3));
        Assert.True(loader.IsLoaded);
        Assert.Equal(["a", "b", "c"], got.Select(g => g.Who));
        Assert.All(got, g => Assert.NotNull(g.Template));
        Assert.NotSame(got[0].Template, got[1].Template);

        var live = EngineObject.Instantiate(got[0].Template!, new Vector3(1000, 0, 0), Quaternion.Identity);
        _h.Frame();
        var shop = live.Transform.Find("shop")!;
        // The copy stands at x = 1000 and the shop at x = 2 within it, which gives 1002 in world
        // space.
        Assert.Equal(new Vector3(1002, 0, 5), shop.Position);
        var marker = shop.SceneObject.GetComponent<EnvMarker>()!;
        Assert.Equal(("商店2", 1), (marker.Kind, marker.Started));
        // Passing true widens the search to inactive objects, so the marker is found in the
        // template whether or not that is active.
        Assert.Equal(0, got[0].Template!.GetComponentInChildren<EnvMarker>(true)!.Started);

        // at once, now that the bundle is loaded
        Assert.NotNull(manager.LoadTemplate("prefabs/envs", "city1/env_1"));
    }

    /// <summary>
    /// NoManifest, WrongKey and NoFile break the whole bundle. NoTemplate and BrokenTemplate leave
    /// it loadable and fail for one asset, and UnknownBundle names a bundle that the manager has
    /// not registered.
    /// </summary>
    public enum Fault { NoManifest, WrongKey, NoTemplate, UnknownBundle, BrokenTemplate, NoFile }

    [Theory]
    [InlineData(Fault.NoManifest, "bundles.manifest")]
    [InlineData(Fault.WrongKey, "does not decipher")]
    [InlineData(Fault.NoTemplate, "has no asset")]
    [InlineData(Fault.UnknownBundle, "no bundle 'prefabs/cars' is registered")]
    [InlineData(Fault.BrokenTemplate, "no component type 'Vanished'")]
    [InlineData(Fault.NoFile, "no file")]
    public void A_failed_load_is_reported_and_hands_none_to_the_caller_without_waiting_for_ever(Fault fault, string error)
    {
        switch (fault)
        {
            case Fault.NoManifest: break;
            case Fault.WrongKey: PackEnvs(BundleCipher.FromText("another-key-0000", AssetBundleLoader.Iv)); break;
            case Fault.BrokenTemplate: PackEnvs(null, ("city1/broken", "{ \"name\": \"x\", \"components\": [ { \"type\": \"Vanished\" } ] }")); break;
            // Only the bundle file is removed; the manifest still lists it, which sets this case
            // apart from NoManifest.
            case Fault.NoFile: PackEnvs(); File.Delete(Path.Combine(Bundles, "prefabs", "envs.bundle")); break;
            // NoTemplate and UnknownBundle use a sound bundle; their fault lies in the path or
            // bundle name requested below.
            default: PackEnvs(); break;
        }
        // Capturing must begin before the manager is created, since that already starts the load
        // and may log its failure.
        using var log = Log.Capture();
        var manager = NewManager();
        var path = fault switch { Fault.NoTemplate => "city1/env_9", Fault.BrokenTemplate => "city1/broken", _ => "city1/env_0" };
        var bundle = fault == Fault.UnknownBundle ? "prefabs/cars" : "prefabs/envs";
        var calls = new List<SceneObject?>();
        manager.LoadTemplateAsync(bundle, path, calls.Add);
        Assert.True(Wait(() => calls.Count > 0), "the caller was never answered");
        // The extra frames would expose a second answer; the caller must get exactly one null.
        _h.Frames(3);
        Assert.Equal([null], calls);
        Assert.True(log.Contains("Load failure.Error:", LogLevel.Error));
        Assert.True(log.Contains(error));
        Assert.True(log.Contains(BundleObjectManager.FullAssetName(bundle, path), LogLevel.Error));
        // Only these faults put the loader itself into the failed state, so the bundle-level
        // warnings and the repeated request apply to them alone.
        if (fault is Fault.NoManifest or Fault.WrongKey or Fault.NoFile)
        {
            Assert.True(log.Contains("Loads failure.Error:", LogLevel.Warning));
            Assert.True(log.Contains("加载失败 : ", LogLevel.Warning));
            Assert.True(manager.GetAssetBundleLoader("prefabs/envs").IsFailed);
            // a failed bundle stays failed: later requests are answered at once too
            manager.LoadTemplateAsync(bundle, path, calls.Add);
            _h.Frames(2);
            Assert.Equal([null, null], calls);
        }
    }

    [Fact]
    public void A_manager_in_a_scene_entered_again_drops_itself_and_a_later_one_takes_over_once_the_first_is_gone()
    {
        PackEnvs();
        var first = NewManager();
        Assert.True(Wait(() => first.GetAssetBundleLoader("prefabs/envs").IsLoaded));
        EngineObject.DontDestroyOnLoad(first.SceneObject);

        var second = NewManager();
        Assert.Empty(second.assetBundleMap);   // loads nothing
        _h.Frame();
        // A destroyed engine object converts to false, and the destruction has taken effect by the
        // end of this frame.
        Assert.False(second.SceneObject);
        Assert.Same(first, BundleObjectManager.Instance);

        EngineObject.Destroy(first.SceneObject);
        _h.Frame();
        // The first manager was destroyed and a frame has passed, so the instance slot is free and
        // this one loads the bundle for itself.
        var third = NewManager();
        Assert.Same(third, BundleObjectManager.Instance);
        Assert.True(Wait(() => third.GetAssetBundleLoader("prefabs/envs").IsLoaded));
    }

    [Fact]
    public void The_creator_places_the_template_under_itself_at_local_zero()
    {
        PackEnvs();
        NewManager();
        var holder = new SceneObject("holder");
        // The holder is moved and turned so that a template placed by world position would show up
        // as a non-zero local position or rotation.
        holder.Transform.Position = new Vector3(10, 2, 3);
        holder.Transform.Rotation = Space3.Euler(0, 90, 0);
        var creator = holder.AddComponent<BundleObjectCreator>();
        creator.bundleName = "prefabs/envs";
        creator.path = "city1/env_1";
        creator.CreateObject();
        Assert.True(Wait(() => holder.Transform.ChildCount == 1));
        var env = holder.Transform.GetChild(0);
        Assert.Equal((Vector3.Zero, Quaternion.Identity), (env.LocalPosition, env.LocalRotation));

        // a creator whose object is gone when the template arrives places nothing
        var gone = new SceneObject("gone").AddComponent<BundleObjectCreator>();
        gone.bundleName = "prefabs/envs";
        gone.path = "city1/env_1";
        gone.CreateObject();
        // The object is destroyed while its request is still unanswered; the five frames give the
        // template time to arrive and find no holder.
        EngineObject.Destroy(gone.SceneObject);
        _h.Frames(5);
        Assert.Single(SceneObject.FindAll("env_1"), o => o.Transform.Parent == holder.Transform);
    }

    [Fact]
    public void The_older_registry_lists_its_loaders_without_loading_them()
    {
        var m = new SceneObject("AssetManager").AddComponent<AssetManager>();
        _h.Frame();
        // The keys are sorted because a dictionary promises no order, and a frame has already
        // passed, so listing the loaders does not start them later either.
        Assert.Equal(["prefab", "unlock"], m.assetBundleMap.Keys.Order(StringComparer.Ordinal));
        Assert.All(m.assetBundleMap.Values, l => Assert.False(l.IsLoaded || l.IsLoading));
        Assert.Null(m.GetAssetBundleLoader("none"));
    }

    [Fact]
    public void The_key_and_iv_come_from_the_build_settings()
    {
        // XXTEA takes a 128-bit key, which is sixteen single-byte characters.
        Assert.Equal(16, AssetBundleLoader.Key.Length);
        Assert.Equal(16, AssetBundleLoader.Iv.Length);
        Assert.NotEqual(AssetBundleLoader.Key, AssetBundleLoader.Iv);
        Assert.Equal("XXTEA", AssetBundleLoader.Algorithm);
    }
}
