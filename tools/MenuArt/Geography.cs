using System.Numerics;

namespace MenuArt;

/// <summary>
/// Northern China as the mission map draws it, in degrees of longitude (X) and latitude (Y): the Bohai gulf, lakes,
/// rivers, the Taihang and Yan mountain fronts, provincial borders, and where each of the game's cities really lies.
/// Coarse on purpose: a game map, not a survey.
/// </summary>
public static class Geography
{
    private static Vector2 P(float lon, float lat) => new(lon, lat);

    /// <summary>Where the game's cities lie (road-network names).</summary>
    public static readonly Dictionary<string, Vector2> Cities = new()
    {
        ["北京"] = P(116.40f, 39.90f), ["天津"] = P(117.20f, 39.12f), ["石家庄"] = P(114.51f, 38.04f),
        ["保定"] = P(115.46f, 38.87f), ["唐山"] = P(118.18f, 39.63f), ["廊坊"] = P(116.68f, 39.54f),
        ["沧州"] = P(116.84f, 38.30f), ["衡水"] = P(115.67f, 37.74f), ["邢台"] = P(114.50f, 37.07f),
        ["邯郸"] = P(114.54f, 36.63f), ["张家口"] = P(114.89f, 40.77f), ["承德"] = P(117.96f, 40.95f),
    };

    /// <summary>The Bohai gulf as one closed outline (Liaoning coast, the strait, Shandong's north coast, Hebei and Tianjin).</summary>
    public static readonly Vector2[] Bohai =
    [
        P(119.75f, 39.98f), P(120.0f, 40.12f), P(120.5f, 40.38f), P(120.85f, 40.68f), P(121.1f, 40.86f), P(121.6f, 40.92f),
        P(121.95f, 40.85f), P(122.2f, 40.62f), P(122.0f, 40.25f), P(121.7f, 39.95f), P(121.5f, 39.6f), P(121.3f, 39.3f),
        P(121.25f, 38.95f), P(121.15f, 38.8f), P(120.75f, 37.82f), P(120.45f, 37.7f), P(120.2f, 37.5f), P(119.95f, 37.2f),
        P(119.6f, 37.08f), P(119.25f, 37.15f), P(119.05f, 37.4f), P(119.2f, 37.7f), P(119.05f, 37.85f), P(118.85f, 38.0f),
        P(118.55f, 38.08f), P(118.2f, 38.15f), P(117.95f, 38.2f), P(117.85f, 38.33f), P(117.65f, 38.42f), P(117.55f, 38.6f),
        P(117.62f, 38.8f), P(117.72f, 39.0f), P(117.85f, 39.12f), P(118.05f, 39.15f), P(118.3f, 39.05f), P(118.5f, 38.98f),
        P(118.62f, 39.1f), P(118.85f, 39.15f), P(119.05f, 39.22f), P(119.22f, 39.45f), P(119.3f, 39.65f), P(119.45f, 39.82f),
        P(119.6f, 39.92f),
    ];

    /// <summary>Lakes and reservoirs: centre, radii (degrees), turn (degrees).</summary>
    public static readonly (Vector2 Centre, Vector2 Radii, float Turn)[] Lakes =
    [
        (P(115.98f, 38.88f), P(0.11f, 0.06f), 20f),   // Baiyangdian
        (P(115.62f, 37.63f), P(0.06f, 0.035f), 0f),   // Hengshui lake
        (P(117.0f, 40.52f), P(0.12f, 0.05f), -25f),   // Miyun
        (P(115.65f, 40.37f), P(0.11f, 0.035f), 10f),  // Guanting
        (P(118.3f, 40.4f), P(0.06f, 0.03f), 40f),     // Panjiakou
        (P(117.55f, 40.05f), P(0.05f, 0.025f), 0f),   // Yuqiao
    ];

