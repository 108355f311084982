using Trakora.Engine;
using Trakora.Engine.Rendering;

namespace Trakora.World.Chunks;

/// <summary>
/// A direction sign at a road: names the city reached by leaving the chunk in <see cref="linkForward"/>, with its pinyin.
/// The name label is the text on the sign's own object, the pinyin label the text on its child "pinyin".
/// </summary>
public class RoadCityNameText : Behaviour
{
    public enum LinkForward { Down = 0, Up = 1, Left = 2, Right = 3 }

    public const string Unopened = "未开通";
    public const string UnopenedPinyin = "WeiKaiTong";

    public bool downRoad = true;
    public bool upRoad = true;
    public bool leftRoad = true;
    public bool rightRoad = true;
    public LinkForward linkForward;
    public TextMesh? pinyinText;
    public TextMesh? text;

    protected override void Start()
    {
        text ??= SceneObject.GetComponent<TextMesh>();
        pinyinText ??= Transform.Find("pinyin")?.GetComponent<TextMesh>();
        if (text is not null) text.Text = Unopened;
        if (pinyinText is not null) pinyinText.Text = UnopenedPinyin;
        var chunk = SceneObject.GetComponentInParent<Chunck>(true);
        if (chunk is null) return;
        var city = chunk.GetNearestCityData(DirectionIndex());
        if (city is null) return;
        if (text is not null) text.Text = city.name ?? "";
        if (pinyinText is not null) pinyinText.Text = city.pinyin ?? "";
    }

    /// <summary>How many of the directions before <see cref="linkForward"/> (in the order Down, Up, Left, Right) have a road.</summary>
    public int DirectionIndex()
    {
        bool[] roads = [downRoad, upRoad, leftRoad, rightRoad];
        int n = 0;
        for (int i = 0; i < (int)linkForward && i < roads.Length; i++) if (roads[i]) n++;
        return n;
    }
}

/// <summary>The name board of a service area, a toll booth or a logistics centre.</summary>
public class ServiceAreaText : Behaviour
{
    public enum AreaType { Service = 0, Highway = 1, TruckStation = 2 }

    public const string TruckStationSuffix = "物流中心";

    public AreaType areaType;
    public TextMesh? text;

    protected override void Start()
    {
        text ??= SceneObject.GetComponent<TextMesh>();
        var chunk = SceneObject.GetComponentInParent<Chunck>(true);
        if (chunk is null) return;
        Chunks.LocationData? place = areaType switch
        {
            AreaType.Service => chunk.serviceAreaData,
            AreaType.Highway => chunk.tollBoothData,
            _ => chunk.logisticsCenterData,
        };
        if (place is null) return;
        if (text is not null) text.Text = Label(place.name ?? "", areaType);
    }

    /// <summary>The board text: a name of at most two characters gets a blank after its first; a centre gets "物流中心".</summary>
    public static string Label(string name, AreaType type)
    {
        if (type == AreaType.TruckStation) name += TruckStationSuffix;
        if (name.Length is >= 1 and <= 2) name = name[..1] + " " + name[1..];
        return name;
    }
}
