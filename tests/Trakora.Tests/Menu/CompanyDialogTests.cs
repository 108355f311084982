/*
 * Tests the dialog where a new player names the company and fills in a number plate. The first
 * test calls the static check alone with a one-word list. The others open the menu through
 * MenuWorld, where passing a null company makes the dialog open with an intro message in front of
 * it. They press its buttons or send key input, then read the pop-up text and what DataManager has
 * stored. A refused entry must leave the store untouched and the dialog open, while an accepted
 * one writes name and plate and closes it.
 */
using Trakora.Career.Screens;
using Trakora.Engine;
using Trakora.Engine.Testing;
using Trakora.Foundation.State;
using Trakora.Services.Compliance;

namespace Trakora.Tests.Menu;

/// <summary>
/// These tests share process-wide state (the DataManager values, the engine, the scene's single
/// objects), and xUnit runs the tests of one collection one after another, so they cannot disturb
/// each other.
/// </summary>
[Collection("Engine")]
public class CompanyDialogTests
{
    /// <summary>
    /// Each row has at most one bad field, so the expected message tells which field was refused,
    /// and null means that both pass. A name made only of spaces counts as missing, just like an
    /// empty one.
    /// </summary>
    [Theory]
    [InlineData("", "123", RoleInfoPanel.NoCompanyText)]
    [InlineData("   ", "123", RoleInfoPanel.NoCompanyText)]
    [InlineData("坏公司", "123", "公司名称包含敏感词‘坏’,请重新输入")]
    [InlineData("华北速运", "", RoleInfoPanel.NoNumberText)]
    [InlineData("华北速运", "HX坏", "车牌号包含敏感词‘坏’,请重新输入")]
    [InlineData("华北速运", "123", null)]
    public void Name_and_number_are_checked_in_order_and_every_one_passes_the_word_check(string company, string number, string? problem)
    {
        using var host = EngineTestHost.Start();
        var words = new SceneObject("Words");
        // The object stays inactive until the list is assigned, so the checker is switched on with
        // its word already in place.
        words.SetActive(false);
        words.AddComponent<ShieldingWordsChecker>().data = "坏\n";
        words.SetActive(true);
        // Problem receives only the two strings, so the forbidden word has to reach it through the
        // checker in the scene. For "HX坏" the message quotes just "坏", the listed word, not the
        // whole input.
        Assert.Equal(problem, RoleInfoPanel.Problem(company, number));
    }

    [Fact]
    public void The_dialog_refuses_a_name_or_plate_holding_a_word_of_the_shipped_list()
    {
        // The kept root is dropped by name once per process: this one gets a name of its own.
        using var w = new MenuWorld(company: null, before: () => StartupScenes.BuildSdkRoot().Name = "SDKRoot#" + Guid.NewGuid().ToString("N"));
        // The intro message is in front when the menu opens and is closed before anything is
        // typed.
        var dialog = w.Menu.roleInfoPanel!;
        w.PopUp.CloseButton();
        dialog.companyInputField!.Text = "傻逼物流";
        dialog.numberInputPane!.Text = "123";
        dialog.SubmitButton();
        Assert.True(w.PopUpShows("公司名称包含敏感词‘傻逼’,请重新输入"), w.PopUp.showText!.Value);
        // A refusal stores nothing: the company name is still empty and the dialog stays open for
        // another try.
        Assert.Equal("", DataManager.CompanyName);
        Assert.True(dialog.IsOpen);
        w.PopUp.CloseButton();
        dialog.companyInputField.Text = "华北速运";
        // The listed word sits inside a longer text: "SHIT1" is refused with a message that quotes
        // only "SHIT".
        dialog.numberInputPane.Text = "SHIT1";
        dialog.SubmitButton();
        Assert.True(w.PopUpShows("车牌号包含敏感词‘SHIT’,请重新输入"), w.PopUp.showText!.Value);
        // The name is valid this time but is still not stored, because the plate failed. Both
        // fields have to pass before either is written.
        Assert.Equal("", DataManager.CompanyName);
        w.PopUp.CloseButton();
        // Only the number is typed again; the name left in its field from the last try is what
        // gets stored.
        dialog.numberInputPane.Text = "123";
        dialog.SubmitButton();
        Assert.Equal("华北速运", DataManager.CompanyName);
    }

