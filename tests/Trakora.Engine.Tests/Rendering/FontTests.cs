/*
 * Checks font handling at two levels: SfntFile reading raw font bytes, and FontAtlas measuring
 * text and packing glyphs into an image. Both start from the bytes at FontAtlas.DefaultFontPath.
 * The measuring tests share one lazily built atlas that gains glyphs as strings are measured, so a
 * test that counts glyphs either compares before and after within itself or builds its own atlas.
 * Packing is checked through PackPending, which returns rectangles and pixels without a window.
 */
using System.Numerics;
using Trakora.Engine.Rendering.Text;

namespace Trakora.Engine.Tests.Rendering;

public class FontExtractionTests
{
    /// <summary>
    /// Where this file is absent, the extraction comparison returns early and counts as passed.
    /// </summary>
    private const string Collection = "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc";
    /// <summary>
    /// Reads the file again on each access, so every caller gets an array of its own.
    /// </summary>
    internal static byte[] CommittedFont => File.ReadAllBytes(FontAtlas.DefaultFontPath);

    [Fact]
    public void CommittedFontIsOneValidFaceWithLatinAndCjkGlyphs()
    {
        var font = CommittedFont;
        Assert.False(SfntFile.IsCollection(font));
        Assert.Equal(1, SfntFile.FaceCount(font));
        Assert.True(SfntFile.ChecksumsValid(font), "table or whole-file checksums are wrong");
        // An exact count ties the test to this one font file; replacing the font means updating
        // the number.
        Assert.Equal(49531, SfntFile.GlyphCount(font));
        foreach (var cp in new[] { 'A', '7', '中', '驶', '，' })
            Assert.NotEqual(0, SfntFile.GlyphIndex(font, cp));
        Assert.Equal(0, SfntFile.GlyphIndex(font, 0x1F600)); // no emoji in this face
    }

    [Fact]
    public void CommittedFontMatchesAFreshExtractionOfFaceZero()
    {
        if (!File.Exists(Collection)) return; // the Debian package is only on build machines
        var ttc = File.ReadAllBytes(Collection);
        Assert.Equal(2, SfntFile.FaceCount(ttc));
        var fresh = SfntFile.ExtractFace(ttc, 0);
        Assert.Equal(SfntFile.GlyphCount(ttc, 0), SfntFile.GlyphCount(fresh));
        // Only the collection's tags are sorted here, so the extracted face must already list its
        // tables in ordinal order.
        Assert.Equal(SfntFile.TableTags(ttc, 0).Order(StringComparer.Ordinal), SfntFile.TableTags(fresh));
        Assert.True(fresh.AsSpan().SequenceEqual(CommittedFont), "assets/fonts/wqy-microhei.ttf is stale: run tools/FontExtract");
        // With two faces the valid indices are 0 and 1, which makes 2 the first one out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => SfntFile.ExtractFace(ttc, 2));
    }

    [Fact]
    public void AtlasRejectsACollectionWithAClearMessage()
    {
        // A minimal collection header is enough: the atlas must refuse it before raylib silently falls back.
        var ttc = new byte[16];
        "ttcf"u8.CopyTo(ttc);
        // The face count is a big-endian 32-bit number at offset 8, so setting its last byte gives
        // a header that declares one face.
        ttc[11] = 1;
        var e = Assert.Throws<InvalidDataException>(() => new FontAtlas(ttc));
        Assert.Contains("collection", e.Message);
    }

    [Fact]
    public void FallbackFontIsReportedLoudly()
    {
        // These are the base size and glyph count of raylib's built-in font. Filling the struct by
        // hand imitates a failed load without opening a window.
        var fallback = new Raylib_cs.Font { BaseSize = 10, GlyphCount = 224 };
        var e = Assert.Throws<InvalidOperationException>(() => FontAtlas.EnsureNotFallback(fallback, "test.ttc"));
        Assert.Contains("fell back", e.Message);
    }
}

public class FontMeasureTests
{
    private static readonly Lazy<FontAtlas> Atlas = new(() => new FontAtlas(FontExtractionTests.CommittedFont));

    [Theory]
    [InlineData("A", "AB")]
    [InlineData("中", "中国")]
    [InlineData("中国", "中国货运")]
    [InlineData("1", "12,345")]
    [InlineData("运费", "运费：12,000元")]
    public void WidthGrowsWithText(string shorter, string longer)
    {
        var a = Atlas.Value.Measure(shorter, 32);
        var b = Atlas.Value.Measure(longer, 32);
        Assert.True(b.X > a.X, $"{longer} ({b.X}) should be wider than {shorter} ({a.X})");
        // One line is as tall as the requested size, whichever characters it holds.
        Assert.Equal(32, a.Y);
        Assert.Equal(32, b.Y);
    }

