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
    /// Shows the truck shop, told the page it was opened from (the truck shop page sets it when it places itself;
    /// until then the button says the shop is not open yet).
    /// </summary>
    public static Action<MenuCanvas.Page>? ShowTruckShop;

    /// <summary>Shows the settings panel (the settings page sets it; until then the button says it is not open yet).</summary>
    public static Action? ShowSettings;

    /// <summary>
    /// The truck shop: nothing while it is open; from the start page or the mission map that page is hidden first and
    /// the shop shown after it, remembering the page it came from; on any other page nothing happens.
    /// </summary>
    public void TruckShopButtn()
    {
        var canvas = MenuCanvas.Instance;
        if (canvas is null) return;
        if (ShowTruckShop is not { } show) { MenuCanvas.ComingSoon(); return; }
        if (canvas.truckShopPanel is { } shop && shop && shop.SceneObject.ActiveSelf) return;
        var last = canvas.currentPage;
        if (canvas.menuStartPanel is { } start && start.SceneObject.ActiveSelf) start.Hide(() => show(last));
        else if (canvas.missionMapPanel is { } map && map.SceneObject.ActiveSelf) map.Hide(() => show(last));
    }

    /// <summary>The currency shop (the shop sets <see cref="CurrencyLabels.OpenShop"/> when it places itself; until then a notice).</summary>
    public void ShopButton()
    {
        if (CurrencyLabels.OpenShop is { } open) open();
        else MenuCanvas.ComingSoon();
    }

    /// <summary>The settings panel, or a notice while the game has none.</summary>
    public void SettingButton()
    {
        if (ShowSettings is { } show) show();
        else MenuCanvas.ComingSoon();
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
