/*
 * Builds the settings page in code and opens and closes it. Build lays out a title, two columns of
 * rows and the closing buttons, then leaves the page hidden and remembers it as the current one.
 * Open shows it and has the setting components on its controls refresh themselves; the close
 * cross, the done button and the cancel action all end in Close. The page holds no setting values
 * itself: each switch or dropdown carries a component for its setting, and the page only finds and
 * refreshes these.
 */
using System.Numerics;
using Trakora.Engine;
using Trakora.Engine.Rendering;
using Trakora.Engine.UI;

namespace Trakora.Career.Settings;

/// <summary>
/// The settings page of the menu: camera effects and light shadows as on-off switches, the graphics quality (with the
/// benchmark's recommendation marked), the traffic density, the steering control and the gearbox. Every choice is
/// stored at once. Escape or the close cross hides it.
/// </summary>
public class SettingPanel : Behaviour, ICancelHandler
{
    /// <summary>
    /// The position in the array is the quality level, 0 to 2. Build also takes the text of
    /// recommendation mark i from entry i, so a reordering would change both the dropdown and the
    /// marks.
    /// </summary>
    public static readonly string[] QualityOptions = { "低", "中", "高" };
    public static readonly string[] DensityOptions = { "稀少", "正常", "拥挤" };
    public static readonly string[] ControlOptions = { "按键", "重力感应", "方向盘", "摇杆" };
    public static readonly string[] GearOptions = { "自动挡", "手动换挡" };

    /// <summary>
    /// Set by Build, so the page built last wins. It is not cleared when the page is destroyed,
    /// which is why readers go through Current, where a dead page counts as none.
    /// </summary>
    private static SettingPanel? _current;
    /// <summary>The page of the scene that is up, if it has one.</summary>
    public static SettingPanel? Current => _current is { } p && p.IsAlive ? p : null;

    /// <summary>
    /// Looks the page up at the moment of the call. Build registers this handler only when none is
    /// set, and one registration still serves every page built later, because no particular panel
    /// is captured. Without a live page it does nothing.
    /// </summary>
    private static void OpenCurrent() => Current?.Open();

    public bool IsOpen => SceneObject.ActiveSelf;

    /// <summary>Shows the page with the stored values.</summary>
    public void Open()
    {
        SceneObject.SetActive(true);
        // The controls are searched by their base type at each opening, so a new dropdown row
        // needs no registration here as long as its component derives from DropdownSetting.
        foreach (var d in SceneObject.GetComponentsInChildren<DropdownSetting>(true)) d.Show();
        foreach (var u in SceneObject.GetComponentsInChildren<SettingUnit>(true)) u.Refresh();
    }

    public void Close()
    {
        // Folds an expanded list first, so the page is not hidden with a list still open.
        foreach (var d in SceneObject.GetComponentsInChildren<Dropdown>(true)) if (d.IsExpanded) d.Hide();
        SceneObject.SetActive(false);
    }

    /// <summary>
    /// A hidden page declines the cancel action, so it does not claim Escape while it is closed.
    /// </summary>
    public bool CanCancel => IsOpen;
    public void OnCancel() => Close();

