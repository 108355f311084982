using Trakora.Engine;
using Trakora.Engine.Storage;

namespace Trakora.Foundation.UI;

/// <summary>
/// Tells the player what the save store could not do: once when progress stops being saved (the save file refuses
/// writes, or another program keeps it locked), with a tip when saving works again, and once (until "确定" is pressed)
/// that a damaged save file was moved aside and where it was kept. Placed in the menu and game scenes; shows through the
/// shared pop-ups of the scene's public canvas (making one when the scene has none).
/// </summary>
public class SaveNotice : Behaviour
{
    public const string MovedAsideText = "存档文件已损坏，无法读取。\n旧文件已另存为：\n{0}\n游戏已从新的存档开始。";
    public const string NotSavingText = "{0}，\n游戏进度暂时只能保存在内存中，退出后将会丢失。\n请检查后重新进入游戏。";
    public const string SavingAgainTip = "存档已恢复正常，进度已保存";

    // The notices belong to the process, not to a scene: a scene switch must not show them twice or lose them.
    private static bool _notSavingShown;
    private static string? _movedAsideAcknowledged;

    /// <summary>Forgets what was shown (tests stand for a new process).</summary>
    internal static void Forget()
    {
        _notSavingShown = false;
        _movedAsideAcknowledged = null;
    }

    /// <summary>Places the notice in the scene being built.</summary>
    public static SaveNotice Place() => new SceneObject("SaveNotice").AddComponent<SaveNotice>();

    /// <summary>The player's words for what keeps the save file from taking writes.</summary>
    public static string ProblemText(StoreProblem problem) => problem switch
    {
        StoreProblem.Busy => "存档文件正被其他程序占用",
        StoreProblem.ReadOnly => "存档文件是只读的，无法写入",
        StoreProblem.DiskFull => "磁盘空间已满，存档无法写入",
        _ => "存档文件无法写入",
    };

    protected override void Start()
    {
        if (PlayerStorage.LastMovedAside is { } aside && aside != _movedAsideAcknowledged)
            Popup(string.Format(MovedAsideText, aside), () => _movedAsideAcknowledged = aside);
        Check();
    }

    protected override void Update()
    {
        Check();
        ShowPending();
    }

    private void Check()
    {
        var db = PlayerStorage.Current;
        bool notSaving = db is not null && db.NotSaving;
        if (notSaving && !_notSavingShown)
        {
            _notSavingShown = true;
            Log.Info($"told the player: progress is not being saved ({db!.Problem})");
            Popup(string.Format(NotSavingText, ProblemText(db.ProblemKind)), null);
        }
        else if (!notSaving && _notSavingShown)
        {
            _notSavingShown = false;
            if (PublicCanvas.Instance is null) PublicCanvas.Build();
            PublicCanvas.CreateTip(SavingAgainTip);
        }
    }

    // Notices still to be read. The scene's shared pop-up holds one message at a time: a notice waits while another
    // message is up, and one that another message replaced comes back once that message is closed.
    private readonly List<(string Text, Action? Ok)> _pending = new();
    private string? _showing;

    private void Popup(string text, Action? ok)
    {
        _pending.Add((text, ok));
        ShowPending();
    }

    private void ShowPending()
    {
        if (_pending.Count == 0) return;
        if (PublicCanvas.Instance is null) PublicCanvas.Build();
        if (PublicCanvas.Instance?.popUpPanel is not { } popup) return;
        if (popup.SceneObject.ActiveSelf)
        {
            if (_showing is not null && popup.showText?.Value != _showing) _showing = null;   // replaced: wait
            return;
        }
        var item = _pending[0];
        _showing = item.Text;
        PopUpPanel.Show(item.Text, () =>
        {
            _pending.Remove(item);
            _showing = null;
            item.Ok?.Invoke();
        });
    }
}
