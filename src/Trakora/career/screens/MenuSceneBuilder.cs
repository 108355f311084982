/*
 * Assembles the whole menu scene in code, with Build as the entry point. Build registers models
 * and dialogs, creates missing managers, sets up the showroom, then makes the shared pop-up canvas
 * and the menu canvas. Each page builder gets a parent rectangle, adds the component that will run
 * the page, binds buttons to that component's methods and returns it; Build stores the results in
 * MenuCanvas fields. The order of calls matters twice: a target must exist before a button binds
 * to it, and later siblings draw over earlier ones.
 */
using System.Numerics;
using Trakora.Career.Economy;
using Trakora.Career.Jobs;
using Trakora.Engine;
using Trakora.Engine.Audio;
using Trakora.Engine.Rendering;
using Trakora.Engine.UI;
using Trakora.Foundation.Audio;
using Trakora.Foundation.State;
using Trakora.Foundation.UI;
using Trakora.World.Vehicle;

namespace Trakora.Career.Screens;

/// <summary>
/// Builds the menu scene: the career managers, the showroom (a turntable, the chosen vehicle and the orbiting camera),
/// the shared pop-up canvas with the currency shop, the store glue, and the menu canvas with its pages: start page, mission map,
/// truck shop, paint page, top bar, try-car offer and company dialog.
/// </summary>
public static partial class MenuSceneBuilder
{
    public const int CanvasOrder = 1;
    /// <summary>Height of the start buttons' lower edge: clear of the banner strip (150 units tall, 6 above the edge).</summary>
    public const float StartButtonsBottom = 168f;
    /// <summary>
    /// Used for the button's size and for the height of the pane that holds it, so changing it here
    /// keeps both in step.
    /// </summary>
    public const float StartButtonHeight = 132f;
    /// <summary>
    /// Shared by the fog and the ground half of the sky, so the far floor fades into the background
    /// with no visible edge.
    /// </summary>
    private static readonly Color Studio = Color.FromHex("#16202E");

    public static void Build(Scene scene)
    {
        VehicleModels.RegisterAll();
        ExitAppPanel.Register();
        // The managers come before the showroom and the pages, so they are already in the scene
        // when the components of those are added.
        Managers();
        Showroom();
        // The energy pop-up and the currency shop hang on this shared canvas, not on the menu
        // canvas, so the sibling order below does not affect them.
        var shared = PublicCanvas.Build();
        BuyEnergyPopUp.AddTo(shared);
        Trakora.Career.Shops.ShopPanel.AddTo(shared);
        StoreGlue();

        var canvas = UIFactory.CreateCanvas("MenuCanvas", CanvasOrder);
        var menu = canvas.SceneObject.AddComponent<MenuCanvas>();
        menu.rectSelf = canvas;
        menu.missionMapPanel = BuildMissionMap(canvas);
        // Built before the start page because the QR button there binds directly to this pop-up's
        // ToShow.
        var qr = BuildQrPopUp(canvas);
        menu.menuStartPanel = BuildStartPage(canvas, qr);
        // The banner strip along the bottom edge is asked for while the start page shows; the mission map and the shops,
        // whose controls fill the bottom edge, give it back.
        menu.menuStartPanel.SceneObject.AddComponent<Trakora.Ads.BVADBannerShow>();
        menu.truckShopPanel = BuildTruckShop(canvas);
        menu.carChangeMaterialPanel = BuildPaintShop(canvas);
        // Added after the pages, so the bar draws over them; the try-car offer is added later and
        // covers the bar.
        menu.topPanel = BuildTopBar(canvas);
        // The store-review banner sits on the start page, under the top bar's right-hand group.
        var banner = (RectTransform)Trakora.Ads.FakeBanner.Build(menu.menuStartPanel.Transform).Transform;
        // Anchors and pivot all sit in the top-right corner, so the offset below counts from that
        // corner and the 0.75 scale shrinks the banner towards it. At 130 down it starts 14 units
        // below the 116-unit top bar.
        banner.AnchorMin = banner.AnchorMax = banner.Pivot = new Vector2(1, 1);
        banner.LocalScale = new Vector3(0.75f, 0.75f, 1f);
        banner.AnchoredPosition = new Vector2(-190, -130);
        menu.carTryPopUp = BuildCarTry(canvas);
        // The QR pop-up was created early, so it is moved to the end here to draw over the pages
        // and the top bar. Panels added to the canvas after this line come out above it.
        qr.Transform.SetAsLastSibling();
        menu.roleInfoPanel = BuildRoleInfo(canvas);
        menu.settingPanel = Trakora.Career.Settings.SettingPanel.Build(canvas);
        SaveNotice.Place();
    }

