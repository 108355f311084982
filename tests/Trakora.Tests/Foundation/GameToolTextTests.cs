/*
 * Covers the text, layer and material helpers used across the game. The text tests fix exact
 * strings for times and vectors and repeat them under other cultures through Cultures.Under,
 * because vector texts are data that must read back the same on any device. The layer tests check
 * bit masks built from layer numbers, and the material tests check which render mode and queue a
 * rendering mode leads to. They share no state and need no engine host.
 */
using System.Numerics;

namespace Trakora.Tests.Foundation;

public class GameToolTextTests
{
    /// <summary>
    /// The underscore matters: a property called Cultures would hide the helper class of that name
    /// inside this class, and Cultures.Under would no longer compile.
    /// </summary>
    public static TheoryData<string> Cultures_ => new() { "en-US", "de-DE", "fr-FR", "zh-CN" };

    /// <summary>
    /// Fractions are cut off, not rounded: 3725.9 is 3600 + 2 * 60 + 5.9 and shows 5 seconds. Hours
    /// do not wrap into days, so 360000 gives 100.
    /// </summary>
    [Theory]
    [InlineData(3725.9f, "01时02分05秒")]
    [InlineData(0f, "00时00分00秒")]
    [InlineData(59.99f, "00时00分59秒")]
    [InlineData(86399f, "23时59分59秒")]
    [InlineData(360000f, "100时00分00秒")]
    public void TimeToString_gives_whole_hours_minutes_and_seconds(float time, string expected)
    {
        Assert.Equal(expected, GameTool.TimeToString(time));
        // The same text is also left in a static member, which must match what was returned.
        Assert.Equal(expected, GameTool.timeS);
    }

    /// <summary>
    /// Only zeros after the decimal point are dropped, so 20 stays "00:20" and 60 keeps both digits
    /// of its seconds. There is no hour field: 3600 shows as 60 minutes.
    /// </summary>
    [Theory]
    [InlineData(65.5f, "01:05.5")]
    [InlineData(60f, "01:00")]
    [InlineData(0f, "00:00")]
    [InlineData(20f, "00:20")]
    [InlineData(125.25f, "02:05.25")]
    [InlineData(3600f, "60:00")]
    public void TimeToStringThrowZero_drops_trailing_zeros(float time, string expected)
        => Assert.Equal(expected, GameTool.TimeToStringThrowZero(time));

    [Theory, MemberData(nameof(Cultures_))]
    public void Time_texts_do_not_change_with_the_device_culture(string culture)
    {
        Cultures.Under(culture, () =>
        {
            Assert.Equal("01:05.5", GameTool.TimeToStringThrowZero(65.5f));
            Assert.Equal("01:00", GameTool.TimeToStringThrowZero(60f));
            Assert.Equal("01时02分05秒", GameTool.TimeToString(3725.9f));
        });
    }

    /// <summary>
    /// The small value is written with an exponent and must still parse. The comma row works as a
    /// separator only because decimals use a point, even under a German culture.
    /// </summary>
    public static TheoryData<float, float, float, char, string> VectorTexts => new()
    {
        { 1.5f, 0f, -2f, ':', "1.5:0:-2" },
        { 1234.5f, -0.25f, 3e-5f, ':', "1234.5:-0.25:3E-05" },
        { 1f, 2f, 3f, ',', "1,2,3" },
    };

    [Theory, MemberData(nameof(VectorTexts))]
    public void Vector_texts_are_invariant_data_and_read_back(float x, float y, float z, char mark, string text)
    {
        Cultures.Under("de-DE", () =>
        {
            var v = new Vector3(x, y, z);
            Assert.Equal(text, GameTool.Vector3ToString(v, mark));
            Assert.Equal(v, GameTool.StringToVector3(text, mark));
        });
    }

