using Trakora.Career.Jobs;
using Trakora.Engine;
using Trakora.Engine.Storage;
using Veltra.Template;

namespace Trakora.Career.Economy;

/// <summary>
/// The player's experience and the level derived from it through the XPTable. The level is the index of the
/// first row whose total is above the experience (the last index past the table); the table's level column
/// does not enter. Jobs, cities and trucks are gated by it.
/// </summary>
public class PlayerXPManager : SingletonComponent<PlayerXPManager>
{
    public const string XPTableName = "XPTable";
    public const string PlayerXPKey = "PlayerXP";
    /// <summary>The most experience a save is read with (experience is only ever added).</summary>
    public const float PlayerXPLimit = 1e9f;

    /// <summary>The XPTable text; the shipped table when left unset.</summary>
    public string? xpDataAsset;
    public List<XPUnit> xpUnitList = new();

    public class XPUnit
    {
        public int level;
        public float needXP;
        /// <summary>The experience at which this row is left.</summary>
        public float totalXP;
    }

    /// <summary>The player's total experience (save store "PlayerXP", default 0), read and written at each access; read into 0..1e9.</summary>
    public static float PlayerXP
    {
        get => SaveStore.GetFloat(PlayerXPKey, 0f, 0f, PlayerXPLimit);
        set
        {
            if (StoredNumbers.Savable(PlayerXPKey, value)) SaveStore.SetFloat(PlayerXPKey, value);
        }
    }

    protected override void Awake()
    {
        base.Awake();
        xpUnitList = ReadTable(xpDataAsset ?? TextTable.LoadShipped(XPTableName));
    }

    /// <summary>
    /// Reads the XPTable (level; needXP; totalXP). Short lines are skipped silently, unparsable ones logged and
    /// skipped. An empty table, and a row whose total does not rise above the row before it, are reported:
    /// the lookups stay safe with either (level 0 and a level size of 0 at worst).
    /// </summary>
    public static List<XPUnit> ReadTable(string? text)
    {
        var list = new List<XPUnit>();
        foreach (var (line, f) in TextTable.Rows(text, 3))
        {
            try
            {
                list.Add(new XPUnit
                {
                    level = TextTable.Int(f, 0, "level"),
                    needXP = TextTable.Float(f, 1, "needXP"),
                    totalXP = TextTable.Float(f, 2, "totalXP"),
                });
            }
            catch (FormatException e) { Log.Error($"**** {XPTableName} line {line}: {e.Message}; skipped"); }
        }
        if (list.Count == 0) Log.Error($"**** {XPTableName} holds no level: every player stays at level 0");
        for (int i = 1; i < list.Count; i++)
            if (!(list[i].totalXP > list[i - 1].totalXP))
                Log.Error($"**** {XPTableName}: the total of row {i} ({list[i].totalXP}) does not rise above row {i - 1} ({list[i - 1].totalXP}); that level has no size");
        return list;
    }

    /// <summary>Index of the first row whose total is above <paramref name="xp"/>; the last index when none is (0 for an empty table).</summary>
    public static int GetLevelByXP(IReadOnlyList<XPUnit> rows, float xp)
    {
        for (int i = 0; i < rows.Count; i++)
            if (rows[i].totalXP > xp) return i;
        return Math.Max(rows.Count - 1, 0);
    }

    /// <summary>Experience within the level: xp at level 0, else xp minus the previous row's total.</summary>
    public static float GetLevelXP(IReadOnlyList<XPUnit> rows, float xp)
    {
        int level = GetLevelByXP(rows, xp);
        return level == 0 ? xp : xp - rows[level - 1].totalXP;
    }

    /// <summary>Size of the level: the row's total at level 0, else the row's total minus the previous row's (0 for an empty table).</summary>
    public static float GetLevelNeedXP(IReadOnlyList<XPUnit> rows, float xp)
    {
        if (rows.Count == 0) return 0f;
        int level = GetLevelByXP(rows, xp);
        return level == 0 ? rows[0].totalXP : rows[level].totalXP - rows[level - 1].totalXP;
    }

    /// <summary>The experience bar's fill: level experience over level size; full when the level has no size.</summary>
    public static float BarFill(float levelXP, float levelNeedXP) => levelNeedXP > 0f ? levelXP / levelNeedXP : 1f;

    /// <summary>The experience bar's text "{0}/{1}", both truncated toward zero.</summary>
    public static string BarText(float levelXP, float levelNeedXP)
        => string.Format(Trakora.Career.Economy.CareerFormats.Ui, "{0}/{1}", (long)MathF.Truncate(levelXP), (long)MathF.Truncate(levelNeedXP));

    public int GetLevelByXP(float xp) => GetLevelByXP(xpUnitList, xp);
    public float GetLevelXP(float xp) => GetLevelXP(xpUnitList, xp);
    public float GetLevelNeedXP(float xp) => GetLevelNeedXP(xpUnitList, xp);

    public int CurrentLevel => GetLevelByXP(PlayerXP);
    public float CurrentLevelXP => GetLevelXP(PlayerXP);
    public float CurrentLevelNeedXP => GetLevelNeedXP(PlayerXP);
}
