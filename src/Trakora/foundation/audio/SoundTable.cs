namespace Trakora.Foundation.Audio;

/// <summary>One sound the game asks for: the name it is asked by, its folder, and how the clip is made.</summary>
/// <param name="Folder">Resource folder the name is looked up in ("Sounds/Game/", "Sounds/Clips/").</param>
/// <param name="Name">The name the code passes (may hold a sub-folder: "物流中心/北京").</param>
/// <param name="Text">Spoken Mandarin text of a voice line, or null for a synthesised effect.</param>
/// <param name="Effect">Recipe of a synthesised effect (see the sound generator), or null for a voice line.</param>
public sealed record SoundEntry(string Folder, string Name, string? Text, string? Effect)
{
    /// <summary>Resource path without extension: folder + name.</summary>
    public string Path => Folder + Name;
    public bool IsVoice => Text is not null;
}

/// <summary>
/// Every sound clip the game asks for by name, in one table. The sound generator (tools/SoundGen) makes
/// one file per entry under assets/sounds; a test fails for an entry without its file.
/// </summary>
public static class SoundTable
{
    /// <summary>Folder of the truck game's sounds and voice lines (played by <c>GameSoundManager</c>).</summary>
    public const string GameFolder = "Sounds/Game/";
    /// <summary>Folder of the named clips of the configuration tables (music and effects of <c>SoundManager</c>).</summary>
    public const string ClipFolder = "Sounds/Clips/";
    /// <summary>Folder of <c>SoundManager.PlaySpeech</c> clips (none are shipped; nothing plays speech).</summary>
    public const string SpeechFolder = "Speech/";

    // ---- voice lines of the driving rules, stations, HUD and pauses ----
    public const string ViolateRules = "违反交规";
    public const string OverSpeed = "您已超速";
    public const string TollGate = "收费站";
    public const string LoadFinished = "装货完成";
    public const string VehicleStatus = "车辆人员状态";
    public const string GoLoad = "装货";
    public const string GoodsDamaged = "货物损坏";
    public const string NearTimeOut = "即将超时";
    public const string CruiseOn = "定速巡航已开启";
    public const string CruiseOff = "定速巡航已关闭";
    public const string Replanned = "重新规划路线";
    public const string SpeedCameraAhead = "测速拍照";
    public const string CameraShutter = "拍照";
    public const string Arrived = "您已到达目的地";
    public const string UnloadArea = "卸货区";
    public const string Fatigued = "疲劳驾驶";
    public const string VehicleFault = "车辆故障";
    public const string FuelLow = "油量不足";
    public const string NoFatigueDriving = "请勿疲劳驾车";
    public const string Damaged = "发生损坏";
    public const string FuelVeryLow = "油量过低";
    public const string TimedOut = "您已超时";
    /// <summary>Prefix of a city's logistics-centre announcement: "物流中心/" + the city's name.</summary>
    public const string LogisticsCentrePrefix = "物流中心/";
    /// <summary>Prefix of the first-job tutorial's voice lines.</summary>
    public const string TutorialPrefix = "教学音效/";

    // ---- named clips of the configuration tables ----
    public const string BackgroundMusic = "背景音乐";
    public const string ButtonClick = "按钮点击";
    public const string Coins = "金币";
    public const string LevelUp = "升级";
    public const string XpFill = "经验增长";
    public const string Engine = "发动机";
    public const string AirHorn = "气喇叭";
    public const string CarHorn1 = "喇叭1";
    public const string CarHorn2 = "喇叭2";
    public const string CarHorn3 = "喇叭3";
    public const string DoorOpen = "开门";
    public const string DoorClose = "关门";
    public const string Wiper = "雨刷";
    public const string Drowsy = "疲劳提示";

    /// <summary>The twelve cities, in id order 0..11.</summary>
    public static readonly string[] Cities = { "北京", "天津", "石家庄", "保定", "唐山", "廊坊", "沧州", "衡水", "邢台", "邯郸", "张家口", "承德" };

    private static SoundEntry Voice(string name, string text) => new(GameFolder, name, text, null);
    private static SoundEntry GameEffect(string name, string effect) => new(GameFolder, name, null, effect);
    private static SoundEntry Clip(string name, string effect) => new(ClipFolder, name, null, effect);

    /// <summary>Every entry: voice lines, the cities' announcements, the tutorial lines and the named clips.</summary>
    public static readonly SoundEntry[] All = BuildAll();

