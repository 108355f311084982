/*
 * Runs scene components under a headless host and checks the numbers they produce instead of drawn
 * pictures. Every test starts an EngineTestHost before it creates any scene object, and the
 * particle tests advance time through that host. Place builds the renderers that the batching and
 * registry tests work on, and WorldVertices compares geometry before and after a merge. The
 * drawable registry, Camera.Main and the draw counter are static, so the tests belong to an xUnit
 * collection, whose members do not run in parallel with each other.
 */
using System.Numerics;
using Trakora.Engine.Rendering;
using Trakora.Engine.Testing;

namespace Trakora.Engine.Tests.Rendering;

/// <summary>Headless parts of the renderer that need scene objects: merging, cameras, particles, lines, world text.</summary>
[Collection("Engine")]
public class SceneRenderingTests
{
    /// <summary>
    /// The materials are shared instances, so renderers given the same one can be merged, and a
    /// merged renderer can be recognised by comparing references.
    /// </summary>
    private static readonly Material Red = Material.Colored(Color.Red, "red");
    private static readonly Material Blue = Material.Colored(Color.Blue, "blue");

    /// <summary>
    /// Sets the local values after parenting, so position, rotation and scale are all relative to
    /// the parent. The mesh is assigned as it is, so many renderers can share one.
    /// </summary>
    private static MeshRenderer Place(Transform parent, string name, Mesh mesh, Material mat, Vector3 pos, Vector3 euler, float scale = 1, int layer = 0)
    {
        var go = new SceneObject(name) { Layer = layer };
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = pos;
        go.Transform.LocalEulerAngles = euler;
        go.Transform.LocalScale = new Vector3(scale);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = mat;
        return r;
    }

    /// <summary>
    /// Converts through each renderer's own transform, so results compare equal whatever object a
    /// merged mesh hangs under. ToList evaluates at once, which fixes the positions before a later
    /// merge changes anything.
    /// </summary>
    private static List<Vector3> WorldVertices(IEnumerable<MeshRenderer> renderers) =>
        renderers.SelectMany(r => r.Mesh!.Vertices.Select(v => r.Transform.TransformPoint(v))).ToList();