    /// <summary>The store glue: the device facts kept for the process, and the currency packs' purchase glue of the scene.</summary>
    internal static void StoreGlue()
    {
        Trakora.Services.iOS.iOSSystemManager.Ensure();
        // The test keeps a second call from adding another pay manager while one is registered as
        // Instance.
        if (Trakora.Services.iOS.AppStorePayManager.Instance is null)
            new SceneObject("AppStorePayManager").AddComponent<Trakora.Services.iOS.AppStorePayManager>();
    }

    private static void Managers()
    {
        // An Instance that already stands is reused and only a missing one is created. "is null"
        // tests the reference itself, so a manager has to clear its Instance when it goes away
        // before a new one is made here.
        if (ConfigDataManager.Instance is null) new SceneObject("ConfigDataManager").AddComponent<ConfigDataManager>();
        if (TruckConfig.Instance is null) new SceneObject("TruckConfig").AddComponent<TruckConfig>();
        if (CityDataManager.Instance is null) new SceneObject("CityDataManager").AddComponent<CityDataManager>();
        if (JobsDataManager.Instance is null) new SceneObject("JobsDataManager").AddComponent<JobsDataManager>();
        if (PlayerXPManager.Instance is null) new SceneObject("PlayerXPManager").AddComponent<PlayerXPManager>();
        // Created on each call, without looking for an existing Instance, unlike its neighbours.
        new SceneObject("PlayerEnergyDataManager").AddComponent<PlayerEnergyDataManager>();
        if (GameSoundManager.Instance is null) new SceneObject("GameSoundManager").AddComponent<GameSoundManager>();
    }

    // ------------------------------------------------------------------ showroom

    private static void Showroom()
    {
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.Linear;
        // The fog has to be complete before the floor ends. The plane is 240 across, so its edge
        // is 120 from the centre; with the orbit distance of 15 the camera stays at least 105 from
        // it, beyond the fog's end at 85. Check these numbers together when changing the fog, the
        // floor or the distance.
        RenderSettings.FogStartDistance = 30f;
        RenderSettings.FogEndDistance = 85f;
        RenderSettings.FogColor = Studio;
        RenderSettings.SkyHorizonColor = Color.FromHex("#22324A");
        RenderSettings.SkyTopColor = Color.FromHex("#0B111B");
        RenderSettings.SkyGroundColor = Studio;
        RenderSettings.AmbientLight = new Color(0.52f, 0.55f, 0.62f);
        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Transform.Rotation = Space3.Euler(52, -35, 0);
        sun.Intensity = 1.15f;
        Trakora.Career.Settings.LightShadowController.AddTo(sun);

        var floor = new SceneObject("ShowroomFloor");
        var mr = floor.AddComponent<MeshRenderer>();
        mr.Mesh = FloorMesh();
        // The colours live in the mesh's vertices, so one material serves the floor, rings and
        // turntable, and recolouring them is done in FloorMesh.
        mr.Material = Material.VertexColored;
        mr.CastShadows = false;

        var show = new SceneObject("TruckShowCreater");
        var creater = show.AddComponent<TruckShowCreater>();
        var point = new SceneObject("showPoint");
        point.Transform.SetParent(show.Transform, false);
        // The turntable's top is at 0.24 and the markers on it reach 0.25, so 0.26 puts the
        // vehicle just above both. Change it together with the heights in FloorMesh.
        point.Transform.LocalPosition = new Vector3(0, 0.26f, 0);
        creater.showPoint = point.Transform;

        // A fixed point 1.6 above the floor serves as the camera's target, so the reference holds
        // whichever vehicle is on show.
        var target = new SceneObject("ShowTarget");
        target.Transform.Position = new Vector3(0, 1.6f, 0);
        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 46f;
        cam.NearClipPlane = 0.2f;
        cam.FarClipPlane = 160f;
        Trakora.Career.Settings.CameraEffectController.AddTo(cam);
        var orbit = camObj.AddComponent<CameraShowRotate>();
        orbit.camera = cam;
        orbit.target = target.Transform;
        orbit.distance = 15f;
        orbit.startCamHeight = 0.5f;
        orbit.xRotate = -38f;
        orbit.yRotate = 14f;
        orbit.camLeft = 5f;
        // The creater was added before the camera existed, so the link to the orbit can only be
        // made now.
        creater.orbit = orbit;
    }

