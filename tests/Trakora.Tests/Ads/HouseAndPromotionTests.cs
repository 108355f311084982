/*
 * Tests the ads that the game serves itself, together with the checks on the addresses and
 * pictures they use. The constructor swaps the system opener for one that records addresses in
 * _opened, so a touch is verified by what it would have opened. xUnit makes a new instance for
 * each test, so the world and the list start fresh, while the opener, clock and picker are static
 * and are put back in Dispose. Timed behaviour is driven by stepping the world's frames or by
 * moving BVScreenAD.Now.
 */
using GoodsIcons;
using Trakora.Ads;
using Trakora.Engine;
using Trakora.Engine.Rendering;
using Trakora.Engine.Storage;
using Trakora.Engine.UI;
using Trakora.Services.Analytics;

namespace Trakora.Tests.Ads;

/// <summary>The review-mode banner, the house banner, the cross-promotion and the safe forms of their links and pictures.</summary>
[Collection("Engine")]
public sealed class HouseAndPromotionTests : IDisposable
{
    private readonly AdWorld _w = new();
    private readonly List<string> _opened = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the real opener and not
    /// the recording one.
    /// </summary>
    private readonly Func<string, bool> _oldOpener = Application.UrlOpener;

    public HouseAndPromotionTests() => Application.UrlOpener = u => { _opened.Add(u); return true; };

    public void Dispose()
    {
        Application.UrlOpener = _oldOpener;
        BVScreenAD.Now = () => DateTime.Now;
        BVScreenAD.Pick = n => Random.Shared.Next(n);
        _w.Dispose();
    }

