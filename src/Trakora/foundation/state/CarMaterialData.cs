using System.Text.Json;
using Trakora.Engine;
using Trakora.Engine.Rendering;
using Trakora.Engine.Storage;

namespace Trakora.Foundation.State;

/// <summary>
/// The paints of one private car (a data asset named by the vehicle record's <see cref="TruckData.carMaterialDataName"/>):
/// the body material that paint replaces and the paint entries. The entry shown (<see cref="showTextrueID"/>) is working
/// state shared by the paint page and every painted model; the chosen entry is stored per asset.
/// The assets are read from "data/paints.json" once per process and shared.
/// </summary>
public sealed class CarMaterialData
{
    public const string FilePath = "data/paints.json";
    public const string TextureFolder = "textures/paint/";
    public const string CurrentIdKeyPrefix = "CurrentID";

    public string name = "";
    /// <summary>The body material that paint replaces on a model.</summary>
    public Material mainMaterial = new("CarBody");
    public List<CarMaterialDataUnit> dataList = new();
    /// <summary>The entry being shown; below 0 the stored choice is read on the next use.</summary>
    public int showTextrueID = -1;

    /// <summary>The stored choice ("CurrentID" + the asset's name), 0 when none.</summary>
    public int CurrentTextureID
    {
        get => Prefs.GetInt(CurrentIdKeyPrefix + name, 0);
        set
        {
            Prefs.SetInt(CurrentIdKeyPrefix + name, value);
            Prefs.Save();
        }
    }

    /// <summary>The entry shown: the stored choice, read into the list's range, when nothing is being shown.</summary>
    public int ShowTextureID
    {
        get
        {
            if (showTextrueID < 0) showTextrueID = dataList.Count == 0 ? 0 : Math.Clamp(CurrentTextureID, 0, dataList.Count - 1);
            return showTextrueID;
        }
        set => showTextrueID = value;
    }

    /// <summary>The shown entry, or none for an empty list or an index outside it.</summary>
    public CarMaterialDataUnit? ShowUnit
    {
        get
        {
            int i = ShowTextureID;
            return i >= 0 && i < dataList.Count ? dataList[i] : null;
        }
    }

    /// <summary>The shown entry's texture; none (the plain body colour) for an entry without one or an empty list.</summary>
    public Texture2D? ShowTextrue => ShowUnit?.Texture;

    public Color MainColor => mainMaterial.Color;

    /// <summary>The body colour without a texture; white under a texture, which carries its own colours.</summary>
    public Color ShowColor => ShowTextrue is null ? MainColor : Color.White;

    /// <summary>Reads the stored choice again on the next use.</summary>
    public void Init() => showTextrueID = -1;

    // ---- the shipped assets ----

    private static Dictionary<string, CarMaterialData>? _all;

    /// <summary>The paint asset of that name, or none.</summary>
    public static CarMaterialData? Get(string? assetName)
    {
        if (string.IsNullOrEmpty(assetName)) return null;
        _all ??= Load(Resources.AssetPath(FilePath));
        return _all.TryGetValue(assetName, out var d) ? d : null;
    }

    private sealed record FileEntry(string name, string color, List<FileUnit>? dataList);
    private sealed record FileUnit(string? texture, int price = CarMaterialDataUnit.DefaultPrice);

    /// <summary>Reads the assets from a file; a missing or unreadable file gives none and an error line.</summary>
    public static Dictionary<string, CarMaterialData> Load(string path)
    {
        var result = new Dictionary<string, CarMaterialData>(StringComparer.Ordinal);
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"**** paints {path} cannot be opened: {e.Message}");
            return result;
        }
        List<FileEntry?>? entries;
        try { entries = JsonSerializer.Deserialize<List<FileEntry?>>(text, new JsonSerializerOptions { AllowTrailingCommas = true, ReadCommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException e)
        {
            Log.Error($"**** paints {path} cannot be read: {e.Message}");
            return result;
        }
        foreach (var e in entries ?? [])
        {
            if (e is null || string.IsNullOrEmpty(e.name) || result.ContainsKey(e.name)) continue;
            var data = new CarMaterialData { name = e.name };
            data.mainMaterial = new Material(e.name + "_body") { Color = TryColor(e.color) };
            foreach (var u in e.dataList ?? [])
                if (u is not null) data.dataList.Add(new CarMaterialDataUnit { texture = u.texture ?? "", price = u.price });
            result[e.name] = data;
        }
        return result;
    }

    private static Color TryColor(string? hex)
    {
        try { return string.IsNullOrEmpty(hex) ? Color.White : Color.FromHex(hex); }
        catch (FormatException) { return Color.White; }
    }
}

/// <summary>One paint entry: its texture (none: the plain body colour) and its price in truck coins.</summary>
public sealed class CarMaterialDataUnit
{
    public const int DefaultPrice = 5;
    public const string KeyPrefix = "CarMaterial";
    public const string HaveBuyPrefix = "HaveBuy";

    /// <summary>The texture's name (a picture under "textures/paint/"); empty for the plain body colour.</summary>
    public string texture = "";
    public int price = DefaultPrice;

    /// <summary>The entry's identity: its texture's name.</summary>
    public string ID => texture;
    public string Key => KeyPrefix + texture;
    /// <summary>Key of the bought flag ("HaveBuy" + <see cref="Key"/>).</summary>
    public string HaveBuyKey => HaveBuyPrefix + Key;

    /// <summary>Bought; an entry priced 0 or less is owned without a flag. Kept with the coins in the saved player state.</summary>
    public bool HaveBuy
    {
        get => price <= 0 || SaveStore.GetInt(HaveBuyKey, 0) == 1;
        set => SaveStore.SetInt(HaveBuyKey, value ? 1 : 0);
    }

    public Texture2D? Texture
    {
        get
        {
            if (string.IsNullOrEmpty(texture)) return null;
            try { return Texture2D.LoadAsset(CarMaterialData.TextureFolder + texture + ".png"); }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                Log.Warning($"**** paint {texture} cannot be loaded: {e.Message}");
                return null;
            }
        }
    }
}
