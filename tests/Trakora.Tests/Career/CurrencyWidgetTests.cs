/*
 * Checks what the player sees of money, coins, experience and fuel tickets, by building the
 * widgets in a headless world and reading their texts back. A test builds the objects, sets the
 * saved value and usually runs one frame, in which the components start and first fill their
 * texts. Money and coin labels must then follow a change at once, without another frame. Pop-up
 * tests build the shared canvas first and add the ticket pop-up to it, since both the offer and
 * the messages after it appear there.
 */
using System.Numerics;
using Trakora.Career.Economy;
using Trakora.Engine;
using Trakora.Engine.UI;
using Trakora.Foundation.State;
using Trakora.Foundation.UI;
using Trakora.Tests.State;

namespace Trakora.Tests.Career;

/// <summary>
/// Shares the collection with the other saved-store tests, because the stores, the clock and the
/// time scale are static and must not be changed by two tests at once.
/// </summary>
[Collection(SavedStoresCollection.Name)]
public class CurrencyWidgetTests
{
    /// <summary>
    /// Returns the object along with its text, so a test can attach a widget beside the text or
    /// destroy the whole label.
    /// </summary>
    private static (SceneObject Object, Text Text) Label(string name, Transform? parent = null)
    {
        var o = SceneObject.Create<RectTransform>(name);
        if (parent is not null) o.Transform.SetParent(parent, false);
        return (o, o.AddComponent<Text>());
    }

    [Fact]
    public void Every_money_and_coin_label_shows_the_new_value_in_the_same_call()
    {
        using var world = new CareerWorld();
        var (a, textA) = Label("money a");
        var (b, textB) = Label("money b");
        var (c, coins) = Label("coins");
        a.AddComponent<MoneyText>();
        b.AddComponent<MoneyText>();
        c.AddComponent<CoinText>();
        // The widgets start in this frame; before it the texts have not been filled.
        world.Frame();
        Assert.Equal(("2000", "2000", "10"), (textA.Value, textB.Value, coins.Value));   // a new player's money and coins

        // No frame runs between these assignments and the assertion, so the setters themselves
        // have to push the new value to the labels.
        DataManager.PlayerMoney = 2999.9f;
        DataManager.PlayerCoins = 15;
        Assert.Equal(("2999", "2999", "15"), (textA.Value, textB.Value, coins.Value));
        DataManager.PlayerMoney = -50.5f;
        Assert.Equal("-50", textA.Value);

        // The destroyed label's Text can still be read from C#; it keeps "-50", which shows that
        // the next change no longer reached it.
        EngineObject.DestroyImmediate(b);
        DataManager.PlayerMoney = 7f;                        // a destroyed label is left out
        Assert.Equal(("7", "-50"), (textA.Value, textB.Value));
    }

    /// <summary>
    /// With totals 100, 300 and 600, an experience of 299.9 is in level 1 with 199.9 of 200, and
    /// the text drops the fraction. At 1000 the last level has 1000 - 300 = 700 of 300: the fill
    /// stops at 1 while the text does not.
    /// </summary>
    [Theory]
    [InlineData(299.9f, 199.9f / 200f, "1", "199/200")]
    [InlineData(1000f, 1f, "2", "700/300")]                  // past the table: the text runs over
    public void The_experience_bar_follows_the_saved_experience(float xp, float fill, string level, string text)
    {
        using var world = new CareerWorld();
        world.Levels(Fixtures.Levels);
        var pane = SceneObject.Create<RectTransform>("xp pane").AddComponent<PlayerXPPane>();
        pane.xpBar = SceneObject.Create<RectTransform>("bar").AddComponent<Image>();
        pane.levelText = Label("level").Text;
        pane.barText = Label("bar text").Text;
        // Set before the first frame, so the pane already finds this value when it starts.
        PlayerXPManager.PlayerXP = xp;
        world.Frame();
        Assert.Equal(fill, pane.xpBar.FillAmount, 4);
        Assert.Equal((level, text), (pane.levelText.Value, pane.barText.Value));
    }

    [Fact]
    public void The_experience_bar_stays_as_it_is_without_an_experience_manager()
    {
        using var world = new CareerWorld();
        var pane = SceneObject.Create<RectTransform>("xp pane").AddComponent<PlayerXPPane>();
        pane.barText = Label("bar text").Text;
        // A marker text that no experience value produces, so a write by the pane would show.
        pane.barText.Value = "--";
        world.Frame();
        Assert.Equal("--", pane.barText.Value);
    }