    /// <summary>The studio floor: a dark hall floor with rings, and a turntable lit at its rim.</summary>
    private static Mesh FloorMesh()
    {
        var b = new MeshBuilder();
        // Lies slightly below zero so that it does not share a plane with the rings at 0.005 or
        // the turntable's underside at 0, which would flicker.
        b.AddPlane(new Vector3(0, -0.01f, 0), 240f, 240f, Color.FromHex("#101723"));
        // Gives seven rings, at radius 14, 21, 28, 35, 42, 49 and 56; the first lies outside the
        // turntable's rim at 11.6. With 96 dashes each, that makes 672 quads.
        for (int r = 14; r <= 56; r += 7)
            for (int k = 0; k < 96; k++)
            {
                // A step is 360 / 96 = 3.75 degrees and the dash fills 55 percent of it, about
                // 2.06 degrees, leaving the rest as a gap. Dashes grow with the radius: about 0.5
                // units long at 14 and 2 units at 56.
                float a0 = k / 96f * MathF.Tau, a1 = (k + 0.55f) / 96f * MathF.Tau;
                var p0 = new Vector3(MathF.Cos(a0) * r, 0.005f, MathF.Sin(a0) * r);
                var p1 = new Vector3(MathF.Cos(a1) * r, 0.005f, MathF.Sin(a1) * r);
                // Points outwards from the centre, so each dash is 0.16 wide. The same offset
                // serves both ends because a dash covers so small an angle.
                var n = Vector3.Normalize(p0) * 0.08f;
                // The corners go round the quad: inner start, inner end, outer end, outer start.
                // Swapping two of them would twist it.
                b.AddQuad(p0 - n, p1 - n, p1 + n, p0 + n, Color.FromHex("#1E2A3E"), Vector3.UnitY);
            }
        // Centred at 0.12 with a height of 0.24, so the plate stands on the floor at 0 and its top
        // is at 0.24.
        b.AddCylinder(new Vector3(0, 0.12f, 0), 11.2f, 0.24f, Color.FromHex("#262F40"), 64, Axis.Y, smooth: true, caps: true, capColor: Color.FromHex("#2B3548"));
        // Wider than the plate by 0.4 and only 0.1 high, so it shows as a low glowing step around
        // the edge; the rest of it is hidden inside the plate.
        b.AddCylinder(new Vector3(0, 0.05f, 0), 11.6f, 0.1f, Color.FromHex("#F28C28"), 64, Axis.Y, smooth: true, caps: true, capColor: Color.FromHex("#F28C28"));
        // Twenty-four markers, one every 15 degrees, at radius 9.6, well inside the plate's 11.2.
        // Centred at 0.245 and 0.01 thick, they rest on its surface.
        for (int k = 0; k < 24; k++)
        {
            float a = k / 24f * MathF.Tau;
            var c = new Vector3(MathF.Cos(a) * 9.6f, 0.245f, MathF.Sin(a) * 9.6f);
            // The angle runs from x towards z, while a positive turn about Y goes the other way,
            // hence the minus sign. At k = 6 the marker sits at 90 degrees and is turned by -90,
            // so its sides stay in line with the radius.
            b.AddBox(c, new Vector3(0.5f, 0.01f, 0.5f), Color.FromHex("#F2B36B"), Space3.Euler(0, -a * 180f / MathF.PI, 0));
        }
        return b.ToMesh("ShowroomFloor");
    }

    // ------------------------------------------------------------------ top bar

