/*
 * Turns the mission map's JSON into an object whose properties are set only at creation.
 * LoadShipped fetches the text and hands it to Parse; a missing file or a parse failure it expects
 * is logged and answered with an empty layout, so its callers need no null check. Parse called
 * directly lets its exceptions through.
 */
using System.Numerics;
using System.Text.Json;
using Trakora.Engine;

namespace Trakora.Career.Screens;

/// <summary>
/// The mission map's picture and where its city points and names lie (assets/data/mission_map.json, written by
/// tools/MenuArt from the road network): positions from the picture's centre, y up, in picture pixels.
/// </summary>
public sealed class MissionMapLayout
{
    public const string FilePath = "data/mission_map.json";

    public sealed record City(int Id, string Name, Vector2 At);
    public sealed record Label(string Text, string Kind, Vector2 At);

    /// <summary>
    /// These defaults are the empty layout: no picture, zero size and no points, so check Size
    /// before dividing by it.
    /// </summary>
    public string Picture { get; init; } = "";
    public Vector2 Size { get; init; }
    public IReadOnlyList<City> Cities { get; init; } = [];
    public IReadOnlyList<Label> Labels { get; init; } = [];

    /// <summary>Reads the shipped layout; an unreadable file gives an empty layout and an error line.</summary>
    public static MissionMapLayout LoadShipped()
    {
        var text = Resources.LoadText(FilePath);
        if (text is null)
        {
            Log.Error($"**** mission map layout {FilePath} is missing");
            return new MissionMapLayout();
        }
        // In filter order: malformed JSON, a missing property, a value of the wrong JSON type, and
        // a number that does not fit, such as an id of 1.5. Other exceptions pass through.
        try { return Parse(text); }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            Log.Error($"**** mission map layout {FilePath} cannot be read: {e.Message}");
            return new MissionMapLayout();
        }
    }

    /// <summary>
    /// Requires "cities", "picture", "width" and "height"; only "labels" may be absent. A JSON null
    /// string becomes "", but a missing property throws.
    /// </summary>
    public static MissionMapLayout Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        var cities = new List<City>();
        foreach (var c in root.GetProperty("cities").EnumerateArray())
            cities.Add(new City(c.GetProperty("id").GetInt32(), c.GetProperty("name").GetString() ?? "",
                new Vector2(c.GetProperty("x").GetSingle(), c.GetProperty("y").GetSingle())));
        var labels = new List<Label>();
        if (root.TryGetProperty("labels", out var ls))
            foreach (var l in ls.EnumerateArray())
                labels.Add(new Label(l.GetProperty("text").GetString() ?? "", l.GetProperty("kind").GetString() ?? "",
                    new Vector2(l.GetProperty("x").GetSingle(), l.GetProperty("y").GetSingle())));
        return new MissionMapLayout
        {
            Picture = root.GetProperty("picture").GetString() ?? "",
            Size = new Vector2(root.GetProperty("width").GetSingle(), root.GetProperty("height").GetSingle()),
            Cities = cities,
            Labels = labels,
        };
    }
}