    [Fact]
    public void CjkGlyphsAreFullWidthAndScaleWithSize()
    {
        var atlas = Atlas.Value;
        var one = atlas.Measure("中", 48);
        Assert.InRange(one.X, 40, 52); // a real CJK glyph, not the 10 px fallback
        // Width is proportional to size, so doubling 20 to 40 must double it.
        Assert.Equal(2 * atlas.Measure("货运", 20).X, atlas.Measure("货运", 40).X, 0.01f);
        Assert.Equal(Vector2.Zero, atlas.Measure("", 40));
    }

    [Fact]
    public void SpacingLinesAndMissingCharacters()
    {
        var atlas = Atlas.Value;
        var plain = atlas.Measure("收费站", 30);
        // Spacing goes between characters only: three characters have two gaps, adding 2 * 5 = 10.
        Assert.Equal(plain.X + 2 * 5, atlas.Measure("收费站", 30, 5).X, 0.01f);

        var two = atlas.Measure("收费站\n服务区A", 30);
        // The first line takes 30 and the second adds 30 * LineHeight. The width is that of the
        // widest line, here the second with four characters against three.
        Assert.Equal(30 + 30 * FontAtlas.LineHeight, two.Y, 0.01f);
        Assert.Equal(atlas.Measure("服务区A", 30).X, two.X, 0.01f);

        // A character the face lacks measures as the '?' fallback, and does not break later text.
        Assert.Equal(atlas.Measure("?", 30).X, atlas.Measure("\U0001F600", 30).X, 0.01f);
        // The emoji was already looked up just above, so this checks that repeated misses add no
        // glyph entries.
        int before = atlas.GlyphCount;
        atlas.Measure("\U0001F600\U0001F600", 30);
        Assert.Equal(before, atlas.GlyphCount);
    }

    [Fact]
    public void AtlasPacksGlyphsWithoutOverlapAndGrowsKeepingEarlierOnes()
    {
        using var atlas = new FontAtlas(FontExtractionTests.CommittedFont, 32);
        var first = atlas.PackPending();
        // The copy preserves the first layout for comparison, whatever happens to the returned
        // list during the next packing.
        var keep = first.Recs.ToArray();
        // Enough CJK characters to make the atlas grow at least once.
        atlas.Request(string.Concat(Enumerable.Range(0x4E00, 1500).Select(char.ConvertFromUtf32)));
        var (recs, px, w, h) = atlas.PackPending();
        Assert.True(h > first.Height || w > first.Width, "the atlas should have grown");
        Assert.Equal(atlas.GlyphCount, recs.Count);
        Assert.Equal(keep, recs.Take(keep.Length)); // growing never moves a glyph already placed
        // Padded cells stay inside the image and never overlap.
        var cells = recs.Select(r => (X0: (int)r.X - 2, Y0: (int)r.Y - 2, X1: (int)(r.X + r.Width) + 2, Y1: (int)(r.Y + r.Height) + 2)).ToArray();
        Assert.All(cells, c => Assert.True(c.X0 >= 0 && c.Y0 >= 0 && c.X1 <= w && c.Y1 <= h));
        // Sorted by top edge, the inner loop can stop at the first cell that starts at or below
        // the bottom of cell i, because later ones start no higher. The strict comparisons let
        // cells touch.
        var byRow = cells.OrderBy(c => c.Y0).ToArray();
        for (int i = 0; i < byRow.Length; i++)
            for (int j = i + 1; j < byRow.Length && byRow[j].Y0 < byRow[i].Y1; j++)
            {
                var a = byRow[i]; var b = byRow[j];
                Assert.False(a.X0 < b.X1 && b.X0 < a.X1, $"cells {a} and {b} overlap");
            }
        // The pixels of a glyph placed before the growth are still its own.
        int g = keep.Length - 1;
        var rg = recs[g];
        // Pixels take two bytes each, with alpha second. For a glyph at (10, 3) in an image 256
        // wide, its first alpha byte is at (3 * 256 + 10) * 2 + 1 = 1557.
        for (int y = 0; y < rg.Height; y++)
            for (int x = 0; x < rg.Width; x++)
                Assert.Equal(atlas.GlyphAlpha(g, x, y), px[(((int)rg.Y + y) * w + (int)rg.X + x) * 2 + 1]);
    }

    [Fact]
    public void GlyphsAreAddedOncePerNewCharacter()
    {
        var atlas = new FontAtlas(FontExtractionTests.CommittedFont);
        int start = atlas.GlyphCount;
        atlas.Measure("高速公路", 24);
        Assert.Equal(start + 4, atlas.GlyphCount);
        // This string repeats characters and uses only the four already added, so the count must
        // not move.
        atlas.Measure("公路高速公路", 24);
        Assert.Equal(start + 4, atlas.GlyphCount);
        Assert.Equal(0, atlas.TextureGlyphCount); // nothing touched the GPU headless
        atlas.Dispose();
    }
}