    private static TopPanel BuildTopBar(RectTransform canvas)
    {
        var bar = UIFactory.CreateRect("TopPanel", canvas);
        // The bar is pinned to the top edge and takes the full width of its parent; only its
        // height of 116 is fixed.
        bar.AnchorMin = new Vector2(0, 1); bar.AnchorMax = new Vector2(1, 1); bar.Pivot = new Vector2(0.5f, 1);
        bar.SizeDelta = new Vector2(0, 116);
        bar.AnchoredPosition = Vector2.Zero;
        var top = bar.SceneObject.AddComponent<TopPanel>();
        var shade = UIFactory.CreateImage(bar, "Shade", Vector2.Zero, new Color(0.05f, 0.07f, 0.11f, 0.78f), UISkin.Square);
        shade.RectTransform.Stretch();
        // The shade and the rim are decoration. With raycasts off they do not catch pointer input
        // meant for what lies behind the bar.
        shade.RaycastTarget = false;
        var rim = UIFactory.CreateImage(bar, "Rim", Vector2.Zero, UISkin.Accent.WithAlpha(0.8f), UISkin.Square);
        rim.RectTransform.AnchorMin = new Vector2(0, 0); rim.RectTransform.AnchorMax = new Vector2(1, 0); rim.RectTransform.Pivot = new Vector2(0.5f, 0);
        rim.RectTransform.SizeDelta = new Vector2(0, 3);
        rim.RaycastTarget = false;

        // Back (out of sight on the start page).
        var backRoot = MenuUi.At(bar, "BackButtonRoot", MenuUi.Left, Vector2.Zero, new Vector2(120, 116));
        var back = UIFactory.CreateIconButton(backRoot, "BackButton", UISkin.IconBack, 84, ButtonStyle.Secondary, top.BackButton);
        back.RectTransform.AnchoredPosition = new Vector2(4, 0);
        MenuUi.KeyCap(backRoot, "EscKey", "Esc", MenuUi.Bottom, new Vector2(6, -8));
        top.backButton = back;
        top.backButtonRect = backRoot;

        // The player: level and experience, money, coins, fuel tickets.
        var stats = MenuUi.At(bar, "Stats", MenuUi.Left, new Vector2(132, 0), new Vector2(980, 96));
        BuildLevelPane(stats);
        // The pills are placed by hand, 16 units apart: money covers 316 to 552, coins 568 to 744,
        // fuel 760 to 956. Widening one means moving those to its right.
        MoneyPill(stats, "Money", "money", new Vector2(316, 0), 236, isCoin: false, top.ShopButton);
        MoneyPill(stats, "Coins", "coin", new Vector2(568, 0), 176, isCoin: true, top.ShopButton);
        FuelPill(stats, new Vector2(760, 0));

        // The game-mode switch.
        top.modeSelectPane = BuildModeSwitch(bar);

        // Truck shop, currency shop, settings.
        var right = MenuUi.At(bar, "RightPane", MenuUi.Right, Vector2.Zero, new Vector2(380, 116));
        // The three buttons step by 120 units inside a pane of 380. They bind to methods of the
        // top panel, so its component has to be added before this point.
        MenuUi.IconButton(right, "TruckShopButton", "garage", "车库", MenuUi.Left, new Vector2(16, -6), top.TruckShopButtn, 72);
        MenuUi.IconButton(right, "ShopButton", "shop", "商城", MenuUi.Left, new Vector2(136, -6), top.ShopButton, 72);
        MenuUi.IconButton(right, "SettingButton", "settings", "设置", MenuUi.Left, new Vector2(256, -6), top.SettingButton, 72);
        top.rightRect = right;
        return top;
    }

    private static void BuildLevelPane(RectTransform stats)
    {
        var root = MenuUi.At(stats, "XPPane", MenuUi.Left, Vector2.Zero, new Vector2(300, 96));
        var pane = root.SceneObject.AddComponent<PlayerXPPane>();
        var badge = UIFactory.CreateImage(root, "LevelBadge", new Vector2(84, 84), UISkin.Secondary, MenuPictures.Icon("level"));
        badge.RectTransform.AnchorMin = badge.RectTransform.AnchorMax = badge.RectTransform.Pivot = MenuUi.Left;
        badge.RectTransform.AnchoredPosition = Vector2.Zero;
        // Replaces the tint passed at creation; white leaves the picture's own colours unchanged.
        badge.Color = Color.White;
        badge.RaycastTarget = false;
        pane.levelText = MenuUi.Label(badge.Transform, "Level", "0", 34, UISkin.Text, TextAnchor.MiddleCenter, MenuUi.Centre, new Vector2(0, -2), new Vector2(84, 60));
        pane.levelText.ShadowOffset = 2;
        MenuUi.Label(root, "Caption", "等级", 22, UISkin.TextMuted, TextAnchor.MiddleLeft, MenuUi.TopLeft, new Vector2(96, -8), new Vector2(100, 30));
        var barRoot = MenuUi.At(root, "XPBar", MenuUi.Left, new Vector2(96, -10), new Vector2(210, 26));
        pane.xpBar = UIFactory.CreateProgressBar(barRoot, "Bar", new Vector2(210, 26), UISkin.Secondary);
        // The bar's parent is its background. Both ! marks assert that it exists and has an Image;
        // unlike StatBar, this method would fail on the next line if it did not.
        var track = pane.xpBar.Transform.Parent!.GetComponent<Image>()!;
        track.RectTransform.Stretch();
        track.Color = new Color(1, 1, 1, 0.16f);
        pane.barText = MenuUi.Label(barRoot, "BarText", "0/0", 20, UISkin.Text, TextAnchor.MiddleCenter, MenuUi.Centre, Vector2.Zero, new Vector2(210, 26));
        pane.barText.ShadowOffset = 1.5f;
    }

