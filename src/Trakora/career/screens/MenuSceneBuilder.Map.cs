/*
 * Builds the mission map page: a draggable map with cities and a route line, a pane on the right
 * for the job list or the held job, and a strip at the bottom with the vehicle picker and start
 * buttons. BuildMissionMap drives it, calling one builder per area, storing the resulting
 * components in MissionMapPanel and returning that panel with its page switched off. The map has
 * to come first, because the right pane later hooks its width into the map's scroll view. List
 * cells and route dots are made once as templates and stored in clone fields. Sibling order
 * matters throughout, since later siblings draw over earlier ones.
 */
using System.Numerics;
using Trakora.Engine;
using Trakora.Engine.Rendering;
using Trakora.Engine.UI;

namespace Trakora.Career.Screens;

public static partial class MenuSceneBuilder
{
    /// <summary>
    /// Shared by the right pane and the bottom strip, so that a change here moves both and keeps
    /// them from overlapping.
    /// </summary>
    public const float JobListWidth = 640f;

    private static MissionMapPanel BuildMissionMap(RectTransform canvas)
    {
        var page = MenuUi.Stretch(canvas, "MissionMapPanel");
        var panel = page.SceneObject.AddComponent<MissionMapPanel>();
        panel.canvasGroup = page.SceneObject.AddComponent<CanvasGroup>();
        // The page starts both transparent and, at the end of this method, inactive, so showing it
        // takes activating the object as well as raising this alpha.
        panel.canvasGroup.Alpha = 0f;
        panel.mapPathView = BuildMap(page);

        // Created after the map but before the panes, so when switched on it lies over the map
        // while the hint, the job pane and the bottom strip stay above it. It keeps its raycast
        // target, unlike the hint's background.
        var cover = UIFactory.CreateImage(page, "MapTouchCover", Vector2.Zero, new Color(0.02f, 0.03f, 0.06f, 0.25f), UISkin.Square);
        cover.RectTransform.Stretch();
        cover.SceneObject.SetActive(false);
        panel.mapTouchCover = cover.SceneObject;

        var hintBack = MenuUi.Panel(page, "MapHint", MenuUi.TopLeft, new Vector2(24, -128), new Vector2(600, 44), new Color(0.05f, 0.07f, 0.11f, 0.7f), UISkin.PillSprite);
        // Lets a press or drag that lands on the hint's background reach the map underneath.
        hintBack.RaycastTarget = false;
        panel.mapHintText = MenuUi.Label(hintBack.Transform, "Text", MissionMapPanel.TruckHint, 24, UISkin.Text, TextAnchor.MiddleCenter, MenuUi.Centre, Vector2.Zero, new Vector2(580, 44));

        // The job list or the held job on the right.
        var right = UIFactory.CreateRect("RightPane", page);
        // Anchored along the full right edge, so a height of 0 in SizeDelta means exactly as tall
        // as the page, while the width is taken literally.
        right.AnchorMin = new Vector2(1, 0); right.AnchorMax = new Vector2(1, 1); right.Pivot = new Vector2(1, 0.5f);
        right.SizeDelta = new Vector2(JobListWidth + 20, 0);
        right.AnchoredPosition = Vector2.Zero;
        var body = UIFactory.CreatePanel(right, "Body", Vector2.Zero, UISkin.Panel.WithAlpha(0.94f)).RectTransform;
        body.Stretch(0, 24, 20, 128);
        panel.jobListPane = BuildJobList(body);
        // The path view sits on the inner Map rect and the scroll view on its parent, hence the
        // search upwards.
        var mapScroll = panel.mapPathView!.GetComponentInParent<NavigationMapScrollView>()!;
        // A delegate rather than a number, so the scroll view gets the present state whenever it
        // asks. It yields the right pane's width, 640 + 20 = 660, while the job list is active in
        // the hierarchy, and 0 when the list is hidden or has no rect. The panel is captured, not
        // the list, so a pane assigned later would be picked up too.
        mapScroll.reservedRight = () => panel.jobListPane is { rectSelf: { } r } l && l.SceneObject.ActiveInHierarchy ? r.Rect.Width : 0f;
        panel.currentJobPane = BuildCurrentJob(body);
        panel.jobPanel = body.SceneObject;
        panel.rightPane = right;

        // Vehicle picker and start buttons at the bottom.
        var down = UIFactory.CreateRect("DownPane", page);
        down.AnchorMin = down.AnchorMax = down.Pivot = new Vector2(0, 0);
        // The strip ends where the job pane begins: 1920 - 640 - 40 = 1240, while on a canvas 1920
        // wide the right pane starts at 1920 - 660 = 1260, leaving a gap of 20. The 1920 is fixed,
        // so the strip does not follow a canvas of another width.
        down.SizeDelta = new Vector2(1920 - JobListWidth - 40, 250);
        down.AnchoredPosition = Vector2.Zero;
        var strip = UIFactory.CreatePanel(down, "Body", Vector2.Zero, UISkin.Panel.WithAlpha(0.94f)).RectTransform;
        strip.Stretch(24, 24, 0, 0);
        panel.truckSelectPane = BuildVehiclePicker(strip);
        panel.downPane = down;

        // The truck and car panes both cover the whole strip, on top of the picker, and hold
        // alternative start buttons. Only the truck pane is left active, so whoever swaps them has
        // to switch one off as the other goes on.
        var truckPane = MenuUi.Stretch(strip, "TruckPane");
        var start = MenuUi.Button(truckPane, "StartButton", MissionMapPanel.StartText, MenuUi.Right, new Vector2(-26, 0), new Vector2(300, 150), ButtonStyle.Primary, panel.StartButton, 56);
        panel.startButton = start;
        // Relies on the caption being a child named "Text". The exclamation mark only silences the
        // compiler, so renaming that child would make this line throw while the menu is being
        // built.
        panel.startButtonText = start.Transform.Find("Text")!.SceneObject.GetComponent<Text>();
        MenuUi.KeyCap(start.Transform, "EnterKey", "Enter", MenuUi.TopRight, new Vector2(-12, -10));
        panel.truckPane = truckPane.SceneObject;

        var carPane = MenuUi.Stretch(strip, "CarPane");
        // Both car buttons use StartCarButton and differ only in the flag: false here, true for
        // the continue button below.
        var go = MenuUi.Button(carPane, "StartCarButton", MissionMapPanel.StartText, MenuUi.Right, new Vector2(-26, 30), new Vector2(300, 110), ButtonStyle.Primary, () => panel.StartCarButton(false), 48);
        MenuUi.KeyCap(go.Transform, "EnterKey", "Enter", MenuUi.TopRight, new Vector2(-12, -8));
        // A fixed caption that announces one unit of fuel. Nothing is charged here, so it has to
        // be kept in step by hand with the code that takes the fuel.
        MenuUi.Label(go.Transform, "Cost", "消耗1燃油", 22, UISkin.Text.WithAlpha(0.85f), TextAnchor.MiddleCenter, MenuUi.Bottom, new Vector2(0, 4), new Vector2(300, 30));
        panel.carContinueButton = MenuUi.Button(carPane, "CarContinueButton", MissionMapPanel.ContinueText, MenuUi.Right, new Vector2(-26, -66), new Vector2(300, 70), ButtonStyle.Secondary, () => panel.StartCarButton(true), 34);
        carPane.SceneObject.SetActive(false);
        panel.carPane = carPane.SceneObject;

        page.SceneObject.SetActive(false);
        return panel;
    }

