/*
 * Checks that scene trees survive the trip through template text: Write turns a tree into JSON,
 * Parse validates the JSON, and Build or BuildTemplate makes objects from the result.
 * TemplateProbe and PlainPart are the sample components, and BuildSample fills them with values
 * that are easy to lose in text. Other tests feed in faulty JSON and expect a message naming the
 * place, or load templates by path through Resources. Parse needs no running engine host, whereas
 * the tests that create objects start one first.
 */
using System.Globalization;
using System.Numerics;
using Trakora.Engine.Assets;
using Trakora.Engine.Testing;

namespace Trakora.Engine.Tests.Assets;

/// <summary>
/// Data holds the member's name, not its number: "Low" is accepted, while 2 is refused even though
/// High has that value.
/// </summary>
public enum Lamp { Off, Low, High }

/// <summary>
/// A plain class that is neither component nor scene object, so it is stored by value inside its
/// owner's data, and each instance built from a template gets its own copy.
/// </summary>
public sealed class SignData { public string Text = ""; public float Size; }

/// <summary>A component with one of every kind of value data can hold.</summary>
public sealed class TemplateProbe : Behaviour
{
    public int Count;
    public float Speed;
    public double Precise;
    public bool Flag;
    public string Label = "";
    public Lamp Lamp;
    public Vector2 Uv;
    public Vector3 Offset;
    public Vector4 Tint;
    /// <summary>
    /// Set explicitly because the default of a Quaternion is all zeros, which is not a rotation.
    /// </summary>
    public Quaternion Turn = Quaternion.Identity;
    public int[] Lanes = [];
    public List<string> Names = [];
    public SignData? Sign;
    public float Mass { get; set; }
    public SceneObject? Target;   // a reference: allowed only when empty
    /// <summary>
    /// The private setter keeps the count out of the data. If it were stored, the source's 1 would
    /// reach the template, where the tests expect 0. A count, unlike a flag, also reveals a second
    /// Awake.
    /// </summary>
    public int Awakened { get; private set; }
    protected internal override void Awake() => Awakened++;
}

/// <summary>
/// Derives from Component and not Behaviour, so it has no enabled state; a template that gives it
/// "enabled" is refused.
/// </summary>
public sealed class PlainPart : Component { public string Note = ""; }

/// <summary>
/// Classes in the same xUnit collection do not run in parallel. These tests need that because they
/// change shared static state such as Resources.AssetsRoot.
/// </summary>
[Collection("Engine")]
public class DataTemplateTests
{
    /// <summary>
    /// Builds a three-level tree: the root with a filled and disabled probe, an inactive child with
    /// a PlainPart, and an empty grandchild. Nearly every value differs from its default, so one
    /// dropped in writing or reading shows up in a comparison.
    /// </summary>
    private static SceneObject BuildSample()
    {
        var root = new SceneObject("路段_3_4") { Tag = "Env", Layer = 9 };
        root.Transform.LocalPosition = new Vector3(1.5f, -2.25f, 1e6f);
        root.Transform.LocalRotation = Space3.Euler(10, 200, -5);
        root.Transform.LocalScale = new Vector3(2, 3, 0.5f);
        var p = root.AddComponent<TemplateProbe>();
        // One third and pi have no exact decimal form, so they come back equal only if enough
        // digits are written. The label's quotes and line break must be escaped in JSON.
        p.Count = -7; p.Speed = 1f / 3f; p.Precise = Math.PI; p.Flag = true; p.Label = "加油站 \"24h\"\n";
        // Negative zero and float.Epsilon, the smallest positive float, are lost by number
        // formatting that drops the sign of zero or rounds tiny values away.
        p.Lamp = Lamp.High; p.Uv = new Vector2(0.25f, 0.75f); p.Offset = new Vector3(-0f, float.Epsilon, 123.456f);
        p.Tint = new Vector4(1, 0.5f, 0, 1); p.Turn = Quaternion.Normalize(new Quaternion(0.1f, 0.2f, 0.3f, 0.9f));
        p.Lanes = [1, 2, 3]; p.Names = ["甲", "乙"]; p.Sign = new SignData { Text = "限速 60", Size = 1.25f }; p.Mass = 9500.5f;
        p.Enabled = false;
        var child = new SceneObject("house");
        child.Transform.SetParent(root.Transform, false);
        child.Transform.LocalPosition = new Vector3(0, 0, 8);
        child.AddComponent<PlainPart>().Note = "note";
        child.SetActive(false);
        var grand = new SceneObject("window");
        grand.Transform.SetParent(child.Transform, false);
        return root;
    }