    /// <summary>A rounded pill with an icon, the value and a "+" (the currency shop).</summary>
    private static void MoneyPill(RectTransform stats, string name, string icon, Vector2 at, float width, bool isCoin, Action shop)
    {
        var pill = MenuUi.Panel(stats, name, MenuUi.Left, at, new Vector2(width, 64), new Color(0, 0, 0, 0.45f), UISkin.PillSprite);
        // The pill itself ignores the pointer; the "+" button is the part that opens the shop.
        pill.RaycastTarget = false;
        // Larger than the pill on purpose of layout: 76 against a height of 64, and shifted 6 to
        // the left, so it stands out 6 units at the left, top and bottom.
        MenuUi.Icon(pill.Transform, "Icon", icon, MenuUi.Left, new Vector2(-6, 0), 76);
        // The 128 taken off is 72 for the icon on the left plus 56 for the "+" on the right (48
        // wide, 8 from the edge). Money at 236 gets 108 units of text, coins at 176 get 48.
        var value = MenuUi.Label(pill.Transform, "Value", "0", 32, UISkin.Text, TextAnchor.MiddleLeft, MenuUi.Left, new Vector2(72, 0), new Vector2(width - 128, 60));
        // Long amounts shrink from 32 down to 18 to stay inside that width.
        value.ResizeTextForBestFit = true; value.ResizeTextMaxSize = 32; value.ResizeTextMinSize = 18;
        // The flag decides which component is attached to the label, and so which balance it is
        // tied to; the layout is the same for both.
        if (isCoin) value.SceneObject.AddComponent<CoinText>().text = value;
        else value.SceneObject.AddComponent<MoneyText>().text = value;
        var plus = UIFactory.CreateButton(pill.Transform, "AddButton", "+", new Vector2(48, 48), ButtonStyle.Success, shop, 34);
        plus.RectTransform.AnchorMin = plus.RectTransform.AnchorMax = plus.RectTransform.Pivot = MenuUi.Right;
        plus.RectTransform.AnchoredPosition = new Vector2(-8, 0);
        // Swaps only the sprite, so the button keeps the colour of its style; on a 48 x 48 square
        // the result is a round button.
        plus.TargetGraphic!.GetComponent<Image>()!.Sprite = UISkin.Circle;
    }

    private static void FuelPill(RectTransform stats, Vector2 at)
    {
        var pill = MenuUi.Panel(stats, "Fuel", MenuUi.Left, at, new Vector2(196, 64), new Color(0, 0, 0, 0.45f), UISkin.PillSprite);
        pill.RaycastTarget = false;
        // Added before the "+" because that button calls this pane's AddButton, where the money
        // pills get their action from the caller.
        var pane = pill.SceneObject.AddComponent<PlayerEnergyPane>();
        MenuUi.Icon(pill.Transform, "Icon", "fuel", MenuUi.Left, new Vector2(-6, 0), 76);
        pane.energyCountText = MenuUi.Label(pill.Transform, "Value", "0/0", 28, UISkin.Text, TextAnchor.MiddleLeft, MenuUi.Left, new Vector2(68, 0), new Vector2(76, 60));
        pane.energyCountText.ResizeTextForBestFit = true; pane.energyCountText.ResizeTextMaxSize = 28; pane.energyCountText.ResizeTextMinSize = 18;
        var plus = UIFactory.CreateButton(pill.Transform, "AddButton", "+", new Vector2(48, 48), ButtonStyle.Success, pane.AddButton, 34);
        plus.RectTransform.AnchorMin = plus.RectTransform.AnchorMax = plus.RectTransform.Pivot = MenuUi.Right;
        plus.RectTransform.AnchoredPosition = new Vector2(-8, 0);
        plus.TargetGraphic!.GetComponent<Image>()!.Sprite = UISkin.Circle;
    }

