/*
 * Checks generated meshes, their division into ground cells, and image decoding, none of which
 * needs a window. The shape tests rest on triangle winding: a closed surface whose fronts face
 * outward has a positive signed volume, and that volume also proves exact sizes. SignedVolume is
 * internal because the scene tests apply it to merged meshes.
 */
using System.Numerics;
using Trakora.Engine.Rendering;

namespace Trakora.Engine.Tests.Rendering;

public class MeshKitTests
{
    /// <summary>
    /// Each entry must be a closed surface, or its signed volume would depend on where the origin
    /// lies. Outlines in both directions and a mirrored placement are included because those are
    /// the cases that can reverse winding.
    /// </summary>
    public static TheoryData<string, Mesh> ClosedShapes => new()
    {
        { "box", MeshKit.Box(new Vector3(2, 1, 3), Color.Red) },
        { "flat cylinder", new MeshBuilder().AddCylinder(Vector3.Zero, 0.5f, 2, Color.Gray, 8, Axis.X, smooth: false).ToMesh() },
        { "smooth cylinder", MeshKit.Cylinder(0.6f, 0.3f, Color.Gray, 10, Axis.Z) },
        { "cone", new MeshBuilder().AddCylinder(Vector3.Zero, 1, 2, Color.Gray, 12, topRadius: 0.2f).ToMesh() },
        { "wedge", MeshKit.Wedge(new Vector3(2, 1, 4), Color.Blue) },
        { "concave extrusion", MeshKit.Extrusion(LShape, 0.5f, Color.White) },
        { "clockwise extrusion", MeshKit.Extrusion(LShape.AsEnumerable().Reverse().ToArray(), 1f, Color.White) },
        { "rotated box", new MeshBuilder().AddBox(new Vector3(1, 2, 3), Vector3.One, Color.White, Space3.Euler(20, 40, 60)).ToMesh() },
        { "mirrored placement", MirroredBox() },
    };

