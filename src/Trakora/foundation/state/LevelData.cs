namespace Trakora.Foundation.State;

/// <summary>One level of the level mode; stars and unlocks are stored under its <see cref="id"/>.</summary>
public class LevelData
{
    public string id = "";
    public string title = "";
    /// <summary>The scene loaded for the level.</summary>
    public string sceneName = "";
    /// <summary>Hint shown by the level HUD at start.</summary>
    public string tip = "";
    /// <summary>The level's number from 0 (shown as location + 1); the next level has location + 1.</summary>
    public int location;
    /// <summary>Resource path of the level's content template, made when the level scene starts.</summary>
    public string levelTemplate = "";

    public override string ToString() => $"{id} ({title})";
}

/// <summary>Chunk slots of the default start and end points, used when neither a held job nor a free-drive city decides.</summary>
public class DebugDB
{
    public int startSlot;
    public int endSlot;
}
