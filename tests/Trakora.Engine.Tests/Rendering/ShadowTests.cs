/*
 * Checks how the sun's shadow square is placed and how static merging treats shadow casters. Two
 * tests build a camera with CameraAt, let Renderer.ShadowFrameFor fit a frame to it, then either
 * ask InShadowBox about a box or measure the frame's centre. The third runs StaticBatcher over a
 * small hierarchy. Each test starts an engine host before it makes scene objects.
 */
using System.Numerics;
using Trakora.Engine.Rendering;
using Trakora.Engine.Testing;

namespace Trakora.Engine.Tests.Rendering;

/// <summary>Which renderers cast into the sun's shadow map, and how the map's square follows the camera.</summary>
[Collection("Engine")]
public class ShadowTests
{
    private static Camera CameraAt(Vector3 pos, float yaw)
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.Transform.Position = pos;
        cam.Transform.Rotation = Space3.Euler(10, yaw, 0);
        return cam;
    }

    /// <summary>
    /// The square's centre lies 0.4 * 70 = 28 m ahead, hence z = 28 in the last two rows. The big
    /// box spans x 45 to 75, so its near side reaches in although its centre does not. The high box
    /// sits 150 m back against the light from that centre, so it projects onto the middle of the
    /// square.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, bool> Casters => new()
    {
        // what, centre, size, casts into the square (camera at the origin looking along +Z, 70 m of shadows, sun from above and behind)
        { "beside the truck", new Vector3(3, 1, 10), new Vector3(2, 2, 6), true },
        { "far ahead", new Vector3(0, 5, 400), new Vector3(10, 10, 10), false },
        { "far to the side", new Vector3(-300, 5, 20), new Vector3(10, 10, 10), false },
        { "just past the edge but big enough to reach in", new Vector3(60, 10, 28), new Vector3(30, 20, 30), true },
        { "high up along the light's line", new Vector3(0, 0, 28) - Vector3.Normalize(new Vector3(0.2f, -1, 0.5f)) * 150, new Vector3(4, 4, 4), true },
    };

    [Theory, MemberData(nameof(Casters))]
    public void ACasterCountsWhenItsBoundsReachTheSquareSeenAlongTheLight(string what, Vector3 centre, Vector3 size, bool casts)
    {
        using var h = EngineTestHost.Start();
        var frame = Renderer.ShadowFrameFor(CameraAt(Vector3.Zero, 0), new Vector3(0.2f, -1, 0.5f), 70f, 2048);
        Assert.True(casts == Renderer.InShadowBox(new Bounds(centre, size), frame), what);
    }

    [Fact]
    public void TheSquareLiesAheadOfTheCameraAndMovesOnlyByWholeTexels()
    {
        using var h = EngineTestHost.Start();
        var sun = Vector3.Normalize(new Vector3(0.3f, -0.8f, 0.5f));
        var a = Renderer.ShadowFrameFor(CameraAt(new Vector3(100, 2, 50), 90), sun, 70f, 1024);
        // 0.4 of the distance ahead (here along +X), within half a texel once snapped.
        float texel = 2 * a.HalfSize / 1024;
        Assert.InRange(Vector3.Distance(a.Centre with { Y = 0 }, new Vector3(128, 0, 50)), 0, texel * 1.5f);
        // The camera shifts by 13 mm and 21 mm. The centre must stay put or jump whole texels
        // along each map axis; a fractional step would make shadow edges shimmer.
        var b = Renderer.ShadowFrameFor(CameraAt(new Vector3(100.013f, 2, 50.021f), 90), sun, 70f, 1024);
        var moved = b.Centre - a.Centre;
        foreach (var axis in new[] { a.Right, a.Up })
        {
            float steps = Vector3.Dot(moved, axis) / texel;
            Assert.Equal(MathF.Round(steps), steps, 3);
        }
    }

    [Fact]
    public void MergingKeepsRenderersThatCastApartFromOnesThatDoNot()
    {
        using var h = EngineTestHost.Start();
        var root = new SceneObject("chunk");
        var box = MeshKit.Box(Vector3.One, Color.White);
        foreach (var (name, casts) in new[] { ("house", true), ("road", false), ("tree", true) })
        {
            var o = new SceneObject(name);
            o.Transform.SetParent(root.Transform, false);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = box;
            r.CastShadows = casts;
        }
        // The boxes differ only in CastShadows, so two meshes must come out. Summing vertices per
        // flag (two boxes casting, one not) also catches a merged mesh that carries the wrong
        // flag.
        var result = StaticBatcher.Combine(root);
        Assert.Equal(2, result.MeshesCreated);
        Assert.Equal(new[] { 2 * box.VertexCount, box.VertexCount },
            new[] { true, false }.Select(c => result.Combined.Where(m => m.CastShadows == c).Sum(m => m.Mesh!.VertexCount)));
    }
}
