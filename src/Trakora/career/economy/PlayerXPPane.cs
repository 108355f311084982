using Trakora.Engine;
using Trakora.Engine.UI;

namespace Trakora.Career.Economy;

/// <summary>The menu's experience bar: level number, the level's share as a fill and "{now}/{size}".</summary>
public class PlayerXPPane : Behaviour
{
    public Image? xpBar;
    public Text? levelText;
    public Text? barText;

    protected override void Start()
    {
        base.Start();
        Reflash();
    }

    protected override void Update()
    {
        base.Update();
        Reflash();
    }

    /// <summary>Redraws the bar from the saved experience; nothing without an experience manager.</summary>
    public void Reflash()
    {
        var manager = PlayerXPManager.Instance;
        if (manager is null) return;
        float xp = PlayerXPManager.PlayerXP;
        float a = manager.GetLevelXP(xp), b = manager.GetLevelNeedXP(xp);
        if (xpBar) xpBar!.FillAmount = PlayerXPManager.BarFill(a, b);
        if (levelText) levelText!.Value = manager.GetLevelByXP(xp).ToString(CareerFormats.Ui);
        if (barText) barText!.Value = PlayerXPManager.BarText(a, b);
    }
}