    private static SoundEntry[] BuildAll()
    {
        var list = new List<SoundEntry>
        {
            Voice(ViolateRules, "您已违反交通规则"),
            Voice(OverSpeed, "您已超速"),
            Voice(TollGate, "已通过收费站"),
            Voice(LoadFinished, "装货完成"),
            Voice(VehicleStatus, "车辆和人员状态良好，请安全驾驶"),
            Voice(GoLoad, "请前往装货点装货"),
            Voice(GoodsDamaged, "货物已损坏"),
            Voice(NearTimeOut, "运输任务即将超时"),
            Voice(CruiseOn, "定速巡航已开启"),
            Voice(CruiseOff, "定速巡航已关闭"),
            Voice(Replanned, "已为您重新规划路线"),
            Voice(SpeedCameraAhead, "前方测速拍照"),
            GameEffect(CameraShutter, "shutter"),
            Voice(Arrived, "您已到达目的地"),
            Voice(UnloadArea, "请前往卸货区"),
            Voice(Fatigued, "您已疲劳驾驶，请及时休息"),
            Voice(VehicleFault, "车辆故障，请及时维修"),
            Voice(FuelLow, "油量不足，请及时加油"),
            Voice(NoFatigueDriving, "请勿疲劳驾车"),
            Voice(Damaged, "车辆发生损坏"),
            Voice(FuelVeryLow, "油量过低"),
            Voice(TimedOut, "您已超时"),
        };
        foreach (var city in Cities) list.Add(Voice(LogisticsCentrePrefix + city, city + "物流中心"));
        list.AddRange(new[]
        {
            Voice(TutorialPrefix + "jx_1", "欢迎来到特拉科拉！"),
            Voice(TutorialPrefix + "jx_1_1", "在这里，您将驾驶卡车往返于各个城市之间，一路领略沿途的美景!"),
            Voice(TutorialPrefix + "jx_1_2", "让我们开启体验之旅吧！"),
            Voice(TutorialPrefix + "jx_2", "恭喜您拥有了属于自己的运输公司，由于缺少资金，你只买得起一辆二手微卡。"),
            Voice(TutorialPrefix + "jx_3", "不过没关系，只要努力奋斗，您一定会拥有自己满意的卡车。"),
            Voice(TutorialPrefix + "jx_4", "接下来，先试试这辆车的车况吧。"),
            Voice(TutorialPrefix + "jx_6", "这里是油门和刹车，向前行驶一段距离，然后停下"),
            Voice(TutorialPrefix + "jx_7", "这里是方向控制和转向灯"),
            Voice(TutorialPrefix + "可在暂停界面选择适合", "可在暂停界面选择适合你的操控方式"),
            Voice(TutorialPrefix + "jx_8", "这里是定速巡航，开启后不用踩油门踏板就可以自动保持车速"),
            Voice(TutorialPrefix + "jx_9", "点击这里，可以切换镜头视角"),
            Voice(TutorialPrefix + "jx_10", "车辆问题不大，现在，开着这辆车回到石家庄物流中心，开启您的创业之路吧。"),
            Voice(TutorialPrefix + "jx_11", "已为您设定导航，点击这里可查看。"),
        });
        list.AddRange(new[]
        {
            Clip(BackgroundMusic, "music"),
            Clip(ButtonClick, "click"),
            Clip(Coins, "coins"),
            Clip(LevelUp, "levelup"),
            Clip(XpFill, "xpfill"),
            Clip(Engine, "engine"),
            Clip(AirHorn, "airhorn"),
            Clip(CarHorn1, "carhorn:370:466"),
            Clip(CarHorn2, "carhorn:415:523"),
            Clip(CarHorn3, "carhorn:330:440"),
            Clip(DoorOpen, "door:open"),
            Clip(DoorClose, "door:close"),
            Clip(Wiper, "wiper"),
            Clip(Drowsy, "heartbeat"),
        });
        return list.ToArray();
    }

    /// <summary>The entry asked for by <paramref name="path"/> (folder + name, as the code passes it), or null.</summary>
    public static SoundEntry? Find(string path)
    {
        foreach (var e in All) if (string.Equals(e.Path, path, StringComparison.Ordinal)) return e;
        return null;
    }

    /// <summary>File of an entry under the assets folder: "sounds/" + lower-case folder + name + ".ogg".</summary>
    public static string AssetFile(SoundEntry e) => "sounds/" + e.Folder.Substring("Sounds/".Length).ToLowerInvariant() + e.Name + ".ogg";
}
