using System.Collections;
using System.Globalization;
using System.Numerics;
using Trakora.Engine;
using Trakora.Engine.Rendering;
using Trakora.Engine.Storage;
using Trakora.Engine.UI;
using Trakora.Engine.Web;
using Trakora.Services.Analytics;
using Trakora.Services.Config;

namespace Trakora.Ads;

/// <summary>
/// The publisher's full-screen cross-promotion: pictures and links named by online parameters, shown at most once
/// per configured number of minutes (also across restarts) and never in review mode. It sets itself up when the
/// online parameters have been fetched, which nothing starts, and nothing asks it to show.
/// Only http and https addresses are taken; a bad address or picture is skipped with a log line.
/// </summary>
public class BVScreenAD : Behaviour, IOnlineConfigListener
{
    public const string NextTimeKey = "BVADNextADTime";
    public const string WaitKey = "BVADWaitTime";
    public const int MaxUnits = 100;

    private static BVScreenAD? _instance;
    public static BVScreenAD? Instance => _instance ? _instance : null;

    /// <summary>The device's local clock; tests step it.</summary>
    public static Func<DateTime> Now { get; set; } = () => DateTime.Now;
    /// <summary>The pick among the candidates (tests fix it).</summary>
    public static Func<int, int> Pick { get; set; } = n => Random.Shared.Next(n);

    public BVScreenADCanvas? canvas;
    public readonly List<BVScreenADUnit> adList = new();
    public string imageKey = "BVADImageUrl";
    public string linkKey = "BVADLineUrl";

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    public void OnOnlineConfigReady() => Init();

    /// <summary>One unit per index 0..99 whose picture address is set; its picture download starts at once.</summary>
    public void Init()
    {
        for (int i = 0; i < MaxUnits; i++)
        {
            var link = BVAnalyst.GetStringValue(linkKey + i.ToString(CultureInfo.InvariantCulture), "");
            var image = BVAnalyst.GetStringValue(imageKey + i.ToString(CultureInfo.InvariantCulture), "");
            if (string.IsNullOrEmpty(image)) continue;
            if (!Application.IsOpenableUrl(image, out var why)) { Log.Warning($"****BVScreenAD: unit {i} skipped, picture address refused ({why})"); continue; }
            if (!string.IsNullOrEmpty(link) && !Application.IsOpenableUrl(link, out why)) { Log.Warning($"****BVScreenAD: unit {i} skipped, link refused ({why})"); continue; }
            var child = new SceneObject("BVScreenADUnit" + i.ToString(CultureInfo.InvariantCulture));
            child.Transform.SetParent(Transform, false);
            var unit = child.AddComponent<BVScreenADUnit>();
            unit.ID = i;
            unit.Init(image, link);
            adList.Add(unit);
        }
    }

    public static void ShowAD() => Instance?.ToShowAD();

    /// <summary>Whole seconds since the start of year 1 of the local clock.</summary>
    public static long Seconds(DateTime t) => t.Ticks / TimeSpan.TicksPerSecond;

    public void ToShowAD()
    {
        if (InterfaceManager.IsFakeGame || BVAnalyst.GetIntValue(WaitKey, 0) == 0 || adList.Count == 0) return;
        long now = Seconds(Now());
        var stored = Prefs.GetString(NextTimeKey, "");
        long next = long.TryParse(stored, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : long.MinValue;
        if (now < next) return;
        var candidates = adList.Where(u => u && u.texture is not null).ToList();
        if (candidates.Count == 0) return;
        canvas?.Show(candidates[Pick(candidates.Count)]);
        long wait = (long)(BVAnalyst.GetFloatValue(WaitKey, 0f) * 60f);
        Prefs.SetString(NextTimeKey, (now + wait).ToString(CultureInfo.InvariantCulture));
        Prefs.Save();
    }

    /// <summary>The cross-promotion with its full-screen page (inactive) under <paramref name="parent"/>.</summary>
    public static BVScreenAD Build(Transform parent)
    {
        var o = new SceneObject("BVScreenAD");
        o.Transform.SetParent(parent, false);
        var ad = o.AddComponent<BVScreenAD>();
        ad.canvas = BVScreenADCanvas.Build(parent);
        return ad;
    }
}

/// <summary>One promoted item: its picture address, its link, the index it came from and, once downloaded, its picture.</summary>
public class BVScreenADUnit : Behaviour
{
    /// <summary>Largest picture download accepted.</summary>
    public const long MaxPictureBytes = 2 * 1024 * 1024;
    /// <summary>Largest picture side accepted (a small file can hold a huge picture).</summary>
    public const int MaxPictureSide = 4096;