    /// <summary>
    /// Both cultures use a decimal comma. A number formatted with the current culture would turn
    /// 1.5 into 1,5, which JSON reads as two array elements.
    /// </summary>
    [Theory]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    public void A_tree_written_as_data_builds_back_the_same_under_any_culture(string culture)
    {
        using var h = EngineTestHost.Start();
        // The culture outlives this method on the thread, so it is put back in the finally block
        // even when an assertion fails.
        var old = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            var source = BuildSample();
            var json = DataTemplate.Write(source);
            var template = DataTemplate.Parse(json).BuildTemplate();
            var a = EngineObject.Instantiate(template);
            var b = EngineObject.Instantiate(template);
            h.Frame();

            // Writing the instance again and comparing the texts covers the whole tree at once.
            // The checks below compare values directly, and so also catch a fault that Write would
            // repeat identically in both texts.
            Assert.Equal(json, DataTemplate.Write(a));   // nothing lost or changed
            Assert.Equal("路段_3_4", a.Name);
            Assert.Equal(("Env", 9), (a.Tag, a.Layer));
            Assert.Equal(source.Transform.LocalPosition, a.Transform.LocalPosition);
            Assert.Equal(source.Transform.LocalRotation, a.Transform.LocalRotation);
            var pa = a.GetComponent<TemplateProbe>()!;
            var ps = source.GetComponent<TemplateProbe>()!;
            Assert.Equal((ps.Count, ps.Speed, ps.Precise, ps.Flag, ps.Label, ps.Lamp), (pa.Count, pa.Speed, pa.Precise, pa.Flag, pa.Label, pa.Lamp));
            Assert.Equal((ps.Uv, ps.Offset, ps.Tint, ps.Turn, ps.Mass), (pa.Uv, pa.Offset, pa.Tint, pa.Turn, pa.Mass));
            // Negative and positive zero compare as equal, so the Offset check above cannot tell
            // them apart. Comparing bits can: -0f has only the sign bit set, 0f has none.
            Assert.Equal(BitConverter.SingleToInt32Bits(-0f), BitConverter.SingleToInt32Bits(pa.Offset.X));
            Assert.Equal(ps.Lanes, pa.Lanes);
            Assert.Equal(ps.Names, pa.Names);
            Assert.Equal(("限速 60", 1.25f), (pa.Sign!.Text, pa.Sign.Size));
            Assert.False(pa.Enabled);
            // Find has to reach an inactive child here, and below it the window, which is inactive
            // only through its parent.
            var house = a.Transform.Find("house")!.SceneObject;
            Assert.False(house.ActiveSelf);
            Assert.Equal("note", house.GetComponent<PlainPart>()!.Note);
            Assert.NotNull(a.Transform.Find("house/window"));

            // each instance owns its values; the template never ran
            Assert.NotSame(pa.Names, b.GetComponent<TemplateProbe>()!.Names);
            Assert.NotSame(pa.Sign, b.GetComponent<TemplateProbe>()!.Sign);
            Assert.Equal(1, pa.Awakened);
            // The source probe was disabled after being added, yet its Awake has run once: Enabled
            // does not undo or repeat it.
            Assert.Equal(1, ps.Awakened);
            Assert.Equal(0, template.GetComponent<TemplateProbe>()!.Awakened);
        }
        finally { CultureInfo.CurrentCulture = old; }
    }

    [Fact]
    public void Short_type_names_and_euler_angles_are_accepted()
    {
        using var h = EngineTestHost.Start();
        var t = DataTemplate.Parse("""
            { "name": "sign", "transform": { "euler": [0, 90, 0] },
              "components": [ { "type": "TemplateProbe", "fields": { "Lamp": "Low", "Offset": [1, 2, 3] } } ] }
            """).Build();
        var p = t.GetComponent<TemplateProbe>()!;
        Assert.Equal((Lamp.Low, new Vector3(1, 2, 3)), (p.Lamp, p.Offset));
        // The angle passes through a quaternion and back, which can cost a little precision, so it
        // is compared to three decimals.
        Assert.Equal(90f, t.Transform.LocalEulerAngles.Y, 3);
    }

    /// <summary>
    /// Pairs each faulty JSON text with a part of the message it must produce. Several cases pin
    /// down strictness: "3" and 1.5 are not converted to an int, null is no float, layer 32 is one
    /// above the limit, and a misspelt key or field is an error instead of being ignored. Paths
    /// start at $ for the root, so a fault in the first child's first component reads
    /// $.children[0].components[0].
    /// </summary>
    public static TheoryData<string, string> Faulty => new()
    {
        { "{ \"name\": ", "not JSON" },
        { "[1, 2]", "$: expected object" },
        { "{ \"tag\": \"x\" }", "needs a \"name\"" },
        { "{ \"name\": \"a\", \"colour\": 1 }", "unknown key \"colour\"" },
        { "{ \"name\": \"a\", \"layer\": 32 }", "0..31" },
        { "{ \"name\": \"a\", \"transform\": { \"position\": [1, 2] } }", "$.transform.position: expected 3 numbers" },
        { "{ \"name\": \"a\", \"transform\": { \"rotation\": [0, 0, 0, 0] } }", "zero quaternion" },
        { "{ \"name\": \"a\", \"children\": [ { \"name\": \"b\", \"components\": [ { \"type\": \"NoSuchPart\" } ] } ] }", "$.children[0].components[0]: no component type 'NoSuchPart'" },
        { "{ \"name\": \"a\", \"components\": [ { \"type\": \"Trakora.Engine.Transform\" } ] }", "no component type" },
        { "{ \"name\": \"a\", \"components\": [ { \"type\": \"TemplateProbe\", \"fields\": { \"Cuont\": 1 } } ] }", "no public field or settable property 'Cuont'" },
        { "{ \"name\": \"a\", \"components\": [ { \"type\": \"TemplateProbe\", \"fields\": { \"Count\": \"3\" } } ] }", "fields.Count: not a Int32" },
        { "{ \"name\": \"a\", \"components\": [ { \"type\": \"TemplateProbe\", \"fields\": { \"Count\": 1.5 } } ] }", "fields.Count: not a Int32" },
        { "{ \"name\": \"a\", \"components\": [ { \"type\": \"TemplateProbe\", \"fields\": { \"Lamp\": 2 } } ] }", "fields.Lamp: not a Lamp" },
        { "{ \"name\": \"a\", \"components\": [ { \"type\": \"TemplateProbe\", \"fields\": { \"Speed\": null } } ] }", "fields.Speed: not a Single" },
        { "{ \"name\": \"a\", \"components\": [ { \"type\": \"TemplateProbe\", \"fields\": { \"Target\": {} } } ] }", "references to objects" },
        { "{ \"name\": \"a\", \"components\": [ { \"type\": \"PlainPart\", \"enabled\": false } ] }", "cannot be disabled" },
    };

    [Theory]
    [MemberData(nameof(Faulty))]
    public void A_faulty_template_is_refused_with_the_place_of_the_fault(string json, string message)
    {
        // The exception must come from Parse itself, before Build is called, so a faulty template
        // leaves no half-built objects behind.
        var e = Assert.Throws<DataTemplateException>(() => DataTemplate.Parse(json));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Writing_refuses_a_reference_that_data_cannot_hold()
    {
        using var h = EngineTestHost.Start();
        var o = new SceneObject("a");
        // Target points to another scene object, which text cannot identify. Write must throw
        // rather than leave the field out, or the reference would vanish unnoticed.
        o.AddComponent<TemplateProbe>().Target = new SceneObject("b");
        Assert.Contains("refers to an object", Assert.Throws<DataTemplateException>(() => DataTemplate.Write(o)).Message);
    }

    [Fact]
    public void Resources_find_data_templates_in_the_assets_folder()
    {
        using var h = EngineTestHost.Start();
        var dir = Path.Combine(Path.GetTempPath(), "trakora-assets-" + Guid.NewGuid().ToString("N"));
        // AssetsRoot is static and outlives the test, so it is restored before the temporary
        // folder it points to is deleted.
        var oldRoot = Resources.AssetsRoot;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "Prefabs"));
            File.WriteAllText(Path.Combine(dir, "Prefabs", "Cone" + DataTemplate.Extension), "{ \"name\": \"cone\", \"components\": [ { \"type\": \"PlainPart\", \"fields\": { \"Note\": \"橙色\" } } ] }");
            File.WriteAllText(Path.Combine(dir, "Prefabs", "Broken" + DataTemplate.Extension), "{ \"name\": 5 }");
            Resources.AssetsRoot = dir;
            DataTemplate.InstallResourceLoader();
            using var log = Log.Capture();
            // The path is relative to AssetsRoot and leaves out the extension, which the installed
            // loader adds.
            var cone = Resources.Load("Prefabs/Cone");
            Assert.NotNull(cone);
            Assert.Equal("橙色", EngineObject.Instantiate(cone).GetComponent<PlainPart>()!.Note);
            // Resources.Load reports a broken template as null plus a logged error naming its
            // path, unlike Parse, which throws. A caller must therefore check for null.
            Assert.Null(Resources.Load("Prefabs/Broken"));
            Assert.True(log.Contains("Prefabs/Broken", LogLevel.Error));
            Assert.Null(Resources.Load("../Prefabs/Cone"));
        }
        finally
        {
            Resources.AssetsRoot = oldRoot;
            Directory.Delete(dir, true);
        }
    }
}