    [Theory]
    [InlineData(4, "燃油+1", true, 5, "恭喜，获得'燃油'+1")]
    [InlineData(10, "燃油已满", false, 10, "燃油已满")]        // full: no "+1" offered, the video button is off
    public void The_fuel_ticket_pop_up_offers_and_pays_what_there_is_room_for(int tickets, string offer, bool videoOn, int after, string message)
    {
        using var world = new CareerWorld();
        var canvas = PublicCanvas.Build();
        var popUp = BuyEnergyPopUp.AddTo(canvas);
        PlayerEnergyDataManager.PlayerEnergy = tickets;

        BuyEnergyPopUp.Show();
        Assert.True(popUp.SceneObject.ActiveSelf);
        Assert.Equal((offer, "每天登陆可以补充5个燃油", videoOn), (popUp.addText!.Value, popUp.showText!.Value, popUp.videoButton!.Interactable));
        // Read before a frame has run: the pane starts at scale zero and grows from there.
        Assert.Equal(Vector3.Zero, popUp.pane!.LocalScale);
        // Game time stands still at scale 0, so the opening only completes if it runs on unscaled
        // time.
        Trakora.Engine.Time.TimeScale = 0f;                 // opens while the game is paused
        world.Host.Frames(40);
        // Put back before the next assertion, because the scale is static and a failure there
        // would leave it at 0 for other tests.
        Trakora.Engine.Time.TimeScale = 1f;
        Assert.Equal(1f, popUp.pane.LocalScale.X, 3);

        // Called directly, so the full case is covered although its button is off: the count stays
        // at 10 and the message says the tank is full.
        popUp.VideoSuccess();
        Assert.False(popUp.SceneObject.ActiveSelf);
        Assert.Equal(after, PlayerEnergyDataManager.PlayerEnergy);
        Assert.True(canvas.popUpPanel!.SceneObject.ActiveSelf);
        Assert.Equal((message, "确定"), (canvas.popUpPanel.showText!.Value, canvas.popUpPanel.buttonText!.Value));
    }

    [Fact]
    public void Without_rewarded_videos_the_video_button_says_none_is_ready()
    {
        using var world = new CareerWorld();
        var canvas = PublicCanvas.Build();
        var popUp = BuyEnergyPopUp.AddTo(canvas);
        PlayerEnergyDataManager.PlayerEnergy = 2;
        BuyEnergyPopUp.Show();
        popUp.VideoButton();
        Assert.Equal(BuyEnergyPopUp.NoVideoText, canvas.popUpPanel!.showText!.Value);
        // The count stays at 2, so pressing the button without a video pays nothing.
        Assert.Equal(2, PlayerEnergyDataManager.PlayerEnergy);
    }

    [Fact]
    public void Showing_the_pop_up_without_one_in_the_scene_does_nothing()
    {
        using var world = new CareerWorld();
        BuyEnergyPopUp.Show();                                   // no shared canvas: nothing
        var pane = SceneObject.Create<RectTransform>("tickets").AddComponent<PlayerEnergyPane>();
        pane.energyCountText = Label("count").Text;
        PlayerEnergyDataManager.PlayerEnergy = 3;
        world.Frame();
        Assert.Equal("3/10", pane.energyCountText.Value);
    }

    [Fact]
    public void The_ticket_manager_tops_up_when_it_starts()
    {
        using var world = new CareerWorld();
        var oldToday = PlayerEnergyDataManager.Today;
        // The clock has to be in place before the manager starts, because its start is what makes
        // the daily check.
        PlayerEnergyDataManager.Today = () => new DateTime(2026, 3, 1);
        // The finally block puts the static clock back even when an assertion throws, so other
        // tests do not inherit this date.
        try
        {
            PlayerEnergyDataManager.PlayerEnergy = 1;
            world.Add<PlayerEnergyDataManager>();
            world.Frame();
            // 1 + 5: fresh stores hold no earlier top-up day, so the start adds the daily amount.
            Assert.Equal(6, PlayerEnergyDataManager.PlayerEnergy);
            // March 1 is day 31 + 28 + 1 = 60, as 2026 is not a leap year.
            Assert.Equal(60, Trakora.Engine.Storage.Prefs.GetInt(PlayerEnergyDataManager.LastAddEnergyDayKey));
        }
        finally { PlayerEnergyDataManager.Today = oldToday; }
    }
}
