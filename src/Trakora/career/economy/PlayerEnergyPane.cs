using Trakora.Engine;
using Trakora.Engine.UI;

namespace Trakora.Career.Economy;

/// <summary>The fuel-ticket counter "{count}/{max}" with a button to the fuel-ticket pop-up.</summary>
public class PlayerEnergyPane : Behaviour
{
    public Text? energyCountText;

    protected override void Update()
    {
        base.Update();
        if (energyCountText) energyCountText!.Value = PlayerEnergyDataManager.CountText();
    }

    public void AddButton() => BuyEnergyPopUp.Show();
}