    [Fact]
    public void A_new_player_names_the_company_and_the_plate_is_stored_from_the_lists_and_the_typed_number()
    {
        using var w = new MenuWorld(company: null);
        var dialog = w.Menu.roleInfoPanel!;
        Assert.True(dialog.IsOpen);
        Assert.True(w.Menu.menuStartPanel!.SceneObject.ActiveSelf);
        Assert.True(w.PopUpShows(RoleInfoPanel.IntroText));
        w.PopUp.CloseButton();

        dialog.SubmitButton();
        Assert.True(w.PopUpShows(RoleInfoPanel.NoCompanyText));
        Assert.True(dialog.IsOpen);
        Assert.Equal("", DataManager.CompanyName);
        w.Key(KeyCode.Return);           // Enter closes the message first
        // This Enter must close the message only. If it also reached the dialog, the empty form
        // would be submitted again and the message would be back.
        Assert.False(w.PopUp.SceneObject.ActiveSelf);
        Assert.True(dialog.IsOpen);

        dialog.companyInputField!.Text = "华北速运";
        // A dropdown's value is an index into its list, so the wanted entry is looked up rather
        // than written as a number that would shift when the list changes.
        dialog.provinceDropdown!.Value = Array.IndexOf(RoleInfoPanel.Provinces, "京");
        dialog.letterDropdown!.Value = Array.IndexOf(RoleInfoPanel.Letters, "B");
        Assert.Equal("华北速运", dialog.companyInputField.Text);
        // One frame passes to show that the dropdown changes and the field's own update do not
        // wipe the name set from code.
        w.Host.Frame();
        Assert.Equal("华北速运", dialog.companyInputField.Text);
        // The number is typed into the field; one Enter while it is still being edited ends the edit and submits.
        w.Click(dialog.numberInputPane!.RectTransform);
        Assert.True(dialog.numberInputPane.IsFocused);
        w.Host.NextInput = new InputFrame { Text = "123" };
        w.Host.Frame();
        Assert.Equal("123", dialog.numberInputPane.Text);
        w.Key(KeyCode.Return);
        Assert.True(w.PopUp.SceneObject.ActiveSelf, $"pop-up: {w.PopUp.showText!.Value} plate {DataManager.PlayerLinenseNumber}");
        // The plate is province, letter, a middle dot and the typed number: "京" + "B" + "·" +
        // "123".
        Assert.Equal("京B·123", DataManager.PlayerLinenseNumber);
        Assert.Equal("华北速运", DataManager.CompanyName);
        Assert.False(dialog.IsOpen);
        Assert.True(w.PopUpShows(RoleInfoPanel.WelcomeText));
        // The company card in the menu shows the new values without the menu being opened again.
        var card = EngineObject.FindObjectOfType<CompanyLabel>()!;
        Assert.Equal("京B·123", card.plateText!.Value);
        Assert.Equal("华北速运", card.nameText!.Value);
    }

    [Fact]
    public void A_new_player_fills_the_dialog_by_keyboard_alone_each_message_handing_the_keys_to_its_field()
    {
        using var w = new MenuWorld(company: null);
        var dialog = w.Menu.roleInfoPanel!;
        Assert.True(w.PopUpShows(RoleInfoPanel.IntroText));
        w.Key(KeyCode.Return);                      // the intro is read: the name field takes the keys
        Assert.True(dialog.companyInputField!.IsFocused);
        w.Host.NextInput = new InputFrame { Text = "华北速运" };
        w.Host.Frame();
        w.Key(KeyCode.Return);                      // ends the edit and submits: the number is missing
        Assert.True(w.PopUpShows(RoleInfoPanel.NoNumberText));
        w.Key(KeyCode.Return);
        Assert.True(dialog.numberInputPane!.IsFocused);
        Assert.False(dialog.companyInputField.IsFocused);
        w.Host.NextInput = new InputFrame { Text = "123" };
        w.Host.Frame();
        w.Key(KeyCode.Return);
        Assert.True(w.PopUpShows(RoleInfoPanel.WelcomeText));
        Assert.Equal("华北速运", DataManager.CompanyName);
        // The dropdowns were not touched, so the plate is built from the first province and the
        // first letter.
        Assert.Equal(RoleInfoPanel.Plate(RoleInfoPanel.Provinces[0], RoleInfoPanel.Letters[0], "123"), DataManager.PlayerLinenseNumber);
    }

    [Fact]
    public void The_dialog_does_not_open_once_a_company_is_named_and_the_logo_steps_wrap()
    {
        using var w = new MenuWorld();
        var dialog = w.Menu.roleInfoPanel!;
        Assert.False(dialog.IsOpen);
        Assert.False(w.PopUp.SceneObject.ActiveSelf);
        int n = dialog.logoSprites.Length;
        Assert.Equal(MenuPictures.LogoCount, n);
        // Starting from 0, a step of -1 must land on the last logo, n - 1, and a step of +1 from
        // there must return to 0. Each step is stored in DataManager at once, with no submit.
        dialog.logoID = 0;
        dialog.LogoButton(-1);
        Assert.Equal(n - 1, dialog.logoID);
        Assert.Equal(n - 1, DataManager.LogoID);
        Assert.Same(dialog.logoSprites[n - 1], dialog.logoImage!.Sprite);
        dialog.LogoButton(+1);
        Assert.Equal(0, dialog.logoID);
        Assert.Equal(0, DataManager.LogoID);
    }
}
