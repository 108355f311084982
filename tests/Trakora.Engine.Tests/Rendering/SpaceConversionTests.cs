using System.Numerics;
using Trakora.Engine.Rendering;

namespace Trakora.Engine.Tests.Rendering;

public class SpaceConversionTests
{
    [Theory]
    [InlineData(1, 2, 3, 1, 2, -3)]
    [InlineData(-4, 0, -5, -4, 0, 5)]
    [InlineData(0, 0, 0, 0, 0, 0)]
    public void PointsNegateZ(float x, float y, float z, float ex, float ey, float ez) =>
        Assert.Equal(new Vector3(ex, ey, ez), RaylibSpace.Point(new Vector3(x, y, z)));

    public static TheoryData<Vector3, Vector3, Vector3> Triangles => new()
    {
        // Ground triangle a, a+z, a+x: its front faces up (+Y) in engine space.
        { new Vector3(0, 0, 0), new Vector3(0, 0, 1), new Vector3(1, 0, 0) },
        // A wall facing -Z (towards a camera looking along +Z).
        { new Vector3(0, 0, 5), new Vector3(0, 1, 5), new Vector3(1, 0, 5) },
        { new Vector3(2, 1, -3), new Vector3(2.5f, 4, -1), new Vector3(-1, 0.5f, 2) },
    };

    [Theory]
    [MemberData(nameof(Triangles))]
    public void TrianglesKeepFacingTheSameWayAfterConversion(Vector3 a, Vector3 b, Vector3 c)
    {
        var engineNormal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        var (ra, rb, rc) = RaylibSpace.Triangle(a, b, c);
        // OpenGL's front (counter-clockwise) side in right-handed space is the side cross(b - a, c - a) points to.
        var glNormal = Vector3.Normalize(Vector3.Cross(rb - ra, rc - ra));
        AssertNear(RaylibSpace.Direction(engineNormal), glNormal);
    }

    [Fact]
    public void FlipWindingSwapsTheLastTwoCornersOfEachTriangle()
    {
        ushort[] idx = { 0, 1, 2, 3, 4, 5 };
        RaylibSpace.FlipWinding(idx);
        Assert.Equal(new ushort[] { 0, 2, 1, 3, 5, 4 }, idx);
    }

    [Fact]
    public void ConvertedTransformMovesConvertedPointsLikeTheEngineTransform()
    {
        var world = Matrix4x4.CreateScale(2, 1, 0.5f) * Matrix4x4.CreateFromQuaternion(Space3.Euler(10, 35, 5))
                    * Matrix4x4.CreateTranslation(3, -1, 7);
        var raylib = RaylibSpace.Transform(world);
        foreach (var p in new[] { Vector3.Zero, new Vector3(1, 2, 3), new Vector3(-5, 0.5f, 9) })
        {
            var expected = RaylibSpace.Point(Vector3.Transform(p, world));
            // raylib multiplies column vectors: p' = M p, i.e. the transpose in System.Numerics' row-vector form.
            var actual = Vector3.Transform(RaylibSpace.Point(p), Matrix4x4.Transpose(raylib));
            AssertNear(expected, actual);
        }
    }

    [Theory]
    [InlineData(1, 1, 0, 0)]
    [InlineData(4, 2, 0.25f, 0.5f)]
    [InlineData(0.5f, 3, -1, 2)]
    public void TilingAndOffsetMatchInBothTextureSpaces(float sx, float sy, float ox, float oy)
    {
        var uvt = RaylibSpace.UvTransform(new Vector2(sx, sy), new Vector2(ox, oy));
        foreach (var uv in new[] { Vector2.Zero, Vector2.One, new Vector2(0.3f, 0.8f) })
        {
            var engine = uv * new Vector2(sx, sy) + new Vector2(ox, oy);
            var t = RaylibSpace.TexCoord(uv);
            var shader = new Vector2(t.X * uvt.X + uvt.Z, t.Y * uvt.Y + uvt.W);
            AssertNear(RaylibSpace.TexCoord(engine), shader);
            // A render texture's rows are stored bottom first: there the shader must land on t = v.
            var bu = RaylibSpace.UvTransformBottomUp(new Vector2(sx, sy), new Vector2(ox, oy));
            AssertNear(engine, new Vector2(t.X * bu.X + bu.Z, t.Y * bu.Y + bu.W));
        }
    }

    internal static void AssertNear(Vector3 e, Vector3 a, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(e, a) < eps, $"expected {e}, got {a}");
    private static void AssertNear(Vector2 e, Vector2 a, float eps = 1e-4f) =>
        Assert.True(Vector2.Distance(e, a) < eps, $"expected {e}, got {a}");
}