    /// <summary>
    /// Counter-clockwise outline with one inward corner at (1, 1). Its area is a 2 x 1 foot plus a
    /// 1 x 2 upright, which makes 4.
    /// </summary>
    private static readonly Vector2[] LShape = { new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 3), new(0, 3) };

    private static Mesh MirroredBox()
    {
        // Negating one axis reverses triangle winding, so unless the builder compensates, the box
        // would turn inside out.
        var b = new MeshBuilder { Placement = Matrix4x4.CreateScale(-1, 1, 1) };
        return b.AddBox(new Vector3(2, 0, 0), new Vector3(1, 2, 1), Color.White).ToMesh();
    }

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void ClosedShapesFaceOutwardWithMatchingNormals(string name, Mesh mesh)
    {
        var v = mesh.Vertices; var n = mesh.Normals; var t = mesh.Triangles;
        Assert.True(t.Length > 0, name);
        // Signed volume of a closed surface with outward fronts is positive (divergence theorem).
        float volume = 0;
        for (int i = 0; i < t.Length; i += 3)
        {
            var a = v[t[i]]; var b = v[t[i + 1]]; var c = v[t[i + 2]];
            // Six times the signed volume of the tetrahedron between the origin and this triangle.
            // Parts outside the shape cancel once all triangles are summed.
            volume += Vector3.Dot(a, Vector3.Cross(b - a, c - a)) / 6f;
            var face = Vector3.Cross(b - a, c - a);
            // A triangle with almost no area has no usable direction to compare with its normals.
            if (face.LengthSquared() < 1e-12f) continue;
            // Normals need only lie within 90 degrees of the face, which lets smooth-shaded shapes
            // pass although their normals differ from the flat face.
            foreach (int k in new[] { t[i], t[i + 1], t[i + 2] })
                Assert.True(Vector3.Dot(face, n[k]) > 0, $"{name}: triangle {i / 3} winds against its normal");
        }
        Assert.True(volume > 0, $"{name}: faces point inward (volume {volume})");
    }

    [Theory]
    [InlineData(2, 1, 3)]
    [InlineData(0.5f, 4, 0.25f)]
    public void BoxHasExactVolumeAndBounds(float x, float y, float z)
    {
        var m = MeshKit.Box(new Vector3(x, y, z), Color.White);
        // Each of the six faces has its own four vertices, since corners shared between faces
        // could not carry separate normals: 6 * 4 = 24 vertices and 6 * 2 = 12 triangles.
        Assert.Equal(24, m.VertexCount);
        Assert.Equal(12, m.TriangleCount);
        Assert.Equal(new Vector3(x, y, z), m.Bounds.Size);
        Assert.Equal(x * y * z, SignedVolume(m), 3);
    }

    [Fact]
    public void ConcaveExtrusionCoversTheOutlineExactly()
    {
        var m = MeshKit.Extrusion(LShape, 2f, Color.White);
        // Area 4 times depth 2 gives 8. The notch has to stay open: the convex hull of the outline
        // has area 5.
        Assert.Equal(4 * 2f, SignedVolume(m), 3); // the L has area 4
    }

    [Fact]
    public void QuadFrontFacesACameraLookingAlongPlusZWithUprightTextureCoordinates()
    {
        var q = MeshKit.Quad(2, 1);
        var t = q.Triangles; var v = q.Vertices;
        // The front normal points towards -Z, back at a camera that looks along +Z.
        Assert.True(Vector3.Cross(v[t[1]] - v[t[0]], v[t[2]] - v[t[0]]).Z < 0);
        // U is 1 on the right edge and V is 1 on the top edge, so V grows upwards.
        for (int i = 0; i < q.VertexCount; i++)
            Assert.Equal(new Vector2(v[i].X > 0 ? 1 : 0, v[i].Y > 0 ? 1 : 0), q.Uv[i]);
    }

    [Fact]
    public void SubmeshesAndIndexChecks()
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, Vector3.One, Color.White);
        // Geometry added from here on goes to index list 1, while the box stays in list 0: 12
        // triangles give 36 indices and the plane's two give 6.
        b.Submesh = 1;
        b.AddPlane(Vector3.Zero, 4, 4, Color.Gray);
        var m = b.ToMesh();
        Assert.Equal(2, m.SubMeshCount);
        Assert.Equal(36, m.GetTriangles(0).Length);
        Assert.Equal(6, m.GetTriangles(1).Length);
        // The first call names a vertex that does not exist, the second has a length that is not a
        // multiple of three.
        Assert.Throws<ArgumentOutOfRangeException>(() => m.SetTriangles(new[] { 0, 1, 999 }, 0));
        Assert.Throws<ArgumentException>(() => m.SetTriangles(new[] { 0, 1 }, 0));
    }

    [Fact]
    public void EncodedImagesDecodeHeadlessAndGarbageIsRefused()
    {
        // A 2x1 PNG: red then half-transparent blue, encoded by raylib's CPU image functions.
        var img = Raylib_cs.Raylib.GenImageColor(2, 1, new Raylib_cs.Color(255, 0, 0, 255));
        Raylib_cs.Raylib.ImageDrawPixel(ref img, 1, 0, new Raylib_cs.Color(0, 0, 255, 128));
        // The unique name keeps concurrent runs from overwriting each other's file, and the
        // extension tells raylib which format to export.
        string path = Path.Combine(Path.GetTempPath(), $"trakora-tex-{Guid.NewGuid():N}.png");
        try
        {
            Assert.True(Raylib_cs.Raylib.ExportImage(img, path));
            var t = Texture2D.FromEncoded(File.ReadAllBytes(path));
            Assert.Equal((2, 1), (t.Width, t.Height));
            Assert.Equal(Color.Red, t.GetPixel(0, 0));
            Assert.Equal(Color.FromBytes(0, 0, 255, 128), t.GetPixel(1, 0));
            Assert.Equal((2, 1), (Texture2D.FromFile(path).Width, Texture2D.FromFile(path).Height));
        }
        finally { Raylib_cs.Raylib.UnloadImage(img); File.Delete(path); }
        Assert.Throws<InvalidDataException>(() => Texture2D.FromEncoded("<html>404</html>"u8.ToArray()));
        // Starts like a PNG but breaks off, so recognising the first bytes is not enough to accept
        // the data.
        Assert.Throws<InvalidDataException>(() => Texture2D.FromEncoded(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0, 0, 0, 0, 1, 2 }));
    }

    [Fact]
    public void BigMeshesSplitIntoGroundCellsKeepingEveryTriangleOnce()
    {
        var b = new MeshBuilder();
        for (int x = 0; x < 60; x++)
            for (int z = 0; z < 40; z++)
                b.AddBox(new Vector3(x * 10, 0, z * 10), Vector3.One, Color.White); // 2,400 boxes, 28,800 triangles
        var mesh = b.ToMesh();
        var tris = mesh.Triangles;
        var cells = MeshPartition.Cells(mesh.Vertices, tris);
        Assert.InRange(cells.Count, 3, 8);
        // Equal sets show that no triangle was lost or invented, but a set hides repeats, so the
        // total length is compared as well.
        Assert.Equal(TriangleSet(tris), TriangleSet(cells.SelectMany(c => c).ToArray()));
        Assert.Equal(tris.Length, cells.Sum(c => c.Length));
        // Cells are compact: each spans well under the whole 600 x 400 m footprint.
        foreach (var c in cells)
        {
            var pts = c.Select(i => mesh.Vertices[i]).ToArray();
            var bounds = BoundsMath.FromPoints(pts);
            // The limit is half the footprint, 120,000 square metres; a cell gathering boxes from
            // opposite corners would exceed it.
            Assert.True(bounds.Size.X * bounds.Size.Z < 0.5f * 600 * 400, $"cell of {bounds.Size}");
        }
        // Small meshes stay whole.
        var small = MeshKit.Box(Vector3.One, Color.White);
        Assert.Single(MeshPartition.Cells(small.Vertices, small.Triangles));
    }

    /// <summary>
    /// Index order within a triple matters, so a triangle with flipped winding counts as a
    /// different one.
    /// </summary>
    private static HashSet<(int, int, int)> TriangleSet(int[] t) =>
        Enumerable.Range(0, t.Length / 3).Select(i => (t[i * 3], t[i * 3 + 1], t[i * 3 + 2])).ToHashSet();

    /// <summary>
    /// Sums signed tetrahedra from the origin to each triangle. The result is the enclosed volume
    /// only for a closed mesh, and it is negative when the faces point inward. A unit cube gives 1.
    /// </summary>
    internal static float SignedVolume(Mesh m)
    {
        var v = m.Vertices; var t = m.Triangles;
        float vol = 0;
        for (int i = 0; i < t.Length; i += 3) vol += Vector3.Dot(v[t[i]], Vector3.Cross(v[t[i + 1]], v[t[i + 2]])) / 6f;
        return vol;
    }
}
