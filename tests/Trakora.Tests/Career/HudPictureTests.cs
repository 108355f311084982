/*
 * Keeps the committed game screen pictures in step with the code that paints them. One test
 * decodes each listed asset and compares it with a fresh paint, then walks the folder the other
 * way to catch files that no list entry names; the other samples single pixels straight from the
 * painter.
 */
using GoodsIcons;
using HudIcons;
using Trakora.Career.Screens;
using Trakora.Engine;

namespace Trakora.Tests.Career;

public class HudPictureTests
{
    [Fact]
    public void The_committed_game_screen_pictures_are_what_the_generator_paints()
    {
        foreach (var (name, (w, h)) in HudPictures.All)
        {
            var file = Resources.AssetPath(HudPictures.File(name));
            Assert.True(File.Exists(file), $"{file} is missing: run tools/HudIcons");
            var pixels = GoodsIconPainter.DecodePng(File.ReadAllBytes(file), out int fw, out int fh);
            Assert.True(pixels is not null && fw == w && fh == h, $"{file} is not a generated picture of {w}x{h}");
            // Decoded pixels are compared, not file bytes, so only a change in the picture itself
            // counts as stale.
            Assert.True(pixels.AsSpan().SequenceEqual(HudIconPainter.Paint(name, w, h)), $"{file} is stale: run tools/HudIcons");
        }
        Assert.All(Directory.EnumerateFiles(Resources.AssetPath(HudPictures.Folder)),
            f => Assert.Contains(Path.GetFileNameWithoutExtension(f), HudPictures.All.Keys));
    }

    [Fact]
    public void Glyphs_are_white_on_clear_and_the_lids_open_in_the_middle()
    {
        var pause = HudIconPainter.Paint("pause", 96, 96);
        Assert.Equal(0, pause[3]);                                             // a clear corner
        // Pixels run row by row, four bytes each: row 48, column 34 starts at (4608 + 34) * 4 =
        // 18568, with alpha at +3.
        int mid = (48 * 96 + 34) * 4;                                         // on the left bar
        Assert.Equal((255, 255, 255, 255), (pause[mid], pause[mid + 1], pause[mid + 2], pause[mid + 3]));
        var lids = HudIconPainter.Paint("eyelids", 512, 512);
        Assert.Equal(255, lids[3]);                                            // dark at the corner
        Assert.Equal(0, lids[(256 * 512 + 256) * 4 + 3]);                      // open at the centre
    }
}