    /// <summary>Rivers from source to mouth, with their width in pixels at the source and at the mouth.</summary>
    public static readonly (Vector2[] Course, float From, float To)[] Rivers =
    [
        ([P(113.1f, 39.95f), P(113.8f, 40.1f), P(114.4f, 40.2f), P(115.0f, 40.3f), P(115.55f, 40.36f)], 1.6f, 2.6f),            // Sanggan
        ([P(114.35f, 41.05f), P(114.85f, 40.83f), P(115.1f, 40.6f), P(115.5f, 40.4f)], 1.4f, 2.2f),                             // Yang
        ([P(115.75f, 40.34f), P(116.0f, 40.05f), P(116.12f, 39.85f), P(116.25f, 39.6f), P(116.55f, 39.45f), P(116.85f, 39.3f), P(117.1f, 39.18f)], 2.6f, 3.2f), // Yongding
        ([P(117.1f, 39.18f), P(117.2f, 39.13f), P(117.45f, 39.05f), P(117.72f, 39.0f)], 3.6f, 4.4f),                            // Hai
        ([P(116.9f, 40.95f), P(117.0f, 40.55f), P(116.75f, 40.2f), P(116.85f, 39.85f), P(117.05f, 39.55f), P(117.35f, 39.3f), P(117.6f, 39.2f), P(117.82f, 39.13f)], 1.6f, 3.0f), // Chaobai
        ([P(116.3f, 41.7f), P(117.0f, 41.35f), P(117.6f, 41.1f), P(118.1f, 40.78f), P(118.3f, 40.42f), P(118.55f, 40.1f), P(118.8f, 39.8f), P(119.05f, 39.56f), P(119.24f, 39.46f)], 1.8f, 3.6f), // Luan
        ([P(117.85f, 41.35f), P(117.93f, 41.0f), P(118.05f, 40.83f)], 1.2f, 1.8f),                                             // Wulie (through Chengde)
        ([P(115.15f, 39.4f), P(115.6f, 39.1f), P(115.98f, 38.9f), P(116.3f, 38.93f), P(116.65f, 39.0f), P(116.95f, 39.1f), P(117.1f, 39.18f)], 1.6f, 2.8f), // Daqing
        ([P(113.2f, 38.6f), P(113.8f, 38.45f), P(114.2f, 38.25f), P(114.55f, 38.14f), P(115.0f, 38.06f), P(115.5f, 38.12f), P(115.9f, 38.3f), P(116.3f, 38.55f), P(116.6f, 38.75f), P(116.9f, 38.95f), P(117.1f, 39.18f)], 1.6f, 3.0f), // Hutuo, Ziya
        ([P(114.3f, 36.55f), P(114.6f, 36.75f), P(114.9f, 37.05f), P(115.2f, 37.35f), P(115.55f, 37.66f), P(115.85f, 37.95f), P(116.1f, 38.2f), P(116.3f, 38.55f)], 1.4f, 2.2f), // Fuyang
        ([P(113.3f, 36.3f), P(113.9f, 36.38f), P(114.35f, 36.28f), P(114.8f, 36.18f), P(115.3f, 36.35f), P(115.7f, 36.75f), P(116.05f, 37.2f), P(116.35f, 37.6f), P(116.6f, 38.0f), P(116.85f, 38.35f), P(117.0f, 38.7f), P(117.12f, 39.0f), P(117.16f, 39.14f)], 1.8f, 2.6f), // Zhang, Wei, South canal
        ([P(115.4f, 35.7f), P(116.3f, 36.25f), P(116.9f, 36.6f), P(117.4f, 36.85f), P(117.9f, 37.15f), P(118.4f, 37.45f), P(118.8f, 37.62f), P(119.2f, 37.74f)], 4.0f, 5.0f), // Yellow river
    ];

