/*
 * Picks an invented advertiser and paints its ad into a rectangle that the caller supplies. An ad
 * screen takes a creative from the shared counter in AdCreatives and hands it to AdArt.Build,
 * which creates the images, texts and button as children of the area. Build also puts an AdMotion
 * on the area and registers the circles and icon with it, and from then on its Update moves them
 * every frame. Build adds to the area without clearing it, so a caller that refills one must first
 * destroy the old children and the old AdMotion.
 */
using System.Numerics;
using Trakora.Engine;
using Trakora.Engine.Rendering;
using Trakora.Engine.UI;

namespace Trakora.Platform.Ads;

/// <summary>What a simulated ad advertises: a made-up app or shop, its line, its call to action and its colours.</summary>
public sealed record AdCreative(string Brand, string Title, string Tagline, string Action, Color Top, Color Bottom, Color Accent);

/// <summary>The simulated ads' advertisers (all invented), handed out in turn so that consecutive ads differ.</summary>
public static class AdCreatives
{
    /// <summary>
    /// The order here is the order of showing. The list must keep at least one entry, because Next
    /// divides by its count and the screens read All[0] as their initial creative.
    /// </summary>
    public static readonly IReadOnlyList<AdCreative> All = new[]
    {
        new AdCreative("星河消消乐", "三秒上手，一玩停不下来", "上千关卡免费畅玩", "立即试玩", Color.FromHex("#5B2A86"), Color.FromHex("#B24592"), Color.FromHex("#FFD166")),
        new AdCreative("山城小馆外卖", "满 50 减 20", "热辣火锅 30 分钟送达", "立即下单", Color.FromHex("#8E1B1B"), Color.FromHex("#E4572E"), Color.FromHex("#FFE066")),
        new AdCreative("云朵记账", "每一笔都清清楚楚", "自动分类 · 月度报表", "免费下载", Color.FromHex("#0B4F6C"), Color.FromHex("#20BF55"), Color.FromHex("#FFFFFF")),
        new AdCreative("疾风赛车 3D", "真实声浪，极限漂移", "百款名车等你来开", "立即下载", Color.FromHex("#14213D"), Color.FromHex("#2E5EAA"), Color.FromHex("#FCA311")),
        new AdCreative("晨读英语", "每天十分钟，开口说英语", "新用户免费领 7 天课", "免费领课", Color.FromHex("#1B5E20"), Color.FromHex("#43A047"), Color.FromHex("#FFF59D")),
        new AdCreative("乡野小农场", "种菜养鸡，收获满满", "和好友一起经营农场", "开始种田", Color.FromHex("#6B4226"), Color.FromHex("#C9A227"), Color.FromHex("#F1FAEE")),
    };

    private static int _next;

    /// <summary>The next creative in turn.</summary>
    public static AdCreative Next()
    {
        // Increment returns the value after adding, so subtracting 1 gives index 0 on the first
        // call. Being atomic, it gives two threads calling at once different numbers.
        int i = Interlocked.Increment(ref _next) - 1;
        // The second modulo keeps the index in range once the counter has overflowed to negative.
        // With six creatives, i = -2147483648 leaves -2, and (-2 + 6) % 6 picks entry 4.
        return All[(i % All.Count + All.Count) % All.Count];
    }

    /// <summary>Starts the turn again at the first creative (tests).</summary>
    public static void Reset() => _next = 0;
}

/// <summary>Draws a creative into a rectangle: a two-tone ground, drifting shapes, the app icon, its name, its lines and its button.</summary>
internal static class AdArt
{
    public sealed class Parts
    {
        public RectTransform Root = null!;
        public Button ActionButton = null!;
        public AdMotion Motion = null!;
    }

