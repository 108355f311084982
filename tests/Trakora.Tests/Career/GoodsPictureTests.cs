/*
 * Keeps the stored goods pictures in step with the generator that paints them, and checks how a
 * goods name leads to its picture. The list of goods comes from the two shipped tables, so a new
 * goods in either table makes these tests fail until its picture has been generated. Stored and
 * painted pictures are compared as decoded pixels, not as file bytes.
 */
using Trakora.Career.Jobs;
using Trakora.Engine;
using GoodsIcons;

namespace Trakora.Tests.Career;

public class GoodsPictureTests
{
    /// <summary>
    /// A table that cannot be loaded counts as empty text, so a lack of both shows up as an empty
    /// goods list.
    /// </summary>
    private static List<(string Name, GoodsIconPainter.Kind Kind)> ShippedGoods() => GoodsIconPainter.GoodsOfTables(
        TextTable.LoadShipped(CityDataManager.CityGoodsTableName) ?? "",
        TextTable.LoadShipped(JobsDataManager.MainJobTableName) ?? "");

    [Fact]
    public void The_committed_pictures_are_what_the_generator_paints()
    {
        var goods = ShippedGoods();
        // Without this the loop below would pass on an empty list without checking a picture.
        Assert.NotEmpty(goods);
        foreach (var (name, kind) in goods)
        {
            var file = Resources.AssetPath(GoodsPictures.RelativeFile(name));
            Assert.True(File.Exists(file), $"{file} is missing: run tools/GoodsIcons");
            var pixels = GoodsIconPainter.DecodePng(File.ReadAllBytes(file), out int w, out int h);
            // Checked before the pixels, so an unreadable or wrongly sized file gets its own
            // message and is not called stale.
            Assert.True(pixels is not null && w == GoodsIconPainter.Size && h == GoodsIconPainter.Size, $"{file} is not a generated picture");
            // Comparing pixels lets the same picture pass even if its PNG was compressed
            // differently.
            Assert.True(pixels.AsSpan().SequenceEqual(GoodsIconPainter.Paint(name, kind)), $"{file} is stale: run tools/GoodsIcons");
        }
        var folder = Resources.AssetPath(GoodsPictures.Folder);
        var expected = goods.Select(g => g.Name + ".png").ToHashSet();
        // The reverse check: a picture left behind by a goods that is no longer in the tables
        // fails here.
        Assert.All(Directory.EnumerateFiles(folder), f => Assert.Contains(Path.GetFileName(f), expected));
    }

    [Theory]
    [InlineData("药品", "及时送达", GoodsIconPainter.Kind.Timeable)]
    [InlineData("玻璃", "易碎货物", GoodsIconPainter.Kind.Breakable)]
    [InlineData("钢材", "普通货物", GoodsIconPainter.Kind.Normal)]
    [InlineData("无", "普通货物", GoodsIconPainter.Kind.NoGoods)]
    public void Pictures_differ_by_class_and_name_and_survive_encoding(string name, string type, GoodsIconPainter.Kind kind)
    {
        // The name goes before the class: 无 is NoGoods although its class word is the one for
        // normal goods.
        Assert.Equal(kind, GoodsIconPainter.KindOf(name, type));
        var pixels = GoodsIconPainter.Paint(name, kind);
        var png = GoodsIconPainter.EncodePng(pixels, GoodsIconPainter.Size, GoodsIconPainter.Size);
        Assert.Equal(pixels, GoodsIconPainter.DecodePng(png, out _, out _));
        // Index 3 is the alpha byte of the first pixel.
        Assert.Equal(0, pixels[3]);                                               // transparent corner
        // Within one class the name alone must change the picture; the no-goods kind is left out
        // of this demand.
        if (kind != GoodsIconPainter.Kind.NoGoods) Assert.NotEqual(pixels, GoodsIconPainter.Paint(name + "x", kind));
    }

    [Fact]
    public void A_goods_name_that_is_not_a_file_name_has_no_picture()
    {
        // A name with path parts must not lead out of the picture folder.
        Assert.Null(GoodsPictures.FileFor("../tables/CityTable"));
        Assert.Null(GoodsPictures.FileFor(""));
        Assert.Equal("textures/goods/钢材.png", new JobsDataUnit { goodsName = "钢材" }.GoodsSprite?.TexturePath);
        Assert.Null(new JobsDataUnit { goodsName = "" }.GoodsSprite);
        // A well-formed name without a stored picture gives null too, so callers have to expect a
        // goods with no picture.
        Assert.Null(GoodsPictures.FileFor("不存在的货物"));
    }
}