    /// <summary>The foot of the Taihang range: longitude by latitude; the mountains rise to the west.</summary>
    public static readonly Vector2[] TaihangFront =
    [
        P(113.8f, 35.3f), P(114.0f, 36.0f), P(114.2f, 36.6f), P(114.28f, 37.1f), P(114.2f, 37.6f), P(114.25f, 38.05f),
        P(114.55f, 38.5f), P(115.05f, 38.9f), P(115.45f, 39.35f), P(115.85f, 39.7f), P(116.05f, 40.0f), P(116.1f, 40.4f), P(116.0f, 41.5f),
    ];

    /// <summary>The foot of the Yan range: latitude by longitude; the mountains rise to the north.</summary>
    public static readonly Vector2[] YanFront =
    [
        P(115.6f, 40.35f), P(116.05f, 40.15f), P(116.3f, 40.25f), P(116.6f, 40.38f), P(116.9f, 40.3f), P(117.2f, 40.15f),
        P(117.5f, 40.12f), P(117.85f, 40.1f), P(118.2f, 40.05f), P(118.5f, 40.0f), P(118.8f, 39.98f), P(119.1f, 39.95f),
        P(119.4f, 40.0f), P(119.7f, 40.05f), P(120.2f, 40.3f), P(120.8f, 40.8f), P(121.5f, 41.3f),
    ];

    /// <summary>Hebei's borders with its neighbouring provinces (open lines).</summary>
    public static readonly Vector2[][] Borders =
    [
        // Hebei and Shanxi, then Inner Mongolia
        [P(113.6f, 35.9f), P(113.6f, 36.2f), P(113.55f, 36.6f), P(113.45f, 37.0f), P(113.65f, 37.45f), P(113.8f, 37.9f), P(113.85f, 38.4f),
         P(113.95f, 38.85f), P(114.25f, 39.2f), P(114.05f, 39.6f), P(114.2f, 40.1f), P(113.85f, 40.35f), P(114.1f, 40.7f), P(114.1f, 41.05f),
         P(114.45f, 41.5f), P(114.9f, 41.9f), P(115.5f, 41.95f), P(116.0f, 42.15f), P(116.8f, 42.4f), P(117.4f, 42.5f), P(118.3f, 42.6f)],
        // Hebei and Liaoning
        [P(118.9f, 42.4f), P(119.2f, 41.7f), P(119.4f, 41.2f), P(119.6f, 40.6f), P(119.8f, 40.2f), P(119.76f, 39.99f)],
        // Hebei and Shandong, then Henan
        [P(117.86f, 38.26f), P(117.4f, 38.0f), P(116.9f, 37.8f), P(116.5f, 37.5f), P(116.2f, 37.2f), P(115.8f, 36.9f), P(115.45f, 36.6f),
         P(115.3f, 36.2f), P(114.9f, 36.08f), P(114.5f, 36.28f), P(114.0f, 36.3f), P(113.6f, 36.2f)],
    ];

    public enum LabelKind { Province, Sea, Mountain, Plain }

    /// <summary>Names laid on the map (drawn by the game over the picture, so they stay sharp at every zoom).</summary>
    public static readonly (string Text, Vector2 At, LabelKind Kind)[] Labels =
    [
        ("河北省", P(115.05f, 38.45f), LabelKind.Province),
        ("山西省", P(113.35f, 38.0f), LabelKind.Province),
        ("内蒙古自治区", P(115.3f, 41.75f), LabelKind.Province),
        ("辽宁省", P(120.1f, 41.25f), LabelKind.Province),
        ("山东省", P(117.2f, 37.05f), LabelKind.Province),
        ("河南省", P(114.6f, 35.8f), LabelKind.Province),
        ("渤  海", P(119.7f, 38.75f), LabelKind.Sea),
        ("太行山", P(113.8f, 37.35f), LabelKind.Mountain),
        ("燕  山", P(118.0f, 40.55f), LabelKind.Mountain),
        ("华北平原", P(115.9f, 37.25f), LabelKind.Plain),
    ];
}