    // ------------------------------------------------------------------ the map

    private static MapPathView BuildMap(RectTransform page)
    {
        // The layout supplies the picture, its size, the region labels and the cities. Labels and
        // cities are placed at their At values unchanged, as offsets inside the Map rect, so no
        // conversion is needed when the map is dragged.
        var layout = MissionMapLayout.LoadShipped();
        var view = MenuUi.Stretch(page, "MapView");
        // Gives the full view a graphic to receive drags, even where the map picture does not
        // reach. Its colour is also what shows beyond the picture's edge.
        var hit = view.SceneObject.AddComponent<Image>();
        hit.Color = Color.FromHex("#263244");
        var scroll = view.SceneObject.AddComponent<NavigationMapScrollView>();
        scroll.Viewport = view;
        // The scroll rect itself does not hold the content back in this mode; the limits for
        // panning are handed over separately as panArea below.
        scroll.MovementType = MovementType.Unrestricted;
        scroll.Inertia = true;

        var map = UIFactory.CreateRect("Map", view);
        map.AnchorMin = map.AnchorMax = new Vector2(0, 1);
        map.Pivot = new Vector2(0.5f, 0.5f);
        map.SizeDelta = layout.Size;
        // With the anchor at the view's top-left corner and the pivot in the map's middle, this
        // puts the map's centre at the centre of a 1920 by 1080 view.
        map.AnchoredPosition = new Vector2(960, -540);
        var picture = map.SceneObject.AddComponent<Image>();
        picture.Sprite = Sprite.FromFile(layout.Picture, layout.Size, name: "mission_map");
        scroll.Content = map;
        var view2 = map.SceneObject.AddComponent<MapPathView>();
        view2.rectSelf = map;

        // From here on the order of creation is the drawing order: region names lowest, then the
        // route line, then the cities, and the current mark on top.
        foreach (var label in layout.Labels) RegionLabel(map, label);
        view2.pathPane = BuildRouteLine(map);
        foreach (var city in layout.Cities) view2.mapPointUnits.Add(CityPoint(map, city, view2));
        // Min and Max throw on an empty sequence of floats, so a layout without cities skips this
        // and leaves panArea at its default.
        if (layout.Cities.Count > 0)
        {
            float x0 = layout.Cities.Min(c => c.At.X), x1 = layout.Cities.Max(c => c.At.X);
            float y0 = layout.Cities.Min(c => c.At.Y), y1 = layout.Cities.Max(c => c.At.Y);
            const float Margin = 160f;
            // The box around the city centres, widened by the margin on each side. Cities spanning
            // x from -300 to 500 would give a range from -460 to 660. A single city still gets a
            // box of 320 by 320.
            scroll.panArea = Rect.MinMaxRect(x0 - Margin, y0 - Margin, x1 + Margin, y1 + Margin);
        }
        var mark = UIFactory.CreateImage(map, "CurrentMark", new Vector2(46, 46), UISkin.Accent, UISkin.IconDown);
        // The mark can lie over a city, so it must not swallow the touch meant for that city's
        // button.
        mark.RaycastTarget = false;
        mark.SceneObject.SetActive(false);
        view2.currentMark = mark.RectTransform;
        return view2;
    }