    private static ModeSelectPane BuildModeSwitch(RectTransform bar)
    {
        // Placed 8 units left of the 380-wide right pane, it reaches 818 from the right edge. The
        // fuel pill ends 132 + 956 = 1088 from the left, so the two stay apart from a bar width of
        // 1906.
        var root = MenuUi.At(bar, "ModeSelectPane", MenuUi.Right, new Vector2(-388, 0), new Vector2(430, 90));
        var pane = root.SceneObject.AddComponent<ModeSelectPane>();
        var back = UIFactory.CreateImage(root, "Back", Vector2.Zero, new Color(0, 0, 0, 0.45f), UISkin.PillSprite);
        back.RectTransform.Stretch();
        back.RaycastTarget = false;
        // The cells are 206 wide and cover 6 to 212 and 218 to 424, which leaves 6 units at both
        // ends and between them in the 430-wide switch.
        pane.modeUnits =
        [
            ModeUnit(root, pane, GameMode.Truck, "货运任务", new Vector2(6, 0)),
            ModeUnit(root, pane, GameMode.Car, "自由驾驶", new Vector2(218, 0)),
        ];
        return pane;
    }

    private static ModeSelectUnit ModeUnit(RectTransform root, ModeSelectPane pane, GameMode mode, string label, Vector2 at)
    {
        var cell = MenuUi.At(root, "Mode" + mode, MenuUi.Left, at, new Vector2(206, 78));
        var hit = cell.SceneObject.AddComponent<Image>();
        // Invisible, but it gives the whole cell a surface to press. The pictures above it have
        // raycasts off so that the press lands here.
        hit.Color = Color.Clear;
        var unit = cell.SceneObject.AddComponent<ModeSelectUnit>();
        unit.mode = mode;
        // The unit keeps its way back to the pane, because the pane's own list is filled only
        // after both units have been built.
        unit.modeSelectPane = pane;
        var on = UIFactory.CreateImage(cell, "Select", Vector2.Zero, UISkin.Accent, UISkin.PillSprite);
        on.RectTransform.Stretch();
        on.RaycastTarget = false;
        // Fully transparent, so an unselected mode shows just the shared dark pill. It still
        // exists as an object to pair with the "Select" one.
        var off = UIFactory.CreateImage(cell, "UnSelect", Vector2.Zero, UISkin.Flat.WithAlpha(0.0f), UISkin.PillSprite);
        off.RectTransform.Stretch();
        off.RaycastTarget = false;
        // The whole objects are stored, not the images, so each state can be switched on or off.
        // Both are still active when the unit leaves here.
        unit.selectPane = on.SceneObject;
        unit.unSelectPane = off.SceneObject;
        unit.carImage = UIFactory.CreateImage(cell, "Vehicle", new Vector2(96, 48), Color.White);
        unit.carImage.RectTransform.AnchorMin = unit.carImage.RectTransform.AnchorMax = unit.carImage.RectTransform.Pivot = MenuUi.Left;
        unit.carImage.RectTransform.AnchoredPosition = new Vector2(6, 0);
        unit.carImage.PreserveAspect = true;
        unit.carImage.RaycastTarget = false;
        MenuUi.Label(cell, "Label", label, 26, UISkin.Text, TextAnchor.MiddleLeft, MenuUi.Left, new Vector2(102, 0), new Vector2(110, 60));
        var button = cell.SceneObject.AddComponent<Button>();
        button.TargetGraphic = hit;
        button.OnClick.AddListener(unit.TouchButton);
        return unit;
    }

    // ------------------------------------------------------------------ start page