    [Fact]
    public void CombineKeepsEveryVertexWhereItWasAndGroupsByMaterialAndLayer()
    {
        using var h = EngineTestHost.Start();
        var root = new SceneObject("chunk");
        // The root is moved and turned, and the group below it is shifted and scaled, so a merge
        // that skips any transform in the chain puts vertices in the wrong place.
        root.Transform.Position = new Vector3(500, 0, -500);
        root.Transform.EulerAngles = new Vector3(0, 30, 0);
        var box = MeshKit.Box(new Vector3(1, 2, 3), Color.White);
        var wedge = MeshKit.Wedge(Vector3.One, Color.White);
        var child = new SceneObject("group");
        child.Transform.SetParent(root.Transform, false);
        child.Transform.LocalPosition = new Vector3(10, 0, 0);
        child.Transform.LocalScale = new Vector3(2, 2, 2);
        var sources = new[]
        {
            Place(root.Transform, "a", box, Red, new Vector3(1, 0, 2), new Vector3(0, 45, 0)),
            Place(child.Transform, "b", wedge, Red, new Vector3(-3, 1, 0), new Vector3(10, 0, 20), 0.5f),
            Place(root.Transform, "c", box, Blue, new Vector3(0, 5, 0), Vector3.Zero),
            Place(root.Transform, "d", box, Red, new Vector3(7, 0, 7), Vector3.Zero, layer: 9),
        };
        var keep = Place(root.Transform, "moving", box, Red, Vector3.Zero, Vector3.Zero);
        // Opts this renderer out of merging. It shares mesh, material and layer with others, so
        // nothing else would keep it out.
        keep.BatchingStatic = false;
        var before = WorldVertices(sources);

        var result = StaticBatcher.Combine(root);

        Assert.Equal(4, result.RenderersMerged);
        Assert.Equal(3, result.MeshesCreated); // red on layer 0, blue, red on layer 9
        Assert.Equal(before.Count, result.Vertices);
        // The sources stay in the scene but are switched off; left on, they would be drawn a
        // second time on top of the merged meshes.
        Assert.All(sources, r => Assert.False(r.Enabled));
        Assert.True(keep.Enabled);
        var after = WorldVertices(result.Combined);
        Assert.Equal(before.Count, after.Count);
        // Grouping may reorder vertices, so each old position is searched for among the new ones,
        // with a tolerance for rounding in the transforms.
        foreach (var v in before)
            Assert.Contains(after, a => Vector3.Distance(a, v) < 1e-3f);
        Assert.Equal(new[] { 0, 0, 9 }, result.Combined.Select(r => r.SceneObject.Layer).OrderBy(l => l));
        // Red appears twice because renderer "d" is on layer 9, and a merged object can have only
        // one layer.
        Assert.Equal(2, result.Combined.Count(r => r.Material == Red));

        // Merged faces still face outward (a mirrored or scaled source must not turn inside out).
        foreach (var r in result.Combined) Assert.True(MeshKitTests.SignedVolume(r.Mesh!) > 0);

        // Combining again finds nothing new.
        Assert.Equal(0, StaticBatcher.Combine(root).RenderersMerged);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void CombineIgnoresTheRootsStateButLeavesHiddenObjectsOut(bool rootActive)
    {
        using var h = EngineTestHost.Start();
        var root = new SceneObject("chunk");
        var box = MeshKit.Box(Vector3.One, Color.White);
        Place(root.Transform, "shown", box, Red, Vector3.Zero, Vector3.Zero);
        var hidden = Place(root.Transform, "hidden", box, Red, Vector3.One, Vector3.Zero);
        // Deactivates the object but leaves its renderer's own Enabled flag true. The final
        // assertion relies on this: merging would have cleared the flag.
        hidden.SceneObject.SetActive(false);
        // An inactive root makes everything below it inactive too, so the batcher has to tell the
        // root's state from an object's own. Either way only "shown" is merged, giving 24
        // vertices.
        root.SetActive(rootActive);
        var r = StaticBatcher.Combine(root);
        Assert.Equal(1, r.RenderersMerged);
        Assert.Equal(24, r.Vertices);
        Assert.True(hidden.Enabled);
    }

    [Fact]
    public void RegistryTracksExactlyTheEnabledDrawablesThroughSwitching()
    {
        using var h = EngineTestHost.Start();
        var chunkA = new SceneObject("a"); var chunkB = new SceneObject("b");
        var box = MeshKit.Cube();
        var a = Enumerable.Range(0, 300).Select(i => Place(chunkA.Transform, $"a{i}", box, Red, Vector3.Zero, Vector3.Zero)).ToList();
        var b = Enumerable.Range(0, 200).Select(i => Place(chunkB.Transform, $"b{i}", box, Red, Vector3.Zero, Vector3.Zero)).ToList();
        // Reads the registry afresh on each call and compares as a set, since the order of the
        // drawables is not part of the rule.
        HashSet<object> Live() => RenderRegistry.Drawables.ToArray().Cast<object>().ToHashSet();
        Assert.Equal(a.Concat(b).Cast<object>().ToHashSet(), Live());
        // Drawables leave in three ways: through an inactive parent, a disabled component and a
        // destroyed object. No frame runs in between, so the registry must be up to date at once.
        chunkA.SetActive(false);
        b[7].Enabled = false;
        EngineObject.DestroyImmediate(b[9].SceneObject);
        var expected = b.Where((r, i) => i != 7 && i != 9).Cast<object>().ToHashSet();
        Assert.Equal(expected, Live());
        chunkA.SetActive(true);
        Assert.Equal(expected.Concat(a).ToHashSet(), Live());
        // 300 + 200 less the disabled and the destroyed one is 498. The count also reveals a
        // renderer registered twice, which the sets would hide.
        Assert.Equal(498, RenderRegistry.Drawables.Count);
    }

    [Fact]
    public void CombineSplitsGroupsThatWouldPassTheVertexLimit()
    {
        using var h = EngineTestHost.Start();
        var root = new SceneObject("big");
        var box = MeshKit.Box(Vector3.One, Color.White); // 24 vertices
        // As many boxes as fit in one mesh, plus ten to force a second. With a limit of 240
        // vertices this would give 10 + 10 = 20 boxes, or 480 vertices in two meshes.
        int count = StaticBatcher.MaxVerticesPerMesh / 24 + 10;
        for (int i = 0; i < count; i++) Place(root.Transform, $"b{i}", box, Red, new Vector3(i, 0, 0), Vector3.Zero);
        var r = StaticBatcher.Combine(root);
        Assert.Equal(2, r.MeshesCreated);
        Assert.Equal(count * 24, r.Vertices);
        Assert.All(r.Combined, c => Assert.True(c.Mesh!.VertexCount <= StaticBatcher.MaxVerticesPerMesh));
    }

    [Fact]
    public void CameraProjectsAndCullsInEngineSpace()
    {
        using var h = EngineTestHost.Start();
        var cam = new SceneObject("cam").AddComponent<Camera>();
        // A fixed aspect ratio keeps the culling results independent of the window or screen size.
        cam.AspectOverride = 16f / 9f;
        // An unrotated camera looks along +Z, so the origin lies 10 units straight ahead.
        cam.Transform.Position = new Vector3(0, 0, -10);
        var centre = cam.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(cam.PixelWidth / 2f, centre.X, 2);
        Assert.Equal(cam.PixelHeight / 2f, centre.Y, 2);
        // The third component is the distance in front of the camera, not a normalised depth.
        Assert.Equal(10, centre.Z, 3);
        // +X is to the right of the screen, +Y up (pixels grow downwards).
        var p = cam.WorldToScreenPoint(new Vector3(1, 1, 0));
        Assert.True(p.X > centre.X && p.Y < centre.Y);

        Assert.True(cam.CanSee(new Bounds(Vector3.Zero, Vector3.One)));
        Assert.False(cam.CanSee(new Bounds(new Vector3(0, 0, -20), Vector3.One)));   // behind
        Assert.False(cam.CanSee(new Bounds(new Vector3(0, 0, 2000), Vector3.One)));  // past the far plane
        // At this depth the view would need a horizontal half-angle of about 78 degrees to reach
        // the box.
        Assert.False(cam.CanSee(new Bounds(new Vector3(50, 0, 0), Vector3.One)));    // outside to the side

        // Goes the opposite way to the projection above: the centre pixel must give a ray from the
        // camera's position along its forward direction.
        var (origin, dir) = cam.ScreenPointToRay(new Vector2(cam.PixelWidth / 2f, cam.PixelHeight / 2f));
        SpaceConversionTests.AssertNear(cam.Transform.Position, origin);
        SpaceConversionTests.AssertNear(Vector3.UnitZ, dir);
        // The only camera in the scene becomes the main one without being assigned.
        Assert.Same(cam, Camera.Main);
    }

    [Fact]
    public void CameraLooksAlongItsForwardInRaylibSpace()
    {
        using var h = EngineTestHost.Start();
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(1, 2, 3);
        cam.Transform.Rotation = Space3.Euler(0, 90, 0); // facing +X
        // The conversion negates Z, so (1, 2, 3) becomes (1, 2, -3). The view direction +X has no
        // Z part and stays as it is, with the target one unit ahead of the camera.
        var rc = RaylibSpace.Camera(cam);
        SpaceConversionTests.AssertNear(new Vector3(1, 2, -3), rc.Position);
        SpaceConversionTests.AssertNear(new Vector3(1, 0, 0), rc.Target - rc.Position);
        SpaceConversionTests.AssertNear(Vector3.UnitY, rc.Up);
    }

    [Fact]
    public void ParticlesEmitAtTheirRateLiveTheirLifeAndStop()
    {
        using var h = EngineTestHost.Start();
        var ps = new SceneObject("smoke").AddComponent<ParticleSystem>();
        ps.ApplyPreset(ParticlePreset.Smoke);
        // Set after the preset so that these values have the last word.
        ps.EmissionRate = 10; ps.StartLifetime = 1f; ps.MaxParticles = 100;
        h.Seconds(0.5);
        // 10 per second for 0.5 s gives 5, with one either way for how emission falls on frames.
        Assert.InRange(ps.ParticleCount, 4, 6);
        h.Seconds(2);
        Assert.InRange(ps.ParticleCount, 9, 11); // steady state: rate x lifetime
        Assert.All(ps.Particles.ToArray(), p => Assert.True(p.Position.Y > -0.2f)); // smoke rises
        ps.Stop();
        // 1.1 s outlasts the 1 s lifetime, so even a particle emitted just before Stop has
        // expired.
        h.Seconds(1.1);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void RainDiesInsideAKillVolumeThatMovesWithItsObjectAndFallsElsewhere()
    {
        using var h = EngineTestHost.Start();
        var rain = new SceneObject("rain").AddComponent<ParticleSystem>();
        rain.ApplyPreset(ParticlePreset.Rain);
        rain.Transform.Position = new Vector3(0, 8, 0);
        // The emitter covers 4 units to each side of its centre, so the cab at X = 2 stands
        // underneath the rain.
        rain.ShapeSize = new Vector3(8, 1, 8);
        var cab = new SceneObject("cab");
        cab.Transform.Position = new Vector3(2, 0, 0);
        cab.Transform.Rotation = Space3.Euler(0, 30, 0);
        rain.KillVolumeSpace = cab.Transform;
        // The bounds are in the cab's local space and follow its position and 30 degree turn.
        // Locally they reach from 0.5 to 2.5 in height.
        rain.KillVolume = new Bounds(new Vector3(0, 1.5f, 0), new Vector3(2, 2, 3));
        // Repeats the volume test independently: the point is taken into cab space and compared
        // with half of the size (2, 2, 3). Those limits must change together with KillVolume.
        bool InCab(ParticleSystem.Particle p)
        {
            var q = cab.Transform.InverseTransformPoint(p.Position) - rain.KillVolume.Center;
            return MathF.Abs(q.X) <= 1 && MathF.Abs(q.Y) <= 1 && MathF.Abs(q.Z) <= 1.5f;
        }
        // Looks after every frame, because a drop that passed through the cab could be gone again
        // by the end.
        for (int i = 0; i < 90; i++)
        {
            h.Frame();
            Assert.DoesNotContain(rain.Particles.ToArray(), InCab);
        }
        Assert.Contains(rain.Particles.ToArray(), p => p.Position.Y < 3f);  // it still rains round the cab
        rain.KillVolumeSpace = null;                                        // no volume: the rain falls through
        bool seen = false;
        // This is the control for the first loop: it shows that drops do reach the cab once the
        // volume is removed, so their absence before was not just a matter of where the rain fell.
        // It stops at the first hit.
        for (int i = 0; i < 90 && !seen; i++) { h.Frame(); seen = rain.Particles.ToArray().Any(InCab); }
        Assert.True(seen);
    }

    [Fact]
    public void ImmediateDrawsOnlyCountWithoutAWindow()
    {
        using var h = EngineTestHost.Start();
        var mesh = MeshKit.Cube();
        var mat = Material.Colored(Color.Red);
        Assert.True(mat.SetPass(0));
        // The material has a single pass, so index 1 is refused.
        Assert.False(mat.SetPass(1));
        // The counter is static and may already hold draws from other tests, so only the
        // difference is checked.
        long before = Graphics.DrawMeshNowCount;
        for (int i = 0; i < 1000; i++) Graphics.DrawMeshNow(mesh, new Vector3(0, 0, -10000), Quaternion.Identity);
        Assert.Equal(before + 1000, Graphics.DrawMeshNowCount);
        Assert.Null(mesh.Gpu); // nothing was uploaded headless
    }

    [Fact]
    public void OriginShiftMovesWorldSpaceParticlesAndLinesOnly()
    {
        using var h = EngineTestHost.Start();
        var rain = new SceneObject("rain").AddComponent<ParticleSystem>();
        rain.ApplyPreset(ParticlePreset.Rain);
        var local = new SceneObject("exhaust").AddComponent<ParticleSystem>();
        local.ApplyPreset(ParticlePreset.Smoke);
        local.SimulationSpace = ParticleSpace.Local;
        // Gives both systems time to emit, since the comparisons below would prove nothing on
        // empty lists.
        h.Frames(3);
        var worldLine = new SceneObject("route").AddComponent<LineRenderer>();
        worldLine.SetPositions(new[] { new Vector3(1000, 0, 5), new Vector3(1010, 0, 5) });
        var localLine = new SceneObject("mark").AddComponent<LineRenderer>();
        localLine.UseWorldSpace = false;
        localLine.SetPositions(new[] { Vector3.Zero, Vector3.UnitZ });
        // Copies the positions out before the shift. No frame runs between this and the checks, so
        // only the shift can change them and they can be compared exactly.
        var rainBefore = rain.Particles.ToArray().Select(p => p.Position).ToArray();
        var localBefore = local.Particles.ToArray().Select(p => p.Position).ToArray();
        Assert.NotEmpty(rainBefore);

        var offset = new Vector3(-1000, 0, 0);
        Renderer.ShiftOrigin(offset);

        Assert.Equal(rainBefore.Select(p => p + offset), rain.Particles.ToArray().Select(p => p.Position));
        // Local particles are stored relative to their object, so adding the offset to them would
        // displace them from it.
        Assert.Equal(localBefore, local.Particles.ToArray().Select(p => p.Position));
        Assert.Equal(new[] { new Vector3(0, 0, 5), new Vector3(10, 0, 5) }, worldLine.CurvePoints);
        Assert.Equal(new[] { Vector3.Zero, Vector3.UnitZ }, localLine.CurvePoints);
    }

    [Fact]
    public void CurvedLinePassesThroughItsPoints()
    {
        using var h = EngineTestHost.Start();
        var line = new SceneObject("route").AddComponent<LineRenderer>();
        var pts = new[] { new Vector3(0, 0, 0), new Vector3(5, 0, 5), new Vector3(0, 0, 10), new Vector3(5, 0, 15) };
        line.SetPositions(pts);
        // With the default settings the curve is just the given points, with nothing added.
        Assert.Equal(pts, line.CurvePoints);
        line.CurveSubdivisions = 6;
        line.SetPositions(pts); // curve settings apply on the next change
        var curve = line.CurvePoints;
        // Four points make three spans of 6 steps, plus the final point: 19 in all. Input point i
        // is therefore found at index i * 6, the last at 18.
        Assert.Equal(3 * 6 + 1, curve.Count);
        for (int i = 0; i < pts.Length; i++) SpaceConversionTests.AssertNear(pts[i], curve[i * 6]);
    }

    [Fact]
    public void WorldTextSizeFollowsTextAndCharacterSize()
    {
        using var h = EngineTestHost.Start();
        var sign = new SceneObject("sign").AddComponent<TextMesh>();
        sign.Text = "收费站";
        sign.CharacterSize = 1;
        var one = sign.Size;
        // A character size of 1 makes a single line one unit high, so the three full-width
        // characters come to about 3 units across.
        Assert.Equal(1, one.Y, 3);
        Assert.InRange(one.X, 2.5f, 3.2f);
        sign.Text = "收费站\n500米";
        // The second line adds LineHeight times the character size. Size is read straight after
        // each change without running a frame, so it has to follow the properties at once.
        Assert.Equal(1 + Trakora.Engine.Rendering.Text.FontAtlas.LineHeight, sign.Size.Y, 3);
        sign.CharacterSize = 2;
        Assert.Equal(2 * (1 + Trakora.Engine.Rendering.Text.FontAtlas.LineHeight), sign.Size.Y, 3);
    }
}
