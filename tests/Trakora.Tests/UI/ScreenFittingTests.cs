/*
 * Checks two layout rules that depend on the screen size: the insets SafeAreaLayout gives one tall
 * aspect, and the limits UI_Manager puts on a dragged point.
 */
using System.Numerics;
using Trakora.Engine;
using Trakora.Engine.Testing;
using Trakora.Engine.UI;
using Trakora.Foundation.UI;

namespace Trakora.Tests.UI;

[Collection("Engine")]
public class ScreenFittingTests
{
    /// <summary>
    /// The last case is nearly as tall as the first (2.164 against 2.165) and still gets no insets,
    /// so the match is a narrow one.
    /// </summary>
    [Theory]
    [InlineData(1125, 2436, true)]
    [InlineData(2436, 1125, false)]
    [InlineData(1242, 2688, false)]
    public void OnlyTheOneTallAspectGetsTheInsets(int w, int h, bool applies)
    {
        using var host = EngineTestHost.Start();
        UIScreen.Size = new Vector2(w, h);
        var canvas = UIFactory.CreateCanvas("C");
        var rt = UIFactory.CreateRect("Safe", canvas);
        rt.Stretch();
        rt.SceneObject.AddComponent<SafeAreaLayout>();
        host.Frame();
        Assert.Equal(applies, SafeAreaLayout.isIPhoneX);
        // On a stretched rect these offsets take 200 units off the bottom and 200 off the top.
        Assert.Equal(applies ? new Vector2(0, 200) : Vector2.Zero, rt.OffsetMin);
        Assert.Equal(applies ? new Vector2(0, -200) : Vector2.Zero, rt.OffsetMax);
    }

    [Fact]
    public void ADraggedPointFarRightIsClampedToHalfTheRootsHeight()
    {
        using var host = EngineTestHost.Start();
        UIScreen.Size = new Vector2(1920, 1080);
        var canvas = UIFactory.CreateCanvas("C");
        var root = UIFactory.CreateRect("Root", canvas);
        root.SizeDelta = new Vector2(1920, 1080);
        var m = canvas.SceneObject.AddComponent<UI_Manager>();
        m.rootRt = root;
        host.Frame();
        var p = UI_Manager.ClampDragUIPos(new Vector2(5000, 540));
        // The point lies 4040 right of the centre (960, 540) and is cut to 1080 / 2 = 540.
        Assert.Equal(540f, p.X, 3);
        Assert.Equal(0f, p.Y, 3);
        Assert.Equal(1f, UI_Manager.S2U, 4);
        // The same limit in screen coordinates: 960 + 540 = 1500.
        Assert.Equal(new Vector2(1500, 540), UI_Manager.ClampDragPos(new Vector2(5000, 540)));
    }
}