    [Theory]
    [InlineData("1:2")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("1:x:3")]        // a part that is not a number
    [InlineData("1,5:2:3")]      // a comma decimal mark is not data
    public void Unreadable_vector_texts_give_the_zero_vector(string? text)
        => Assert.Equal(Vector3.Zero, GameTool.StringToVector3(text, ':'));

    [Fact]
    public void Parts_after_the_third_are_ignored()
        => Assert.Equal(new Vector3(1f, 2f, 3f), GameTool.StringToVector3("1:2:3:junk:5", ':'));

    [Fact]
    public void Vector_texts_parse_in_the_invariant_culture_under_german()
    {
        // German number rules treat the point as a group mark, so parsing with the current culture
        // could read 1.5 as 15.
        Cultures.Under("de-DE", () => Assert.Equal(new Vector3(1.5f, 1000f, -0.5f), GameTool.StringToVector3("1.5:1000:-0.5", ':')));
    }
}

public class LayerEnumTests
{
    /// <summary>
    /// Layer 31 sets the sign bit, hence int.MinValue, and 53 - 32 = 21 shows the wrap.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(21, 1 << 21)]
    [InlineData(31, int.MinValue)]
    [InlineData(32, 1)]
    [InlineData(53, 1 << 21)]
    public void Bit_shifts_by_the_layer_mod_32(int layer, int expected) => Assert.Equal(expected, LayerEnum.Bit(layer));

    [Fact]
    public void Bits_ors_every_layer()
    {
        Assert.Equal(0, LayerEnum.Bits(Array.Empty<LayerEnum.ELayer>()));
        Assert.Equal((1 << 11) | (1 << 21), LayerEnum.Bits(LayerEnum.ELayer.Minimap, LayerEnum.ELayer.PlayerTrigger));
        // A repeated layer must leave its bit alone. Adding instead of or-ing would give 1 << 16.
        Assert.Equal(1 << 15, LayerEnum.Bits(LayerEnum.ELayer.TrafficCar, LayerEnum.ELayer.TrafficCar));
        Assert.Equal(19, (int)LayerEnum.ELayer.player);
    }
}

public class MaterialModeTests
{
    [Theory]
    [InlineData(GameTool.RenderingMode.Opaque, Trakora.Engine.Rendering.RenderMode.Opaque, 0)]
    [InlineData(GameTool.RenderingMode.Cutout, Trakora.Engine.Rendering.RenderMode.Cutout, 2450)]
    [InlineData(GameTool.RenderingMode.Fade, Trakora.Engine.Rendering.RenderMode.Transparent, 3000)]
    [InlineData(GameTool.RenderingMode.Transparent, Trakora.Engine.Rendering.RenderMode.Transparent, 3000)]
    public void Each_mode_sets_the_drawing_and_its_order(GameTool.RenderingMode mode, Trakora.Engine.Rendering.RenderMode expected, int queue)
    {
        // The queue of 7 matches none of the expected values, so the Cutout row, whose render mode
        // is already right, still proves that the call wrote something.
        var material = new Trakora.Engine.Rendering.Material { RenderMode = Trakora.Engine.Rendering.RenderMode.Cutout, RenderQueue = 7 };
        GameTool.SetMaterialRenderingMode(material, mode);
        Assert.Equal(expected, material.RenderMode);
        Assert.Equal(queue, material.RenderQueue);
    }

    [Fact]
    public void An_unknown_mode_changes_nothing()
    {
        var material = new Trakora.Engine.Rendering.Material { RenderMode = Trakora.Engine.Rendering.RenderMode.Cutout, RenderQueue = 7 };
        // 9 is outside the modes tested above. The material must keep both values, and the null
        // material below must not throw.
        GameTool.SetMaterialRenderingMode(material, (GameTool.RenderingMode)9);
        GameTool.SetMaterialRenderingMode(null, GameTool.RenderingMode.Fade);
        Assert.Equal(Trakora.Engine.Rendering.RenderMode.Cutout, material.RenderMode);
        Assert.Equal(7, material.RenderQueue);
    }
}
