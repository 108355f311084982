/*
 * Loads the widget gallery scene on a headless engine host and checks that its welcome pop-up is
 * open and that a component of each listed widget type exists.
 */
using System.Numerics;
using Trakora.Engine;
using Trakora.Engine.Testing;
using Trakora.Engine.UI;
using Trakora.Foundation.UI;

namespace Trakora.Tests.UI;

[Collection("Engine")]
public class GalleryTests
{
    [Fact]
    public void TheGalleryOpensWithItsWelcomeMessageAndEveryWidgetKind()
    {
        using var h = EngineTestHost.Start();
        TextMetrics.Measurer = new EstimatedTextMeasurer();
        UIScreen.Size = new Vector2(1280, 720);
        UiGallery.Register();
        SceneManager.LoadScene(UiGallery.SceneName);
        h.Seconds(1);
        var pc = PublicCanvas.Instance;
        Assert.NotNull(pc);
        Assert.True(pc!.popUpPanel!.SceneObject.ActiveInHierarchy);
        // IsInstanceOfType accepts subclasses too, and the type's name is the failure message, so
        // a failing run tells which widget is absent.
        foreach (var t in new[] { typeof(Button), typeof(Toggle), typeof(Slider), typeof(Dropdown), typeof(InputField), typeof(ScrollRect), typeof(Scrollbar), typeof(GridLayoutGroup), typeof(UIManager) })
            Assert.True(EngineObject.FindObjectsOfType<Component>(true).Any(c => t.IsInstanceOfType(c)), t.Name);
    }
}