    /// <summary>
    /// The kind picks font size and colour by exact, case-sensitive match. An unknown kind does not
    /// fail but takes the last arm, size 46. Letter spacing is chosen separately: 18 for "Plain",
    /// 10 for the rest.
    /// </summary>
    private static void RegionLabel(RectTransform map, MissionMapLayout.Label label)
    {
        var (size, color) = label.Kind switch
        {
            "Sea" => (54, Color.FromHex("#EAF4FFB0")),
            "Mountain" => (38, Color.FromHex("#5A4630C0")),
            "Plain" => (40, Color.FromHex("#6E7A4AB0")),
            _ => (46, Color.FromHex("#6F5B7DC8")),
        };
        var t = UIFactory.CreateText(map, "Region" + label.Text, label.Text, size, color, TextAnchor.MiddleCenter, new Vector2(420, 70));
        t.RectTransform.AnchoredPosition = label.At;
        t.CharacterSpacing = label.Kind == "Plain" ? 18 : 10;
    }

    /// <summary>
    /// Makes one city marker and returns its unit, which BuildMap adds to the view's list. The unit
    /// keeps a reference back to the view, so the view component must already exist when this is
    /// called.
    /// </summary>
    private static MapPointUnit CityPoint(RectTransform map, MissionMapLayout.City city, MapPathView view)
    {
        var root = UIFactory.CreateRect("PointUnit" + city.Name, map);
        root.SizeDelta = new Vector2(150, 150);
        root.AnchoredPosition = city.At;
        var unit = root.SceneObject.AddComponent<MapPointUnit>();
        unit.cityName = city.Name;
        unit.rectSelf = root;
        unit.mapPathView = view;
        var hit = root.SceneObject.AddComponent<Image>();
        // Invisible but still a raycast target, which gives the city a touch area of 150 by 150
        // around a ring only 46 wide. The ring, dot and name plate have raycasts off, so touches
        // on them reach this image.
        hit.Color = Color.Clear;
        var button = root.SceneObject.AddComponent<Button>();
        button.TargetGraphic = hit;
        button.OnClick.AddListener(unit.TouchButton);
        var ring = UIFactory.CreateImage(root, "PointMark", new Vector2(46, 46), Color.White, UISkin.Circle);
        ring.RaycastTarget = false;
        var dot = UIFactory.CreateImage(ring.Transform, "Dot", new Vector2(30, 30), UISkin.Secondary, UISkin.Circle);
        dot.RaycastTarget = false;
        unit.pointMark = ring.SceneObject;
        // The plate grows with the name: 40 for the rounded ends plus 34 per character, a little
        // over the font size of 32. Two characters give 108, three give 142.
        var name = UIFactory.CreateImage(root, "NameBack", new Vector2(40 + city.Name.Length * 34, 50), new Color(0.08f, 0.1f, 0.15f, 0.82f), UISkin.PillSprite);
        name.RectTransform.AnchoredPosition = unit.NameOffset;
        name.RaycastTarget = false;
        unit.cityText = MenuUi.Label(name.Transform, "CityText", city.Name, 32, UISkin.Text, TextAnchor.MiddleCenter, MenuUi.Centre, Vector2.Zero, new Vector2(200, 50));
        var lockMark = MenuUi.Icon(root, "LockMark", "lock", MenuUi.Centre, Vector2.Zero, 44);
        unit.lockMark = lockMark.SceneObject;
        // Starts empty; the unit holds the reference so that the text can be filled in later.
        unit.unlockText = MenuUi.Label(root, "UnlockText", "", 24, Color.FromHex("#FFE0B0"), TextAnchor.MiddleCenter, MenuUi.Centre, new Vector2(0, -42), new Vector2(200, 34));
        unit.unlockText.ShadowOffset = 2;
        return unit;
    }