    [Theory]
    [InlineData("https://store.example.com/app?id=1", true)]
    [InlineData("http://example.com/a", true)]
    [InlineData("ftp://example.com/a", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("https://example.com/a b", false)]
    [InlineData("https://example.com/a\n--flag", false)]
    [InlineData("-https://example.com", false)]
    [InlineData("example.com", false)]
    [InlineData("", false)]
    public void Only_http_and_https_addresses_are_handed_to_the_system_opener_as_one_argument(string url, bool opened)
    {
        // The recording opener returns true whenever it is called, so a false result means that
        // the address was refused before reaching it; the list confirms that nothing was handed
        // over.
        Assert.Equal(opened, Application.OpenURL(url));
        Assert.Equal(opened ? new[] { url } : Array.Empty<string>(), _opened);
    }

    [Fact]
    public void The_review_mode_banner_shows_only_in_review_mode_and_keeps_changing_its_picture()
    {
        var canvas = UIFactory.CreateCanvas("Screen");
        var banner = FakeBanner.Build(canvas);
        _w.Frame();                                           // before the record: review mode
        Assert.True(banner.image!.Enabled);
        Assert.Equal(1, banner.spriteID);                     // the first picture shown is the second of the list
        banner.GetComponent<Button>()!.OnClick.Invoke();
        Assert.Equal(new[] { HouseBannerArt.FakeBannerLink }, _opened);

        // Once the interface has been set the game counts as released, and a banner built from
        // then on stays hidden.
        Assert.True(_w.Host.Until(() => AdManager.Instance?.m_bvInterface is not null, 5));
        var released = FakeBanner.Build(canvas);
        _w.Frame();
        Assert.False(released.image!.Enabled);
        Assert.Same(released.spriteList[1], released.image.Sprite);
        // The picture goes from index 1 to 0 and back to 1 although the image is disabled, so the
        // rotation does not depend on visibility. The extra 0.1 s carries the clock past the first
        // change.
        _w.Seconds(FakeBanner.ChangeSeconds + 0.1);
        Assert.Same(released.spriteList[0], released.image.Sprite);
        _w.Seconds(FakeBanner.ChangeSeconds);
        Assert.Same(released.spriteList[1], released.image.Sprite);
        released.GetComponent<Button>()!.OnClick.Invoke();    // hidden: a touch opens nothing
        Assert.Single(_opened);
    }

    [Fact]
    public void The_house_banner_changes_picture_once_more_than_its_interval_has_passed_and_opens_the_publishers_page()
    {
        var banner = EngineObject.Instantiate(Resources.Load(AdDummyImplemention.DummyBannerTemplate)!).GetComponentInChildren<DummyBanner>()!;
        banner.interval = 5;
        _w.Frame();
        Assert.Same(banner.sprites[0], banner.image!.Sprite);
        // With the single frame above, 298 frames have now run, and 302 after the next step. The 5
        // s interval is crossed between the two.
        _w.Host.Frames(297);                                  // just under 5 s: not more than the interval yet
        Assert.Same(banner.sprites[0], banner.image.Sprite);
        _w.Host.Frames(4);
        Assert.Same(banner.sprites[1], banner.image.Sprite);
        banner.OnClick();
        Assert.Equal(new[] { HouseBannerArt.PublisherWebHost + DummyBanner.PagePath }, _opened);
    }

    [Fact]
    public void The_house_banner_pictures_are_the_generators_output()
    {
        // Paints each variant again in memory and compares it with the stored file pixel by pixel,
        // so a change to the painter fails here until the files are generated again.
        for (int v = 0; v < HouseBannerPainter.Variants; v++)
        {
            var file = Resources.AssetPath("textures/ads/" + HouseBannerPainter.FileName(v));
            Assert.True(File.Exists(file), $"{file} is missing: run tools/GoodsIcons");
            var pixels = GoodsIconPainter.DecodePng(File.ReadAllBytes(file), out int w, out int h);
            Assert.True(pixels is not null && w == HouseBannerPainter.Width && h == HouseBannerPainter.Height, $"{file} is not a generated picture");
            Assert.True(pixels!.AsSpan().SequenceEqual(HouseBannerPainter.Paint(v)), $"{file} is stale: run tools/GoodsIcons");
        }
        Assert.All(HouseBannerArt.Pictures, p => Assert.True(Resources.AssetExists(p.TexturePath!)));
    }

    /// <summary>
    /// Four zero bytes per pixel, so an 8 by 4 picture is encoded from 128 bytes.
    /// </summary>
    private static byte[] Png(int w, int h) => GoodsIconPainter.EncodePng(new byte[w * h * 4], w, h);

    [Fact]
    public void Downloaded_pictures_are_taken_only_as_pngs_or_jpegs_of_a_sane_size()
    {
        Assert.NotNull(BVScreenADUnit.Accept(Png(8, 4), 0));
        Assert.Null(BVScreenADUnit.Accept("<html>not a picture</html>"u8.ToArray(), 1));
        Assert.Null(BVScreenADUnit.Accept(Array.Empty<byte>(), 2));
        // A small file that declares a huge picture is refused before it is decoded.
        var bomb = Png(8, 4);
        // In a PNG the width follows the 8-byte signature and the header chunk's 4-byte length and
        // 4-byte type, hence offset 16, stored big-endian.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bomb.AsSpan(16), 60000);
        Assert.Null(BVScreenADUnit.Accept(bomb, 3));
        // Forty bytes keep the whole PNG header, which ends at byte 33, so the declared size is
        // still readable and it is the decoding that has to fail.
        var broken = Png(8, 4)[..40];
        Assert.Null(BVScreenADUnit.Accept(broken, 4));
        Assert.Contains(_w.Logs, l => l.Contains("picture skipped", StringComparison.Ordinal));
        Assert.True(Texture2D.TryReadEncodedSize(Png(640, 100), out int pw, out int ph) && (pw, ph) == (640, 100));
        // The expected width and height differ, so a reader that swapped the two would fail.
        byte[] jpegHeader = { 0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x04, 0x00, 0x00, 0xFF, 0xC0, 0x00, 0x11, 0x08, 0x01, 0x2C, 0x02, 0x58, 0x03, 0, 0, 0 };
        Assert.True(Texture2D.TryReadEncodedSize(jpegHeader, out int jw, out int jh) && (jw, jh) == (600, 300));
    }

    [Fact]
    public void The_cross_promotion_takes_only_indices_with_good_addresses_and_shows_once_per_wait_across_restarts()
    {
        _w.Ready();
        var ad = BVScreenAD.Instance!;
        Assert.Empty(ad.adList);                               // nothing fetches the online parameters
        BVOnlineConfig.SetTable(new Dictionary<string, string>
        {
            ["BVADImageUrl0"] = "https://127.0.0.1:9/p0.png", ["BVADLineUrl0"] = "https://example.com/game0",
            ["BVADImageUrl5"] = "https://127.0.0.1:9/p5.png",
            ["BVADImageUrl7"] = "ftp://127.0.0.1/p7.png",
            ["BVADImageUrl8"] = "https://127.0.0.1:9/p8.png", ["BVADLineUrl8"] = "javascript:alert(1)",
            ["BVADImageUrl99"] = "https://127.0.0.1:9/p99.png", ["BVADLineUrl99"] = "https://example.com/game99",
            ["BVADWaitTime"] = "30",
        });
        ad.OnOnlineConfigReady();
        // Index 5 has no link and is still taken, whereas a bad picture address (7) or a bad link
        // (8) drops the unit. The gap up to 99 shows that the search does not stop at the first
        // missing index.
        Assert.Equal(new[] { 0, 5, 99 }, ad.adList.Select(u => u.ID));
        Assert.Contains(_w.Logs, l => l.Contains("unit 7 skipped", StringComparison.Ordinal));
        Assert.Contains(_w.Logs, l => l.Contains("unit 8 skipped", StringComparison.Ordinal));

        var now = new DateTime(2026, 6, 1, 9, 0, 0);
        // The lambda captures the variable, so each later assignment to now moves the clock that
        // ShowAD reads.
        BVScreenAD.Now = () => now;
        BVScreenAD.Pick = _ => 0;
        BVScreenAD.ShowAD();
        Assert.False(ad.canvas!.SceneObject.ActiveSelf);       // no picture has arrived
        // Only unit 99 has a picture, so a pick of 0 among the units that can be shown leads to
        // adList[2]. That it shows at the same moment also proves that the attempt without a
        // picture did not use up the wait.
        ad.adList[2].texture = BVScreenADUnit.Accept(Png(8, 4), 99);
        BVScreenAD.ShowAD();
        Assert.True(ad.canvas.SceneObject.ActiveSelf);
        Assert.Same(ad.adList[2], ad.canvas.currentADUnit);
        // BVADWaitTime is in minutes: 30 becomes 1800 s, added to the current time and stored as
        // text.
        Assert.Equal((BVScreenAD.Seconds(now) + 1800).ToString(System.Globalization.CultureInfo.InvariantCulture), Prefs.GetString(BVScreenAD.NextTimeKey, ""));
        ad.canvas.TouchAD();
        Assert.Equal(new[] { "https://example.com/game99" }, _opened);
        Assert.Contains(_w.Analytics.Records, r => r.Id == "TouchBVAD" && r.Label == "ID99");
        Assert.False(ad.canvas.SceneObject.ActiveSelf);

        // At 1799 s the ad is still held back and at 1800 s it shows, so the stored time itself
        // already counts as due.
        now = now.AddSeconds(1799);
        BVScreenAD.ShowAD();
        Assert.False(ad.canvas.SceneObject.ActiveSelf);
        now = now.AddSeconds(1);
        BVScreenAD.ShowAD();
        Assert.True(ad.canvas.SceneObject.ActiveSelf);
        ad.canvas.Close();

        BVOnlineConfig.SetTable(new Dictionary<string, string> { ["BVADWaitTime"] = "0" });
        // A day later the stored time has long passed, so only the wait of 0 can be what keeps the
        // ad hidden.
        now = now.AddDays(1);
        BVScreenAD.ShowAD();
        Assert.False(ad.canvas.SceneObject.ActiveSelf);        // a wait of 0 switches it off
    }
}
