/*
 * Checks that a scene tree packed into an enciphered bundle file can be loaded on worker threads
 * and instantiated on the main thread. Pack writes a real file into the test's own temporary
 * folder; a test opens it, requests a template and steps frames through Wait until the request is
 * done. The asynchronous loads report failure as an Error on the finished request, not as an
 * exception. Each test starts its EngineTestHost before calling Pack, which builds scene objects
 * and steps a frame.
 */
using System.Numerics;
using System.Text;
using Trakora.Engine.Assets;
using Trakora.Engine.Testing;

namespace Trakora.Engine.Tests.Assets;

[Collection("Engine")]
public sealed class AssetBundleTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for every test case, so each case gets its own folder and none
    /// sees another's bundle.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "trakora-ab-" + Guid.NewGuid().ToString("N"));
    private static readonly BundleCipher Cipher = BundleCipher.FromText("bundle-test-key!", "bundle-test-iv-!");
    private const string Env = "__AssetBundles/prefabs/envs/env_1_2" + DataTemplate.Extension;

    /// <summary>Steps frames until the condition holds; the work runs on worker threads, and each frame waits for them.</summary>
    internal static bool Wait(EngineTestHost h, Func<bool> condition) => h.UntilWithWorkers(condition);

    public AssetBundleTests() => Directory.CreateDirectory(_dir);
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    /// <summary>
    /// Packs a root with 30 labelled children under the Env name, followed by any extra assets
    /// given as raw text. The written tree is larger than the 1024-byte chunk size, so loading Env
    /// has to join several chunks.
    /// </summary>
    private string Pack(EngineTestHost h, params (string Name, string Json)[] extra)
    {
        var env = new SceneObject("env_1_2");
        for (int i = 0; i < 30; i++)
        {
            var b = new SceneObject("building_" + i);
            b.Transform.SetParent(env.Transform, false);
            b.Transform.LocalPosition = new Vector3(i * 4, 0, -i);
            b.AddComponent<TemplateProbe>().Label = "楼" + i;
        }
        var assets = new List<KeyValuePair<string, byte[]>> { new(Env, Encoding.UTF8.GetBytes(DataTemplate.Write(env))) };
        assets.AddRange(extra.Select(e => new KeyValuePair<string, byte[]>(e.Name, Encoding.UTF8.GetBytes(e.Json))));
        EngineObject.DestroyImmediate(env);
        var path = Path.Combine(_dir, "prefabs", "envs.bundle");
        BundleFormat.WriteFile(path, "prefabs/envs", assets, Cipher, 1024);
        h.Frame();
        return path;
    }

    [Fact]
    public void Pack_load_off_the_main_thread_and_instantiate_on_it()
    {
        using var h = EngineTestHost.Start();
        var path = Pack(h);
        var open = AssetBundle.LoadFromFileAsync(path, Cipher);
        Assert.False(open.IsDone);           // results arrive at the start of a frame, never in between
        Assert.True(Wait(h, () => open.IsDone));
        Assert.Null(open.Error);
        var bundle = open.Bundle!;
        Assert.Equal("prefabs/envs", bundle.Name);

        var req = bundle.LoadTemplateAsync(Env);
        var again = bundle.LoadTemplateAsync(Env);
        Assert.True(Wait(h, () => req.IsDone && again.IsDone));
        Assert.Equal(1f, req.Progress);
        var template = req.Template!;
        Assert.NotSame(template, again.Template);   // two requests, two answers
        var live = EngineObject.Instantiate(template, new Vector3(100, 0, 0), Quaternion.Identity);
        h.Frame();
        Assert.Equal(30, live.Transform.ChildCount);
        Assert.Equal("楼7", live.Transform.GetChild(7).SceneObject.GetComponent<TemplateProbe>()!.Label);
        // Child 7 was packed at (7 * 4, 0, -7) = (28, 0, -7), and the root stands at x = 100
        // without rotation, which gives 128.
        Assert.Equal(new Vector3(128, 0, -7), live.Transform.GetChild(7).Position);
        Assert.Equal(1, live.Transform.GetChild(0).SceneObject.GetComponent<TemplateProbe>()!.Awakened);
        Assert.Equal(0, template.Transform.GetChild(0).SceneObject.GetComponent<TemplateProbe>()!.Awakened);
        bundle.Unload();
        Assert.True(bundle.IsUnloaded);
    }

    public enum Fault { NoFile, WrongKey, NoAsset, BadTemplate, UnknownComponent, Unloaded }

    [Theory]
    [InlineData(Fault.NoFile, "no file")]
    [InlineData(Fault.WrongKey, "does not decipher")]
    [InlineData(Fault.NoAsset, "has no asset")]
    [InlineData(Fault.BadTemplate, "not JSON")]
    [InlineData(Fault.UnknownComponent, "no component type 'Gone'")]
    [InlineData(Fault.Unloaded, "unloaded")]
    public void A_failed_load_finishes_with_an_error_and_no_result(Fault fault, string message)
    {
        using var h = EngineTestHost.Start();
        const string bad = "__AssetBundles/prefabs/envs/bad" + DataTemplate.Extension;
        // The bad asset is packed for every fault, but its content decides only two cases: cut-off
        // JSON for BadTemplate, and a well-formed tree naming a missing component for
        // UnknownComponent.
        var path = Pack(h, (bad, fault == Fault.BadTemplate ? "{ \"name\": " : "{ \"name\": \"x\", \"components\": [ { \"type\": \"Gone\" } ] }"));
        // The wrong key differs in its last character only and keeps the length of 16, so the
        // failure comes from opening the bundle and not from building the cipher.
        var open = AssetBundle.LoadFromFileAsync(fault == Fault.NoFile ? path + ".missing" : path,
            fault == Fault.WrongKey ? BundleCipher.FromText("bundle-test-key?", "bundle-test-iv-!") : Cipher);
        Assert.True(Wait(h, () => open.IsDone), "the bundle request never finished");
        if (fault is Fault.NoFile or Fault.WrongKey)
        {
            Assert.Null(open.Bundle);
            Assert.True(open.Failed);
            Assert.Contains(message, open.Error);
            return;
        }
        var bundle = open.Bundle!;
        if (fault == Fault.Unloaded) bundle.Unload();
        var req = bundle.LoadTemplateAsync(fault == Fault.NoAsset ? "__AssetBundles/none" : bad);
        Assert.True(Wait(h, () => req.IsDone), "the template request never finished");
        Assert.True(req.Failed);
        Assert.Null(req.Template);
        Assert.Contains(message, req.Error);
        if (fault != Fault.Unloaded) Assert.NotNull(bundle.LoadTemplate(Env));   // the bundle still serves the rest
    }

    [Fact]
    public void Unloading_while_requests_run_lets_them_finish()
    {
        using var h = EngineTestHost.Start();
        var bundle = AssetBundle.LoadFromFile(Pack(h), Cipher);
        // All requests are made before Unload with no frame in between, so they are still pending
        // when the bundle goes away. A request made after Unload fails instead, as the Unloaded
        // fault shows.
        var reqs = Enumerable.Range(0, 20).Select(_ => bundle.LoadTemplateAsync(Env)).ToList();
        bundle.Unload();
        Assert.True(Wait(h, () => reqs.All(r => r.IsDone)));
        Assert.All(reqs, r => Assert.NotNull(r.Template));
    }
}