    /// <summary>The route line: dot templates, start and end pins, the bend marker with the distance and the running marker.</summary>
    private static BezierPathPane BuildRouteLine(RectTransform map)
    {
        var root = MenuUi.Stretch(map, "BezierPathPane");
        var pane = root.SceneObject.AddComponent<BezierPathPane>();
        // The dots get a container of their own, created first, so the pins, bend marker, distance
        // tag and runner draw over whatever is placed in it.
        var dots = MenuUi.Stretch(root, "Dots");
        var dot = UIFactory.CreateImage(dots, "LineUnit", new Vector2(16, 16), Color.FromHex("#FF7A1A"), UISkin.Circle);
        dot.RaycastTarget = false;
        var inner = UIFactory.CreateImage(dot.Transform, "Inner", new Vector2(8, 8), Color.White, UISkin.Circle);
        inner.RaycastTarget = false;
        // The white inner dot is a child of this one, so copying the stored template brings both
        // along.
        pane.lineUnitClone = dot.RectTransform;
        var final = UIFactory.CreateImage(dots, "FinalUnit", new Vector2(40, 40), Color.White, MenuPictures.Icon("route_arrow"));
        final.RaycastTarget = false;
        pane.finalUnitClone = final.RectTransform;
        var start = UIFactory.CreateImage(root, "StartPoint", new Vector2(64, 64), Color.White, MenuPictures.Icon("pin_start"));
        // Puts the pivot near the foot of the pin: 0.1 of 64 is 6.4 above the lower edge. The pin
        // therefore stands on its map point instead of being centred over it. The end pin uses the
        // same value.
        start.RectTransform.Pivot = new Vector2(0.5f, 0.1f);
        start.RaycastTarget = false;
        pane.startPoint = start.RectTransform;
        var end = UIFactory.CreateImage(root, "EndPoint", new Vector2(64, 64), Color.White, MenuPictures.Icon("pin_end"));
        end.RectTransform.Pivot = new Vector2(0.5f, 0.1f);
        end.RaycastTarget = false;
        pane.endPoint = end.RectTransform;
        var middle = UIFactory.CreateImage(root, "MiddlePoint", new Vector2(44, 44), Color.White, MenuPictures.Icon("route_arrow"));
        middle.RaycastTarget = false;
        pane.middlePoint = middle.RectTransform;
        var tag = UIFactory.CreateImage(root, "DistanceTag", new Vector2(150, 50), UISkin.Accent, UISkin.PillSprite);
        tag.RaycastTarget = false;
        pane.destenceText = MenuUi.Label(tag.Transform, "Distance", "", 30, UISkin.Text, TextAnchor.MiddleCenter, MenuUi.Centre, Vector2.Zero, new Vector2(150, 50));
        // The pill is stored apart from its text, so one reference serves for moving the tag and
        // the other for changing the distance shown.
        pane.distanceTag = tag.RectTransform;
        var runner = UIFactory.CreateImage(root, "Player", new Vector2(42, 42), Color.White, MenuPictures.Icon("route_runner"));
        runner.RaycastTarget = false;
        pane.player = runner.RectTransform;
        // Hidden from the start, since the markers have no route to lie on yet and would otherwise
        // show at their default positions.
        root.SceneObject.SetActive(false);
        return pane;
    }

