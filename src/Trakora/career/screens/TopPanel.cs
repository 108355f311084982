using Trakora.Career.Economy;
using Trakora.Engine;
using Trakora.Engine.UI;

namespace Trakora.Career.Screens;

/// <summary>
/// The menu's top bar: the back button (out of sight on the start page), the player's level, money, coins and fuel
/// tickets, the game-mode switch, and the right-hand group (truck shop, currency shop, settings).
/// </summary>
public class TopPanel : Behaviour
{
    public Button? backButton;
    public RectTransform? backButtonRect, rightRect;
    public ModeSelectPane? modeSelectPane;

    private bool? _backShown;

    protected override void Start()
    {
        base.Start();
        if (backButtonRect is not null) backButtonRect.AnchoredPosition = MenuSlide.LeftOf(backButtonRect);
        _backShown = false;
        if (backButton is not null) backButton.Interactable = false;
        RightPaneShow();
    }

    protected override void Update()
    {
        base.Update();
        var canvas = MenuCanvas.Instance;
        if (canvas is null) return;
        bool startShown = canvas.menuStartPanel is { } start && start.SceneObject.ActiveSelf;
        if (startShown && _backShown != false)
        {
            _backShown = false;
            if (backButton is not null) backButton.Interactable = false;
            BackButtonHide();
        }
        else if (!startShown && _backShown != true)
        {
            _backShown = true;
            if (backButton is not null) backButton.Interactable = true;
            BackButtonShow();
        }
        bool paintShown = canvas.carChangeMaterialPanel is { } paint && paint.SceneObject.ActiveSelf;
        if (modeSelectPane is not null && modeSelectPane.SceneObject.ActiveSelf == paintShown) modeSelectPane.SceneObject.SetActive(!paintShown);
    }

    public void RightPaneShow() { if (rightRect is not null) MenuSlide.In(rightRect, MenuSlide.RightOf(rightRect)); }
    public void RightPaneHide() { if (rightRect is not null) MenuSlide.To(rightRect, MenuSlide.RightOf(rightRect)); }
    public void BackButtonShow() { if (backButtonRect is not null) MenuSlide.In(backButtonRect, MenuSlide.LeftOf(backButtonRect)); }
    public void BackButtonHide() { if (backButtonRect is not null) MenuSlide.To(backButtonRect, MenuSlide.LeftOf(backButtonRect)); }

    /// <summary>
    /// The truck shop, from the start page or the mission map (which slides out first); nothing while the shop is
    /// open or on the paint page.
    /// </summary>
    public void TruckShopButtn()
    {
        var canvas = MenuCanvas.Instance;
        if (canvas?.truckShopPanel is not { } shop || shop.IsShown) return;
        if (canvas.menuStartPanel is { } start && start.SceneObject.ActiveSelf)
        {
            shop.lastPage = canvas.currentPage;
            start.Hide(() => shop.Show());
        }
        else if (canvas.missionMapPanel is { } map && map.SceneObject.ActiveSelf)
        {
            shop.lastPage = canvas.currentPage;
            map.Hide(() => shop.Show());
        }
    }

    /// <summary>The currency shop.</summary>
    public void ShopButton() => Trakora.Career.Shops.ShopPanel.Show();

    /// <summary>The settings page (not in the game yet: a notice says so).</summary>
    public void SettingButton()
    {
        if (MenuCanvas.Instance?.settingPanel is null) MenuCanvas.ComingSoon();
    }

    /// <summary>The back operation of the page that is shown.</summary>
    public void BackButton()
    {
        var canvas = MenuCanvas.Instance;
        if (canvas?.missionMapPanel is { } map && map.SceneObject.ActiveSelf) map.BackButton();
        else if (canvas?.truckShopPanel is { IsShown: true } shop) shop.BackButton();
        else if (canvas?.carChangeMaterialPanel is { IsShown: true } paint) paint.BackButton();
    }
}