    /// <summary>Builds the page (hidden) over the whole of <paramref name="parent"/>.</summary>
    public static SettingPanel Build(Transform parent)
    {
        var root = UIFactory.CreateRect("SettingPanel", parent);
        root.Stretch();
        var panel = root.SceneObject.AddComponent<SettingPanel>();
        _current = panel;
        // The menu's top bar opens the live page.
        Trakora.Career.Screens.TopPanel.ShowSettings ??= OpenCurrent;
        UIFactory.CreateBackdrop(root, "Bg");
        var pane = UIFactory.CreatePanel(root, "Pane", new Vector2(1320, 740), UISkin.Panel.WithAlpha(1f)).RectTransform;
        var title = UIFactory.CreateText(pane, "Title", "设置", UISkin.FontTitle, UISkin.Text);
        title.RectTransform.AnchorMin = title.RectTransform.AnchorMax = new Vector2(0.5f, 1);
        title.RectTransform.AnchoredPosition = new Vector2(0, -64);
        title.RectTransform.SizeDelta = new Vector2(600, 80);
        var close = UIFactory.CreateIconButton(pane, "CloseButton", UISkin.IconClose, 80, ButtonStyle.Flat, panel.Close);
        var crt = close.RectTransform();
        crt.AnchorMin = crt.AnchorMax = new Vector2(1, 1);
        crt.AnchoredPosition = new Vector2(-64, -64);

        // Two columns of rows: the picture on the left, driving on the right; a row's label at its left, its control at its right.
        float y0 = 170, step = 130;
        // Rows of both columns sit at y 170, 40 and -90, with the columns at x -320 and 320. A
        // row's label, note and control must be given the same x and y to line up.
        Row(pane, "CameraEffect", "画面特效", "调色、泛光与暗角", -320, y0);
        Switch(pane, "CameraEffectButton", SettingUnit.SettingType.CameraEffect, -320, y0);
        Row(pane, "LightShadow", "光影", "实时阴影", -320, y0 - step);
        Switch(pane, "LightShadowButton", SettingUnit.SettingType.LightShadow, -320, y0 - step);
        Row(pane, "Quality", "画质", "", -320, y0 - 2 * step);
        var quality = Dropdown<QualityTypeSetting>(pane, "QualityDropdown", QualityOptions, -320, y0 - 2 * step);
        // Sits on the pane, the dropdown's parent, and receives the three marks by level in the
        // loop below.
        var marks = quality.SceneObject.Transform.Parent!.SceneObject.AddComponent<QualitySettingSelectPane>();
        for (int i = 0; i < 3; i++)
        {
            var mark = UIFactory.CreateText(pane, "Recommend_" + i, "推荐：" + QualityOptions[i], UISkin.FontSmall, UISkin.Success, TextAnchor.MiddleLeft);
            // All three marks share one spot, so they overlap unless just one is active. The spot
            // is the note line of the quality row, free because that row passes an empty note: y
            // is -90 - 32 = -122, as Row would place it.
            mark.RectTransform.AnchoredPosition = new Vector2(-460, y0 - 2 * step - 32);
            mark.RectTransform.SizeDelta = new Vector2(300, 36);
            marks.recommendList[i] = mark.SceneObject;
        }

        Row(pane, "Density", "交通密度", "进入驾驶时生效", 320, y0);
        Dropdown<CarDensitySetting>(pane, "DensityDropdown", DensityOptions, 320, y0);
        Row(pane, "Control", "操控方式", "重力感应在电脑上即键盘、手柄", 320, y0 - step);
        Dropdown<ControllerTypeSetting>(pane, "ControlDropdown", ControlOptions, 320, y0 - step);
        Row(pane, "Gear", "变速箱", "手动：左Shift升挡 左Ctrl降挡", 320, y0 - 2 * step);
        Dropdown<GearTypeSetting>(pane, "GearDropdown", GearOptions, 320, y0 - 2 * step);

        var hint = UIFactory.CreateText(pane, "Hint", "所有设置即时保存", UISkin.FontSmall, UISkin.TextMuted);
        hint.RectTransform.AnchorMin = hint.RectTransform.AnchorMax = new Vector2(0.5f, 0);
        hint.RectTransform.AnchoredPosition = new Vector2(0, 150);
        hint.RectTransform.SizeDelta = new Vector2(800, 50);
        var done = UIFactory.CreateButton(pane, "DoneButton", "完成", new Vector2(360, 100), ButtonStyle.Primary, panel.Close);
        done.RectTransform().AnchorMin = done.RectTransform().AnchorMax = new Vector2(0.5f, 0);
        done.RectTransform().AnchoredPosition = new Vector2(0, 80);
        root.SceneObject.SetActive(false);
        return panel;
    }

    private static void Row(RectTransform pane, string name, string label, string note, float x, float y)
    {
        var t = UIFactory.CreateText(pane, name + "Label", label, UISkin.FontBody + 4, UISkin.Text, TextAnchor.MiddleLeft);
        // With a note the label moves up 14 to make room for it; without one it stays centred on
        // the row and the method ends early.
        t.RectTransform.AnchoredPosition = new Vector2(x - 130, y + (note.Length > 0 ? 14 : 0));
        t.RectTransform.SizeDelta = new Vector2(320, 56);
        if (note.Length == 0) return;
        var n = UIFactory.CreateText(pane, name + "Note", note, UISkin.FontSmall - 6, UISkin.TextMuted, TextAnchor.MiddleLeft);
        n.RectTransform.AnchoredPosition = new Vector2(x - 130, y - 32);
        n.RectTransform.SizeDelta = new Vector2(320, 36);
    }

    private static SettingUnit Switch(RectTransform pane, string name, SettingUnit.SettingType type, float x, float y)
    {
        var pill = UIFactory.CreateImage(pane, name, new Vector2(160, 72), UISkin.Flat, UISkin.PillSprite);
        // The offset matches the dropdown's: 210 plus half of 160 and 140 plus half of 300 both
        // give 290, so the right edges of switches and dropdowns line up.
        pill.RectTransform.AnchoredPosition = new Vector2(x + 210, y);
        var knob = UIFactory.CreateImage(pill.Transform, "Knob", new Vector2(60, 60), UISkin.Text, UISkin.Circle);
        // Knob and state text ignore the pointer, leaving the pill beneath them, which carries the
        // button, as the target.
        knob.RaycastTarget = false;
        var state = UIFactory.CreateText(pill.Transform, "State", "关", UISkin.FontSmall, UISkin.Text);
        state.RectTransform.SizeDelta = new Vector2(60, 60);
        state.RaycastTarget = false;
        var unit = pill.SceneObject.AddComponent<SettingUnit>();
        unit.settingType = type;
        unit.buttonImage = pill;
        // Both states use the same sprite, so the pill's shape does not tell on from off.
        unit.buttonSprites = new Sprite?[] { UISkin.PillSprite, UISkin.PillSprite };
        unit.knob = knob.RectTransform;
        unit.stateText = state;
        var b = pill.SceneObject.AddComponent<Button>();
        b.TargetGraphic = pill;
        b.OnClick.AddListener(unit.OnTouch);
        return unit;
    }

    /// <summary>
    /// T decides which setting the dropdown edits; its component sits on the dropdown's own object,
    /// where Open finds it.
    /// </summary>
    private static Dropdown Dropdown<T>(RectTransform pane, string name, string[] options, float x, float y) where T : DropdownSetting, new()
    {
        var dd = UIFactory.CreateDropdown(pane, name, options, new Vector2(300, 76));
        dd.RectTransform().AnchoredPosition = new Vector2(x + 140, y);
        dd.SceneObject.AddComponent<T>().dropdown = dd;
        return dd;
    }
}