    /// <summary>
    /// Fills <paramref name="area"/> with the creative. <paramref name="scale"/> sizes the texts and the icon
    /// (1 for a full screen); <paramref name="compact"/> lays it out in one row (a banner).
    /// </summary>
    public static Parts Build(RectTransform area, AdCreative c, float scale, bool compact, Action onClick)
    {
        var p = new Parts { Root = area };
        // The banner builds into the same area at each slide, so an existing mask is reused. It
        // clips the circles, which drift past the edges.
        if (area.SceneObject.GetComponent<RectMask2D>() is null) area.SceneObject.AddComponent<RectMask2D>();
        var top = UIFactory.CreateImage(area, "Ground", Vector2.Zero, c.Top, UISkin.Square);
        top.RectTransform.Stretch();
        var low = UIFactory.CreateImage(area, "GroundLow", Vector2.Zero, c.Bottom.WithAlpha(0.85f), UISkin.Square);
        low.RectTransform.AnchorMin = new Vector2(0, 0); low.RectTransform.AnchorMax = new Vector2(1, 0.55f);
        low.RectTransform.SizeDelta = Vector2.Zero;
        top.RaycastTarget = low.RaycastTarget = false;

        // Soft circles drifting across the ground: the "video" moving.
        var motion = area.SceneObject.AddComponent<AdMotion>();
        p.Motion = motion;
        // Seeding from the brand gives a creative the same circles each time within one run; .NET
        // varies string hashes between processes. The mask clears the sign bit. Size, anchor,
        // velocity and phase come from this one sequence, so reordering the draws changes the
        // picture.
        var rnd = new Random(c.Brand.GetHashCode(StringComparison.Ordinal) & 0x7fffffff);
        int n = compact ? 4 : 9;
        for (int i = 0; i < n; i++)
        {
            float size = (compact ? 60 : 160) + (float)rnd.NextDouble() * (compact ? 80 : 260);
            var dot = UIFactory.CreateImage(area, "Bubble" + i, new Vector2(size, size), (i % 2 == 0 ? c.Accent : Color.White).WithAlpha(0.10f + 0.08f * (i % 3)), UISkin.Circle);
            dot.RaycastTarget = false;
            var rt = dot.RectTransform;
            rt.AnchorMin = rt.AnchorMax = new Vector2((float)rnd.NextDouble(), (float)rnd.NextDouble());
            // Each axis drifts at up to 18 units a second in a banner and 46 otherwise. The last
            // argument, 0.4 to 1.4, only offsets the size wobble so the circles don't swell
            // together.
            motion.Add(rt, new Vector2((float)rnd.NextDouble() * 2 - 1, (float)rnd.NextDouble() * 2 - 1) * (compact ? 18 : 46), 0.4f + (float)rnd.NextDouble());
        }

        float iconSize = (compact ? 96 : 220) * scale;
        var icon = UIFactory.CreateImage(area, "Icon", new Vector2(iconSize, iconSize), c.Accent, Sprite.Rounded(iconSize * 0.22f));
        icon.RaycastTarget = false;
        // Takes the first character of the brand as the icon's letter; an empty brand would throw
        // here.
        var letter = UIFactory.CreateText(icon.Transform, "Letter", c.Brand[..1], (int)(iconSize * 0.55f), c.Top);
        letter.RectTransform.Stretch();
        letter.RaycastTarget = false;
        motion.Pulse(icon.RectTransform);

        var brand = UIFactory.CreateText(area, "Brand", c.Brand, (int)((compact ? 34 : 64) * scale), UISkin.Text, compact ? TextAnchor.MiddleLeft : TextAnchor.MiddleCenter, new Vector2(compact ? 420 : 1200, (compact ? 48 : 90) * scale));
        brand.ShadowOffset = 2;
        var title = UIFactory.CreateText(area, "Title", c.Title, (int)((compact ? 26 : 46) * scale), c.Accent, compact ? TextAnchor.MiddleLeft : TextAnchor.MiddleCenter, new Vector2(compact ? 420 : 1400, (compact ? 40 : 70) * scale));
        var line = UIFactory.CreateText(area, "Tagline", c.Tagline, (int)((compact ? 22 : 34) * scale), UISkin.Text.WithAlpha(0.9f), compact ? TextAnchor.MiddleLeft : TextAnchor.MiddleCenter, new Vector2(compact ? 420 : 1400, (compact ? 34 : 56) * scale));
        brand.RaycastTarget = title.RaycastTarget = line.RaycastTarget = false;
        var button = UIFactory.CreateButton(area, "ActionButton", c.Action, new Vector2((compact ? 200 : 420) * scale, (compact ? 70 : 110) * scale), ButtonStyle.Primary, onClick, (int)((compact ? 28 : 44) * scale));
        ((Image)button.TargetGraphic!).Color = c.Accent;
        // The label is looked up by the child name "Text", so this line fails if the button's
        // child is named differently.
        button.SceneObject.Transform.Find("Text")!.SceneObject.GetComponent<Text>()!.Color = c.Top;
        p.ActionButton = button;

        if (compact)
        {
            Place(icon.RectTransform, new Vector2(0, 0.5f), new Vector2(24 + iconSize / 2, 0));
            // The text is 420 wide and placed by its centre, hence the 210. At scale 1 the icon
            // ends at 120, the text starts at 144 and its centre lies at 354.
            Place(brand.RectTransform, new Vector2(0, 0.5f), new Vector2(iconSize + 48 + 210, 30));
            Place(title.RectTransform, new Vector2(0, 0.5f), new Vector2(iconSize + 48 + 210, -14));
            line.SceneObject.SetActive(false);
            Place(button.RectTransform, new Vector2(1, 0.5f), new Vector2(-130 * scale - 70, 0));
        }
        else
        {
            // The offsets stack the pieces around the centre. At scale 1 they reach from 300 above
            // it (icon top) to 290 below (button bottom), and both shrink with scale.
            Place(icon.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, 190 * scale));
            Place(brand.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, 20 * scale));
            Place(title.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, -62 * scale));
            Place(line.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, -125 * scale));
            Place(button.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, -235 * scale));
            motion.Pulse(button.RectTransform, 0.04f);
        }
        return p;
    }

    public static void Place(RectTransform rt, Vector2 anchor, Vector2 pos)
    {
        // Setting both anchors to one point keeps the element's own size and makes pos an offset
        // from that point of the parent.
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.AnchoredPosition = pos;
    }

    /// <summary>A rounded label with a dark translucent ground (countdowns, the "广告" mark).</summary>
    public static Text Pill(Transform parent, string name, string text, Vector2 size, int fontSize)
    {
        // The returned text is stretched inside this ground, so callers move the pill through the
        // text's parent.
        var bg = UIFactory.CreateImage(parent, name, size, new Color(0, 0, 0, 0.55f), UISkin.PillSprite);
        var t = UIFactory.CreateText(bg.Transform, "Text", text, fontSize, UISkin.Text);
        t.RectTransform.Stretch(12, 0, 12, 0);
        t.RaycastTarget = false;
        return t;
    }
}