    // ------------------------------------------------------------------ job list

    private static JobListPane BuildJobList(RectTransform body)
    {
        var root = MenuUi.Stretch(body, "JobListPane");
        var list = root.SceneObject.AddComponent<JobListPane>();
        // Takes the right pane, the parent of the body, rather than the list's own rect; its width
        // is what the map's scroll view is told to reserve. If the parent were not a RectTransform
        // the cast would give null and the reserved width would be 0.
        list.rectSelf = body.Parent as RectTransform;

        // The tabs sit side by side with a gap of 10: the first covers 20 to 310, the second
        // starts at 320. They are added to selectButtonList in the same order, main jobs at index
        // 0 and city jobs at index 1.
        var main = Tab(root, "MainTab", "主线任务", new Vector2(20, -20), list.MainJobButton);
        var city = Tab(root, "CityTab", "城市任务", new Vector2(320, -20), list.CityJobButton);
        list.selectButtonList.Add(main);
        list.selectButtonList.Add(city);

        var scroll = UIFactory.CreateScrollView(root, "JobScroll", vertical: true, size: new Vector2(600, 430));
        var srt = scroll.RectTransform;
        srt.AnchorMin = srt.AnchorMax = srt.Pivot = MenuUi.TopLeft;
        srt.AnchoredPosition = new Vector2(10, -112);
        var content = scroll.Content!;
        list.layout = UIFactory.AddVerticalLayout(content, spacing: 10, padding: new RectOffset(6, 6, 4, 4));
        list.layoutRect = content;
        // The template lies inside the laid-out content. Its width of 576 plus 6 of padding on
        // both sides makes 588, which fits the 600 of the scroll view.
        list.unitClone = JobCell(content);

        var describe = MenuUi.At(root, "DescribePane", MenuUi.BottomLeft, new Vector2(20, 20), new Vector2(580, 360));
        var describeBack = UIFactory.CreateImage(describe, "Back", Vector2.Zero, new Color(0, 0, 0, 0.25f), Sprite.Rounded(18));
        describeBack.RectTransform.Stretch();
        describeBack.RaycastTarget = false;
        // The title, description and unlock line start empty and are held by the list, so it can
        // rewrite them in place instead of rebuilding this pane.
        list.jobTitleText = MenuUi.Label(describe, "JobTitle", "", 38, UISkin.Accent, TextAnchor.UpperLeft, MenuUi.TopLeft, new Vector2(22, -18), new Vector2(540, 56));
        list.jobDescribeText = MenuUi.Label(describe, "JobDescribe", "", 28, UISkin.Text, TextAnchor.UpperLeft, MenuUi.TopLeft, new Vector2(22, -84), new Vector2(540, 200));
        list.jobDescribeText.LineSpacing = 1.2f;
        list.jobUnlockText = MenuUi.Label(describe, "JobUnlock", "", 30, UISkin.Danger, TextAnchor.MiddleLeft, MenuUi.BottomLeft, new Vector2(22, 16), new Vector2(540, 46));
        return list;
    }

    /// <summary>
    /// Builds one tab. The caller's action is stored in the unit and the button calls the unit's
    /// TouchButton, so touches pass through the unit first.
    /// </summary>
    private static JobListTopButtonUnit Tab(RectTransform root, string name, string label, Vector2 at, Action onTouch)
    {
        var img = UIFactory.CreateImage(root, name, new Vector2(290, 76), UISkin.Accent, MenuPictures.Frame("tab_outline"));
        img.Type = ImageType.Sliced;
        var rt = img.RectTransform;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = MenuUi.TopLeft;
        rt.AnchoredPosition = at;
        var unit = img.SceneObject.AddComponent<JobListTopButtonUnit>();
        unit.buttonImage = img;
        // The sprite and text colour arrays run in parallel: entry 0 pairs the outline with accent
        // text, entry 1 the filled frame with normal text. Reorder them only together.
        unit.buttonSprites = [MenuPictures.Frame("tab_outline"), MenuPictures.Frame("tab_fill")];
        unit.showText = MenuUi.Label(img.Transform, "Text", label, 34, UISkin.Text, TextAnchor.MiddleCenter, MenuUi.Centre, Vector2.Zero, new Vector2(290, 76));
        unit.textColors = [UISkin.Accent, UISkin.Text];
        unit.onTouch = onTouch;
        var b = img.SceneObject.AddComponent<Button>();
        b.TargetGraphic = img;
        b.OnClick.AddListener(unit.TouchButton);
        // Comes after the image, text, sprites and colours have been assigned, so the unit is
        // complete when it is put in its unselected state.
        unit.SetSelect(false);
        return unit;
    }