    private static MenuStartPanel BuildStartPage(RectTransform canvas, QRCodePopUp qr)
    {
        var page = MenuUi.Stretch(canvas, "MenuStartPanel");
        var panel = page.SceneObject.AddComponent<MenuStartPanel>();
        BuildTitle(page);
        BuildCompanyCard(page);

        // The held job, sliding in from the left.
        var left = MenuUi.At(page, "LeftPane", MenuUi.Left, Vector2.Zero, new Vector2(600, 200));
        var card = MenuUi.Panel(left, "Card", MenuUi.Left, new Vector2(48, -60), new Vector2(540, 170), UISkin.Panel.WithAlpha(0.9f));
        card.RaycastTarget = false;
        MenuUi.Icon(card.Transform, "Icon", "clock", MenuUi.Left, new Vector2(20, 0), 70);
        panel.heldJobText = MenuUi.Label(card.Transform, "HeldJob", "", 28, UISkin.Text, TextAnchor.MiddleLeft, MenuUi.Left, new Vector2(104, 0), new Vector2(420, 150));
        panel.heldJobText.LineSpacing = 1.15f;
        panel.leftPane = left;

        // The two start buttons, above the banner strip's place at the bottom edge.
        var down = MenuUi.At(page, "DownPane", MenuUi.Bottom, Vector2.Zero, new Vector2(1200, StartButtonsBottom + StartButtonHeight));
        var truck = StartButton(down, "StartTruckButton", "货运任务", "接单运货 赚钱升级", "truck", new Vector2(-290, StartButtonsBottom), ButtonStyle.Primary, panel.StartTruckButton);
        // Attached to the button, not the pane, so the key hint follows the button wherever it
        // goes.
        MenuUi.KeyCap(truck.Transform, "EnterKey", "Enter", MenuUi.TopRight, new Vector2(-14, -12));
        StartButton(down, "StartCarButton", "自由驾驶", "消耗1燃油 畅游华北", "car", new Vector2(290, StartButtonsBottom), ButtonStyle.Secondary, panel.StartCarButton);
        panel.downPane = down;

        // Small buttons on the right edge.
        var side = MenuUi.At(page, "SideButtons", MenuUi.Right, new Vector2(-24, -40), new Vector2(130, 556));
        // Created without an action, since the handler sits on a component of the button's own
        // object; the next line adds that component and connects it.
        var feedback = MenuUi.IconButton(side, "FeedBackButton", "service", "客服", MenuUi.Top, new Vector2(0, 0), null);
        feedback.OnClick.AddListener(feedback.SceneObject.AddComponent<FeedBackButton>().TouchButton);
        MenuUi.IconButton(side, "QRCodeButton", "qr", "公众号", MenuUi.Top, new Vector2(0, -136), qr.ToShow);
        var rate = MenuUi.IconButton(side, "RateButton", "rate", "评价", MenuUi.Top, new Vector2(0, -408), null);
        rate.OnClick.AddListener(rate.SceneObject.AddComponent<RateButton>().ToRate);
        BuildDayGiftButton(side);

        MenuUi.Label(page, "Hint", "拖动画面旋转车辆 · 滚轮缩放", 24, UISkin.TextMuted, TextAnchor.MiddleLeft, MenuUi.BottomLeft, new Vector2(36, 24), new Vector2(600, 40)).ShadowOffset = 1.5f;
        // The start page also leaves its builder switched off, so it appears only once something
        // activates it.
        page.SceneObject.SetActive(false);
        return panel;
    }

    private static Button StartButton(RectTransform down, string name, string title, string sub, string icon, Vector2 at, ButtonStyle style, Action onClick)
    {
        var b = MenuUi.Button(down, name, "", MenuUi.Bottom, at, new Vector2(540, StartButtonHeight), style, onClick);
        // Gives the button rounded corners and a thin light outline; its fill colour still comes
        // from the style.
        b.TargetGraphic!.GetComponent<Image>()!.Sprite = Sprite.Rounded(30, 3, new Color(1, 1, 1, 0.35f));
        // The built-in caption is empty and gives way to the separate title and subtitle below.
        b.Transform.Find("Text")?.SceneObject.SetActive(false);
        MenuUi.Icon(b.Transform, "Icon", icon, MenuUi.Left, new Vector2(24, 0), 110);
        var t = MenuUi.Label(b.Transform, "Title", title, 52, UISkin.Text, TextAnchor.MiddleLeft, MenuUi.Left, new Vector2(160, 16), new Vector2(360, 66));
        t.ShadowOffset = 3;
        MenuUi.Label(b.Transform, "Sub", sub, 24, UISkin.Text.WithAlpha(0.85f), TextAnchor.MiddleLeft, MenuUi.Left, new Vector2(162, -34), new Vector2(360, 40));
        return b;
    }