/// <summary>Moves the creative's shapes on real time, so an ad keeps playing while the game is all but stopped.</summary>
public sealed class AdMotion : Behaviour
{
    private readonly List<(RectTransform Rt, Vector2 Velocity, float Phase)> _drifts = new();
    private readonly List<(RectTransform Rt, float Amount)> _pulses = new();
    private float _t;

    internal void Add(RectTransform rt, Vector2 velocity, float phase) => _drifts.Add((rt, velocity, phase));
    internal void Pulse(RectTransform rt, float amount = 0.06f) => _pulses.Add((rt, amount));

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        _t += dt;
        foreach (var (rt, v, phase) in _drifts)
        {
            // Entries are never removed from the list, so destroyed shapes are passed over here.
            if (!rt.IsAlive) continue;
            var p = rt.AnchoredPosition + v * dt;
            // Wrap the shapes round a band a little larger than the area.
            var half = rt.Parent is RectTransform parent ? parent.Size * 0.6f : new Vector2(1000, 600);
            // Positions count from the circle's own random anchor, not the area's centre. In a
            // parent 1000 wide, half.X is 600, and a circle reaching 601 reappears at -600.
            if (p.X > half.X) p.X = -half.X; else if (p.X < -half.X) p.X = half.X;
            if (p.Y > half.Y) p.Y = -half.Y; else if (p.Y < -half.Y) p.Y = half.Y;
            rt.AnchoredPosition = p;
            rt.LocalScale = Vector3.One * (1f + 0.08f * MathF.Sin(_t * 1.3f + phase * 6f));
        }
        // The scale is set outright around 1, not multiplied, so any other scale on a pulsing
        // element is overwritten. One beat lasts about two seconds (2π / 3.2).
        foreach (var (rt, amount) in _pulses)
            if (rt.IsAlive) rt.LocalScale = Vector3.One * (1f + amount * MathF.Sin(_t * 3.2f));
    }
}