    /// <summary>
    /// Makes the template for a job entry: texts are left empty and each changing part is stored in
    /// the unit. The order of creation puts the selection frame over the content and the lock pane
    /// over both.
    /// </summary>
    private static JobListPaneUnit JobCell(RectTransform content)
    {
        var cell = UIFactory.CreateImage(content, "JobCell", new Vector2(576, 150), UISkin.PanelRaised, Sprite.Rounded(18));
        var unit = cell.SceneObject.AddComponent<JobListPaneUnit>();
        var b = cell.SceneObject.AddComponent<Button>();
        b.TargetGraphic = cell;
        var t = cell.Transform;
        var pic = UIFactory.CreateImage(t, "GoodsBack", new Vector2(112, 112), new Color(0, 0, 0, 0.25f), Sprite.Rounded(14));
        pic.RectTransform.AnchorMin = pic.RectTransform.AnchorMax = pic.RectTransform.Pivot = MenuUi.Left;
        pic.RectTransform.AnchoredPosition = new Vector2(16, 0);
        pic.RaycastTarget = false;
        unit.markImage = UIFactory.CreateImage(pic.Transform, "MarkImage", new Vector2(100, 100), Color.White);
        unit.markImage.RaycastTarget = false;
        // The text column starts at 142: the picture's inset of 16, its width of 112 and a gap of
        // 14.
        unit.nameText = MenuUi.Label(t, "Name", "", 30, UISkin.Text, TextAnchor.MiddleLeft, MenuUi.TopLeft, new Vector2(142, -10), new Vector2(300, 40));
        unit.fromToText = MenuUi.Label(t, "FromTo", "", 28, UISkin.Accent, TextAnchor.MiddleLeft, MenuUi.TopLeft, new Vector2(142, -52), new Vector2(300, 38));
        unit.showTimeText = MenuUi.Label(t, "ShowTime", "", 21, UISkin.TextMuted, TextAnchor.MiddleLeft, MenuUi.BottomLeft, new Vector2(142, 36), new Vector2(300, 28));
        unit.needTimeText = MenuUi.Label(t, "NeedTime", "", 21, UISkin.TextMuted, TextAnchor.MiddleLeft, MenuUi.BottomLeft, new Vector2(142, 8), new Vector2(300, 28));
        MenuUi.Icon(t, "MoneyIcon", "money", MenuUi.TopRight, new Vector2(-150, -54), 44);
        unit.rewardText = MenuUi.Label(t, "Reward", "", 28, Color.FromHex("#FFD36B"), TextAnchor.MiddleLeft, MenuUi.TopRight, new Vector2(-14, -58), new Vector2(130, 38));
        MenuUi.Icon(t, "XpIcon", "xp", MenuUi.TopRight, new Vector2(-150, -98), 40);
        unit.xpText = MenuUi.Label(t, "Xp", "", 26, Color.FromHex("#9CC8FF"), TextAnchor.MiddleLeft, MenuUi.TopRight, new Vector2(-14, -100), new Vector2(130, 36));
        unit.goodTypeMark = MenuUi.Icon(t, "GoodTypeMark", "goods_normal", MenuUi.TopRight, new Vector2(-10, -8), 46);
        // The position in this array is what tells the goods types apart: normal, timeable,
        // breakable. The icon created above matches entry 0.
        unit.goodsTypeSprites = [MenuPictures.Icon("goods_normal"), MenuPictures.Icon("goods_timeable"), MenuPictures.Icon("goods_breakable")];
        var select = UIFactory.CreateImage(t, "SelectPane", Vector2.Zero, UISkin.Accent, MenuPictures.Frame("frame"));
        select.Type = ImageType.Sliced;
        // Negative insets push the frame 3 outwards on each side, so it surrounds the cell of 576
        // by 150 at 582 by 156.
        select.RectTransform.Stretch(-3, -3, -3, -3);
        select.RaycastTarget = false;
        unit.selectPane = select.SceneObject;
        var locked = UIFactory.CreateImage(t, "LockPane", Vector2.Zero, new Color(0.04f, 0.05f, 0.08f, 0.72f), Sprite.Rounded(18));
        locked.RectTransform.Stretch();
        // Keeps the dimming layer from taking touches, so a locked cell's own button still
        // receives them.
        locked.RaycastTarget = false;
        MenuUi.Icon(locked.Transform, "Lock", "lock", MenuUi.Centre, new Vector2(-90, 0), 64);
        unit.lockText = MenuUi.Label(locked.Transform, "LockText", "", 34, UISkin.Text, TextAnchor.MiddleLeft, MenuUi.Centre, new Vector2(50, 0), new Vector2(220, 50));
        unit.lockPane = locked.SceneObject;
        return unit;
    }

