/*
 * Builds two menu dialogs in code: a form for founding the player's transport company and a pop-up
 * showing a QR code. Each builder stretches a root over the given canvas, adds the dialog's
 * component to it, then creates the widgets and stores the ones the component works with in its
 * fields. Buttons call methods of that same component, so it has to exist before they are made.
 * The form is returned switched off, while the pop-up's objects are left as created.
 */
using System.Numerics;
using Trakora.Engine;
using Trakora.Engine.Rendering;
using Trakora.Engine.UI;

namespace Trakora.Career.Screens;

public static partial class MenuSceneBuilder
{
    private static RoleInfoPanel BuildRoleInfo(RectTransform canvas)
    {
        var root = MenuUi.Stretch(canvas, "RoleInfoPanel");
        UIFactory.CreateBackdrop(root);
        var panel = root.SceneObject.AddComponent<RoleInfoPanel>();
        var pane = UIFactory.CreatePanel(root, "Pane", new Vector2(1120, 780), UISkin.PanelRaised.WithAlpha(1f)).RectTransform;
        MenuUi.Label(pane, "Title", "创建您的运输公司", UISkin.FontHuge - 6, UISkin.Text, TextAnchor.MiddleCenter, MenuUi.Top, new Vector2(0, -40), new Vector2(900, 80));

        MenuUi.Label(pane, "CompanyCaption", "公司名称", 34, UISkin.TextMuted, TextAnchor.MiddleLeft, MenuUi.TopLeft, new Vector2(80, -170), new Vector2(200, 60));
        // The final argument caps the name at the ten characters the placeholder promises, so
        // change the two together.
        var company = UIFactory.CreateInputField(pane, "CompanyInputField", "输入公司名称（最多10个字）", new Vector2(700, 84), 10);
        Place(company.RectTransform, MenuUi.TopLeft, new Vector2(300, -158));
        panel.companyInputField = company;

        MenuUi.Label(pane, "PlateCaption", "车牌号码", 34, UISkin.TextMuted, TextAnchor.MiddleLeft, MenuUi.TopLeft, new Vector2(80, -300), new Vector2(200, 60));
        // The plate row shares one baseline and is spaced by hand: province 300 to 450, letter 466
        // to 606, dot 612 to 652, number 660 to 1000. That last edge matches the company field
        // above, 300 + 700, so widening one control means shifting those after it.
        var province = UIFactory.CreateDropdown(pane, "ProvinceDropdown", RoleInfoPanel.Provinces, new Vector2(150, 84));
        Place(province.RectTransform, MenuUi.TopLeft, new Vector2(300, -288));
        province.MaxVisibleItems = 7;
        var letter = UIFactory.CreateDropdown(pane, "LetterDropdown", RoleInfoPanel.Letters, new Vector2(140, 84));
        Place(letter.RectTransform, MenuUi.TopLeft, new Vector2(466, -288));
        letter.MaxVisibleItems = 7;
        MenuUi.Label(pane, "Dot", "·", 60, UISkin.Text, TextAnchor.MiddleCenter, MenuUi.TopLeft, new Vector2(612, -288), new Vector2(40, 84));
        var number = UIFactory.CreateInputField(pane, "NumberInputField", "5位号码", new Vector2(340, 84), 5);
        number.ContentType = ContentType.Alphanumeric;
        // Works on one typed character at a time: 'b' becomes 'B', '7' stays, and a hyphen or
        // Chinese character becomes '\0', the null character. The ASCII test matters because
        // char.IsLetterOrDigit would also accept Chinese characters.
        number.ValidateInput = (_, _, c) => char.IsAsciiLetterOrDigit(c) ? char.ToUpperInvariant(c) : '\0';
        Place(number.RectTransform, MenuUi.TopLeft, new Vector2(660, -288));
        panel.provinceDropdown = province;
        panel.letterDropdown = letter;
        panel.numberInputPane = number;

        MenuUi.Label(pane, "LogoCaption", "公司标志", 34, UISkin.TextMuted, TextAnchor.MiddleLeft, MenuUi.TopLeft, new Vector2(80, -470), new Vector2(200, 60));
        var logoBack = MenuUi.Panel(pane, "LogoBack", MenuUi.TopLeft, new Vector2(430, -400), new Vector2(200, 200), new Color(0, 0, 0, 0.3f));
        logoBack.RaycastTarget = false;
        panel.logoImage = UIFactory.CreateImage(logoBack.Transform, "LogoImage", new Vector2(180, 180), Color.White);
        panel.logoImage.RaycastTarget = false;
        panel.logoSprites = MenuPictures.Logos();
        // Both arrows go through LogoButton, with -1 for the previous logo and 1 for the next.
        // Their centres line up with the logo box: 460 + 40 and 400 + 100 both give 500 below the
        // top.
        var prev = UIFactory.CreateIconButton(pane, "LogoPrev", UISkin.IconBack, 80, ButtonStyle.Secondary, () => panel.LogoButton(-1));
        Place(prev.RectTransform, MenuUi.TopLeft, new Vector2(310, -460));
        var next = UIFactory.CreateIconButton(pane, "LogoNext", UISkin.IconNext, 80, ButtonStyle.Secondary, () => panel.LogoButton(1));
        Place(next.RectTransform, MenuUi.TopLeft, new Vector2(670, -460));

        var submit = MenuUi.Button(pane, "SubmitButton", "确定", MenuUi.Bottom, new Vector2(0, 44), new Vector2(360, 104), ButtonStyle.Primary, panel.SubmitButton, 44);
        MenuUi.KeyCap(submit.Transform, "EnterKey", "Enter", MenuUi.TopRight, new Vector2(-12, -10));
        root.SceneObject.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Anchors and pivot share one point, so the offset runs from that point of the parent to the
    /// same point of the element. With the top-left corner, (300, -158) means 300 to the right and
    /// 158 down. The size is left alone.
    /// </summary>
    private static void Place(RectTransform rt, Vector2 anchor, Vector2 at)
    {
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = anchor;
        rt.AnchoredPosition = at;
    }

    private static QRCodePopUp BuildQrPopUp(RectTransform canvas)
    {
        var holder = MenuUi.Stretch(canvas, "QRCodePopUp");
        var popUp = holder.SceneObject.AddComponent<QRCodePopUp>();
        // The component sits on the holder and the visible part is a separate child, handed over
        // as showPane, so the pane can be switched off without disabling the component.
        var show = MenuUi.Stretch(holder, "ShowPane");
        var back = UIFactory.CreateBackdrop(show);
        // Turns the whole backdrop into a close button, sharing ToHide with the labelled button
        // below. The transition is off so that the dimmed area does not change its look when
        // hovered or pressed.
        var close = back.SceneObject.AddComponent<Button>();
        close.Transition = Transition.None;
        close.OnClick.AddListener(popUp.ToHide);
        var pane = UIFactory.CreatePanel(show, "Pane", new Vector2(720, 760), UISkin.PanelRaised.WithAlpha(1f)).RectTransform;
        MenuUi.Label(pane, "Title", "关注官方公众号", UISkin.FontTitle, UISkin.Text, TextAnchor.MiddleCenter, MenuUi.Top, new Vector2(0, -36), new Vector2(640, 70));
        var code = UIFactory.CreateRect("QRCode", pane);
        code.SizeDelta = new Vector2(420, 420);
        code.AnchoredPosition = new Vector2(0, 30);
        var raw = code.SceneObject.AddComponent<RawImage>();
        raw.Texture = Texture2D.LoadAsset(MenuPictures.IconFolder + "/qr_default.png");
        popUp.qrCode = raw;
        MenuUi.Label(pane, "Text", "获取最新活动与版本资讯", UISkin.FontBody, UISkin.TextMuted, TextAnchor.MiddleCenter, MenuUi.Bottom, new Vector2(0, 130), new Vector2(640, 50));
        MenuUi.Button(pane, "CloseButton", "关闭", MenuUi.Bottom, new Vector2(0, 30), new Vector2(260, 84), ButtonStyle.Flat, popUp.ToHide, 34);
        popUp.showPane = show;
        return popUp;
    }
}