    /// <summary>The game's title with its animation: headlight glow, a cover that slides off the words, a hopping emblem.</summary>
    private static void BuildTitle(RectTransform page)
    {
        var root = MenuUi.At(page, "Title", MenuUi.TopLeft, new Vector2(40, -140), new Vector2(820, 220));
        var anim = root.SceneObject.AddComponent<TruckAnimator>();
        // Created first, so the glow lies behind the emblem and the words.
        var glow = UIFactory.CreateImage(root, "CarLight", new Vector2(420, 260), UISkin.Accent.WithAlpha(0.9f), MenuPictures.Icon("glow"));
        glow.RectTransform.AnchorMin = glow.RectTransform.AnchorMax = glow.RectTransform.Pivot = MenuUi.Left;
        glow.RectTransform.AnchoredPosition = new Vector2(-70, 0);
        glow.RaycastTarget = false;
        // A group has its own alpha, so the animation can fade the light without touching the tint
        // set above.
        anim.carLight = glow.SceneObject.AddComponent<CanvasGroup>();
        var emblem = UIFactory.CreateImage(root, "LogoMark", new Vector2(190, 190), Color.White, MenuPictures.Icon("emblem"));
        emblem.RectTransform.AnchorMin = emblem.RectTransform.AnchorMax = emblem.RectTransform.Pivot = MenuUi.Left;
        emblem.RectTransform.AnchoredPosition = new Vector2(0, 0);
        emblem.RaycastTarget = false;
        anim.logoMark = emblem.RectTransform;
        var words = MenuUi.At(root, "Words", MenuUi.Left, new Vector2(206, 0), new Vector2(600, 200));
        // Clips everything under "Words" to 600 x 200. Without it the cover would stay visible
        // after sliding off the title.
        words.SceneObject.AddComponent<RectMask2D>();
        var title = MenuUi.Label(words, "Title", StartupScenes.GameTitle, 112, UISkin.Text, TextAnchor.MiddleLeft, MenuUi.TopLeft, new Vector2(0, -6), new Vector2(600, 130));
        title.ShadowOffset = 5;
        title.ShadowColor = new Color(0, 0, 0, 0.6f);
        MenuUi.Label(words, "Subtitle", StartupScenes.GameSubtitle, 38, UISkin.Accent, TextAnchor.MiddleLeft, MenuUi.BottomLeft, new Vector2(6, 12), new Vector2(600, 56)).ShadowOffset = 2;
        // The same size as the words area and added after both labels, so at rest it hides them
        // completely. The truck icon is its child and travels with it.
        var cover = UIFactory.CreateImage(words, "WordCover", new Vector2(600, 200), UISkin.Accent, UISkin.Square);
        cover.RectTransform.AnchorMin = cover.RectTransform.AnchorMax = cover.RectTransform.Pivot = MenuUi.Left;
        cover.RectTransform.AnchoredPosition = Vector2.Zero;
        cover.RaycastTarget = false;
        MenuUi.Icon(cover.Transform, "Truck", "truck", MenuUi.Right, new Vector2(-20, 0), 150);
        anim.wordCover = cover.RectTransform;
        var horn = root.SceneObject.AddComponent<AudioSource>();
        horn.clip = AudioClips.Load(SoundTable.ClipFolder + SoundTable.AirHorn);
        // Loading the scene must not sound the horn; the source is handed to the animator, which
        // decides when it plays.
        horn.playOnAwake = false;
        horn.volume = 0.6f;
        anim.sound = horn;
    }

    /// <summary>The company card: logo, name and a number plate in the plates' blue.</summary>
    private static void BuildCompanyCard(RectTransform page)
    {
        // Starts 12 units below the title block, which ends at 140 + 220 = 360 from the top.
        var card = MenuUi.Panel(page, "CompanyCard", MenuUi.TopLeft, new Vector2(48, -372), new Vector2(470, 120), UISkin.Panel.WithAlpha(0.85f));
        card.RaycastTarget = false;
        // The label component receives the logo, name and plate number, all left blank here, so
        // the card shows no company until they are filled.
        var label = card.SceneObject.AddComponent<CompanyLabel>();
        label.logo = UIFactory.CreateImage(card.Transform, "Logo", new Vector2(96, 96), Color.White);
        label.logo.RectTransform.AnchorMin = label.logo.RectTransform.AnchorMax = label.logo.RectTransform.Pivot = MenuUi.Left;
        label.logo.RectTransform.AnchoredPosition = new Vector2(12, 0);
        label.logo.RaycastTarget = false;
        label.nameText = MenuUi.Label(card.Transform, "Company", "", 32, UISkin.Text, TextAnchor.MiddleLeft, MenuUi.TopLeft, new Vector2(124, -10), new Vector2(330, 46));
        // Its upper edge is 120 - 12 - 48 = 60 below the card's top and the name ends at 56, so
        // the two lines are only 4 units apart.
        var plate = MenuUi.Panel(card.Transform, "Plate", MenuUi.BottomLeft, new Vector2(124, 12), new Vector2(220, 48), Color.FromHex("#1E4FB4"), Sprite.Rounded(8, 2.5f, Color.White));
        plate.RaycastTarget = false;
        label.plateText = MenuUi.Label(plate.Transform, "Number", "", 30, UISkin.Text, TextAnchor.MiddleCenter, MenuUi.Centre, Vector2.Zero, new Vector2(220, 48));
    }
}