    // ------------------------------------------------------------------ the held job

    /// <summary>The held-job pane over <paramref name="body"/>, hidden (the game's pause panel builds the same pane).</summary>
    internal static MenuCurrentJobPane BuildCurrentJob(RectTransform body)
    {
        var root = MenuUi.Stretch(body, "MenuCurrentJobPane");
        var pane = root.SceneObject.AddComponent<MenuCurrentJobPane>();
        pane.jobTitleText = MenuUi.Label(root, "JobTitle", "", 40, UISkin.Accent, TextAnchor.UpperLeft, MenuUi.TopLeft, new Vector2(28, -28), new Vector2(580, 60));
        pane.jobDescribeText = MenuUi.Label(root, "JobDescribe", "", 28, UISkin.Text, TextAnchor.UpperLeft, MenuUi.TopLeft, new Vector2(28, -100), new Vector2(580, 170));
        pane.jobDescribeText.LineSpacing = 1.2f;
        var pic = UIFactory.CreateImage(root, "GoodsBack", new Vector2(124, 124), new Color(0, 0, 0, 0.25f), Sprite.Rounded(16));
        pic.RectTransform.AnchorMin = pic.RectTransform.AnchorMax = pic.RectTransform.Pivot = MenuUi.TopRight;
        pic.RectTransform.AnchoredPosition = new Vector2(-28, -290);
        pic.RaycastTarget = false;
        pane.goodsMark = UIFactory.CreateImage(pic.Transform, "GoodsMark", new Vector2(110, 110), Color.White);
        pane.goodsMark.RaycastTarget = false;
        // Shared by the calls to Row below, which move it down as they go. It starts level with
        // the top of the goods picture.
        float y = -290;
        // Adds an icon, a caption and an empty value text, then lowers y by 58 and returns the
        // value text. The five calls land at -290, -348, -406, -464 and -522, so their order is
        // the order on screen and a new call simply adds a row beneath. The value column ends at
        // 250 + 230 = 480, leaving the right side to the goods picture.
        Text Row(string name, string caption, string icon)
        {
            MenuUi.Icon(root, name + "Icon", icon, MenuUi.TopLeft, new Vector2(28, y), 40);
            MenuUi.Label(root, name + "Caption", caption, 27, UISkin.TextMuted, TextAnchor.MiddleLeft, MenuUi.TopLeft, new Vector2(80, y - 2), new Vector2(170, 40));
            var v = MenuUi.Label(root, name, "", 29, UISkin.Text, TextAnchor.MiddleLeft, MenuUi.TopLeft, new Vector2(250, y - 2), new Vector2(230, 40));
            y -= 58;
            return v;
        }
        pane.currentTimeText = Row("CurrentTime", "已用时间", "clock");
        pane.truckNameText = Row("TruckName", "运输车辆", "truck");
        pane.goodsHealthText = Row("GoodsHealth", "货物完好", "goods_normal");
        pane.rewardText = Row("Reward", "任务报酬", "money");
        pane.giveUpMoneyText = Row("GiveUpMoney", "放弃扣款", "coin_minus");
        // Row gives its values the normal text colour, so the warning tint for the deduction has
        // to be set afterwards.
        pane.giveUpMoneyText.Color = Color.FromHex("#FF8C7A");
        MenuUi.Button(root, "GiveUpButton", "放弃任务", MenuUi.Bottom, new Vector2(0, 30), new Vector2(300, 92), ButtonStyle.Danger, pane.GiveUpButton, 36);
        // Starts hidden because on the map page this pane shares its body with the job list, which
        // starts active.
        root.SceneObject.SetActive(false);
        return pane;
    }

