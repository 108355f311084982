/*
 * Drives a text input field through simulated mouse and keyboard frames, then reads back its text,
 * caret and events. The field sits at the canvas centre, so a click there starts editing. A first
 * frame has to run before that click. Later steps in each test build on the text and caret left by
 * earlier ones, so their order matters.
 */
using System.Numerics;
using Trakora.Engine.UI;

namespace Trakora.Engine.Tests.UI;

[Collection("Engine")]
public class InputFieldTests
{
    private static readonly Vector2 Centre = new(960, 540);

    [Fact]
    public void ChineseTypingPastingEditingAndTheCharacterLimit()
    {
        using var kit = new UITestKit();
        var field = UIFactory.CreateInputField(kit.Canvas, "Company", "请输入公司名称", characterLimit: 6);
        var changes = new List<string>();
        string? ended = null;
        field.OnValueChanged.AddListener(changes.Add);
        field.OnEndEdit.AddListener(s => ended = s);
        string clipboard = "物流公司有限";
        // The getter is static and outlives the kit, so the finally block clears it even when an
        // assertion fails.
        Input.ClipboardGetter = () => clipboard;
        try
        {
            kit.Host.Frame();
            kit.Click(Centre);
            Assert.True(field.IsFocused);

            kit.Type("顺风");
            Assert.Equal("顺风", field.Text);
            kit.Key(KeyCode.V, "", KeyCode.LeftControl);   // paste: only four of six characters fit
            Assert.Equal("顺风物流公司", field.Text);
            kit.Type("多");                                  // full
            Assert.Equal("顺风物流公司", field.Text);

            // Two steps left take the caret from 6 to 4, between 流 and 公. Backspace then leaves it
            // at 3, and typing 运 returns it to 4.
            kit.Key(KeyCode.LeftArrow);
            kit.Key(KeyCode.LeftArrow);
            kit.Key(KeyCode.Backspace);                      // removes 流, the character before the caret
            Assert.Equal("顺风物公司", field.Text);
            kit.Type("运");
            Assert.Equal("顺风物运公司", field.Text);
            kit.Key(KeyCode.Delete);                         // removes 公, the character after the caret
            Assert.Equal("顺风物运司", field.Text);
            Assert.Equal(4, field.CaretPosition);

            kit.Type("\nab");                               // the line break is dropped; one place is left
            Assert.Equal("顺风物运a司", field.Text);
            Assert.Equal("顺风物运a司", field.TextComponent!.Value);

            kit.Key(KeyCode.Return);
            Assert.False(field.IsFocused);
            Assert.Equal("顺风物运a司", ended);
            kit.Type("不");                                  // not editing: ignored
            Assert.Equal("顺风物运a司", field.Text);
            Assert.Equal("顺风物运a司", changes[^1]);
        }
        finally { Input.ClipboardGetter = null; }
    }

    [Fact]
    public void ValidationAndContentTypes()
    {
        using var kit = new UITestKit();
        var field = UIFactory.CreateInputField(kit.Canvas, "Plate", "");
        field.ContentType = ContentType.Alphanumeric;
        field.ValidateInput = (_, _, c) => char.ToUpperInvariant(c);
        kit.Host.Frame();
        kit.Click(Centre);
        kit.Type("ab1-京");
        // The hyphen and 京 are both refused. 京 counts as a letter for char.IsLetter, so this
        // content type admits a narrower set than that test does.
        Assert.Equal("AB1", field.Text);

        // A click outside ends the edit.
        kit.Click(new Vector2(10, 10));
        Assert.False(field.IsFocused);
    }
}