    public string imageUrl = "", linkUrl = "";
    public int ID;
    public Texture2D? texture;

    public void Init(string image, string link)
    {
        imageUrl = image;
        linkUrl = link;
        StartCoroutine(Download());
    }

    private IEnumerator Download()
    {
        var request = WebRequest.Get(imageUrl, maxBytes: MaxPictureBytes);
        while (!request.IsDone) yield return null;
        if (request.Error is not null) { Log.Warning($"****BVScreenADUnit {ID}: picture skipped: {request.Error}"); yield break; }
        texture = Accept(request.Data, ID);
    }

    /// <summary>The picture of downloaded bytes, or null (logged) when they are not a PNG or JPEG picture of an acceptable size.</summary>
    public static Texture2D? Accept(byte[] data, int id)
    {
        if (data.Length > MaxPictureBytes) { Log.Warning($"****BVScreenADUnit {id}: picture skipped: too large"); return null; }
        if (!Texture2D.TryReadEncodedSize(data, out int w, out int h)) { Log.Warning($"****BVScreenADUnit {id}: picture skipped: not a PNG or JPEG picture"); return null; }
        if (w > MaxPictureSide || h > MaxPictureSide) { Log.Warning($"****BVScreenADUnit {id}: picture skipped: {w} x {h} is too large"); return null; }
        try { return Texture2D.FromEncoded(data, "BVScreenAD" + id.ToString(CultureInfo.InvariantCulture)); }
        catch (InvalidDataException e) { Log.Warning($"****BVScreenADUnit {id}: picture skipped: {e.Message}"); return null; }
    }
}

/// <summary>The cross-promotion's full-screen page: the picture (touch opens the link) and a close button.</summary>
public class BVScreenADCanvas : Behaviour
{
    public RawImage? adImage;
    public BVScreenADUnit? currentADUnit;

    public void Show(BVScreenADUnit unit)
    {
        SceneObject.SetActive(true);
        currentADUnit = unit;
        if (adImage is not null) adImage.Texture = unit.texture;
    }

    public void TouchAD()
    {
        var unit = currentADUnit;
        if (unit is null) return;
        if (!string.IsNullOrEmpty(unit.linkUrl)) Application.OpenURL(unit.linkUrl);
        BVAnalyst.Event("TouchBVAD", "ID" + unit.ID.ToString(CultureInfo.InvariantCulture));
        Close();
    }

    public void Close() => SceneObject.SetActive(false);

    internal static BVScreenADCanvas Build(Transform parent)
    {
        var root = UIFactory.CreateCanvas("BVScreenADCanvas", 2600);
        root.SetParent(parent, false);
        UIFactory.CreateBackdrop(root).Color = new Color(0, 0, 0, 0.85f);
        var c = root.SceneObject.AddComponent<BVScreenADCanvas>();
        var picture = UIFactory.CreateRect("Picture", root);
        picture.SizeDelta = new Vector2(1500, 844);
        var raw = picture.SceneObject.AddComponent<RawImage>();
        var touch = picture.SceneObject.AddComponent<Button>();
        touch.Transition = Transition.None;
        touch.OnClick.AddListener(c.TouchAD);
        c.adImage = raw;
        var close = UIFactory.CreateIconButton(root, "CloseButton", UISkin.IconClose, 80, ButtonStyle.Flat, c.Close);
        close.RectTransform.AnchoredPosition = new Vector2(750, 422);
        root.SceneObject.SetActive(false);
        return c;
    }
}