    // ------------------------------------------------------------------ vehicle picker

    private static MissionTruckSelectPane BuildVehiclePicker(RectTransform strip)
    {
        // The picker goes on the scroll view's object and fills its content from one template
        // cell. Four cells fit without scrolling: 4 × 204 plus 3 gaps of 12 plus 8 of padding is
        // 860 of the 880 available. In height, 184 + 12 leaves 4 of the 200 spare.
        var (scroll, content) = VehicleScroll(strip, new Vector2(880, 200), 16, 12, new RectOffset(4, 4, 6, 6));
        var picker = scroll.SceneObject.AddComponent<MissionTruckSelectPane>();
        picker.layoutRect = content;
        picker.unitClone = VehicleCell(content);
        return picker;
    }

    /// <summary>A horizontal scroll strip of vehicle cells on the left of <paramref name="strip"/>, and its content.</summary>
    private static (ScrollRect Scroll, RectTransform Content) VehicleScroll(RectTransform strip, Vector2 size, float x, float spacing, RectOffset padding)
    {
        var scroll = UIFactory.CreateScrollView(strip, "VehicleScroll", vertical: false, horizontal: true, size: size);
        var srt = scroll.RectTransform;
        srt.AnchorMin = srt.AnchorMax = srt.Pivot = MenuUi.Left;
        srt.AnchoredPosition = new Vector2(x, 0);
        var content = scroll.Content!;
        // The anchors below pin the content to the left edge over the full height, so the width
        // here is an actual width while the height of 0 means as tall as the parent.
        content.SizeDelta = new Vector2(size.X, 0);
        content.AnchorMin = new Vector2(0, 0); content.AnchorMax = new Vector2(0, 1);
        UIFactory.AddHorizontalLayout(content, spacing: spacing, padding: padding, align: TextAnchor.MiddleLeft);
        return (scroll, content);
    }

    private static SelectTruckPaneUnit VehicleCell(RectTransform content)
    {
        var cell = UIFactory.CreateImage(content, "VehicleCell", new Vector2(204, 184), UISkin.PanelRaised, Sprite.Rounded(18));
        var unit = cell.SceneObject.AddComponent<SelectTruckPaneUnit>();
        var b = cell.SceneObject.AddComponent<Button>();
        b.TargetGraphic = cell;
        var t = cell.Transform;
        unit.truckMark = UIFactory.CreateImage(t, "TruckMark", new Vector2(190, 95), Color.White);
        unit.truckMark.RectTransform.AnchorMin = unit.truckMark.RectTransform.AnchorMax = unit.truckMark.RectTransform.Pivot = MenuUi.Top;
        unit.truckMark.RectTransform.AnchoredPosition = new Vector2(0, -8);
        // The box is twice as wide as it is high; a vehicle picture of other proportions is fitted
        // inside it instead of being stretched.
        unit.truckMark.PreserveAspect = true;
        unit.truckMark.RaycastTarget = false;
        unit.nameText = MenuUi.Label(t, "Name", "", 24, UISkin.Text, TextAnchor.MiddleCenter, MenuUi.Bottom, new Vector2(0, 44), new Vector2(196, 34));
        unit.payMark = MenuUi.Icon(t, "PayMark", "money", MenuUi.Bottom, new Vector2(-62, 6), 36);
        // Entry 0 is money and entry 1 is coin. The icon above starts as entry 0, so code that
        // switches the currency has to keep to this order.
        unit.paySprites = [MenuPictures.Icon("money"), MenuPictures.Icon("coin")];
        unit.payText = MenuUi.Label(t, "Pay", "", 24, Color.FromHex("#FFD36B"), TextAnchor.MiddleCenter, MenuUi.Bottom, new Vector2(10, 8), new Vector2(150, 32));
        unit.lockImage = MenuUi.Icon(t, "LockImage", "lock", MenuUi.TopRight, new Vector2(-6, -6), 44).SceneObject;
        var light = UIFactory.CreateImage(t, "SelectLight", Vector2.Zero, UISkin.Accent, MenuPictures.Frame("frame"));
        light.Type = ImageType.Sliced;
        light.RectTransform.Stretch(-3, -3, -3, -3);
        light.RaycastTarget = false;
        // Switched off in the template, so a copy starts out unselected until its light is turned
        // on.
        light.SceneObject.SetActive(false);
        unit.selectLight = light.SceneObject;
        return unit;
    }
}
